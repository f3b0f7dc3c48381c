/*
 * Tests the path from birth data to a list of 28 activations, and the reading of saved charts. The
 * main test recalculates the activations from swetest longitudes and the gate wheel functions and
 * compares them slot by slot. The others cover dates outside the ephemeris files, an unknown
 * place, and chart files in a temporary storage folder.
 */
using Quorvane.Platform;
using Quorvane.Tests.Engine;

namespace Quorvane.Tests.Ephemeris;

public class NatalActivationsTests
{
    /// <summary>
    /// Joins all five levels in the form the chart list uses; 223.25 gives "1.1.1.1.1".
    /// </summary>
    private static string Full(double longitude) =>
        EphemerisWrapper.getGateForPlanetAngle(longitude, 0) + "." + EphemerisWrapper.getColorAndToneForPlanetAngle(longitude);

    [Theory]
    [InlineData("1985", "6", "15", "13:30")]
    [InlineData("1931", "11", "2", "0:05")]
    [InlineData("2010", "2", "28", "23:59")]
    // The first and last births the shipped ephemeris files cover, design moments included.
    [InlineData("1200", "4", "11", "0:00")]
    [InlineData("2399", "12", "31", "0:00")]
    public void Births_in_universal_time_match_swetest_through_the_gate_wheel(string year, string month, string day, string time)
    {
        var gates = HDAPI.GetNatalChartGates("UTC", year, month, day, time);
        Assert.Equal(28, gates.Count);

        var parts = time.Split(':');
        double birth = EphemerisWrapper.getJD(int.Parse(year), int.Parse(month), int.Parse(day),
            int.Parse(parts[0]) + int.Parse(parts[1]) / 60.0, 1);
        // Sun, Moon, mean node, true node at birth, from the independent program.
        var atBirth = Swetest.Longitudes(birth, "01mt");
        // The design moment is when the Sun stood 88 degrees before its birth position. It moves
        // about one degree a day, so the search starts 87 days before birth.
        double design = HDConstants.getJulianDateForSunAngle(0, HDConstants.getRedAngle(atBirth[0]), birth - 87, 1, 6);
        var atDesign = Swetest.Longitudes(design, "01mt");
        // CorrectDelta keeps this valid when the two angles lie on either side of 0 degrees.
        Assert.True(Math.Abs(HDConstants.CorrectDelta(atDesign[0] - HDConstants.getRedAngle(atBirth[0]))) < 1e-6);

        // The list holds 14 entries for birth followed by 14 for design, so the same slots are
        // checked at offsets 0 and 14. Slots 12 and 13 are the points opposite the Sun and the
        // true node.
        foreach (var (side, lon) in new[] { (0, atBirth), (14, atDesign) })
        {
            Assert.Equal(Full(lon[0]), gates[side + 0]);
            Assert.Equal(Full(lon[1]), gates[side + 1]);
            Assert.Equal(Full(lon[2]), gates[side + 10]);   // the mean node, never "0"
            Assert.Equal(Full(lon[3]), gates[side + 11]);
            Assert.Equal(Full(HDConstants.getOppositeAngle(lon[0])), gates[side + 12]);
            Assert.Equal(Full(HDConstants.getOppositeAngle(lon[3])), gates[side + 13]);
        }
        // A second call must give the same list, so nothing left from the first may affect it.
        Assert.Equal(gates, HDAPI.GetNatalChartGates("UTC", year, month, day, time));
    }

    [Theory]
    [InlineData("1200", "4", "10", "23:59")]
    [InlineData("2399", "12", "31", "0:01")]
    [InlineData("2999", "6", "1", "12:00")]
    public void Births_the_shipped_files_do_not_cover_are_refused(string year, string month, string day, string time)
    {
        // The first two rows miss the covered span by a single minute, which pins the limits
        // exactly.
        var e = Assert.Throws<ChartInputException>(() => HDAPI.GetNatalChartGates("UTC", year, month, day, time));
        Assert.Equal(ChartInputKind.DateTime, e.Kind);
    }

    [Fact]
    public void A_place_without_a_zone_fails_with_our_own_error()
    {
        var e = Assert.Throws<ChartInputException>(() => HDAPI.GetNatalChartGates("Nowhere, XX, Atlantis", "1985", "6", "15", "13:30"));
        Assert.Equal(ChartInputKind.Place, e.Kind);
    }

    [Fact]
    public void A_chart_file_gives_its_first_seven_lines_and_names_stay_inside_the_folder()
    {
        using var dir = new TempFolder();
        // Declared after the folder, so it is disposed first and the device stops using the folder
        // before it is deleted.
        using var _ = Device.Use(new Device { StorageFolder = dir.Path });
        Directory.CreateDirectory(dir.File("Charts"));
        File.WriteAllLines(dir.File("Charts/Ada.hd"), new[] { "Ada", "6", "15", "1985", "13:30", "Germany", "Berlin, 16", "extra" });
        File.WriteAllLines(dir.File("Charts/Short.hd"), new[] { "Bo", "1" });

        Assert.Equal(new[] { "Ada", "6", "15", "1985", "13:30", "Germany", "Berlin, 16" }, HDAPI.LoadChart("Ada"));
        // A short file is filled up with nulls to seven entries, so callers can index all of them
        // but must expect null.
        Assert.Equal(new[] { "Bo", "1", null, null, null, null, null }, HDAPI.LoadChart("Short"));
        Assert.Throws<FileNotFoundException>(() => HDAPI.LoadChart("Missing"));
        // This path leads back to a file that exists, so the refusal comes from the name itself
        // and not from a missing file.
        Assert.ThrowsAny<ArgumentException>(() => HDAPI.LoadChart("../Charts/Ada"));
    }
}

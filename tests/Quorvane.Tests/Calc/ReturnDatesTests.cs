/*
 * Runs a natal calculation and lets scene time pass until the delayed routine has stored the
 * Saturn, Chiron and solar returns and the Uranus opposition. Each result is two settings, a date
 * text and a Julian day under the same key plus "JD", which StoredJd reads and compares. The
 * positions at those moments are then checked against longitudes from swetest. Other tests cover
 * failed searches, cultures, overlapping calculations and further chart kinds.
 */
using System.Globalization;
using Quorvane.Platform;
using Quorvane.Tests.Ephemeris;
using Kind = Quorvane.MainScript.CalculationType;

namespace Quorvane.Tests.Calc;

/// <summary>The returns routine of a natal calculation, checked against swetest.</summary>
public class ReturnDatesTests
{
    private static readonly double Birth = ChartKindTests.Jd(ChartKindTests.FirstUtc);

    /// <summary>
    /// Fails the test when the Julian day is missing or unreadable, and also when the date text was
    /// not formed from that same day, so callers can rely on the two agreeing.
    /// </summary>
    private static double StoredJd(ChartScene s, string key)
    {
        Assert.True(MainScript.TryParseJulianDay(s.Key(key + "JD"), out var jd), key);
        Assert.Equal(EphemerisWrapper.ConvertJulianToDateTime(jd, "HH:mm, MMM d, yyyy"), s.Key(key));
        return jd;
    }

    /// <summary>
    /// Unsigned distance between two longitudes in degrees, so one upper bound covers a return
    /// found slightly early or late.
    /// </summary>
    private static double Gap(double a, double b) => Math.Abs(HDConstants.CorrectDelta(a - b));

    [Fact]
    public void Four_returns_one_second_after_a_natal_chart()
    {
        using var s = ChartKindTests.SceneWithPeople(Kind.Natal);
        Assert.True(s.Centre.CalculateHD());
        // Half a second is too early and nothing may be stored yet; the next 0.6 brings the total
        // to 1.1 seconds, just past the delay.
        s.Scene.Tick(0.5);
        Assert.False(s.Store.HasKey("SaturnReturn1"));
        s.Scene.Tick(0.6);

        // The letters set the order of the results: natal[0] is the Sun, [1] Saturn, [2] Uranus
        // and [3] Chiron.
        var natal = Swetest.Longitudes(Birth, "067D");
        double saturn = StoredJd(s, "SaturnReturn1");
        Assert.InRange(saturn - Birth, 9855, 11500); // the first return, about 29 years on
        Assert.True(Gap(Swetest.Longitudes(saturn, "6")[0], natal[1]) < 1e-5);

        double uranus = StoredJd(s, "UranusOpposition");
        // The range is about 39 to 45 years. An opposition is half a circle away, so the
        // comparison is with the angle opposite the natal one.
        Assert.InRange(uranus - Birth, 14300, 16500);
        Assert.True(Gap(Swetest.Longitudes(uranus, "7")[0], HDConstants.getOppositeAngle(natal[2])) < 1e-5);

        double chiron = StoredJd(s, "ChironReturn");
        // About 48 to 53 years after birth.
        Assert.InRange(chiron - Birth, 17500, 19500);
        Assert.True(Gap(Swetest.Longitudes(chiron, "D")[0], natal[3]) < 1e-5);

        // An empty year input takes the current year (local clock) and shows it.
        Assert.Equal("2024", s.YearInput.Value);
        double solar = StoredJd(s, "SolarReturn");
        EphemerisWrapper.ext_swe_revjul(solar, 1, out int y, out int m, out int d, out _);
        Assert.Equal((2024, 6), (y, m));
        // The Sun is back at its natal longitude within a day or so of the birthday, 15 June.
        Assert.InRange(d, 14, 16);
        Assert.True(Gap(Swetest.Longitudes(solar, "0")[0], natal[0]) < 1e-5);
    }

    [Fact]
    public void A_chosen_year_moves_the_solar_return()
    {
        using var s = ChartKindTests.SceneWithPeople(Kind.Natal);
        s.YearInput.Value = "2030";
        s.Centre.CalculateHD();
        s.Scene.Tick(1.1);
        EphemerisWrapper.ext_swe_revjul(StoredJd(s, "SolarReturn"), 1, out int y, out int m, out int d, out _);
        Assert.Equal((2030, 6), (y, m));
        Assert.InRange(d, 14, 16);
    }

    /// <summary>
    /// The searches fail independently: a failed one leaves both its keys empty while the others
    /// still store their results. In the last case three fail, yet the solar return of 2385 is
    /// inside the files and is kept.
    /// </summary>
    [Theory]
    // A solar year that is no number, or one whose return the shipped ephemeris files do not cover.
    [InlineData("20x0", 1985, new[] { "SolarReturn" })]
    [InlineData("99999", 1985, new[] { "SolarReturn" })]
    [InlineData("2450", 1985, new[] { "SolarReturn" })]
    // A birth in 2380: Saturn's return (2409), Chiron's (about 2430) and the Uranus opposition lie past the files.
    [InlineData("2385", 2380, new[] { "SaturnReturn1", "ChironReturn", "UranusOpposition" })]
    public void A_failed_search_empties_its_keys_so_no_earlier_chart_shows(string solarYear, int birthYear, string[] failed)
    {
        using var s = ChartKindTests.SceneWithPeople(Kind.Natal);
        // The returns of an earlier chart are what must not be shown for this one.
        Assert.True(s.Centre.CalculateHD());
        // The first routine must finish here, or there would be no earlier values for the second
        // run to replace.
        s.Scene.Tick(1.1);
        s.UIyear.Text = birthYear.ToString(CultureInfo.InvariantCulture);
        s.YearInput.Value = solarYear;
        var errors = new List<string>();
        // The sink is attached for the second run only, so the count below holds no errors of the
        // first.
        using (Log.Attach((level, line) => { if (level == LogLevel.Error) errors.Add(line); }))
        {
            Assert.True(s.Centre.CalculateHD());
            s.Scene.Tick(1.1);
        }
        foreach (var key in new[] { "SaturnReturn1", "ChironReturn", "UranusOpposition", "SolarReturn" })
        {
            if (failed.Contains(key))
            {
                Assert.Equal("", s.Key(key));
                Assert.Equal("", s.Key(key + "JD"));
                // The chart info finds no date to show rather than the earlier chart's.
                Assert.Throws<FormatException>(() => PopUpLoadText.ReturnDate(key + "JD", "MMM d, yyyy"));
            }
            else
            {
                double jd = StoredJd(s, key);
                Assert.True(EphemerisRange.Covers(jd), key);
                // Catches a leftover: with a birth in 2380, the solar return of 2024 from the
                // first run would lie before the birth.
                Assert.True(jd > EphemerisRange.JulianDay(new DateTime(birthYear, 6, 15, 0, 0, 0, DateTimeKind.Utc)), key);
            }
        }
        Assert.Equal(failed.Length, errors.Count(e => e.Contains(" not stored")));
        // A failed search is logged but must not surface as an error of the scene.
        Assert.Empty(s.Scene.Errors);
    }

    [Fact]
    public void Julian_days_read_back_whatever_the_device_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, which en-US reads as a group separator. Storing under
            // one culture and reading under the other shows that neither affects the number.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            using var s = ChartKindTests.SceneWithPeople(Kind.Natal);
            s.Centre.CalculateHD();
            s.Scene.Tick(1.1);
            Assert.Equal(Birth.ToString("R", CultureInfo.InvariantCulture), s.Key("NatalUTCJD"));
            CultureInfo.CurrentCulture = new CultureInfo("en-US");
            Assert.True(MainScript.TryParseJulianDay(s.Key("SaturnReturn1JD"), out var jd));
            Assert.InRange(jd - Birth, 9855, 11500);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Two_calculations_within_a_second_leave_the_later_returns()
    {
        using var s = ChartKindTests.SceneWithPeople(Kind.Natal);
        s.Centre.CalculateHD();
        // No time passes between the two calculations, so the first routine is still waiting when
        // the second begins.
        s.SetFirst("Ben", 1990, 11, "22", "8:05", "New York City, NY, United States");
        s.Centre.CalculateHD();
        s.Scene.Tick(1.1);
        double later = ChartKindTests.Jd(ChartKindTests.SecondUtc);
        double saturn = StoredJd(s, "SaturnReturn1");
        // Measured from the second birth. The window is 1645 days wide, so for births further
        // apart than that a return belonging to the first chart falls outside it.
        Assert.InRange(saturn - later, 9855, 11500);
    }

    /// <summary>
    /// These kinds calculate more than a natal chart, yet the returns must still be counted from
    /// the first person's birth.
    /// </summary>
    [Theory]
    [InlineData(Kind.TransitOverlayChart)]
    [InlineData(Kind.CompositeChart)]
    [InlineData(Kind.ReturnChartUranus)]
    public void Every_kind_with_a_natal_pass_starts_the_routine(Kind kind)
    {
        using var s = ChartKindTests.SceneWithPeople(kind);
        s.Centre.CalculateHD();
        s.Scene.Tick(1.1);
        Assert.InRange(StoredJd(s, "SaturnReturn1") - Birth, 9855, 11500);
    }
}

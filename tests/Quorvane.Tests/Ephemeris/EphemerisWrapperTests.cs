/*
 * Compares the ephemeris wrapper with swetest, an independent program, and with known calendar
 * dates. The longitude tests ask both for the same Julian day and body, including days at the
 * edges of the covered span. The date tests go from calendar to Julian day and back, and then to
 * text. The last test switches the platform name and expects fixed editor values in place of
 * calculated ones.
 */
using System.Globalization;

namespace Quorvane.Tests.Ephemeris;

public class EphemerisWrapperTests
{
    /// <summary>
    /// The order matters: the swetest letters are built from this array, so result i belongs to
    /// body i.
    /// </summary>
    private static readonly int[] Bodies = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 15 };

    public static TheoryData<double> Moments => new()
    {
        2415020.5,       // 1900-01-01 00:00
        2430000.25,      // 1941
        2444281.127083,  // 1980
        2451545.0,       // 2000-01-01 12:00
        2460000.75,      // 2023
        2488069.5,       // 2100-01-01 00:00
        EphemerisRange.FirstJd,
        EphemerisRange.FirstJd + EphemerisRange.DesignLead,
        EphemerisRange.LastJd,
    };

    [Theory]
    [InlineData(EphemerisRange.FirstJd - 2)]
    [InlineData(EphemerisRange.LastJd + 2)]
    [InlineData(2999 * 365.25 + 1721058)]
    public void Just_outside_the_covered_span_the_shipped_files_have_no_Chiron(double jd)
    {
        // The library reads 0 degrees without its file; Debian's whole set still knows the place.
        Assert.Equal(0, EphemerisWrapper.getPlanetAngle(Constants.SE_CHIRON, jd)[0]);
        Assert.False(EphemerisRange.Covers(jd));
        // Only the two rows just outside the span are compared with swetest; the far one is left
        // out.
        if (jd < EphemerisRange.LastJd + 10) Assert.NotEqual(0, Swetest.Longitudes(jd, "D")[0]);
    }

    [Theory]
    [MemberData(nameof(Moments))]
    public void Longitudes_agree_with_swetest(double jd)
    {
        var expected = Swetest.Longitudes(jd, string.Concat(Bodies.Select(Swetest.Letter)));
        Assert.Equal(Bodies.Length, expected.Length);
        for (int i = 0; i < Bodies.Length; i++)
        {
            var position = EphemerisWrapper.getPlanetAngle(Bodies[i], jd);
            Assert.Equal(8, position.Length);
            Assert.True(Math.Abs(position[0] - expected[i]) < 1e-6,
                $"body {Bodies[i]} at {jd}: {position[0]} vs swetest {expected[i]}");
            Assert.InRange(position[0], 0, 360);
        }
    }

    [Theory]
    [InlineData(2000, 1, 1, 12.0, 2451545.0)]
    [InlineData(1970, 1, 1, 0.0, 2440587.5)]
    [InlineData(1985, 6, 15, 13.5, 2446232.0625)]
    public void Julian_day_of_a_calendar_date(int year, int month, int day, double hour, double jd)
    {
        // A Julian day begins at noon, so midnight ends in .5. For 13:30 the day fraction 0.5625
        // is added to 2446231.5, giving 2446232.0625.
        Assert.Equal(jd, EphemerisWrapper.getJD(year, month, day, hour, Constants.SE_GREG_CAL), 9);
        EphemerisWrapper.ext_swe_revjul(jd, 1, out int y, out int m, out int d, out double h);
        Assert.Equal((year, month, day), (y, m, d));
        Assert.Equal(hour, h, 9);
    }

    [Theory]
    [InlineData(13.999999, "13:59, Jun 15, 1985")]
    [InlineData(13.9999999, "14:00, Jun 15, 1985")]
    [InlineData(23.9999999, "00:00, Jun 16, 1985")]
    [InlineData(0.5, "00:30, Jun 15, 1985")]
    public void Date_text_rounds_the_hour_to_the_millisecond_and_drops_seconds(double hour, string expected)
    {
        // The expected text holds English month names, so the culture is fixed for the test and
        // put back in the finally block.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            double jd = EphemerisWrapper.getJD(1985, 6, 15, 0, 1) + hour / 24.0;
            // Rebuild the exact decimal hour the library reports for that day.
            EphemerisWrapper.ext_swe_revjul(jd, 1, out _, out _, out _, out double reported);
            // Six decimals only, because a double holding a Julian day cannot keep every digit of
            // the hour.
            Assert.Equal(hour, reported, 6);
            // 13.999999 h is 3.6 ms short of 14:00 and stays at 13:59, while 13.9999999 h is 0.36
            // ms short and rounds up. The same rounding near midnight has to carry into the next
            // date.
            Assert.Equal(expected, EphemerisWrapper.ComposeDateTime(1985, 6, 15, hour).ToString("HH:mm, MMM d, yyyy"));
            Assert.Equal(expected[..5], EphemerisWrapper.ConvertJulianToDateTime(
                EphemerisWrapper.getJD(1985, 6, 15, hour, 1), "HH:mm"));
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Theory]
    [InlineData("")]
    [InlineData("Editor")]
    [InlineData("device")]
    public void Any_platform_but_Device_gives_the_editor_values(string platform)
    {
        TestSetup.WithPlatform(platform, () =>
        {
            // The date passed in is ignored off the device, so 1990 still gives this constant.
            Assert.Equal(2444281.127083, EphemerisWrapper.getJD(1990, 5, 5, 3.5, 1));
            Assert.Equal(new[] { 1.0, 1, 1, 1, 1, 1, 0, 0 }, EphemerisWrapper.getPlanetAngle(4, 2451545.0));
            // The text is in local time, so the expectation is converted the same way and holds in
            // any time zone.
            var expected = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).ToLocalTime()
                .ToString("HH:mm, MMM d, yyyy", CultureInfo.CurrentCulture);
            Assert.Equal(expected, EphemerisWrapper.ConvertJulianToDateTime(2440587.5, "HH:mm, MMM d, yyyy"));
            EphemerisWrapper.setEphePath("/nonexistent"); // does nothing off the device
        });
        // Once the platform is restored, the real calculation must be back.
        Assert.Equal(280.3689187, EphemerisWrapper.getPlanetAngle(0, 2451545.0)[0], 6);
    }
}

using Quorvane.Platform;
namespace Quorvane.Tests.Ephemeris;

public class SunAngleSearchTests
{
    private static double Sun(double jd) => EphemerisWrapper.getPlanetAngle(Constants.SE_SUN, jd)[0];

    private static double Gap(double a, double b) => Math.Abs(HDConstants.CorrectDelta(a - b));

    [Theory]
    [InlineData(1985, 6, 15, 13.5)]
    [InlineData(1900, 3, 1, 0.25)]
    [InlineData(1969, 12, 31, 23.99)]
    [InlineData(2024, 2, 29, 6.0)]
    [InlineData(2099, 12, 31, 12.0)]
    public void Design_moment_has_the_Sun_88_degrees_before_birth(int year, int month, int day, double hour)
    {
        double birth = EphemerisWrapper.getJD(year, month, day, hour, 1);
        double target = HDConstants.getRedAngle(Sun(birth));
        double design = HDConstants.getJulianDateForSunAngle(0, target, birth - 87, 1, 6);
        Assert.True(Gap(target, Sun(design)) <= 5e-7, $"sun {Sun(design)} vs target {target}");
        Assert.InRange(birth - design, 85, 95);
    }

    [Fact]
    public void A_start_already_on_target_is_returned_unchanged()
    {
        double jd = 2451545.123;
        Assert.Equal(jd, HDConstants.getJulianDateForSunAngle(0, Sun(jd), jd, 1, 6));
    }

    // Starts chosen so that the Sun's longitude wraps from 360 to 0 only in the last 90 degrees
    // of the gap, where the folded difference is continuous.
    [Theory]
    [InlineData(100, 2451841.0)]   // Sun near 200: +100 is folded to -260 and searched backward
    [InlineData(-100, 2451780.0)]  // Sun near 150: -100 is folded to 260 and searched forward
    [InlineData(40, 2451545.0)]
    [InlineData(-40, 2451545.0)]
    public void Folded_difference_sets_the_direction(double offset, double start)
    {
        double target = (Sun(start) + offset + 360) % 360;
        double found = HDConstants.getJulianDateForSunAngle(0, target, start, 1, 6);
        Assert.True(Gap(target, Sun(found)) <= 5e-7);
        Assert.Equal(Math.Sign(HDConstants.CorrectDelta(offset)), Math.Sign(found - start));
        Assert.InRange(Math.Abs(found - start), Math.Abs(HDConstants.CorrectDelta(offset)) * 0.9, 300);
    }

    [Fact]
    public void A_wide_gap_across_the_zero_point_ends_with_an_error()
    {
        // Sun near 280, target 100 degrees behind it: the forward search meets the longitude's
        // wrap with half a turn still to go, where the folded difference flips its sign.
        double start = 2451545.0;
        Assert.Throws<AngleSearchException>(() =>
            HDConstants.getJulianDateForSunAngle(0, (Sun(start) + 260) % 360, start, 1, 6));
    }

    [Theory]
    [InlineData(0.5e-6, 0)]
    [InlineData(1.5e-6, 2e-6)]
    [InlineData(-0.5e-6, 0)]
    [InlineData(0.49e-6, 0)]
    [InlineData(0.51e-6, 1e-6)]
    public void Differences_round_half_to_even(double delta, double expected)
    {
        Assert.Equal(0.5, 0.5e-6 * 1e6);
        Assert.Equal(expected, HDConstants.RoundDelta(delta, 6), 12);
    }

    [Fact]
    public void Desktop_editor_gives_the_fixed_day()
    {
        // The editor is told by the device of this test's own flow, so tests beside it never see it.
        using var device = Device.Use(new Device { Platform = RuntimePlatform.OSXEditor });
        Assert.Equal(2444281.127083, HDConstants.getJulianDateForSunAngle(6, 123.4, 2451545, 15, 6));
    }

    [Fact]
    public void A_longitude_that_never_moves_ends_with_an_error_instead_of_hanging()
    {
        // Off the device every body stands at longitude 1, so the target 100 is never reached.
        TestSetup.WithPlatform("Editor", () =>
        {
            var error = Assert.Throws<AngleSearchException>(() => HDConstants.getJulianDateForSunAngle(0, 100, 2451545, 1, 6));
            Assert.Contains("did not reach", error.Message);
        });
    }

    [Fact]
    public void Returns_land_on_the_natal_longitude()
    {
        double birth = EphemerisWrapper.getJD(1985, 6, 15, 13.5, 1);
        foreach (var (body, offsetDays) in new[] { (6, 9855.0), (15, 17500.0) })
        {
            double natal = EphemerisWrapper.getPlanetAngle(body, birth)[0];
            double found = HDConstants.getJulianDateForSunAngle(body, natal, birth + offsetDays, 15, 6);
            Assert.True(Gap(natal, EphemerisWrapper.getPlanetAngle(body, found)[0]) <= 5e-7);
        }
    }
}

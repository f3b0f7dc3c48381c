/*
 * Presses and releases the tool in a scene whose clock stands at Now, then reads back the file it
 * wrote, or calls GetDate directly for single lines. AssertLine is the shared check: it rebuilds
 * the moment as Now minus i hours and recomputes the Julian day and the Sun's longitudes through
 * EphemerisWrapper, so the tool's numbers are compared with a second calculation. The remaining
 * tests cover the culture used for the texts and the state of the file after a failed search.
 */
using System.Globalization;

namespace Quorvane.Tests.DevTools;

public sealed class TestDesignCalculationTests : IDisposable
{
    // 12:45 so that a dropped minute fraction would show in the Julian day.
    private static readonly DateTime Now = new(2026, 3, 14, 12, 45, 0, DateTimeKind.Utc);

    private readonly DevToolScene<_TestDesignCalculation> _s = new(Now);

    public void Dispose() => _s.Dispose();

    private string DataFile => _s.PathOf("Charts/DesignData.txt");

    private static double Sun(double jd) => EphemerisWrapper.getPlanetAngle(Constants.SE_SUN, jd)[0];

    private static double Num(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>Checks one line against its moment: index, time text, Julian day, a design moment with the Sun 88 degrees earlier, and the difference.</summary>
    private static void AssertLine(string line, int i)
    {
        var f = line.Split(", ");
        Assert.Equal(5, f.Length);
        Assert.Equal(i.ToString(CultureInfo.InvariantCulture), f[0]);
        var t = Now.AddHours(-i);
        Assert.Equal(t.ToString("d/M/yyyy HH:mm", CultureInfo.InvariantCulture), f[1]);
        double jd = Num(f[2]), design = Num(f[3]);
        Assert.Equal(EphemerisWrapper.getJD(t.Year, t.Month, t.Day, t.Hour + t.Minute / 60.0, 1), jd);
        // The difference goes through CorrectDelta before Math.Abs because longitudes wrap at 360.
        // The tolerance is in degrees.
        Assert.True(Math.Abs(HDConstants.CorrectDelta(HDConstants.getRedAngle(Sun(jd)) - Sun(design))) <= 5e-7, line);
        // The Sun moves a little under one degree a day, so 88 degrees take about 89 days, a few
        // more or less with the season. The range rules out the same longitude a year away.
        Assert.InRange(jd - design, 85, 95);
        // Exact equality needs all three numbers written with enough digits to parse back to the
        // same doubles.
        Assert.Equal(jd - design, Num(f[4]));
    }

    [Fact]
    public void Release_writes_15000_hourly_lines_back_from_now_into_the_charts_folder()
    {
        _s.Press(true);
        Assert.False(File.Exists(DataFile)); // the finger going down does nothing

        _s.Press(false);

        Assert.Empty(_s.Scene.Errors);
        var lines = File.ReadAllLines(DataFile);
        Assert.Equal(15000, lines.Length);
        Assert.StartsWith("0, 14/3/2026 12:45, ", lines[0]);
        Assert.StartsWith("14999, 27/6/2024 13:45, ", lines[14999]); // 14999 hours earlier
        for (int i = 0; i < lines.Length; i++) AssertLine(lines[i], i);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7777)]
    [InlineData(14999)]
    public void One_line_reads_the_clock_now(int i)
    {
        _s.Clock.UtcNow = Now;
        AssertLine(_s.Tool.GetDate(i), i);
    }

    [Fact]
    public void Numbers_follow_the_current_culture()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        // The decimal comma does not break the split, since only a comma followed by a space
        // separates fields. The dots in the date come from the culture's date separator, which
        // replaces "/" in a format.
        var f = _s.Tool.GetDate(0).Split(", ");
        Assert.Equal("14.3.2026 12:45", f[1]);
        Assert.Contains(",", f[2]);
        Assert.Equal(Num(f[2].Replace(',', '.')), EphemerisWrapper.getJD(2026, 3, 14, 12.75, 1));
    }

    [Fact]
    public void A_failing_line_ends_the_run_with_the_file_rewritten_and_closed()
    {
        _s.Write("Charts/DesignData.txt", "old lines\n");

        // Without the native library every longitude is the same, so no search reaches its target.
        TestSetup.WithPlatform("", () => { _s.Press(true); _s.Press(false); });

        Assert.IsType<AngleSearchException>(Assert.Single(_s.Scene.Errors));
        // Opening with FileShare.None fails while another handle holds the file, so this also
        // proves the writer was closed. Length 0 means the old lines went and no new one was
        // written.
        using (var exclusive = new FileStream(DataFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            Assert.Equal(0, exclusive.Length);
    }
}

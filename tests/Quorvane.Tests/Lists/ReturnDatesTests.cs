/*
 * Checks how a stored return moment becomes a chart for person two. The moment is kept in Settings
 * as Julian-day text under a key of its own; SaveLoadScript turns it into date and time parts and
 * writes them into the person-two labels. The tests therefore seed the key first and only then
 * press a button or call the store's method. The solar return has an extra step, in which the year
 * typed on the screen moves the stored moment before it is handed over.
 */
using System.Globalization;
using Quorvane.Platform;

namespace Quorvane.Tests.Lists;

/// <summary>The return buttons: the stored return moment goes into person two's labels, then the return chart is drawn.</summary>
public sealed class ReturnDatesTests : ListsScreen
{
    private SaveLoadScript Store(GameObject button) => button.GetComponent<SaveLoadScript>()!;

    /// <summary>
    /// The 60.0 keeps the division fractional: 14 and 5 give about 14.0833 hours, where
    /// whole-number division would lose the five minutes. JulianDayText gives the stored form, so a
    /// test can also compare a setting as a string.
    /// </summary>
    private static string Jd(int year, int month, int day, int hour, int minute) =>
        MainScript.JulianDayText(EphemerisWrapper.getJD(year, month, day, hour + minute / 60.0, 1));

    /// <summary>
    /// Country stands before city, as in a chart file's lines; the expected arrays rely on this
    /// order.
    /// </summary>
    private string[] PersonTwo() =>
        new[] { Parts.NameComp, Parts.MonthComp, Parts.DayComp, Parts.YearComp, Parts.TimeComp, Parts.CountryComp, Parts.CityComp }
            .Select(l => l.Text).ToArray();

    [Theory]
    [InlineData("English", 8)]
    [InlineData("Hebrew", 8)]
    [InlineData("German", 8)]
    public void The_saturn_return_fills_person_two_in_universal_time(string language, int row)
    {
        Settings.SetString("Language", language);
        Settings.SetString("SaturnReturn1JD", Jd(2031, 3, 3, 14, 5));
        FillForm(Anna);

        Store(Parts.SaturnButton).OnPress(true);

        string title = HDConstants.ChartDetails[row, HDConstants.GetLanguageIndex(language)];
        // The label takes the Hebrew title with its characters in reverse order, so the expected
        // text is turned round too.
        if (language == "Hebrew") title = new string(title.Reverse().ToArray());
        Assert.Equal([title, "3", "3", "2031", "14:5", "UTC", "UTC"], PersonTwo());
        Assert.Equal("Anna", Parts.Name.Label!.Text);
        // The form shows the minutes with two digits; the label the calculation reads keeps its text.
        Scene.Tick(0.02);
        Assert.Equal("14:05", Scene.Find("UItimeCompShown")!.GetComponent<Label>()!.Text);
    }

    [Theory]
    [InlineData(SaveLoadScript.ConditionTypes.SaturnReturn, 8, "SaturnReturn1JD")]
    [InlineData(SaveLoadScript.ConditionTypes.ChironReturn, 10, "ChironReturnJD")]
    [InlineData(SaveLoadScript.ConditionTypes.UranusOpposition, 9, "UranusOppositionJD")]
    [InlineData(SaveLoadScript.ConditionTypes.SolarReturn, 20, "SolarReturnJD")]
    public void Each_return_action_has_its_title_and_key(SaveLoadScript.ConditionTypes action, int row, string key) =>
        Assert.Equal((row, key), SaveLoadScript.ReturnOf(action));

    [Fact]
    public void Minutes_and_hours_lose_their_leading_zeros_and_seconds_are_dropped()
    {
        // The 59 seconds tell cutting from rounding: 5:07:59 must give 5:7, while rounding to the
        // nearest minute would give 5:8.
        Settings.SetString("ChironReturnJD", MainScript.JulianDayText(EphemerisWrapper.getJD(2040, 1, 9, 5 + 7 / 60.0 + 59 / 3600.0, 1)));
        Store(Parts.ChironButton).LoadChart_Returns("Chiron Return", "ChironReturnJD");
        Assert.Equal(["Chiron Return", "1", "9", "2040", "5:7", "UTC", "UTC"], PersonTwo());
    }

    [Fact]
    public void A_key_without_a_julian_day_ends_the_action_and_leaves_the_form()
    {
        // Must be off before the tap, so that the exception is collected in Scene.Errors for the
        // check below instead of ending the test.
        Scene.ThrowOnError = false;
        Tap(Parts.UranusButton);
        Assert.Contains(Scene.Errors, e => e is FormatException);
        Assert.All(PersonTwo(), t => Assert.Equal("", t));
        Assert.False(Settings.HasKey("Calculation"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("20x0")]
    public void A_solar_year_that_is_no_whole_number_stores_nothing(string year)
    {
        Settings.SetString("SolarReturnJD", Jd(2026, 6, 15, 10, 0));
        Parts.SolarYear.Value = year;
        // The year is refused before either key is written: the old moment stays as seeded and
        // SolarReturn is not even created.
        Assert.Throws<FormatException>(() => Store(Parts.SolarButton).CalculateSolarReturn());
        Assert.Equal(Jd(2026, 6, 15, 10, 0), Settings.GetString("SolarReturnJD"));
        Assert.False(Settings.HasKey("SolarReturn"));
    }

    [Theory]
    [InlineData("2450")]
    [InlineData("99999")]
    [InlineData("1100")]
    public void A_solar_year_the_ephemeris_files_do_not_cover_leaves_no_return_to_hand_over(string year)
    {
        Settings.SetString("SolarReturn", "Jun 15, 2026");
        Settings.SetString("SolarReturnJD", Jd(2026, 6, 15, 10, 0));
        Parts.SolarYear.Value = year;
        // These years parse as numbers, so the failure comes later than for a malformed year, and
        // both keys end up blank. The values seeded above prove that the old 2026 return is wiped
        // and cannot be drawn for the wrong year.
        Assert.Throws<FormatException>(() => Store(Parts.SolarButton).CalculateSolarReturn());
        Assert.Equal("", Settings.GetString("SolarReturnJD"));
        Assert.Equal("", Settings.GetString("SolarReturn"));
    }

    [Fact]
    public void A_natal_chart_then_return_buttons_draw_the_return_charts()
    {
        FillForm(Anna);
        Tap(Parts.NatalButton.GameObject);
        Scene.Tick(1.1);
        Scene.Tick(0.02);
        Assert.True(Settings.HasKey("SaturnReturn1JD"));
        double natalSolar = double.Parse(Settings.GetString("SolarReturnJD"), CultureInfo.InvariantCulture);
        // The Sun's longitude at the natal chart's own solar return is the reference for the moved
        // return below.
        double sun = EphemerisWrapper.getPlanetAngle(0, natalSolar)[0];

        Tap(Parts.SaturnButton);
        Settle();
        Assert.Equal("ReturnChartSaturn", Settings.GetString("Calculation"));
        Assert.Equal("UTC", Parts.CityComp.Text);
        Assert.Equal(1f, Parts.SecondPerson.Alpha);

        // The solar return of 2030: both keys move to that year, the Sun stands where it stood, the form shows it.
        Parts.SolarYear.Value = "2030";
        Tap(Parts.SolarButton);
        Settle();
        Scene.Tick(1.1);
        Scene.Tick(0.02);
        double moved = double.Parse(Settings.GetString("SolarReturnJD"), CultureInfo.InvariantCulture);
        EphemerisWrapper.ext_swe_revjul(moved, 1, out int y, out int m, out int d, out _);
        Assert.Equal(2030, y);
        Assert.EndsWith("2030", Settings.GetString("SolarReturn"));
        // Four decimals of a degree are a tight check: the Sun moves about one degree a day, so
        // 0.0001 degree is roughly nine seconds of time.
        Assert.Equal(sun, EphemerisWrapper.getPlanetAngle(0, moved)[0], 4);
        Assert.Equal(["2030", m.ToString(), d.ToString()], new[] { Parts.YearComp.Text, Parts.MonthComp.Text, Parts.DayComp.Text });
        Assert.Equal("ReturnChartSolar", Settings.GetString("Calculation"));

        // A natal chart again hides the second person.
        Tap(Parts.NatalButton.GameObject);
        Settle();
        Assert.Equal(0f, Parts.SecondPerson.Alpha);
    }
}

/*
 * Fills the form fields of a ChartScene, calls ValidateData and compares its answer and the
 * notification with what is expected. InputFailureMessage supplies the expected text, and separate
 * tests pin down that text for several language settings. A refusal also fades in the notification
 * panel, which the tests follow by ticking the scene.
 */
using Kind = Quorvane.MainScript.CalculationType;

namespace Quorvane.Tests.Calc;

/// <summary>The birth-data check of the chart form and its two messages.</summary>
public class ValidateDataTests
{
    /// <summary>
    /// The accepted form has three parts separated by commas; the cases below refuse the same city
    /// with only two.
    /// </summary>
    private const string Berlin = "Berlin, 16, Germany";

    /// <summary>
    /// A null expectation means the data is accepted; otherwise it names the message. For the
    /// limits, local mean time is taken off first: 00:30 on 11 April 1200 is 23:36:32 UTC on the
    /// 10th, too early, and 01:30 on 31 December 2399 is 00:36:32 UTC, too late, while 00:30 that
    /// day still falls on the 30th.
    /// </summary>
    [Theory]
    [InlineData("1985", "6", "15", "15:30", Berlin, null)]
    [InlineData("1985", "6", "1|5", "15:30", Berlin, null)]        // "|" is dropped from the day
    [InlineData("1985", "6", "15", "21:50:30", Berlin, null)]      // parts after the minutes are ignored
    [InlineData("2024", "2", "29", "10:00", Berlin, null)]
    [InlineData("2023", "2", "29", "10:00", Berlin, ChartInputKind.DateTime)]
    [InlineData("1985", "13", "1", "10:00", Berlin, ChartInputKind.DateTime)]
    [InlineData("1985", "6", "15", "24:00", Berlin, ChartInputKind.DateTime)]
    [InlineData("1985", "6", "15", "10:60", Berlin, ChartInputKind.DateTime)]
    [InlineData("1985", "6", "15", "2150", Berlin, ChartInputKind.DateTime)]
    [InlineData("0", "6", "15", "10:00", Berlin, ChartInputKind.DateTime)]
    [InlineData("19x5", "6", "15", "10:00", Berlin, ChartInputKind.DateTime)]
    [InlineData("2024", "3", "31", "2:30", Berlin, ChartInputKind.DateTime)]   // skipped by the clock change
    [InlineData("2024", "10", "27", "2:30", Berlin, ChartInputKind.DateTime)]  // shown twice
    [InlineData("2024", "10", "27", "3:30", Berlin, null)]
    [InlineData("1985", "6", "15", "10:00", "Atlantis, 01, Nowhere", ChartInputKind.Place)]
    [InlineData("1985", "6", "15", "10:00", "Berlin, Germany", ChartInputKind.Place)] // two parts are refused here
    [InlineData("1985", "6", "15", "10:00", "Frankfurt", ChartInputKind.Place)]
    [InlineData("1985", "13", "15", "10:00", "Atlantis, 01, Nowhere", ChartInputKind.DateTime)] // the date first
    // The shipped ephemeris files cover births (with their design moments) from 11 April 1200
    // to 31 December 2399, 00:00 universal time; Berlin kept its local mean time of +0:53:28 then.
    [InlineData("1200", "4", "11", "12:00", Berlin, null)]
    [InlineData("1200", "4", "11", "00:30", Berlin, ChartInputKind.DateTime)]
    [InlineData("1199", "12", "31", "12:00", Berlin, ChartInputKind.DateTime)]
    [InlineData("2399", "12", "31", "00:30", Berlin, null)]
    [InlineData("2399", "12", "31", "01:30", Berlin, ChartInputKind.DateTime)]
    [InlineData("2999", "1", "1", "12:00", Berlin, ChartInputKind.DateTime)]
    [InlineData("1", "1", "1", "12:00", Berlin, ChartInputKind.DateTime)]
    [InlineData("9999", "12", "31", "23:59", Berlin, ChartInputKind.DateTime)]
    public void Check_of_the_first_person(string year, string month, string day, string time, string city, ChartInputKind? expected)
    {
        using var s = new ChartScene(Kind.Natal);
        Quorvane.Platform.Settings.SetString("Language", "English");
        s.UIyear.Text = year; s.UImonth.Text = month; s.UIday.Text = day; s.UItime.Text = time; s.UIcity.Text = city;
        bool ok = s.Centre.ValidateData();
        Assert.Equal(expected == null, ok);
        if (expected is { } kind)
        {
            Assert.Equal(MainScript.InputFailureMessage(kind, "English"), s.Notification.Text);
            // A quarter second is half of the fade, so alpha should be near 0.5; the next tick
            // brings the total to 0.55 seconds, past its end.
            s.Scene.Tick(0.25);
            Assert.InRange(s.NotificationPanel.Alpha, 0.3f, 0.7f); // fading in over half a second
            s.Scene.Tick(0.3);
            Assert.Equal(1f, s.NotificationPanel.Alpha);
        }
        else
        {
            Assert.Equal("", s.Notification.Text);
            Assert.Equal(0f, s.NotificationPanel.Alpha);
        }
        Assert.DoesNotContain(s.Snapshot(), k => k.Key != "Language"); // the check stores nothing
    }

    [Fact]
    public void English_messages()
    {
        var nl = Environment.NewLine;
        // The date message has a heading, a blank line and row 23. The place message has no
        // heading, only a line break before row 22.
        Assert.Equal("Time and Date" + nl + nl + HDConstants.ChartDetails[23, 1], MainScript.InputFailureMessage(ChartInputKind.DateTime, "English"));
        Assert.Equal(nl + HDConstants.ChartDetails[22, 1], MainScript.InputFailureMessage(ChartInputKind.Place, "English"));
        // The space is a no-break one, so retyping the table text with an ordinary space fails
        // here.
        Assert.StartsWith("Please\u00a0enter", HDConstants.ChartDetails[23, 1]);
    }

    [Fact]
    public void Hebrew_reverses_the_row_but_not_the_heading()
    {
        var row = HDConstants.ChartDetails[23, 11];
        var message = MainScript.InputFailureMessage(ChartInputKind.DateTime, "Hebrew");
        Assert.Equal("Time and Date" + Environment.NewLine + Environment.NewLine + HDAPI.TurnForDisplay(row), message);
        // Turning the row for display must leave the sample time readable, with its digits and
        // brackets in normal order.
        Assert.Contains("(21:50)", message);
    }

    [Fact]
    public void Unknown_language_shows_the_row_number()
    {
        // Only the ending is compared because the message starts with a line break.
        Assert.EndsWith("22", MainScript.InputFailureMessage(ChartInputKind.Place, "Klingon"));
    }

    [Fact]
    public void An_empty_language_setting_makes_the_form_check_show_the_row_number()
    {
        using var s = new ChartScene(Kind.Natal);
        // A stored empty language differs from a missing one: it matches no column and gives the
        // row number, whereas a missing setting falls back to English, as the next test shows.
        s.Store.SetString("Language", "");
        s.SetFirst("Ada", 1985, 6, "15", "15:30", "Atlantis, 01, Nowhere");
        Assert.False(s.Centre.ValidateData());
        Assert.Equal(Environment.NewLine + "22", s.Notification.Text);
    }

    [Fact]
    public void Without_a_chosen_language_the_form_check_is_English()
    {
        using var s = new ChartScene(Kind.Natal);
        s.SetFirst("Ada", 1985, 6, "15", "15:30", "Atlantis, 01, Nowhere");
        Assert.False(s.Centre.ValidateData());
        Assert.Equal(Environment.NewLine + HDConstants.ChartDetails[22, 1], s.Notification.Text);
    }

    [Fact]
    public void The_second_person_is_not_checked()
    {
        using var s = ChartKindTests.SceneWithPeople(Kind.CompositeChart);
        s.UIcityComp.Text = "Atlantis, 01, Nowhere";
        // Success says nothing about the second person's place, so code that uses it must deal
        // with an unknown city itself.
        Assert.True(s.Centre.ValidateData());
    }
}

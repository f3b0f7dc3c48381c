/*
 * Proves that a rejected calculation changes nothing but the notification. The main test makes a
 * valid chart, records the settings, drawings and gate arrays, spoils one input through Break,
 * calculates again and compares everything with the record. Cases pairs a chart kind with the name
 * of a fault and the sort of input the message should blame. Two further tests cover the message's
 * language and a centre instance that lacks one of its side drawings.
 */
using Quorvane.Platform;
using Kind = Quorvane.MainScript.CalculationType;

namespace Quorvane.Tests.Calc;

/// <summary>
/// A calculation whose birth data cannot be used shows its message and leaves every settings
/// key and every drawing as the previous calculation left them.
/// </summary>
public class FailedCalculationTests
{
    /// <summary>
    /// The middle text selects a branch of Break, so a new case needs a branch there too. The
    /// second-person and return cases use kinds that read the second set of inputs; the same fault
    /// under a Natal chart would go unnoticed.
    /// </summary>
    public static TheoryData<Kind, string, ChartInputKind> Cases => new()
    {
        { Kind.Natal, "place", ChartInputKind.Place },
        { Kind.Natal, "feb30", ChartInputKind.DateTime },
        { Kind.Natal, "notime", ChartInputKind.DateTime },
        { Kind.Natal, "skipped", ChartInputKind.DateTime },
        { Kind.Natal, "repeated", ChartInputKind.DateTime },
        { Kind.Natal, "beyond the ephemeris", ChartInputKind.DateTime },
        { Kind.Natal, "before the shipped files", ChartInputKind.DateTime },
        { Kind.Natal, "after the shipped files", ChartInputKind.DateTime },
        { Kind.CompositeChart, "second after the shipped files", ChartInputKind.DateTime },
        { Kind.ReturnChartChiron, "return after the shipped files", ChartInputKind.DateTime },
        { Kind.TransitOverlayChart, "place", ChartInputKind.Place },
        { Kind.CompositeChart, "second place", ChartInputKind.Place },
        { Kind.CompositeChart, "second skipped", ChartInputKind.DateTime },
        { Kind.ReturnChartSaturn, "return time", ChartInputKind.DateTime },
        { Kind.ReturnChartSolar, "return month", ChartInputKind.DateTime },
    };

    /// <summary>
    /// Edits only the form labels, after a valid chart exists. Apart from the two clock-change
    /// helpers, a branch touches just the fields at fault and leaves the rest usable, so the
    /// rejection can have one cause.
    /// </summary>
    private static void Break(ChartScene s, string how)
    {
        switch (how)
        {
            case "place": s.UIcity.Text = "Atlantis, 01, Nowhere"; break;
            case "feb30": s.UImonth.Text = "2"; s.UIday.Text = "30"; break;
            // Four digits without a colon, so no hour and minute can be read from it.
            case "notime": s.UItime.Text = "2150"; break;
            // No design moment can be found where the ephemeris has no positions.
            case "beyond the ephemeris": s.UIyear.Text = "9000"; break;
            // The shipped files hold no positions there (Chiron would read 0 degrees).
            case "before the shipped files": s.UIyear.Text = "1150"; break;
            case "after the shipped files": s.UIyear.Text = "2999"; break;
            case "second after the shipped files": s.UIyearComp.Text = "2400"; break;
            case "return after the shipped files": s.UIyearComp.Text = "2450"; break;
            // Berlin puts its clocks forward at 02:00 on 31 March 2024 and back at 03:00 on 27 October.
            case "skipped": s.SetFirst("Ada", 2024, 3, "31", "2:30", "Berlin, 16, Germany"); break;
            // On that night 2:30 occurs twice, once before and once after the change, so the text
            // does not settle which moment is meant. In March the same reading does not occur at
            // all.
            case "repeated": s.SetFirst("Ada", 2024, 10, "27", "2:30", "Berlin, 16, Germany"); break;
            case "second place": s.UIcityComp.Text = "Atlantis, 01, Nowhere"; break;
            // New York puts its clocks forward at 02:00 on 10 March 2024.
            case "second skipped": s.SetSecond("Ben", 2024, 3, "10", "2:30", "New York City, NY, United States"); break;
            case "return time": s.UItimeComp.Text = "12-05"; break;
            case "return month": s.UImonthComp.Text = "13"; break;
            // A misspelt case name stops here and is shown, rather than running with unspoilt
            // input.
            default: throw new ArgumentException(how);
        }
    }

    /// <summary>Everything a calculation may change in the drawings.</summary>
    private static List<string> DrawingState(ChartScene s)
    {
        // Flattened to strings in a fixed order, so two states compare item by item and a failure
        // shows which entry changed.
        var state = new List<string>();
        foreach (var d in new[] { s.CentreDrawing, s.LeftDrawing, s.RightDrawing })
        {
            state.Add(d.Root.ActiveSelf.ToString());
            state.AddRange(Enumerable.Range(1, 64).Select(g => d.Gates.IsDefined(g).ToString()));
            state.AddRange(Enumerable.Range(0, 9).Select(c => d.Centers.IsDefined(c).ToString()));
            state.AddRange(d.Root.Children.Select(c => c.Name + ":" + c.ActiveSelf + ":" + c.GetComponent<Sprite>()?.Atlas?.Name));
            // The complex channel is also among the children above, but there only its atlas is
            // recorded, so a changed sprite within the same atlas would slip through without this
            // line.
            state.Add(d.Complex.SpriteName ?? "");
        }
        return state;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Nothing_is_stored_or_drawn_and_the_message_shows(Kind kind, string how, ChartInputKind expected)
    {
        using var s = ChartKindTests.SceneWithPeople(kind, landscape: true);
        // A previous chart, with its returns routine finished, is what must survive.
        s.Centre.calculationType = kind == Kind.TransitOverlayChart ? Kind.Natal : kind;
        // The first chart has to succeed, or the comparison would be between two empty states. An
        // overlay case makes a natal chart here and switches to its own kind afterwards.
        Assert.True(s.Centre.CalculateHD());
        s.Centre.calculationType = kind;
        s.Scene.Tick(1.1);
        // Recorded only after the tick, because anything the returns routine still had to write
        // would otherwise look like a change made by the failed run.
        var keys = s.Snapshot();
        var drawings = DrawingState(s);
        // The gate arrays live in the instances and not in the settings or drawings, so they are
        // compared separately: black from the centre, red from the left.
        var arrays = string.Join(",", s.Centre.BlackGatesInputWDecimals.Concat(s.Left.RedGatesInputWDecimals));

        Break(s, how);
        Assert.False(s.Centre.CalculateHD());
        s.Scene.Tick(0.6);
        s.Scene.Tick(1.1); // no returns routine was started either

        Assert.Equal(keys, s.Snapshot());
        Assert.Equal(drawings, DrawingState(s));
        Assert.Equal(arrays, string.Join(",", s.Centre.BlackGatesInputWDecimals.Concat(s.Left.RedGatesInputWDecimals)));
        Assert.Equal(MainScript.InputFailureMessage(expected, "English"), s.Notification.Text);
        // Still fully visible after 1.7 seconds of ticks.
        Assert.Equal(1f, s.NotificationPanel.Alpha);
    }

    [Fact]
    public void The_message_follows_the_chosen_language()
    {
        // The language is read from the settings when the message is made. Column 6 of the details
        // table is the German one, and the text is preceded by a line break.
        using var s = ChartKindTests.SceneWithPeople(Kind.Natal);
        s.Store.SetString("Language", "German");
        s.UIcity.Text = "Atlantis, 01, Nowhere";
        Assert.False(s.Centre.CalculateHD());
        Assert.Equal(Environment.NewLine + HDConstants.ChartDetails[MainScript.PlaceMessageRow, 6], s.Notification.Text);
    }

    [Fact]
    public void A_centre_without_its_side_instance_fails_before_anything_is_written()
    {
        // A missing side drawing is a wiring error and not bad input, so it throws instead of
        // returning false. The empty snapshot shows that the check comes before the first settings
        // key is written, and that preparing the scene writes none itself.
        using var s = ChartKindTests.SceneWithPeople(Kind.Natal);
        s.Centre.HDUI_Right = null;
        Assert.Throws<InvalidOperationException>(() => s.Centre.CalculateHD());
        Assert.Empty(s.Snapshot());
        Assert.All(Enumerable.Range(1, 64), g => Assert.False(s.CentreDrawing.Gates.IsDefined(g)));
    }
}

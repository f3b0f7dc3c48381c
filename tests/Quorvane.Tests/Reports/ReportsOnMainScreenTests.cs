/*
 * Runs the gate panel and the centre reports on the main screen after a natal chart has been
 * calculated through MainScreenHarness. The stored FullNatalGates list is the yardstick: the
 * panel's labels must repeat its entries, and each centre's report must list as many gates as the
 * list activates there. CalculateNatal has to come first in each test, because it fills the
 * settings and the planet panels.
 */
using Quorvane.Platform;
using Quorvane.Tests.Screen;

namespace Quorvane.Tests.Reports;

/// <summary>The gate activation panel and the element reports on the real main screen after a natal chart was calculated by finger.</summary>
public sealed class ReportsOnMainScreenTests : IDisposable
{
    private readonly MainScreenHarness _screen = new();

    public void Dispose() => _screen.Dispose();

    private void CalculateNatal()
    {
        // Forty steps of 0.05 s make two seconds, so the fades are over before a test taps a
        // button.
        _screen.CalculateNatal();
        // The chart screen's panels fade in after the calculation.
        for (int i = 0; i < 40; i++) _screen.Tick(0.05);
    }

    [Fact]
    public void The_gate_panel_opens_by_finger_with_the_natal_activations_and_the_planet_panels_markers()
    {
        CalculateNatal();
        _screen.Tap(_screen.Parts.GateDetailsButton);
        _screen.Scene.Tick(0.6);
        Assert.Equal(1, _screen.Parts.GateDetailsPanel.Alpha);

        var full = Settings.GetStringArray("FullNatalGates");
        var centre = _screen.Parts.NatalButton;
        var panel = _screen.Parts.GateDetailsPanel.GameObject;
        // The second side lies 14 slots after the first, so the Sun's Design entry, for example,
        // is 14 places after its Personality entry.
        foreach (var (body, item) in GateDetailsPopUp.Bodies)
            foreach (var (side, index) in new[] { ("Black", item), ("Red", item + 14) })
            {
                var label = panel.FindChild(body + side)!.GetComponent<Label>()!;
                Assert.Equal(full[index], label.Text);
                Assert.Matches(@"^\d+\.\d\.\d\.\d\.\d$", label.Text);
                var twin = ((Label)typeof(MainScript).GetField(body + side)!.GetValue(centre)!).GameObject.GetChild(0);
                var marker = label.GameObject.GetChild(0);
                // The marker's own switch must equal the visibility of its twin in the hierarchy.
                // Sprite names are compared only for a shown twin, as a hidden marker's sprite is
                // not seen.
                Assert.Equal(twin.ActiveInHierarchy, marker.ActiveSelf);
                if (twin.ActiveInHierarchy)
                    Assert.Equal(twin.GetComponent<Sprite>()!.SpriteName, marker.GetComponent<Sprite>()!.SpriteName);
            }
        Assert.Equal(Settings.GetString("ChironBlack"), panel.FindChild("ChironBlack")!.GetComponent<Label>()!.Text);
        Assert.NotEqual("", Settings.GetString("ChironRed"));

        _screen.Tap(_screen.Parts.GateDetailsClose);
        _screen.Scene.Tick(0.25);
        Assert.Equal(0, _screen.Parts.GateDetailsPanel.Alpha);
    }

    [Fact]
    public void Each_centre_of_the_drawing_reads_its_packaged_text_and_lists_the_gates_the_chart_activates()
    {
        CalculateNatal();
        var listObject = _screen.Scene.CreateObject("List");
        _screen.Scene.CreateObject("Label", listObject).AddComponent<Label>();
        var list = listObject.AddComponent<TextList>();
        list.ParagraphHistory = 0;
        // Only the gate number before the first dot counts, and the set merges a gate activated on
        // both sides, since a report lists it once.
        var active = Settings.GetStringArray("FullNatalGates").Select(a => a.Split('.')[0]).ToHashSet();
        var centres = _screen.Parts.Chart.GetComponent<CenterMgr>()!;
        for (int c = 0; c < 9; c++)
        {
            centres.GetCenterSprites(c, out var undefined, out var defined);
            // Both drawings of a centre are read whatever the chart defines, so the gate list must
            // not depend on which of them was tapped.
            foreach (var sprite in new[] { defined!, undefined! })
            {
                Assert.True(PopUpLoadText.CentreReport(sprite, list, "English"));
                var gates = Enumerable.Range(0, 64).Where(r => HDConstants.CenterInGates[r, 0] == c)
                    .Select(r => HDConstants.CenterInGates[r, 1]).Where(g => active.Contains(g.ToString())).ToList();
                var last = list.Paragraphs[^1];
                // Splitting at the entry's opening words gives one piece more than there are
                // entries, hence the minus one. A centre without active gates must end in an empty
                // paragraph.
                if (gates.Count == 0) Assert.Equal("", last);
                else Assert.Equal(gates.Count, last.Split("[b]Gate ").Length - 1);
            }
        }
    }
}

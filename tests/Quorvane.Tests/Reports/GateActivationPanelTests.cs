/*
 * Checks GateDetailsPopUp, whose buttons fill and fade the panel of gate activations. The nested
 * Rig wires a button for each condition to one panel, but only the open button gets labels.
 * Releasing it copies the stored natal activations and the planet panel's markers into the labels,
 * then the scene has to be ticked for the fade to advance. Settings must therefore be stored
 * before the release.
 */
using Quorvane.Platform;

namespace Quorvane.Tests.Reports;

public class GateActivationPanelTests
{
    /// <summary>A panel with its 28 labels and a planet panel of 26 twins, all wired to one open button.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly ReportFixture F = new();
        public readonly GateDetailsPopUp Open, Close, Composites;
        public readonly Panel Panel;
        public readonly GameObject PlanetPanel;

        public Rig()
        {
            var scene = F.Scene;
            var panelObject = scene.CreateObject("GateDetailsPanel");
            Panel = panelObject.AddComponent<Panel>();
            Panel.Alpha = 0;
            PlanetPanel = scene.CreateObject("PlanetsPanel");
            Open = Button("Open", GateDetailsPopUp.Condition.FadeIn);
            Close = Button("Close", GateDetailsPopUp.Condition.FadeOut);
            Composites = Button("Composites", GateDetailsPopUp.Condition.FadeInComposites);
            foreach (var (body, _) in GateDetailsPopUp.Bodies)
                foreach (var side in new[] { "Red", "Black" })
                {
                    // These markers start out shown and the twins' markers hidden, so opening the
                    // panel has to switch markers off as well as on. The first child of a label is
                    // taken as its marker.
                    Set(Open, body + side, F.ActivationLabel(body + side, "", "BlackExalted", panelObject));
                    Set(Open, body + side + "_O", F.ActivationLabel(body + side, "", null, PlanetPanel));
                }
            // Chiron has no twin on the planet panel and no slot in the stored list, so its two
            // labels are wired apart from the loop.
            Open.ChironBlack = F.ActivationLabel("ChironBlack", "", null, panelObject);
            Open.ChironRed = F.ActivationLabel("ChironRed", "", null, panelObject);
            scene.Start();
        }

        private GateDetailsPopUp Button(string name, GateDetailsPopUp.Condition condition)
        {
            var b = F.Scene.CreateObject(name).AddComponent<GateDetailsPopUp>();
            b.PopUpPanel = Panel;
            b.condition = condition;
            return b;
        }

        /// <summary>
        /// Fields are found by name, so renaming a label field of GateDetailsPopUp breaks these
        /// tests at run time and not when they are compiled.
        /// </summary>
        private static void Set(GateDetailsPopUp p, string field, Label label) =>
            typeof(GateDetailsPopUp).GetField(field)!.SetValue(p, label);

        public Label Label(string field) => (Label)typeof(GateDetailsPopUp).GetField(field)!.GetValue(Open)!;
        public GameObject Marker(string field) => Label(field).GameObject.GetChild(0);

        public void Release(GateDetailsPopUp b) { b.OnPress(true); b.OnPress(false); }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Slot i holds gate i + 1 and line i % 6 + 1, so slot 12 gives "13.1.1.2.3" and slot 25 gives
    /// "26.2.1.2.3". Slots 10 and 24, the same place on both sides, hold a text that no label may
    /// show.
    /// </summary>
    private static string[] Natal() =>
        Enumerable.Range(0, 28).Select(i => i is 10 or 24 ? "mean" : $"{i + 1}.{i % 6 + 1}.1.2.3").ToArray();

    [Fact]
    public void Opening_shows_both_sides_full_activations_and_Chiron_then_fades_in()
    {
        using var r = new Rig();
        Settings.SetStringArray("FullNatalGates", Natal());
        Settings.SetString("ChironBlack", "17.2.3.4.5");
        Settings.SetString("ChironRed", "18.6.1.1.1");

        r.Release(r.Open);
        // The labels are already filled while the panel is still invisible, so old values never
        // show during the fade.
        Assert.Equal(0, r.Panel.Alpha);
        foreach (var (body, item) in GateDetailsPopUp.Bodies)
        {
            Assert.Equal(Natal()[item], r.Label(body + "Black").Text);
            Assert.Equal(Natal()[item + 14], r.Label(body + "Red").Text);
        }
        // The loop above takes its slots from Bodies and would follow a wrong slot there; these
        // fixed texts would not.
        Assert.Equal("13.1.1.2.3", r.Label("EarthBlack").Text);
        Assert.Equal("26.2.1.2.3", r.Label("NorthNodeRed").Text);
        Assert.Equal("17.2.3.4.5", r.Open.ChironBlack!.Text);
        Assert.Equal("18.6.1.1.1", r.Open.ChironRed!.Text);

        r.F.Scene.Tick(0.25);
        Assert.InRange(r.Panel.Alpha, 0.1f, 0.9f);
        r.F.Scene.Tick(0.3);
        Assert.Equal(1, r.Panel.Alpha);
    }

    [Fact]
    public void Markers_mirror_what_the_planet_panel_shows_now()
    {
        using var r = new Rig();
        Settings.SetStringArray("FullNatalGates", Natal());
        // Sun (Design) is in detriment on the planet panel; Moon (Personality) is exalted but its
        // panel is hidden; Mars (Personality) is exalted and shown; the rest are hidden.
        var sunTwin = r.Marker("SunRed_O");
        sunTwin.GetComponent<Sprite>()!.SpriteName = "RedDetriment";
        sunTwin.SetActive(true);
        var marsTwin = r.Marker("MarsBlack_O");
        marsTwin.SetActive(true);
        var moonHolder = r.F.Scene.CreateObject("Hidden", r.PlanetPanel);
        moonHolder.SetActive(false);
        // The Moon's marker is itself switched on, but its new parent is not. The panel must go by
        // what is visible in the hierarchy, not by the marker's own switch.
        r.Label("MoonBlack_O").GameObject.SetParent(moonHolder, 0);
        r.Marker("MoonBlack_O").SetActive(true);

        r.Release(r.Open);
        Assert.True(r.Marker("SunRed").ActiveSelf);
        Assert.Equal("RedDetriment", r.Marker("SunRed").GetComponent<Sprite>()!.SpriteName);
        Assert.True(r.Marker("MarsBlack").ActiveSelf);
        Assert.Equal("BlackExalted", r.Marker("MarsBlack").GetComponent<Sprite>()!.SpriteName);
        Assert.False(r.Marker("MoonBlack").ActiveSelf);
        // The rig started this marker as shown, so opening has actively hidden it.
        Assert.False(r.Marker("SunBlack").ActiveSelf);
        Assert.False(r.Marker("PlutoRed").ActiveSelf);

        // Reopened after the planet panel changed, the markers follow it.
        sunTwin.SetActive(false);
        r.Release(r.Open);
        Assert.False(r.Marker("SunRed").ActiveSelf);
    }

    [Fact]
    public void Closing_fades_out_keeping_the_labels_and_the_composites_button_does_nothing()
    {
        using var r = new Rig();
        Settings.SetStringArray("FullNatalGates", Natal());
        r.Release(r.Open);
        r.F.Scene.Tick(0.6);

        r.Release(r.Close);
        r.F.Scene.Tick(0.1);
        Assert.InRange(r.Panel.Alpha, 0.1f, 0.9f);
        // After 0.25 s in all the panel is gone, whereas opening was still under way at that
        // point: fading out is the quicker of the two.
        r.F.Scene.Tick(0.15);
        Assert.Equal(0, r.Panel.Alpha);
        Assert.Equal("1.1.1.2.3", r.Label("SunBlack").Text);

        // With the stored list emptied, a refresh by the composites button would blank the labels,
        // so the unchanged Sun text shows that it reads nothing.
        Settings.SetStringArray("FullNatalGates", []);
        r.Release(r.Composites);
        r.F.Scene.Tick(0.6);
        Assert.Equal(0, r.Panel.Alpha);
        Assert.Equal("1.1.1.2.3", r.Label("SunBlack").Text);
    }

    [Fact]
    public void Before_any_natal_chart_the_panel_opens_with_empty_labels()
    {
        // The fixture's settings are new, so neither the activations nor the Chiron entries exist.
        // Opening must cope with a list that has no slots.
        using var r = new Rig();
        r.Release(r.Open);
        Assert.All(GateDetailsPopUp.Bodies, b => Assert.Equal("", r.Label(b.Body + "Red").Text));
        Assert.Equal("", r.Open.ChironBlack!.Text);
    }
}

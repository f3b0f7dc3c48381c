using System.Globalization;
using Quorvane.Platform;
using Quorvane.Tests.Engine;

namespace Quorvane.Tests.Reports;

/// <summary>The gate activation panel and the element reports on the real main screen after a natal chart was calculated by finger.</summary>
public sealed class ReportsOnMainScreenTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly List<IDisposable> _scopes = new();
    private readonly Scene _scene = new();
    private readonly MainScene.Parts _parts;
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public ReportsOnMainScreenTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var device = new Device
        {
            StorageFolder = _dir.Path, ScreenWidth = 1080, ScreenHeight = 1920, Platform = RuntimePlatform.LinuxPlayer,
            Clock = new ManualClock(new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc)),
        };
        device.SensorOrientation = ScreenOrientation.Portrait;
        AutoExpandBackground.OldScreenOrientation = ScreenOrientation.Unknown;
        _scopes.Add(Device.Use(device));
        _scopes.Add(Settings.Use(SettingsStore.InFolder(_dir.Path)));
        _scopes.Add(Resources.Use(new ResourceStore()));
        _scopes.Add(_scene.MakeCurrent());
        _scene.ThrowOnError = true;
        _parts = MainScene.Build(_scene);
        _scene.Start();
        _scene.Tick(0.02);
    }

    public void Dispose()
    {
        for (int i = _scopes.Count - 1; i >= 0; i--) _scopes[i].Dispose();
        CultureInfo.CurrentCulture = _culture;
        EphemerisWrapper.setEphePath(TestSetup.EpheFolder);
        _dir.Dispose();
    }

    private void Tap(GameObject go)
    {
        var r = go.GetComponent<Widget>()!.CanvasRect;
        _scene.Input.PointerDown(r.X + r.Width / 2, r.Y + r.Height / 2);
        _scene.Tick(0.02);
        _scene.Input.PointerUp(r.X + r.Width / 2, r.Y + r.Height / 2);
        _scene.Tick(0.02);
    }

    private void Type(TextInput input, string text)
    {
        Tap(input.GameObject);
        _scene.Input.TypeText(text);
        _scene.Tick(0.02);
        _scene.Tick(0.02);
    }

    private void CalculateNatal()
    {
        Type(_parts.Name, "Ada");
        Type(_parts.Day, "15");
        Type(_parts.Month, "6");
        Type(_parts.Year, "1985");
        Type(_parts.Time, "14:30");
        Type(_parts.Place, "Berl");
        Tap(_parts.PlaceGrid.Children.First(r => r.Name == "Berlin" && r.ActiveSelf));
        Tap(_parts.NatalButton.GameObject);
        Assert.Equal("Natal", Settings.GetString("Calculation"));
        // The chart screen's panels fade in after the calculation.
        for (int i = 0; i < 40; i++) _scene.Tick(0.05);
    }

    [Fact]
    public void The_gate_panel_opens_by_finger_with_the_natal_activations_and_the_planet_panels_markers()
    {
        CalculateNatal();
        Tap(_parts.GateDetailsButton);
        _scene.Tick(0.6);
        Assert.Equal(1, _parts.GateDetailsPanel.Alpha);

        var full = Settings.GetStringArray("FullNatalGates");
        var centre = _parts.NatalButton;
        var panel = _parts.GateDetailsPanel.GameObject;
        foreach (var (body, item) in GateDetailsPopUp.Bodies)
            foreach (var (side, index) in new[] { ("Black", item), ("Red", item + 14) })
            {
                var label = panel.FindChild(body + side)!.GetComponent<Label>()!;
                Assert.Equal(full[index], label.Text);
                Assert.Matches(@"^\d+\.\d\.\d\.\d\.\d$", label.Text);
                var twin = ((Label)typeof(MainScript).GetField(body + side)!.GetValue(centre)!).GameObject.GetChild(0);
                var marker = label.GameObject.GetChild(0);
                Assert.Equal(twin.ActiveInHierarchy, marker.ActiveSelf);
                if (twin.ActiveInHierarchy)
                    Assert.Equal(twin.GetComponent<Sprite>()!.SpriteName, marker.GetComponent<Sprite>()!.SpriteName);
            }
        Assert.Equal(Settings.GetString("ChironBlack"), panel.FindChild("ChironBlack")!.GetComponent<Label>()!.Text);
        Assert.NotEqual("", Settings.GetString("ChironRed"));

        Tap(_parts.GateDetailsClose);
        _scene.Tick(0.25);
        Assert.Equal(0, _parts.GateDetailsPanel.Alpha);
    }

    [Fact]
    public void Each_centre_of_the_drawing_reads_its_packaged_text_and_lists_the_gates_the_chart_activates()
    {
        CalculateNatal();
        var listObject = _scene.CreateObject("List");
        _scene.CreateObject("Label", listObject).AddComponent<Label>();
        var list = listObject.AddComponent<TextList>();
        list.ParagraphHistory = 0;
        var active = Settings.GetStringArray("FullNatalGates").Select(a => a.Split('.')[0]).ToHashSet();
        var centres = _parts.Chart.GetComponent<CenterMgr>()!;
        for (int c = 0; c < 9; c++)
        {
            centres.GetCenterSprites(c, out var undefined, out var defined);
            foreach (var sprite in new[] { defined!, undefined! })
            {
                Assert.True(PopUpLoadText.CentreReport(sprite, list, "English"));
                var gates = Enumerable.Range(0, 64).Where(r => HDConstants.CenterInGates[r, 0] == c)
                    .Select(r => HDConstants.CenterInGates[r, 1]).Where(g => active.Contains(g.ToString())).ToList();
                var last = list.Paragraphs[^1];
                if (gates.Count == 0) Assert.Equal("", last);
                else Assert.Equal(gates.Count, last.Split("[b]Gate ").Length - 1);
            }
        }
    }
}

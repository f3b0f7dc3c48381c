using System.Globalization;
using Quorvane.Platform;
using Quorvane.Tests.Engine;
using Quorvane.Tests.Gestures;

namespace Quorvane.Tests.PopUp;

/// <summary>
/// A small headless scene around one pop-up: a panel (hidden) holding a text list (its label the
/// first child) and a scroll bar, and an element with a pop-up component that a finger can tap.
/// Settings live in a temporary folder; usage events are recorded; dates use the invariant culture.
/// </summary>
internal sealed class PopUpKit : IDisposable
{
    private readonly List<IDisposable> _scopes = new();
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    public readonly TempFolder Dir = new();
    public readonly Scene Scene = new();
    public readonly RecordingAnalytics Analytics = new();
    public readonly Panel Panel;
    public readonly TextList List;
    public readonly ScrollBar Bar;
    public readonly GameObject Element;
    public readonly PopUpLoadText Report;

    public PopUpKit(PopUpLoadText.Condition condition = PopUpLoadText.Condition.FadeIn_Info, ResourceStore? resources = null)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        _scopes.Add(TestEnvironment.Isolate());
        _scopes.Add(Settings.Use(SettingsStore.InFolder(Dir.Path)));
        _scopes.Add(Resources.Use(resources ?? new ResourceStore()));
        _scopes.Add(Quorvane.Platform.Analytics.Use(Analytics));
        _scopes.Add(Scene.MakeCurrent());

        var popUp = Scene.CreateObject("PopUp");
        Panel = popUp.AddComponent<Panel>();
        Panel.Alpha = 0;
        var text = Scene.CreateObject("Text", popUp);
        var label = Scene.CreateObject("Label", text).AddComponent<Label>();
        label.SetSize(600, 400);
        List = text.AddComponent<TextList>();
        Bar = Scene.CreateObject("Bar", popUp).AddComponent<ScrollBar>();
        List.ScrollBar = Bar;

        Element = SceneKit.Box(Scene, "Element", -300, 600, 100, 100);
        Report = Element.AddComponent(new PopUpLoadText { condition = condition, PopUpPanel = Panel, TextList = List, ScrollBar = Bar });
        Scene.Start();
        Scene.Tick(0.02);
    }

    public Label Label => List.DisplayLabel!;

    public List<string> UsageIds => Analytics.ItemIds(AnalyticsTag.PopUpContentType);

    /// <summary>A finger tap on the element, optionally turned into a drag; then enough frames for a fade to end.</summary>
    public void Tap(float dragBy = 0, double settle = 0.6)
    {
        Scene.Down(-300, 600);
        Scene.Tick(0.02);
        if (dragBy != 0)
        {
            Scene.Move(-300 + dragBy, 600);
            Scene.Tick(0.02);
        }
        Scene.Up(-300 + dragBy, 600);
        Scene.Tick(0.02);
        for (double t = 0; t < settle; t += 0.05) Scene.Tick(0.05);
    }

    /// <summary>Stores the settings of a chart (texts; string arrays for the "Gates" keys).</summary>
    public static void Store(params (string Key, string Value)[] values)
    {
        foreach (var (key, value) in values) Settings.SetString(key, value);
    }

    public void Dispose()
    {
        for (int i = _scopes.Count - 1; i >= 0; i--) _scopes[i].Dispose();
        CultureInfo.CurrentCulture = _culture;
        Dir.Dispose();
    }
}

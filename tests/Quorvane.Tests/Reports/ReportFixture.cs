using Quorvane.Platform;
using Quorvane.Tests.Engine;

namespace Quorvane.Tests.Reports;

/// <summary>
/// A headless setting for the reports: a temporary settings store, an own resources folder with
/// the texts a test writes, and a scene with a text list whose label is its first child.
/// </summary>
internal sealed class ReportFixture : IDisposable
{
    private readonly TempFolder _settings = new(), _resources = new();
    private readonly List<IDisposable> _scopes = new();

    public ReportFixture()
    {
        _scopes.Add(TestEnvironment.Isolate());
        _scopes.Add(Settings.Use(SettingsStore.InFolder(_settings.Path)));
        _scopes.Add(Resources.Use(new ResourceStore(_resources.Path, _resources.Path)));
        Scene = new Scene();
        var listObject = Scene.CreateObject("TextList");
        Scene.CreateObject("Label", listObject).AddComponent<Label>();
        List = listObject.AddComponent<TextList>();
        List.ParagraphHistory = 0;
    }

    public Scene Scene { get; }
    public TextList List { get; }

    /// <summary>Writes the text resource "TextAssets/LANGUAGE/FOLDER/NAME".</summary>
    public void Text(string language, string folder, string name, string text)
    {
        var dir = Path.Combine(_resources.Path, "TextAssets", language, folder);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, name), text);
    }

    /// <summary>A label with a marker child (a sprite), as the planet panels have them.</summary>
    public Label ActivationLabel(string name, string text, string? marker, GameObject? parent = null)
    {
        var go = Scene.CreateObject(name, parent);
        var label = go.AddComponent<Label>();
        label.Text = text;
        var m = Scene.CreateObject("Marker", go);
        m.AddComponent<Sprite>().SpriteName = marker ?? "BlackExalted";
        m.SetActive(marker != null);
        return label;
    }

    public static string[] List28(params (int Slot, string Text)[] items)
    {
        var list = Enumerable.Repeat("0", 28).ToArray();
        foreach (var (slot, text) in items) list[slot] = text;
        return list;
    }

    public void Dispose()
    {
        for (int i = _scopes.Count - 1; i >= 0; i--) _scopes[i].Dispose();
        _settings.Dispose();
        _resources.Dispose();
    }
}

using Quorvane.Platform;

namespace Quorvane.Desktop.Scenes;

/// <summary>
/// The scenes the window can show. A scene is built by a function that fills a new, not yet
/// started <see cref="Scene"/> with its objects (it may also set the scene's canvas height and
/// the device's rotation rules); the host then starts it and runs its frames.
/// <para>The app's own screen plugs in as <see cref="AppScene"/>: set it to the app's builder
/// (for example <c>AppScene = Quorvane.MainScreen.Build;</c>) and it becomes the default scene,
/// also reachable as <c>--scene app</c>. "sample" is the app's screen with a sample birth
/// calculated on its first frames; "sample-menu" and "sample-about" then open the menu or the about tab; "sample-popup", "sample-info" and "sample-help" open
/// the explanation pop-up on the Sacral centre, with the chart info or with the help text; "sample-lists" opens the chart library's lists,
/// "sample-notice" shows the save-image notice and closes it with a tap, "sample-overlay" the transit overlay of the sample, "sample-return" its Saturn return,
/// "sample-composite" the composite partner list, "sample-composite-chart" a composite chart from its list row,
/// "sample-energy" the energy chart of a group from its list row, "sample-account" the account card from the menu,
/// "sample-signup" its sign-up card and "sample-signin-error" a refused sign-in; "sample-language" switches
/// to German and back (for frame-time runs).</para>
/// </summary>
public static class SceneCatalog
{
    /// <summary>The app's main screen, when the app provides one.</summary>
    public static Action<Scene>? AppScene { get; set; }

    private static readonly Dictionary<string, Action<Scene>> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["demo"] = DemoScene.Build,
        ["sample"] = Quorvane.MainScene.BuildSample,
        ["sample-menu"] = Quorvane.MainScene.BuildSampleMenu,
        ["sample-about"] = Quorvane.MainScene.BuildSampleAbout,
        ["sample-popup"] = Quorvane.MainScene.BuildSamplePopUp,
        ["sample-info"] = Quorvane.MainScene.BuildSampleChartInfo,
        ["sample-help"] = Quorvane.MainScene.BuildSampleHelp,
        ["sample-notice"] = Quorvane.MainScene.BuildSampleNotice,
        ["sample-overlay"] = Quorvane.MainScene.BuildSampleOverlay,
        ["sample-return"] = Quorvane.MainScene.BuildSampleReturn,
        ["sample-gates"] = Quorvane.MainScene.BuildSampleGateDetails,
        ["sample-lists"] = Quorvane.MainScene.BuildSampleLists,
        ["sample-edit"] = Quorvane.MainScene.BuildSampleEdit,
        ["sample-composite"] = Quorvane.MainScene.BuildSampleComposite,
        ["sample-composite-chart"] = Quorvane.MainScene.BuildSampleCompositeChart,
        ["sample-energy"] = Quorvane.MainScene.BuildSampleEnergyChart,
        ["sample-account"] = Quorvane.MainScene.BuildSampleAccount,
        ["sample-signup"] = Quorvane.MainScene.BuildSampleSignUp,
        ["sample-signin-error"] = Quorvane.MainScene.BuildSampleSignInError,
        ["sample-language"] = TimingScenes.BuildSampleLanguage,
        ["languages"] = LanguageScene.Build,
        ["symbols"] = SymbolScene.Build,
        ["widgets"] = WidgetTestScene.Build,
        ["portrait-lock"] = WidgetTestScene.BuildPortraitLocked,
        ["bench"] = BenchScene.Build,
    };

    // Frames (at 1/60 s each) a screenshot of a sample scene needs before it shows what the scene
    // names: the sample birth is calculated on the first frames, its return dates a second later;
    // the samples then tap, and a panel takes half a second to fade in.
    private static readonly Dictionary<string, int> SampleFrames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["sample"] = 60,
        ["sample-menu"] = 60,
        ["sample-about"] = 60,
        ["sample-popup"] = 150,
        ["sample-info"] = 150,
        ["sample-help"] = 150,
        ["sample-gates"] = 110,
        ["sample-lists"] = 60,
        ["sample-composite"] = 60,
        ["sample-composite-chart"] = 80,
        ["sample-energy"] = 80,
        ["sample-notice"] = 120,
        ["sample-overlay"] = 60,
        ["sample-return"] = 140,
        ["sample-language"] = 120,
    };

    /// <summary>Frames a screenshot of the named scene draws when none are given: enough to show what it names.</summary>
    public static int ScreenshotFrames(string? name) =>
        name != null && SampleFrames.TryGetValue(name, out int frames) ? frames : DesktopOptions.DefaultFrames;

    public static IEnumerable<string> Names => (AppScene != null ? new[] { "app" } : Array.Empty<string>()).Concat(Named.Keys);

    /// <summary>The builder of the named scene (null: the default one); throws <see cref="ArgumentException"/> for an unknown name.</summary>
    public static Action<Scene> Resolve(string? name)
    {
        if (name == null) return AppScene ?? DemoScene.Build;
        if (name.Equals("app", StringComparison.OrdinalIgnoreCase))
            return AppScene ?? throw new ArgumentException("the app provides no scene yet; try --scene demo");
        return Named.TryGetValue(name, out var build) ? build
            : throw new ArgumentException($"unknown scene \"{name}\"; known: {string.Join(", ", Names)}");
    }
}

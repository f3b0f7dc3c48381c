using Quorvane.Platform;

namespace Quorvane.Desktop.Scenes;

/// <summary>
/// The window's sample scenes of the app's screen: the main screen with a sample birth
/// calculated on its first frames, and the same with taps on given frames that open a part of
/// it (menu, lists, pop-ups, account card), so that a screenshot shows that part.
/// </summary>
public static class SampleScenes
{
    /// <summary>The sample screen with the library opened and its first group chart opened from its row.</summary>
    public static void BuildSampleEnergyChart(Scene scene)
    {
        var parts = BuildSampleParts(scene);
        parts.Background.AddComponent(new SampleTaps { Targets = { parts.LibraryButton } });
        parts.Background.AddComponent(new SampleRowTap { Grid = parts.GroupList, Frame = 12 });
    }

    /// <summary>The sample screen with the library opened, its natal list in edit mode and its first chart in the edit card.</summary>
    public static void BuildSampleEdit(Scene scene)
    {
        var parts = BuildSampleParts(scene);
        parts.Background.AddComponent(new SampleTaps { Targets = { parts.LibraryButton } });
        parts.Background.AddComponent(new SampleEditRowTap { EditMode = parts.NatalEdit.GameObject, Grid = parts.NatalList, Frame = 30 });
    }

    /// <summary>The sample screen with the pop-up opened by a tap on the calculated chart's Sacral centre.</summary>
    public static void BuildSamplePopUp(Scene scene)
    {
        var parts = BuildSampleParts(scene);
        var centres = parts.Chart.GetComponent<CenterMgr>()!;
        parts.Background.AddComponent(new LateTap { Target = centres.m_SacralDefined! });
    }

    /// <summary>The sample screen with the chart info report open (after the return dates were stored).</summary>
    public static void BuildSampleChartInfo(Scene scene)
    {
        var parts = BuildSampleParts(scene);
        parts.Background.AddComponent(new LateTap { Target = parts.ChartInfoButton });
    }

    /// <summary>The sample screen with the help text open.</summary>
    public static void BuildSampleHelp(Scene scene)
    {
        var parts = BuildSampleParts(scene);
        parts.Background.AddComponent(new LateTap { Target = parts.HelpInfoButton });
    }

    /// <summary>The sample screen with the menu opened by a tap on the menu button after the chart was calculated.</summary>
    public static void BuildSampleMenu(Scene scene)
    {
        var parts = BuildSampleParts(scene);
        parts.Background.AddComponent(new SampleTaps { Targets = { parts.Menu.GameObject } });
    }

    /// <summary>The sample screen with the about tab opened by a tap on its tab button.</summary>
    public static void BuildSampleAbout(Scene scene)
    {
        var parts = BuildSampleParts(scene);
        parts.Background.AddComponent(new SampleTaps { Targets = { parts.Tab2.GameObject } });
    }

    /// <summary>
    /// The sample screen with the save-image notice shown from the menu, then closed by a tap on it
    /// 40 frames later, where the chart lies beneath.
    /// </summary>
    public static void BuildSampleNotice(Scene scene)
    {
        var parts = BuildSampleParts(scene);
        var frame = parts.Notification.GameObject.FindChild("Frame")!;
        parts.Background.AddComponent(new SampleTaps { Targets = { parts.Menu.GameObject, parts.SaveImageButton.GameObject, frame }, FramesApart = 40 });
    }

    /// <summary>The sample chart with the transit overlay opened by its button.</summary>
    public static void BuildSampleOverlay(Scene scene)
    {
        var parts = BuildSampleParts(scene);
        parts.Background.AddComponent(new SampleTaps { Targets = { parts.Screen.TOButton! } });
    }

    /// <summary>The sample chart with its Saturn return opened once the return dates are stored (a second after the chart).</summary>
    public static void BuildSampleReturn(Scene scene)
    {
        var parts = BuildSampleParts(scene);
        parts.Background.AddComponent(new SampleTaps { Targets = { parts.SaturnButton }, FirstFrame = 80 });
    }

    /// <summary>The sample screen with the account card opened from the menu.</summary>
    public static void BuildSampleAccount(Scene scene)
    {
        var parts = BuildSampleParts(scene);
        parts.Background.AddComponent(new TimedTaps { Taps = { (6, parts.Menu.GameObject), (20, parts.Account.MenuButton) } });
    }

    /// <summary>The sample screen's account card with its sign-up card opened.</summary>
    public static void BuildSampleSignUp(Scene scene)
    {
        var parts = BuildSampleParts(scene);
        parts.Background.AddComponent(new TimedTaps
        {
            Taps = { (6, parts.Menu.GameObject), (20, parts.Account.MenuButton), (34, parts.Account.SignUpPopUp.GameObject) },
        });
    }

    /// <summary>The sample screen's account card after a sign-in with an address that has no account.</summary>
    public static void BuildSampleSignInError(Scene scene)
    {
        var parts = BuildSampleParts(scene);
        parts.Account.Email.Value = "nobody@example.org";
        parts.Account.Password.Value = "not-the-password";
        parts.Background.AddComponent(new TimedTaps
        {
            Taps = { (6, parts.Menu.GameObject), (20, parts.Account.MenuButton), (34, parts.Account.SignIn.GameObject) },
        });
    }

    /// <summary>The sample screen with the chart library opened by a tap on its tab button.</summary>
    public static void BuildSampleLists(Scene scene)
    {
        var parts = BuildSampleParts(scene);
        parts.Background.AddComponent(new SampleTaps { Targets = { parts.LibraryButton } });
    }

    /// <summary>The sample screen with the composite partner list opened by the composite button.</summary>
    public static void BuildSampleComposite(Scene scene)
    {
        var parts = BuildSampleParts(scene);
        parts.Background.AddComponent(new SampleTaps { Targets = { parts.CompositeButton } });
    }

    /// <summary>The sample screen with the library opened and its first composite chart opened from its row.</summary>
    public static void BuildSampleCompositeChart(Scene scene)
    {
        var parts = BuildSampleParts(scene);
        parts.Background.AddComponent(new SampleTaps { Targets = { parts.LibraryButton } });
        parts.Background.AddComponent(new SampleRowTap { Grid = parts.CompositeList, Frame = 12 });
    }

    /// <summary>
    /// The main screen with a sample birth entered and calculated on its first frames, as a
    /// person would: the form filled, the place picked from the search, the button released.
    /// </summary>
    public static void BuildSample(Scene scene) => BuildSampleParts(scene);

    /// <summary>The same, returning the screen's parts.</summary>
    public static MainScene.Parts BuildSampleParts(Scene scene)
    {
        var parts = MainScene.Build(scene);
        parts.Background.AddComponent(new MainScene.SampleBirth { Parts = parts });
        return parts;
    }

    /// <summary>The sample screen with the gate activation panel opened once the sample chart is drawn.</summary>
    public static void BuildSampleGateDetails(Scene scene)
    {
        var parts = BuildSampleParts(scene);
        parts.Background.AddComponent(new OpenGateDetailsLater { Button = parts.GateDetailsButton.GetComponent<GateDetailsPopUp>()! });
    }
}

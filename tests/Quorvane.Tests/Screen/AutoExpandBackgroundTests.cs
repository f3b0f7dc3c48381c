/*
 * Checks how AutoExpandBackground arranges the main screen for the window's shape and the device's
 * orientation, and when UpdateRotation orders a rotation. LayoutScene builds the objects, puts its
 * own settings and device in use and undoes that on disposal. A layout test makes a scene, runs
 * frames or turns the device, then reads anchors, scales and sizes back. The component keeps its
 * state in static fields that outlive a scene, so ResetLayoutRecord runs both before a scene is
 * built and when it is disposed. The rotation tests need no scene, just a settings store and a
 * device in use.
 */
using Quorvane.Platform;
using Quorvane.Tests.Engine;

namespace Quorvane.Tests.Screen;

/// <summary>A main screen with every object the layout component moves, on its own device and settings.</summary>
internal sealed class LayoutScene : IDisposable
{
    public static readonly Vector2 BackStart = new(10, 11);
    public static readonly Vector2 WebStart = new(0.1f, 0.2f);
    public static readonly Vector2 TransitsStart = new(33, 44);
    public static readonly Vector3 PanelStart = new(0.5f, 0.5f, 1);

    private readonly TempFolder _dir = new();
    private readonly IDisposable _isolation = TestEnvironment.Isolate();
    private readonly IDisposable _settings;
    private readonly IDisposable _device;

    public readonly Device Device = new();
    public readonly Scene Scene = new();
    public readonly AutoExpandBackground Layout;
    public readonly GameObject[] Dialogs;
    public readonly GameObject[] Backs;

    /// <summary>
    /// Runs no frame, so a test can still change objects before the first layout. Window size and
    /// sensor are given apart and need not agree.
    /// </summary>
    public LayoutScene(int width, int height, ScreenOrientation sensor)
    {
        // An orientation left in the static record by an earlier scene could make the first frame
        // look already laid out, so this comes first.
        AutoExpandBackgroundTests.ResetLayoutRecord();
        _settings = Settings.Use(SettingsStore.InFolder(_dir.Path));
        Device.ScreenWidth = width;
        Device.ScreenHeight = height;
        Device.SensorOrientation = sensor;
        // Device names both the class and this scene's field: Use is the static method, the
        // argument is the instance.
        _device = Device.Use(Device);

        var holder = Scene.CreateObject("BackGround");
        Layout = holder.AddComponent<AutoExpandBackground>();
        Layout.BG = Scene.CreateObject("BG");
        Layout.HDUI_Left = Scene.CreateObject("HDUI_Left");
        Layout.HDUI_Right = Scene.CreateObject("HDUI_Right");
        Layout.WebSite = Anchored("WebSite", Vector2.Zero);
        Layout.WebSite.GetComponent<Anchor>()!.RelativeOffset = WebStart;
        Layout.CompositeChartLabel = Scene.CreateObject("CompositeChartLabel");
        Layout.CompositeChartLabel.AddComponent(new Label { Width = 1, Height = 1 });
        Layout.PlanetsPanel = Anchored("PlanetsPanel", Vector2.Zero);
        Layout.PlanetsPanel.LocalScale = PanelStart;
        Layout.CompositePanel = Anchored("CompositePanel", Vector2.Zero);
        Layout.CompositePanel.LocalScale = PanelStart;
        Layout.TransitsPanel = Anchored("TransitsPanel", TransitsStart);
        Layout.InfoPanel = Anchored("InfoPanel", new Vector2(1, 2));
        Layout.CompositePopUp = Scene.CreateObject("CompositePopUp");
        Layout.BondingSlider = WithWidget("BondingSlider");
        Layout.AttractionSlider = WithWidget("AttractionSlider");
        Layout.FriendshipSlider = WithWidget("FriendshipSlider");

        // Neither group is assigned to the component; the tags tie them to it. The start test
        // expects them in DialogPanels and BackButtons in the order created here.
        Dialogs = [Tagged("Dialog1", "PanelsDialogs"), Tagged("Dialog2", "PanelsDialogs")];
        Backs = [Anchored("Back1", BackStart), Anchored("Back2", BackStart)];
        foreach (var b in Backs) b.Tag = "BackButtons";
    }

    private GameObject Anchored(string name, Vector2 pixels)
    {
        var go = Scene.CreateObject(name);
        go.AddComponent(new Anchor { PixelOffset = pixels });
        return go;
    }

    private GameObject WithWidget(string name)
    {
        var go = Scene.CreateObject(name);
        go.AddComponent(new Sprite { Width = 10, Height = 10 });
        return go;
    }

    private GameObject Tagged(string name, string tag)
    {
        var go = Scene.CreateObject(name);
        go.Tag = tag;
        return go;
    }

    public static Vector2 AnchorOf(GameObject go) => go.GetComponent<Anchor>()!.PixelOffset;

    /// <summary>Turns the device (the window takes the new shape) and runs a frame.</summary>
    public void Turn(ScreenOrientation sensor)
    {
        Device.SensorOrientation = sensor;
        bool landscape = sensor is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;
        // Taking the smaller and larger side, rather than swapping, works from either shape: 1080
        // x 2340 becomes 2340 x 1080 in landscape, and a turn from LandscapeLeft to LandscapeRight
        // keeps that.
        int small = Math.Min(Device.ScreenWidth, Device.ScreenHeight), large = Math.Max(Device.ScreenWidth, Device.ScreenHeight);
        (Device.ScreenWidth, Device.ScreenHeight) = landscape ? (large, small) : (small, large);
        Scene.Tick(0.02);
    }

    public void Dispose()
    {
        // The settings go out of use before the folder that holds them. The isolation was set up
        // before the settings and the device, so it ends last.
        _device.Dispose();
        _settings.Dispose();
        _dir.Dispose();
        AutoExpandBackgroundTests.ResetLayoutRecord();
        _isolation.Dispose();
    }
}

public sealed class AutoExpandBackgroundTests
{
    // Phone shapes: 1080 x 2340 is tall (ratio 0.46), 1080 x 1920 is not (0.5625).
    private const int W = 1080, TallH = 2340, NormalH = 1920;

    /// <summary>Puts the process-wide layout record back to its values before the first relayout.</summary>
    internal static void ResetLayoutRecord()
    {
        AutoExpandBackground.OldScreenOrientation = ScreenOrientation.Unknown;
        AutoExpandBackground.HDUI_Scale_Current = Vector3.Zero;
        AutoExpandBackground.HDUI_Position_Current = Vector3.Zero;
        AutoExpandBackground.YOffset = -500;
        AutoExpandBackground.XOffset = 100;
        // Layouts shows these as the x of InfoPanel: 145 in portrait, 290 in landscape, and 290 +
        // 65 = 355 on a tall landscape screen, whose X offset is 65.
        AutoExpandBackground.InfoPanelXPortrait = 145;
        AutoExpandBackground.InfoPanelXLandscape = 290;
        AutoExpandBackground.ThisPhoneHasNotch = false;
    }

    /// <summary>
    /// The ratio is width over height, and the bound itself is not tall: 519 / 1000 counts, 520 /
    /// 1000 does not. A landscape window gives more than 1, here 2340 / 1080 = 2.17, so it is not
    /// tall either.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, true, "0.46153846153846156")]
    [InlineData(519, 1000, true, "0.519")]
    [InlineData(520, 1000, false, "0.52")]
    [InlineData(1080, 1920, false, "0.5625")]
    [InlineData(2340, 1080, false, "2.1666666666666665")]
    public void The_screen_counts_as_tall_below_a_ratio_of_0_52(int width, int height, bool tall, string ratio)
    {
        using var log = new LogLines("screen ratio");
        using var s = new LayoutScene(width, height, width > height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait);

        s.Scene.Start();

        Assert.Equal(tall, AutoExpandBackground.ThisPhoneHasNotch);
        Assert.Equal(["screen ratio: " + ratio], log.Lines);
        // Start measures the shape and collects the tagged objects but lays nothing out; the first
        // frame does that and records the orientation.
        Assert.Equal(ScreenOrientation.Unknown, AutoExpandBackground.OldScreenOrientation);
        Assert.Equal([s.Dialogs[0], s.Dialogs[1]], s.Layout.DialogPanels);
        Assert.Equal([s.Backs[0], s.Backs[1]], s.Layout.BackButtons);
    }

    /// <summary>
    /// What one layout must leave behind. Y is the vertical offset shared by both planet panels.
    /// DialogScale and PanelScale stand for x and y, with z expected to be 0. Transits holds the
    /// start value where the layout leaves that panel alone, and a null Log means that no "before:
    /// " line may appear.
    /// </summary>
    public sealed record Expected(
        bool Tall, ScreenOrientation Orientation, float Y, float X, float DialogScale, Vector2 Back,
        float PlanetsX, float CompositeX, float PanelScale, Vector2 Info, Vector2 Transits,
        Vector3 LabelPosition, Vector2 LabelSize, Vector3 BgScale, bool SidesShown,
        Vector3 ChartScale, Vector3 ChartPosition, float SliderWidth, Vector2 WebRelative, string? Log);

    /// <summary>
    /// One row for each pairing of shape and direction, each with a different orientation. Shape
    /// alone decides the chart's scale and position, the slider width and the website; direction
    /// alone decides the background, the side panels and the planet panels' scale. Others need
    /// both: dialogs get 1.8 in either landscape, but 0.8 on a tall portrait screen and 1 on a
    /// normal one.
    /// </summary>
    public static TheoryData<Expected> Layouts => new()
    {
        new(true, ScreenOrientation.LandscapeLeft, -650, 65, 1.8f, new(250, 80), -380, 380, 1.3f, new(355, -850),
            LayoutScene.TransitsStart, new(0, 1000, 0), new(640, 120), new(450, 154, 206), true,
            new(0.8f, 0.8f, 0), new(0, -60, 0), 280, new(-0.04f, 0.02f), "before: Landscape: 355"),
        new(false, ScreenOrientation.LandscapeRight, -650, 0, 1.8f, LayoutScene.BackStart, -300, 200, 1.3f, new(290, -850),
            LayoutScene.TransitsStart, new(0, 1000, 0), new(640, 120), new(450, 154, 206), true,
            new(1, 1, 0), Vector3.Zero, 200, LayoutScene.WebStart, null),
        new(true, ScreenOrientation.Portrait, -470, 0, 0.8f, new(80, 80), -180, 110, 1, new(145, -470),
            new(LayoutScene.TransitsStart.X, -470), new(0, 920, 0), new(380, 120), new(154, 154, 206), false,
            new(0.8f, 0.8f, 0), new(0, -60, 0), 280, new(-0.04f, 0.02f), "before: Portrait: 145"),
        new(false, ScreenOrientation.PortraitUpsideDown, -500, 0, 1, LayoutScene.BackStart, -230, 145, 1, new(145, -500),
            new(LayoutScene.TransitsStart.X, -500), new(0, 1000, 0), new(420, 120), new(154, 154, 206), false,
            new(1, 1, 0), Vector3.Zero, 200, LayoutScene.WebStart, null),
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_first_frame_lays_the_screen_out_for_its_orientation_and_shape(Expected e)
    {
        using var log = new LogLines("before: ");
        // The window stays upright even for the landscape rows, because the shape is measured at
        // the start: 1080 / 2340 = 0.46 makes the first row tall, where 2340 x 1080 would give
        // 2.17 and a normal layout.
        using var s = new LayoutScene(W, e.Tall ? TallH : NormalH, e.Orientation);
        // A scale of 7 and side panels in the opposite state prove that the values checked below
        // were written by the layout.
        s.Layout.BG.LocalScale = new Vector3(7, 7, 7);
        s.Layout.HDUI_Left.SetActive(!e.SidesShown);
        s.Layout.HDUI_Right.SetActive(!e.SidesShown);

        // One Tick is enough: on a new scene it runs the start, which measures the shape, and then
        // the first layout.
        s.Scene.Tick(0.02);

        var l = s.Layout;
        Assert.Equal(e.Orientation, AutoExpandBackground.OldScreenOrientation);
        Assert.Equal((e.Y, e.X), (AutoExpandBackground.YOffset, AutoExpandBackground.XOffset));
        Assert.Equal(e.ChartScale, AutoExpandBackground.HDUI_Scale_Current);
        Assert.Equal(e.ChartPosition, AutoExpandBackground.HDUI_Position_Current);
        Assert.All(s.Dialogs, d => Assert.Equal(new Vector3(e.DialogScale, e.DialogScale, 0), d.LocalScale));
        Assert.All(s.Backs, b => Assert.Equal(e.Back, LayoutScene.AnchorOf(b)));
        Assert.Equal(new Vector2(e.PlanetsX, e.Y), LayoutScene.AnchorOf(l.PlanetsPanel));
        Assert.Equal(new Vector2(e.CompositeX, e.Y), LayoutScene.AnchorOf(l.CompositePanel));
        Assert.Equal(new Vector3(e.PanelScale, e.PanelScale, 0), l.PlanetsPanel.LocalScale);
        Assert.Equal(new Vector3(e.PanelScale, e.PanelScale, 0), l.CompositePanel.LocalScale);
        Assert.Equal(e.Info, LayoutScene.AnchorOf(l.InfoPanel));
        Assert.Equal(e.Transits, LayoutScene.AnchorOf(l.TransitsPanel));
        Assert.Equal(e.LabelPosition, l.CompositeChartLabel.LocalPosition);
        var label = l.CompositeChartLabel.GetComponent<Label>()!;
        Assert.Equal(e.LabelSize, new Vector2(label.Width, label.Height));
        Assert.Equal(e.BgScale, l.BG.LocalScale);
        Assert.Equal(e.SidesShown, l.HDUI_Left.ActiveSelf);
        Assert.Equal(e.SidesShown, l.HDUI_Right.ActiveSelf);
        Assert.All(new[] { l.BondingSlider, l.AttractionSlider, l.FriendshipSlider },
            slider => Assert.Equal(e.SliderWidth, slider.GetComponent<Sprite>()!.Width));
        Assert.Equal(e.WebRelative, l.WebSite.GetComponent<Anchor>()!.RelativeOffset);
        if (e.Orientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight)
            Assert.Equal(new Vector3(1, 1, 0), l.CompositePopUp.LocalScale);
        Assert.Equal(e.Log is null ? [] : [e.Log], log.Lines);
    }

    /// <summary>
    /// Scales must be assigned, not multiplied: the second landscape has to give 1.3 again, not 1.3
    /// x 1.3 = 1.69, and portrait has to bring back exactly 1.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Turning_back_to_portrait_gives_the_planet_panels_their_normal_scale(bool tall)
    {
        using var s = new LayoutScene(W, tall ? TallH : NormalH, ScreenOrientation.Portrait);
        var planets = s.Layout.PlanetsPanel;
        var composite = s.Layout.CompositePanel;
        var scales = new List<(float Planets, float Composite, bool Sides)>();
        void Note() => scales.Add((planets.LocalScale.X, composite.LocalScale.X, s.Layout.HDUI_Left.ActiveSelf));

        s.Scene.Tick(0.02); Note();
        s.Turn(ScreenOrientation.LandscapeLeft); Note();
        s.Turn(ScreenOrientation.Portrait); Note();
        s.Turn(ScreenOrientation.LandscapeRight); Note();

        Assert.Equal([(1f, 1f, false), (1.3f, 1.3f, true), (1f, 1f, false), (1.3f, 1.3f, true)], scales);
        // The window is now landscape and would not measure as tall, yet the tall case gets its
        // own x of -380: the shape found at the start holds through the turns.
        Assert.Equal(tall ? new Vector2(-380, -650) : new Vector2(-300, -650), LayoutScene.AnchorOf(planets));
    }

    [Fact]
    public void Nothing_is_laid_out_again_until_the_orientation_changes_or_the_record_is_reset()
    {
        using var s = new LayoutScene(W, NormalH, ScreenOrientation.Portrait);
        s.Scene.Tick(0.02);
        var planets = s.Layout.PlanetsPanel.GetComponent<Anchor>()!;
        // A mark that no expected layout would write, so it lasts just as long as no layout runs.
        planets.PixelOffset = new Vector2(1, 1);

        s.Scene.TickFrames(3, 0.02);
        Assert.Equal(new Vector2(1, 1), planets.PixelOffset);

        // What a finished calculation does to have the screen laid out again without a turn.
        AutoExpandBackground.OldScreenOrientation = ScreenOrientation.Unknown;
        s.Scene.Tick(0.02);
        Assert.Equal(new Vector2(-230, -500), planets.PixelOffset);
    }

    /// <summary>
    /// The window measures 2340 / 1080 = 2.17 at the start, and the flag keeps that answer after
    /// the turn, although 1080 / 2340 = 0.46 would then count as tall.
    /// </summary>
    [Fact]
    public void An_app_started_in_landscape_on_a_tall_phone_lays_out_as_a_normal_screen_all_run()
    {
        using var s = new LayoutScene(TallH, W, ScreenOrientation.LandscapeLeft);
        s.Scene.Tick(0.02);
        Assert.False(AutoExpandBackground.ThisPhoneHasNotch);
        Assert.Equal(new Vector2(-300, -650), LayoutScene.AnchorOf(s.Layout.PlanetsPanel));

        s.Turn(ScreenOrientation.Portrait);

        Assert.Equal((W, TallH), (s.Device.ScreenWidth, s.Device.ScreenHeight));
        Assert.False(AutoExpandBackground.ThisPhoneHasNotch);
        Assert.Equal(new Vector3(1, 1, 0), AutoExpandBackground.HDUI_Scale_Current);
        Assert.Equal(new Vector2(-230, -500), LayoutScene.AnchorOf(s.Layout.PlanetsPanel));
        Assert.All(s.Backs, b => Assert.Equal(LayoutScene.BackStart, LayoutScene.AnchorOf(b)));
    }

    /// <summary>
    /// With this calculation the panel's x stays as found and its y follows the shared offset, also
    /// in landscape, where the Natal calculation gets -850.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_transit_overlay_keeps_the_summary_panels_x_in_both_orientations(bool tall)
    {
        using var s = new LayoutScene(W, tall ? TallH : NormalH, ScreenOrientation.LandscapeLeft);
        Settings.SetString("Calculation", "TransitOverlayChart");
        var info = s.Layout.InfoPanel.GetComponent<Anchor>()!;
        info.PixelOffset = new Vector2(77, 5);

        s.Scene.Tick(0.02);
        Assert.Equal(new Vector2(77, -650), info.PixelOffset);

        s.Turn(ScreenOrientation.Portrait);
        Assert.Equal(new Vector2(77, tall ? -470 : -500), info.PixelOffset);

        Settings.SetString("Calculation", "Natal");
        s.Turn(ScreenOrientation.LandscapeLeft);
        Assert.Equal(new Vector2(tall ? 355 : 290, -850), info.PixelOffset);
    }

    /// <summary>
    /// The orientation must be recorded only once the layout has got through. With the record still
    /// Unknown, the next frame sees a change and tries again.
    /// </summary>
    [Fact]
    public void A_missing_reference_fails_the_frame_with_its_name_and_leaves_the_record_for_the_next_frame()
    {
        using var s = new LayoutScene(W, NormalH, ScreenOrientation.Portrait);
        s.Layout.PlanetsPanel.RemoveComponent(s.Layout.PlanetsPanel.GetComponent<Anchor>()!);

        // This scene does not set ThrowOnError, so the exception lands in Errors instead of coming
        // out of Tick.
        s.Scene.Tick(0.02);

        var error = Assert.Single(s.Scene.Errors);
        Assert.Contains("PlanetsPanel", error.Message);
        Assert.Equal(ScreenOrientation.Unknown, AutoExpandBackground.OldScreenOrientation);
    }

    // ---- rotation lock ----

    public static TheoryData<string?, string, ScreenOrientation[], bool, bool> RotationCommands => new()
    {
        // stored "LastRotation", command, orientation commands given, landscapes allowed, upside down allowed
        { null, "Unlock", [ScreenOrientation.AutoRotation], true, false },
        { null, "Lock", [ScreenOrientation.Portrait], false, false },
        { "Lock", "Unlock", [ScreenOrientation.AutoRotation], true, false },
        { "Unlock", "Lock", [ScreenOrientation.Portrait], false, false },
        { "Unlock", "Unlock", [], true, true },
        { "Lock", "Lock", [], true, true },
        { null, "Rotate", [], true, true },
        { "Lock", "", [], true, true },
        { "Lock", "lock", [], true, true },
    };

    /// <summary>
    /// A command takes effect when it is exactly Lock or Unlock and differs from the stored one; an
    /// unset store differs from both. Rows that order nothing expect all four autorotate flags
    /// still true, as on a new Device. Both accepted commands switch upside down off, and Lock
    /// switches the landscapes off too.
    /// </summary>
    [Theory]
    [MemberData(nameof(RotationCommands))]
    public void UpdateRotation_changes_the_rotation_only_for_a_new_Lock_or_Unlock_and_always_stores_the_command(
        string? stored, string command, ScreenOrientation[] orders, bool landscapes, bool upsideDown)
    {
        using var dir = new TempFolder();
        using var _ = Settings.Use(SettingsStore.InFolder(dir.Path));
        var device = new Device();
        using var __ = Device.Use(device);
        var given = new List<ScreenOrientation>();
        device.OrientationRequested += given.Add;
        if (stored != null) Settings.SetString("LastRotation", stored);

        AutoExpandBackground.UpdateRotation(command);

        Assert.Equal(orders, given);
        Assert.Equal((landscapes, landscapes, true, upsideDown),
            (device.AutorotateToLandscapeLeft, device.AutorotateToLandscapeRight, device.AutorotateToPortrait, device.AutorotateToPortraitUpsideDown));
        // Even a command that ordered nothing is stored, so a word such as Rotate replaces the old
        // value, and the next command is compared with it.
        Assert.Equal(command, Settings.GetString("LastRotation"));
    }

    [Fact]
    public void UpdateRotation_twice_in_a_row_and_again_after_a_restart_turns_the_screen_once()
    {
        using var dir = new TempFolder();
        var given = new List<ScreenOrientation>();
        var device = new Device();
        device.OrientationRequested += given.Add;
        using (Settings.Use(SettingsStore.InFolder(dir.Path)))
        using (Device.Use(device))
        {
            AutoExpandBackground.UpdateRotation("Lock");
            AutoExpandBackground.UpdateRotation("Lock");
            Assert.Equal(ScreenOrientation.Portrait, device.Orientation);
            // Writes the stored Lock to the file, where the second store, opened on the same
            // folder, finds it.
            Settings.Save();
        }

        // The next run of the app: a fresh device and the store read back from its file.
        var next = new Device();
        next.OrientationRequested += given.Add;
        using (Settings.Use(SettingsStore.InFolder(dir.Path)))
        using (Device.Use(next))
        {
            // This device has received no order yet, but Lock still counts as a repeat, because
            // the stored command decides and not the device's state.
            AutoExpandBackground.UpdateRotation("Lock");
            Assert.Equal([ScreenOrientation.Portrait], given);
            AutoExpandBackground.UpdateRotation("Unlock");
        }
        Assert.Equal([ScreenOrientation.Portrait, ScreenOrientation.AutoRotation], given);
    }
}

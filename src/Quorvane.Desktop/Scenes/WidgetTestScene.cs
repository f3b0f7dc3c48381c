using Quorvane.Platform;
using static Quorvane.Desktop.Scenes.SceneKit;

namespace Quorvane.Desktop.Scenes;

/// <summary>
/// A fixed arrangement of widgets whose pixels the window tests check: every rectangle and
/// colour is a public constant, in canvas units of the 1080x1920 canvas (a 9:16 window keeps
/// that canvas). The drop-down list is opened through the input queue, as a click would.
/// </summary>
public static class WidgetTestScene
{
    public static readonly Color Background = Color.FromRgba(20, 24, 32);

    /// <summary>An opaque sprite.</summary>
    public static readonly RectF Solid = new(40, 40, 300, 150);
    public static readonly Color SolidColor = Color.FromRgba(220, 40, 40);

    /// <summary>A white sprite under a panel of alpha <see cref="PanelAlpha"/>.</summary>
    public static readonly RectF Faded = new(400, 40, 300, 150);
    public const float PanelAlpha = 0.5f;

    /// <summary>A slider at <see cref="SliderValue"/>: the fill colour covers that share of the track from the left.</summary>
    public static readonly RectF SliderTrack = new(40, 260, 1000, 60);
    public static readonly Color TrackColor = Color.FromRgba(90, 90, 90), FillColor = Color.FromRgba(40, 200, 80);
    public const float SliderValue = 0.25f;

    /// <summary>
    /// A scroll view whose content (900 tall: upper half <see cref="ContentTop"/>, lower half
    /// <see cref="ContentBottom"/>) is scrolled half way, so the view shows content rows 300 to 600.
    /// </summary>
    public static readonly RectF ScrollViewport = new(40, 400, 500, 300);
    public static readonly Color ContentTop = Color.FromRgba(40, 80, 220), ContentBottom = Color.FromRgba(230, 200, 40);

    /// <summary>The same word in regular and in bold, and a right-aligned label.</summary>
    public static readonly RectF RegularWord = new(600, 400, 440, 80), BoldWord = new(600, 500, 440, 80), RightAligned = new(600, 600, 440, 80);
    public const string Word = "Wide";
    public static readonly Color TextColor = Color.White;

    /// <summary>A selected, empty text input: its caret stands at the left edge of its text box.</summary>
    public static readonly RectF InputBox = new(40, 760, 500, 80), InputText = new(60, 760, 460, 80);
    public static readonly Color InputColor = Color.FromRgba(50, 50, 60);

    /// <summary>A drop-down list holding its second item, opened by a click; its rows lie right below it.</summary>
    public static readonly RectF ListBox = new(600, 760, 440, 70);
    public static readonly string[] ListItems = { "One", "Two", "Three" };
    public const float ListItemHeight = 70;

    /// <summary>A two-line label: two bands of ink with a gap between.</summary>
    public static readonly RectF TwoLines = new(40, 900, 500, 200);

    public static void Build(Scene scene)
    {
        scene.CanvasWidth = 1080;
        scene.CanvasHeight = 1920;
        Box(scene, null, "Background", new RectF(-2000, -1000, 5080, 3920), Background, depth: -100);
        Box(scene, null, "Solid", Solid, SolidColor);

        var panel = scene.CreateObject("Panel");
        panel.AddComponent<Panel>().Alpha = PanelAlpha;
        Box(scene, panel, "Faded", Faded, Color.White);

        var track = Box(scene, null, "Slider", SliderTrack, TrackColor);
        var fill = Box(scene, track.GameObject, "Fill", SliderTrack, FillColor, depth: 1);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.Foreground = fill;
        slider.Set(SliderValue, notify: false);

        var view = scene.CreateObject("ScrollView");
        var viewWidget = view.AddComponent<Widget>();
        viewWidget.Pivot = Pivot.TopLeft;
        viewWidget.SetSize(ScrollViewport.Width, ScrollViewport.Height);
        PlaceAt(scene, view, ScrollViewport);
        var scroll = view.AddComponent<ScrollView>();
        Box(scene, view, "Upper", ScrollViewport with { Height = 450 }, ContentTop);
        Box(scene, view, "Lower", ScrollViewport with { Y = ScrollViewport.Y + 450, Height = 450 }, ContentBottom);
        scroll.SetDragAmount(0.5f);

        TextLabel(scene, null, "Regular", RegularWord, Word, 60, TextColor).Wrap = false;
        TextLabel(scene, null, "Bold", BoldWord, $"[b]{Word}[/b]", 60, TextColor).Wrap = false;
        TextLabel(scene, null, "Right", RightAligned, "ab", 60, TextColor, TextAlignment.Right).Wrap = false;

        var inputBox = Box(scene, null, "Input", InputBox, InputColor);
        var inputText = TextLabel(scene, inputBox.GameObject, "Text", InputText, "", 48, TextColor, pivot: Pivot.Left);
        var input = inputBox.GameObject.AddComponent<TextInput>();
        input.Label = inputText;
        input.Placeholder = "placeholder";

        var listBox = Box(scene, null, "List", ListBox, Color.FromRgba(60, 66, 82));
        var list = listBox.GameObject.AddComponent<PopupList>();
        list.Items = ListItems.ToList();
        list.ItemHeight = ListItemHeight;
        list.FontSize = 36;
        list.Label = TextLabel(scene, listBox.GameObject, "Value", ListBox with { X = ListBox.X + 16 }, "", 36, TextColor, pivot: Pivot.Left);
        list.Value = ListItems[1];
        var script = listBox.GameObject.AddComponent<Script>();
        script.ClickAt = ListBox.Center;
        script.ThenSelect = input;

        TextLabel(scene, null, "TwoLines", TwoLines, "Upper\nLower", 60, TextColor);
    }

    /// <summary>The app's rotation lock (portrait only) with a white screen: a wide window shows it as a portrait screen in the middle.</summary>
    public static void BuildPortraitLocked(Scene scene)
    {
        var device = Device.Current;
        device.AutorotateToLandscapeLeft = device.AutorotateToLandscapeRight = false;
        device.AutorotateToPortraitUpsideDown = false;
        device.SetOrientation(ScreenOrientation.Portrait);
        Box(scene, null, "White", new RectF(-2000, -1000, 5080, 3920), Color.White, depth: -100);
        TextLabel(scene, null, "Caption", new RectF(40, 900, 1000, 120), "Portrait only", 80, Color.Black, TextAlignment.Center);
    }

    /// <summary>
    /// On the first frame clicks at a canvas point through the input queue (the click is
    /// handled at the start of the next frame); on the second selects a text input, as a
    /// click on it would, so that its caret shows.
    /// </summary>
    private sealed class Script : Component
    {
        private int _frame;
        public Vector2 ClickAt { get; set; }
        public TextInput? ThenSelect { get; set; }

        public override void Update()
        {
            _frame++;
            if (_frame == 1)
            {
                Scene.Input.PointerDown(ClickAt.X, ClickAt.Y);
                Scene.Input.PointerUp(ClickAt.X, ClickAt.Y);
            }
            else if (_frame == 2) Scene.Input.Select(ThenSelect);
        }
    }
}

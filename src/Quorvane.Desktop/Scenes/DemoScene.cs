/*
 * Builds one fixed demo screen in which each rectangle, a child's included, is given in canvas
 * coordinates and not relative to its parent. Build makes the boxes and labels first, then adds
 * behaviour components to their objects and hands them the label or sprite they drive. After that
 * the read-outs change through events: the slider's Changed handler writes its value, and
 * GestureReadout subscribes to the scene's gesture recognizer in Start and rewrites its label on
 * each report.
 */
using System.Globalization;
using Quorvane.Desktop.Rendering;
using Quorvane.Platform;
using static Quorvane.Desktop.Scenes.SceneKit;

namespace Quorvane.Desktop.Scenes;

/// <summary>
/// What the window shows until the app's own screen exists: a label in each of the thirteen
/// languages and one of each input widget (text input, slider, drop-down list, scroll view with
/// a scroll bar, a panel with alpha), with read-outs of the pinch and drag gestures.
/// </summary>
internal static class DemoScene
{
    private static readonly Color Background = Color.FromRgba(24, 28, 38), Light = Color.FromRgba(232, 234, 240),
        Dim = Color.FromRgba(150, 156, 170), Field = Color.FromRgba(60, 66, 82), Accent = Color.FromRgba(80, 170, 255);

    public static void Build(Scene scene)
    {
        // Reaches far past the laid-out area on each side, centred on (540, 960), the middle of a
        // 1080x1920 canvas: -3000 + 7080 / 2 = 540 and -1000 + 3920 / 2 = 960.
        var bg = Box(scene, null, "Background", new RectF(-3000, -1000, 7080, 3920), Background, depth: -100);
        bg.GameObject.AddComponent<QuitOnBack>();

        TextLabel(scene, null, "Title", new RectF(40, 30, 1000, 80), "[b]Quorvane[/b] desktop window", 56, Light, TextAlignment.Center);
        TextLabel(scene, null, "Subtitle", new RectF(40, 110, 1000, 50), "One label in each of the thirteen languages", 30, Dim, TextAlignment.Center);
        // Thirteen rows at a pitch of 58 end at 180 + 12 * 58 + 56 = 932, just above the name
        // field at 960. A fourteenth would span 934 to 990 and overlap it.
        for (int i = 0; i < LanguageSamples.All.Length; i++)
        {
            var (language, text) = LanguageSamples.All[i];
            // The Hebrew sample already has its characters reversed by LanguageSamples.Turn, so
            // only the alignment differs here. The test relies on the exact language name in the
            // table.
            var l = TextLabel(scene, null, language, new RectF(40, 180 + i * 58, 1000, 56), text, 38, Light,
                language == "Hebrew" ? TextAlignment.Right : TextAlignment.Left);
            l.Wrap = false;
        }

        // A text input.
        TextLabel(scene, null, "NameCaption", new RectF(40, 960, 190, 70), "Name", 34, Dim, pivot: Pivot.Left);
        var field = Box(scene, null, "NameField", new RectF(240, 960, 800, 70), Color.FromRgba(235, 236, 242));
        var fieldText = TextLabel(scene, field.GameObject, "Text", new RectF(256, 960, 770, 70), "", 34, Color.FromRgba(30, 32, 40), pivot: Pivot.Left);
        fieldText.Wrap = false;
        // The input sits on the box while the typed text goes to the child label, which is inset
        // 16 units on the left (256 against 240).
        var input = field.GameObject.AddComponent<TextInput>();
        input.Label = fieldText;
        input.Placeholder = "Click and type a name";

        // A slider with a read-out.
        TextLabel(scene, null, "SliderCaption", new RectF(40, 1050, 190, 60), "Slider", 34, Dim, pivot: Pivot.Left);
        var track = Box(scene, null, "Slider", new RectF(240, 1060, 640, 40), Field);
        var fill = Box(scene, track.GameObject, "Fill", new RectF(240, 1060, 640, 40), Accent, depth: 1);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.Foreground = fill;
        slider.Set(0.6f, notify: false);
        var readout = TextLabel(scene, null, "SliderValue", new RectF(900, 1050, 140, 60), "", 34, Light, TextAlignment.Right, pivot: Pivot.Left);
        // Attached after the initial Set, so that call cannot fill the read-out, which is created
        // empty. The invariant culture keeps a decimal point on every system, as in 0.60.
        slider.Changed += () => readout.Text = slider.Value.ToString("0.00", CultureInfo.InvariantCulture);

        // A drop-down list of the languages.
        TextLabel(scene, null, "ListCaption", new RectF(40, 1130, 190, 70), "Language", 34, Dim, pivot: Pivot.Left);
        var listBox = Box(scene, null, "LanguageList", new RectF(240, 1130, 800, 70), Field);
        var listText = TextLabel(scene, listBox.GameObject, "Value", new RectF(256, 1130, 770, 70), "", 34, Light, pivot: Pivot.Left);
        var list = listBox.GameObject.AddComponent<PopupList>();
        list.Label = listText;
        list.Items = LanguageSamples.All.Select(s => s.Language).ToList();
        list.ItemHeight = 56;
        list.FontSize = 32;
        list.Value = "English";

        // A scroll view of rows with a scroll bar.
        var view = Box(scene, null, "ScrollView", new RectF(40, 1230, 990, 420), Color.FromRgba(32, 36, 48));
        var scroll = view.GameObject.AddComponent<ScrollView>();
        var content = scene.CreateObject("Content", view.GameObject);
        PlaceAt(scene, content, new RectF(40, 1230, 0, 0));
        var grid = content.AddComponent<Grid>();
        grid.CellHeight = 64;
        // Each row is created at the same spot, the top left of the view; the grid spreads them
        // afterwards, so Reposition has to follow the loop. A cell of 64 leaves a gap of 4 below a
        // row of 60.
        for (int i = 0; i < 24; i++)
        {
            var row = Box(scene, content, $"Row{i:00}", new RectF(40, 1230, 990, 60),
                i % 2 == 0 ? Color.FromRgba(44, 50, 66) : Color.FromRgba(38, 43, 57), depth: 1);
            var rowText = TextLabel(scene, row.GameObject, "Text", new RectF(60, 1230, 950, 60),
                $"Row {i + 1}: drag to scroll, the view clips its rows", 30, Light, pivot: Pivot.Left, depth: 2);
            rowText.Wrap = false;
        }
        grid.Reposition();
        var barTrack = Box(scene, null, "ScrollBar", new RectF(1036, 1230, 14, 420), Field);
        var thumb = Box(scene, barTrack.GameObject, "Thumb", new RectF(1036, 1230, 14, 420), Accent, depth: 1);
        var bar = barTrack.GameObject.AddComponent<ScrollBar>();
        bar.Thumb = thumb;
        // The visible share of the content: 420 / 1536, about 0.27. Keep 420 equal to the view's
        // height, 24 to the row count and 64 to CellHeight.
        bar.BarSize = 420f / (24 * 64);
        scroll.VerticalScrollBar = bar;

        // A panel whose alpha multiplies down to its children.
        var panelObject = scene.CreateObject("AlphaPanel");
        panelObject.AddComponent<Panel>().Alpha = 0.6f;
        Box(scene, panelObject, "PanelBox", new RectF(40, 1680, 1010, 90), Accent);
        TextLabel(scene, panelObject, "PanelText", new RectF(60, 1680, 970, 90), "A panel at alpha 0.6 over its children", 32,
            Color.White, pivot: Pivot.Left, depth: 2);

        var gestures = TextLabel(scene, null, "Gestures", new RectF(40, 1790, 1010, 50), "", 28, Dim, TextAlignment.Center);
        gestures.GameObject.AddComponent<GestureReadout>().Label = gestures;
        TextLabel(scene, null, "Help", new RectF(40, 1840, 1010, 50),
            "Mouse: the finger · Wheel: pinch · Esc: back (quits)", 28, Dim, TextAlignment.Center);
    }

    /// <summary>Shows the last pinch and drag reports of the gesture recognizer.</summary>
    private sealed class GestureReadout : Component
    {
        /// <summary>
        /// Both fields are running totals since Start, not the latest report: pinch deltas of 0.5
        /// and -0.2 leave 0.3. Nothing resets them.
        /// </summary>
        private float _pinch;
        private Vector2 _drag;

        public Label? Label { get; set; }

        public override void Start()
        {
            Scene.Gestures.Pinched += g => { _pinch += g.DeltaCentimetres; Show(); };
            Scene.Gestures.Dragged += g => { _drag += g.DeltaMove; Show(); };
            // Writes the zero totals at once, so the line is there before the first gesture.
            Show();
        }

        private void Show()
        {
            // Without a label the totals still grow and appear at the next Show after one is set.
            // Rounding affects only the text; the fields keep their fractions.
            if (Label != null)
                Label.Text = string.Create(CultureInfo.InvariantCulture,
                    $"Pinched {_pinch:0.0} cm in all · dragged ({_drag.X:0}, {_drag.Y:0}) canvas units");
        }
    }
}

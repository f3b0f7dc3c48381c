using System.Numerics;
using Quorvane.Platform;
using static Quorvane.UiKit;

namespace Quorvane;

public static partial class MainScene
{
    private const int FormDepth = 40;

    private static void BuildHeader(Scene scene, Parts parts)
    {
        var header = Obj(scene, "Header", null);
        header.AddComponent<Panel>().Depth = FormDepth + 10;
        var anchor = header.AddComponent<Anchor>();
        anchor.Side = AnchorSide.Top;
        anchor.PixelOffset = new Vector2(0, -46);
        Text(scene, "Title", header, -330, 0, 380, 60, "[b]Quorvane[/b]", 44, Accent, depth: 2);

        // The live-transit clock; the language list tells it to work out its forecast again.
        var clock = Text(scene, "TimeLabel", header, 40, 0, 260, 40, "", 22, Dim, TextAlignment.Right, depth: 2);
        parts.LiveTransit = clock.GameObject.AddComponent<UpdateCurrentTransit>();

        var list = DropDown(scene, "LanguageList", header, 350, 0, 260, 56,
            LoadLanguage.DisplayNames.Select(d => d.Display), "English", 26, 52, depth: 2);
        var listFace = list.GameObject;
        parts.Languages = list;
        var choice = listFace.AddComponent<LoadLanguage>();
        choice.popupList = list;
        choice.TimeLabel = clock;
        parts.LanguageChoice = choice;
    }

    private static void BuildForm(Scene scene, Parts parts)
    {
        var form = Obj(scene, "ChartForm", null);
        form.AddComponent<Panel>().Depth = FormDepth;
        var anchor = form.AddComponent<Anchor>();
        anchor.Side = AnchorSide.Top;
        anchor.PixelOffset = new Vector2(0, -228);
        Box(scene, "Frame", form, 0, 0, 1040, 290, Color.FromRgba(255, 255, 255, 170)).HitTarget = false;

        void Caption(string text, float x, float y) => Text(scene, text + "Caption", form, x, y, 200, 30, text, 22, Dim, depth: 2);

        // Each caption stands over the left edge of its field; the rows' first fields share the form's left edge.
        const float left = -500;
        Caption("Name", left + 100, 110);
        parts.Name = Input(scene, "UIName", form, -190, 70, 620, 56, 28, limit: 60);
        Caption("Day", left + 100, 30);
        parts.Day = Input(scene, "UIday", form, left + 50, -10, 100, 56, 28, limit: 2);
        Caption("Month", -370 + 100, 30);
        parts.Month = Input(scene, "UImonth", form, -320, -10, 100, 56, 28, limit: 2);
        Caption("Year", -250 + 100, 30);
        parts.Year = Input(scene, "UIyear", form, -175, -10, 150, 56, 28, limit: 4);
        Caption("Time (21:50)", -80 + 100, 30);
        parts.Time = Input(scene, "UItime", form, -10, -10, 140, 56, 28, limit: 5);
        Caption("Place", left + 100, -50);
        parts.Place = Input(scene, "UIcity", form, -140, -90, 720, 56, 26, limit: 120);

        // The natal calculate button: the centre chart instance.
        var button = parts.NatalButton;
        button.GameObject.SetParent(form);
        button.GameObject.LocalPosition = new Vector3(370, -10, 0);
        var face = button.GameObject.AddComponent<Sprite>();
        face.AtlasName = UiKit.Atlas;
        face.SpriteName = White;
        face.SetSize(240, 136);
        face.Color = Accent;
        face.Depth = 2;
        Text(scene, "Caption", button.GameObject, 0, 0, 220, 120, "[b]Chart[/b]", 36, Paper, TextAlignment.Center, depth: 3);
        button.GameObject.AddComponent<Button>().DefaultColor = Accent;
        foreach (var target in new[] { parts.Chart, parts.InfoPanel })
            button.GameObject.AddComponent(new PlayAnimation { Target = target, Clip = FadeIn(target == parts.Chart ? 0.35f : 0.6f) });

        BuildPlaceSearch(scene, parts, form);
    }

    private static AnimationClip FadeIn(float seconds) =>
        new("FadeIn", seconds, new[] { new AnimationTrack("", AnimatedProperty.Alpha, new[] { (0f, Vector3.Zero), (seconds, Vector3.One) }) });

    /// <summary>The place field's search: result panel with a scrolled grid of rows, a row template and a clear button.</summary>
    private static void BuildPlaceSearch(Scene scene, Parts parts, GameObject form)
    {
        var search = PlaceSearch(scene, form, parts.Place, new Vector2(-140, -90), 720, FormDepth + 30);
        parts.PlaceClear = search.ClearBtn;
        parts.PlaceSearch = search;
        parts.PlacePanel = search.CityPickerPanel;
        parts.PlaceGrid = search.CityGrid;
    }

    /// <summary>
    /// A place field's search under <paramref name="holder"/>: the clear button at the field's
    /// right end and the result panel that drops down below the field (at panel depth
    /// <paramref name="depth"/>), with its scrolled grid of rows and their template. The field's
    /// changes start the search; the city table is wired later.
    /// </summary>
    private static CityInput PlaceSearch(Scene scene, GameObject holder, TextInput field, Vector2 at, float width, int depth)
    {
        var clear = ButtonFace(scene, "ClearButton", holder, at.X + width / 2 + 35, at.Y, 56, 56, "×", 34, FieldEdge, Ink, depth: 6);
        clear.GameObject.AddComponent<CityClearInput>().CityInput = field;
        clear.GameObject.SetActive(false);

        // The result panel drops down over what lies below, above everything else.
        var panel = Obj(scene, "CityPickerPanel", holder, at.X, at.Y - 40);
        panel.AddComponent<Panel>().Depth = depth;
        var view = Box(scene, "ScrollView", panel, 0, -300, width, 600, Color.FromRgba(255, 255, 255, 250), depth: 0);
        var scroll = view.GameObject.AddComponent<ScrollView>();
        var grid = Obj(scene, "CityGrid", view.GameObject, 0, 280);
        var layout = grid.AddComponent<Grid>();
        layout.Arrangement = GridArrangement.Vertical;
        layout.CellWidth = width - 20;
        layout.CellHeight = 52;
        var gridHolder = grid.AddComponent<CityGridPlaceHolder>();
        gridHolder.CityLabel = field;
        gridHolder.CityPanel = panel;
        panel.SetActive(false);

        var template = Box(scene, "CityRow", null, 0, 0, width - 20, 50, Color.FromRgba(246, 242, 234), depth: 2);
        Text(scene, "Label", template.GameObject, 0, 0, width - 40, 44, "", 24, Ink, depth: 3).Wrap = false;
        template.GameObject.AddComponent<CityPopulateEditFields>();
        template.GameObject.SetActive(false);

        var search = field.GameObject.AddComponent<CityInput>();
        search.CityPickerPanel = panel;
        search.CityGrid = grid;
        search.CityGrid_GR = layout;
        search.ListItemTemplate = template.GameObject;
        search.ClearBtn = clear.GameObject;
        search.ScrollView = scroll;
        field.Changed += search.UpdateCityGrid;
        return search;
    }

    private static void BuildNotification(Scene scene, Parts parts)
    {
        var panelObject = Obj(scene, "PopupPanelNotifications", null, 0, 100);
        panelObject.Tag = "PanelsDialogs";
        var panel = panelObject.AddComponent<Panel>();
        panel.Depth = FormDepth + 40;
        panel.Alpha = 0;
        // The frame carries the dismiss handler: it is the widget the finger hits anywhere on the
        // notice (face and text are no targets), so a tap closes it and reaches nothing beneath.
        var frame = Box(scene, "Frame", panelObject, 0, 0, 760, 300, Accent, depth: 0);
        Box(scene, "Face", panelObject, 0, 0, 752, 292, Paper, depth: 1);
        var text = Text(scene, "PopUpLabelNotifications", panelObject, 0, 0, 700, 260, "", 28, Ink, TextAlignment.Center, depth: 2);
        frame.GameObject.AddComponent<NotificationDismiss>();
        parts.Notification = panel;
        parts.NotificationText = text;
    }
}

/// <summary>A tap on the notification panel fades it out (the component sits on a widget of the panel).</summary>
public sealed class NotificationDismiss : Component
{
    public override void OnPress(bool isDown)
    {
        var panel = GetComponentInParent<Panel>();
        if (!isDown && panel != null && panel.Alpha > 0) TweenAlpha.Begin(panel.GameObject, 0.2, 0);
    }
}

using System.Numerics;
using Quorvane.Platform;
using static Quorvane.UiKit;

namespace Quorvane;

public static partial class MainScene
{
    /// <summary>Colours of the two charts of a two-chart screen, as the drawing shows them (first blue, second green).</summary>
    public static readonly Color FirstChartColor = Color.FromRgba(44, 100, 200), SecondChartColor = Color.FromRgba(34, 150, 90);

    /// <summary>
    /// Arranges the chart summary's contents around the planet panels that the chart kind shows:
    /// the summary's buttons in one row, the property lines, the legends with the two persons'
    /// names and the three score sliders with their names. The summary panel itself stays where
    /// the layout anchors it; its contents move with the screen's shape. The chart title and the
    /// form, header and tab bar keep within narrow screens.
    /// </summary>
    private static void BuildSummaryLayout(Scene scene, Parts parts)
    {
        var info = parts.InfoPanel;
        var screen = parts.Screen;

        var buttons = Obj(scene, "SummaryButtons", info);
        foreach (var button in new[] { parts.ChartInfoButton, parts.HelpInfoButton, parts.GateDetailsButton, parts.ReturnDatesButton, screen.TOButton! })
            button.SetParent(buttons);
        var lines = Obj(scene, "SummaryLines", info);
        foreach (var label in new[] { screen.NameLabel!, screen.ModeLabel!, screen.ProfileLabel!, screen.AuthorityLabel!, screen.DefinitionLabel!, screen.CrossLabel!, screen.TimeLabel! })
            label.GameObject.SetParent(lines);

        // The legends name the persons in the colours of their charts.
        foreach (var (legend, color, second) in new[] { (screen.BlueLabel!, FirstChartColor, false), (screen.GreenLabel!, SecondChartColor, true) })
        {
            var label = legend.GetComponent<Label>()!;
            label.Color = color;
            label.Pivot = Pivot.Left;
            label.SetSize(320, 32);
            label.Wrap = false;
            legend.AddComponent(new LegendName { Legend = label, Person = second ? parts.NameComp : parts.Name.Label!, Second = second });
            legend.AddComponent(new FitOneLine { Target = label, Largest = 24, Smallest = 14 });
        }

        // Each score slider carries its name, so that the name shows and hides with it.
        foreach (var (slider, name) in new[] { (screen.BondingSlider!, "Bonding"), (screen.AttractionSlider!, "Attraction"), (screen.FriendshipSlider!, "Friendship") })
        {
            var track = slider.GetComponent<Sprite>()!;
            var caption = Text(scene, name + "Caption", slider.GameObject, 0, 0, 140, 28, name, 18, Dim, TextAlignment.Right, depth: 2, pivot: Pivot.Right);
            caption.Wrap = false;
            slider.GameObject.AddComponent(new ScoreCaption { Track = track, Caption = caption });
        }

        info.AddComponent(new SummaryLayout
        {
            Buttons = buttons, Lines = lines,
            GateButton = parts.GateDetailsButton, ReturnDatesButton = parts.ReturnDatesButton,
            Legends = [screen.BlueLabel!, screen.GreenLabel!],
            Scores = [screen.BondingSlider!.GameObject, screen.AttractionSlider!.GameObject, screen.FriendshipSlider!.GameObject],
            Panels = [parts.GeneralPanel, parts.CompositePanel, parts.TransitsPanel],
        });

        var title = screen.CompositeChartLabel!;
        title.GameObject.AddComponent(new FitOneLine { Target = title, Largest = title.FontSize });
        title.GameObject.Parent!.AddComponent(new TitlePlacement { Title = title });

        // The form, the header and the tab bar are made for a canvas 1080 wide: a narrower one shrinks them to fit.
        foreach (var name in new[] { "ChartForm", "Header", "TabBar" })
            (scene.Find(name) ?? throw new InvalidOperationException("no " + name)).AddComponent(new FitCanvasWidth { DesignWidth = DesignWidth });
        foreach (var name in new[] { "ChartForm", "Header" })
            scene.Find(name)!.AddComponent<LandscapeLeftColumn>();
        // So are the cards, each by its own width and a margin.
        foreach (var (name, width) in new[] { ("PopUpPanel", 940f), ("LoadPanel", 980f), ("AboutTab", 880f), ("MenuPanel", 2 * (MenuSlots.CentreX + 430)),
            ("EnergyChart", 1000f), ("GateDetailsPanel", 760f), ("ReturnDatesPanel", 760f), ("RelTypePanel", 760f),
            ("CompositePartnerPanel", 900f), ("CompositeConfirmPanel", 800f), ("AccountPanel", 900f), ("SignUpPanel", 900f),
            ("EditPanel", 960f) })
            (scene.Find(name) ?? throw new InvalidOperationException("no " + name)).AddComponent(new FitCanvasWidth { DesignWidth = width + 40 });
    }
}

/// <summary>A legend of a two-chart screen: a dot and the person's name ("Transits" for the sky of a transit overlay).</summary>
public sealed class LegendName : Component
{
    public Label Legend = null!;
    public Label Person = null!;
    public bool Second;

    public override void Update()
    {
        string who = Second && Settings.GetString("Calculation") == "TransitOverlayChart" ? "Transits" : Person.Text;
        var text = "● " + who;
        if (Legend.Text != text) Legend.Text = text;
    }
}

/// <summary>Keeps a score slider's name just left of its track, whatever width the layout gives the track.</summary>
public sealed class ScoreCaption : Component
{
    public Sprite Track = null!;
    public Label Caption = null!;

    public override void Update() => Caption.GameObject.LocalPosition = new Vector3(-Track.Width / 2 - 10, 0, 0);
}

/// <summary>Shrinks a one-line label's font until its text fits the label's width.</summary>
public sealed class FitOneLine : Component
{
    public Label Target = null!;
    public int Largest = 34, Smallest = 18;

    // The text and width last fitted, and the size found: measuring is done again only when they change.
    private string? _fittedText;
    private float _fittedWidth;
    private int _fittedSize;

    public override void Update()
    {
        Target.Wrap = false;
        var text = Target.Text;
        if (text != _fittedText || Target.Width != _fittedWidth)
        {
            _fittedText = text;
            _fittedWidth = Target.Width;
            _fittedSize = Fit(Label.StripMarkup(text), Target.Width);
        }
        if (Target.FontSize != _fittedSize) Target.FontSize = _fittedSize;
    }

    private int Fit(string text, float width)
    {
        int size = Largest;
        // A tenth to spare: fonts differ from the measure in their widest letters.
        while (size > Smallest && Label.Measure(text, size, 0).X * 1.12f > width - 8) size--;
        return size;
    }
}

/// <summary>
/// Places the chart title's holder: beside the chart's head under the form in portrait (left of
/// the head, inside the canvas), under the form in its column in landscape.
/// </summary>
public sealed class TitlePlacement : Component
{
    public Label Title = null!;

    /// <summary>The second person's row and its place as built; a tall screen has it and the title close under the form, leaving the chart the height below.</summary>
    public GameObject? SecondRow;
    public Vector3 SecondRowPlace;

    private const float TallTitleY = 514, TallSecondRowY = 555, LandscapeTitleY = 480;

    public override void Update()
    {
        var local = Title.GameObject.LocalPosition;
        bool landscape = Device.Current.Orientation.IsLandscape();
        bool tall = AutoExpandBackground.ThisPhoneHasNotch && !landscape;
        float halfCanvas = Scene.CanvasWidth / 2;
        Vector2 world = landscape
            ? new Vector2(-halfCanvas + LandscapeLeftColumn.ColumnX - 520 + Title.Width / 2, LandscapeTitleY)
            : new Vector2(-halfCanvas + Title.Width / 2 + 20, tall ? TallTitleY : 452);
        GameObject.LocalPosition = new Vector3(world.X - local.X, world.Y - local.Y, GameObject.LocalPosition.Z);

        if (SecondRow?.Parent is not { } form) return;
        var place = SecondRowPlace;
        if (tall)
        {
            float scale = form.WorldScale.Y == 0 ? 1 : form.WorldScale.Y;
            place = new Vector3(place.X, (TallSecondRowY - form.WorldPosition.Y) / scale, place.Z);
        }
        if (SecondRow.LocalPosition != place) SecondRow.LocalPosition = place;
    }
}

/// <summary>
/// Moves a top-anchored object (the header, the chart form) into a column along the left edge
/// in landscape, leaving the middle of the screen to the chart from top to bottom; in portrait it
/// stands in the middle of the top edge.
/// </summary>
public sealed class LandscapeLeftColumn : Component
{
    /// <summary>Distance of the object's middle from the left edge in landscape.</summary>
    public const float ColumnX = 560;

    public override void Update()
    {
        var anchor = GameObject.GetComponent<Anchor>();
        if (anchor == null) return;
        bool landscape = Device.Current.Orientation.IsLandscape();
        var side = landscape ? AnchorSide.TopLeft : AnchorSide.Top;
        float x = landscape ? ColumnX : 0;
        if (anchor.Side != side) anchor.Side = side;
        if (anchor.PixelOffset.X != x) anchor.PixelOffset = new Vector2(x, anchor.PixelOffset.Y);
    }
}

/// <summary>Scales an object made for a given canvas width down on a narrower canvas (a tall phone), never up.</summary>
public sealed class FitCanvasWidth : Component
{
    public float DesignWidth = 1080;

    public override void Update()
    {
        float s = Math.Min(1f, Scene.CanvasWidth / DesignWidth);
        var scale = GameObject.LocalScale;
        if (Math.Abs(scale.X - s) > 0.0001f) GameObject.LocalScale = new Vector3(s, s, scale.Z == 0 ? 1 : scale.Z);
    }
}

/// <summary>
/// Lays out the chart summary's contents for the chart kind and the screen's shape. In portrait
/// the buttons stand in a row above the planet panels, right of the chart's feet, the legends
/// under the panel of their chart and the scores under the legends (one row, or stacked on a
/// tall screen); in landscape all of it forms a column right of the planet panels. The buttons
/// that refer to a natal chart (the gate panel, the return dates) are hidden on the live
/// transits.
/// </summary>
public sealed class SummaryLayout : Component
{
    public GameObject Buttons = null!, Lines = null!, GateButton = null!, ReturnDatesButton = null!;
    public GameObject[] Legends = [], Scores = [], Panels = [];

    private const float ButtonStep = 62, RowX = 56, FeetRoom = 24, LandscapeFeetRight = 150;

    public override void Update()
    {
        string kind = Settings.GetString("Calculation");
        bool natalBased = kind is not ("" or "Transits");
        if (GateButton.ActiveSelf != natalBased) GateButton.SetActive(natalBased);
        if (ReturnDatesButton.ActiveSelf != natalBased) ReturnDatesButton.SetActive(natalBased);

        var frames = Panels.Where(p => p.ActiveInHierarchy).Select(p => p.FindChild("Frame")?.GetComponent<Widget>()).OfType<Widget>()
            .Select(w => w.WorldRect).ToList();
        if (frames.Count == 0) return;
        float top = frames.Max(r => r.Y + r.Height), bottom = frames.Min(r => r.Y), right = frames.Max(r => r.X + r.Width);
        bool landscape = Device.Current.Orientation.IsLandscape();
        bool tall = AutoExpandBackground.ThisPhoneHasNotch && !landscape;
        void Put(GameObject go, float x, float y)
        {
            var origin = go.Parent!.WorldPosition;
            go.LocalPosition = new Vector3(x - origin.X, y - origin.Y, go.LocalPosition.Z);
        }

        // The row of buttons, left to right, the wide overlay button last.
        // In portrait the row and the lines keep clear of the chart's feet, which reach down beside them.
        float feetRoom = !landscape && !tall ? FeetRoom : 0;
        float rowLeft = landscape ? Math.Max(right + 40, LandscapeFeetRight) : RowX + feetRoom, rowY = landscape ? top - 28 : top + 36;
        Put(Buttons, rowLeft, rowY);
        float x = 0;
        foreach (var button in Buttons.Children)
        {
            if (!button.ActiveSelf) continue;
            float w = button.GetComponent<Widget>()?.Width ?? 56;
            button.LocalPosition = new Vector3(x + w / 2, 0, 0);
            x += w + (ButtonStep - 56);
        }

        // The property lines keep their own layout: in portrait where the summary's anchor puts
        // them, in landscape in the column under the buttons.
        if (landscape) Put(Lines, rowLeft + 150, rowY - 56 - 190);
        else Lines.LocalPosition = new Vector3(feetRoom * 3, 0, 0);

        var shownScores = Scores.Where(s => s.ActiveSelf).ToList();
        if (landscape)
        {
            float y = rowY - 70;
            foreach (var legend in Legends)
            {
                Put(legend, rowLeft, y);
                legend.GetComponent<Widget>()!.Width = 320;
                y -= 36;
            }
            y -= 10;
            foreach (var score in shownScores)
            {
                float w = score.GetComponent<Widget>()!.Width;
                Put(score, rowLeft + 150 + w / 2, y);
                y -= 36;
            }
            return;
        }

        // Portrait: each legend under the panel of its chart.
        var general = Panels[0].FindChild("Frame")?.GetComponent<Widget>();
        var second = Panels.Skip(1).Where(p => p.ActiveInHierarchy).Select(p => p.FindChild("Frame")?.GetComponent<Widget>()).FirstOrDefault();
        float legendY = bottom - 22;
        foreach (var (legend, frame) in new[] { (Legends[0], general), (Legends[1], second) })
        {
            if (frame == null) continue;
            Put(legend, frame.WorldRect.X + 6, legendY);
            legend.GetComponent<Widget>()!.Width = frame.Width - 12;
        }
        float scoreY = legendY - 40;
        if (tall)
        {
            foreach (var score in shownScores)
            {
                float w = score.GetComponent<Widget>()!.Width;
                Put(score, 70 + w / 2 - 60, scoreY);
                scoreY -= 30;
            }
            return;
        }
        // One row of three, each its name and its track, spread over the width.
        float groupWidth = 150 + (shownScores.Count > 0 ? shownScores[0].GetComponent<Widget>()!.Width : 200);
        float groupLeft = -groupWidth * shownScores.Count / 2;
        foreach (var score in shownScores)
        {
            float w = score.GetComponent<Widget>()!.Width;
            Put(score, groupLeft + 150 + w / 2, scoreY);
            groupLeft += groupWidth;
        }
    }
}

/// <summary>Shows a time text "h:m" with two-digit minutes ("21:8" reads "21:08"); other texts as they stand.</summary>
public sealed class PaddedTime : Component
{
    public Label Source = null!, Shown = null!;

    public static string Pad(string time)
    {
        int colon = time.IndexOf(':');
        if (colon < 0 || colon == time.Length - 1) return time;
        var minutes = time[(colon + 1)..];
        return minutes.Length == 1 && char.IsDigit(minutes[0]) ? time[..(colon + 1)] + "0" + minutes : time;
    }

    public override void Update()
    {
        var text = Pad(Source.Text);
        if (Shown.Text != text) Shown.Text = text;
    }
}

/// <summary>Puts each person's name of the group beside their row of the energy chart.</summary>
public sealed class EnergyNames : Component
{
    public MainEnergyScript Energy = null!;
    public Label[] Rows = [];

    public override void Update()
    {
        var people = Energy.People;
        for (int i = 0; i < Rows.Length; i++)
        {
            string name = (i + 1) * 7 <= people.Length ? people[i * 7] : "";
            if (Rows[i].Text != name) Rows[i].Text = name;
        }
    }
}

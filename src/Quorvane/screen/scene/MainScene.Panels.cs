using System.Numerics;
using Quorvane.Platform;
using static Quorvane.UiKit;

namespace Quorvane;

public static partial class MainScene
{
    /// <summary>The bodies of a planet panel, top to bottom, with the glyph shown for each.</summary>
    public static readonly (string Body, string Glyph)[] PanelBodies =
    {
        ("Sun", "☉"), ("Earth", "⊕"), ("Moon", "☽"), ("NorthNode", "☊"), ("SouthNode", "☋"), ("Mercury", "☿"),
        ("Venus", "♀"), ("Mars", "♂"), ("Jupiter", "♃"), ("Saturn", "♄"), ("Uranus", "♅"), ("Neptune", "♆"), ("Pluto", "♇"),
    };

    private const float RowHeight = 29f;

    /// <summary>How far left of its anchor a one-column planet panel is drawn.</summary>
    private const float OneColumnShift = 100f;
    private const int PanelDepth = 20;

    private static void BuildPanels(Scene scene, Parts parts)
    {
        parts.NatalButton = NewCentreInstance(scene);
        var screen = parts.Screen;

        // General planet panel: Design (red) on the left, Personality (black) on the right.
        // The two charts' panels stand a little aside from their anchors, leaving the chart's feet the gap between them.
        parts.GeneralPanel = PlanetPanel(scene, "PlanetsPanel", -230, -20, ("Red", Design), ("Black", Personality), screen, "");
        parts.CompositePanel = PlanetPanel(scene, "CompositePanel", 145, 80, ("RedComp", Design), ("BlackComp", Personality), screen, "");
        parts.TransitsPanel = PlanetPanel(scene, "TransitsPanel", 145, 0, (null, Design), ("Transit", Personality), screen, "");
        parts.CompositePanel.SetActive(false);
        parts.TransitsPanel.SetActive(false);

        // Chart summary.
        var info = Obj(scene, "InfoPanel", null);
        info.AddComponent<Panel>().Depth = PanelDepth;
        Anchored(info, AutoExpandBackground.InfoPanelXPortrait + AutoExpandBackground.XOffset, AutoExpandBackground.YOffset);
        parts.InfoPanel = info;
        Label Line(string name, float y, int size, bool bold = false)
        {
            var l = Text(scene, name, info, -150, y, 400, size + 14, "", size, Ink, depth: 2, pivot: Pivot.Left);
            if (bold) l.Color = Accent;
            return l;
        }
        screen.NameLabel = Line("NameLabel", 170, 34, bold: true);
        screen.ModeLabel = Line("ModeLabel", 120, 30);
        screen.ProfileLabel = Line("ProfileLabel", 80, 26);
        screen.AuthorityLabel = Line("AuthorityLabel", 44, 26);
        screen.DefinitionLabel = Line("DefinitionLabel", 8, 26);
        parts.CrossLabel = Line("CrossLabel", -50, 24);
        parts.CrossLabel.Height = 90;
        parts.CrossLabel.Color = Dim;
        screen.CrossLabel = parts.CrossLabel;
        screen.TimeLabel = Line("TimeLabel", -140, 24);
        screen.TimeLabel.Height = 64;
        screen.TimeLabel.GameObject.SetActive(false);

        // Legends of the two-chart screens.
        screen.BlueLabel = Text(scene, "BlueLabel", info, -150, -170, 400, 30, "●", 26, Color.FromRgba(44, 100, 200), depth: 2).GameObject;
        screen.GreenLabel = Text(scene, "GreenLabel", info, -150, -200, 400, 30, "●", 26, Color.FromRgba(34, 150, 90), depth: 2).GameObject;
        screen.BlueLabel.SetActive(false);
        screen.GreenLabel.SetActive(false);

        // The two names of a composite or return chart, above the drawing.
        var titleHolder = Obj(scene, "ChartTitle", null, 0, -420);
        var compositeLabel = Text(scene, "CompositeChartLabel", titleHolder, 0, 1000, 420, 120, "", 34, Ink, TextAlignment.Center, depth: 30);
        compositeLabel.GameObject.SetActive(false);
        screen.CompositeChartLabel = compositeLabel;
        parts.Layout.CompositeChartLabel = compositeLabel.GameObject;

        // Relationship scores (shown with composite charts).
        var scores = Obj(scene, "Scores", info, 0, -260);
        Slider Score(string name, float y)
        {
            var track = Box(scene, name, scores, 0, y, 200, 18, FieldEdge, depth: 2);
            var fill = Box(scene, "Fill", track.GameObject, -100, 0, 200, 18, Accent, depth: 3, pivot: Pivot.Left);
            var slider = track.GameObject.AddComponent<Slider>();
            slider.Foreground = fill;
            track.GameObject.SetActive(false);
            return slider;
        }
        screen.BondingSlider = Score("BondingSlider", 0);
        screen.AttractionSlider = Score("AttractionSlider", -30);
        screen.FriendshipSlider = Score("FriendshipSlider", -60);
        parts.Layout.BondingSlider = screen.BondingSlider.GameObject;
        parts.Layout.AttractionSlider = screen.AttractionSlider.GameObject;
        parts.Layout.FriendshipSlider = screen.FriendshipSlider.GameObject;

        // The relationship pop-up and the web-site link exist for the layout; their screens come later.
        var popUp = Obj(scene, "CompositePopUp", null);
        popUp.SetActive(false);
        parts.Layout.CompositePopUp = popUp;
        var site = Text(scene, "WebSite", null, 0, 0, 300, 30, "", 20, Dim, TextAlignment.Right);
        var siteAnchor = site.GameObject.AddComponent<Anchor>();
        siteAnchor.Side = AnchorSide.BottomRight;
        siteAnchor.PixelOffset = new Vector2(-170, 30);
        parts.Layout.WebSite = site.GameObject;
    }

    private static MainScript NewCentreInstance(Scene scene)
    {
        // The natal calculate button carries the centre instance; the form places its face.
        var button = Obj(scene, "NatalCalculate", null);
        var centre = button.AddComponent<MainScript>();
        centre.calculationType = MainScript.CalculationType.Natal;
        centre.HDInstance = MainScript.HDUIInstance.Center;
        centre.GraphPosition = MainScript.Position.NatalChart;
        return centre;
    }

    /// <summary>A planet panel: a glyph column between two activation columns, each label with its marker.</summary>
    private static GameObject PlanetPanel(Scene scene, string name, float x, float aside, (string? Group, Color Color) left,
        (string? Group, Color Color) right, ChartScreen screen, string caption)
    {
        var panel = Obj(scene, name, null);
        panel.AddComponent<Panel>().Depth = PanelDepth;
        Anchored(panel, x, AutoExpandBackground.YOffset);
        // A panel with one column (the transits') is narrower and sits left of its anchor, leaving
        // room for the chart summary beside it.
        bool oneColumn = left.Group == null;
        float shift = (oneColumn ? -OneColumnShift : 0) + aside;
        Box(scene, "Frame", panel, oneColumn ? 55 + shift : shift, 0, oneColumn ? 170 : 280, PanelBodies.Length * RowHeight + 16,
            Color.FromRgba(255, 255, 255, 200), depth: 0).HitTarget = false;
        float top = PanelBodies.Length * RowHeight / 2f - RowHeight / 2f;
        for (int i = 0; i < PanelBodies.Length; i++)
        {
            var (body, glyph) = PanelBodies[i];
            float y = top - i * RowHeight;
            Text(scene, body, panel, shift, y, 44, RowHeight, glyph, 24, Dim, TextAlignment.Center, depth: 2);
            if (left.Group != null) SetPlanetLabel(screen, body + left.Group, ActivationLabel(scene, panel, body + left.Group, -90 + shift, y, left.Color, left.Group.StartsWith("Red") ? "Red" : "Black"));
            if (right.Group != null) SetPlanetLabel(screen, body + right.Group, ActivationLabel(scene, panel, body + right.Group, (oneColumn ? 80 : 70) + shift, y, right.Color, "Black"));
        }
        return panel;
    }

    private static Label ActivationLabel(Scene scene, GameObject panel, string name, float x, float y, Color color, string markerSide)
    {
        var label = Text(scene, name, panel, x, y, 80, RowHeight, "", 24, color, TextAlignment.Center, depth: 2);
        // The fixing marker: the label's first child.
        var marker = Obj(scene, "Marker", label.GameObject, 48, 0);
        var sprite = marker.AddComponent<Sprite>();
        sprite.AtlasName = BodygraphArt.MarkerAtlas;
        sprite.SpriteName = markerSide + "Exalted";
        sprite.SetSize(18, 18);
        sprite.Depth = 3;
        marker.SetActive(false);
        return label;
    }

    private static void SetPlanetLabel(ChartScreen screen, string field, Label label) => screen.PlanetLabels[field] = label;

    private static void Anchored(GameObject go, float x, float y)
    {
        var anchor = go.AddComponent<Anchor>();
        anchor.Side = AnchorSide.Center;
        anchor.PixelOffset = new Vector2(x, y);
    }
}

using System.Numerics;
using Quorvane.Platform;
using static Quorvane.UiKit;

namespace Quorvane;

public static partial class MainScene
{
    /// <summary>Scale of the bodygraph art inside a drawing, and its lift above the drawing's origin.</summary>
    public const float GraphScale = 0.78f;
    public const float GraphLift = 110f;

    /// <summary>Draw order inside a drawing, bottom to top.</summary>
    private const int ChannelDepth = 10, ComplexDepth = 11, CenterDepth = 12, GateBackgroundDepth = 13, GateLookDepth = 14;

    private static void BuildCharts(Scene scene, Parts parts)
    {
        parts.Chart = BuildDrawing(scene, "HDUI", GatesMgr.HDUIInstance.Center, "Channels", out var complex);
        parts.Chart.AddComponent<GraphFit>().Graph = parts.Chart.Children.First(c => c.Name == "Graph");
        parts.Screen.ComplexChannel = complex;
        parts.ChartLeft = BuildDrawing(scene, "HDUI_Left", GatesMgr.HDUIInstance.Left, "ChannelsLeft", out var leftComplex);
        parts.ChartRight = BuildDrawing(scene, "HDUI_Right", GatesMgr.HDUIInstance.Right, "ChannelsRight", out var rightComplex);

        // The side drawings stand at the screen's left and right edges; the layout shows them in landscape only.
        foreach (var (drawing, side, x) in new[] { (parts.ChartLeft, AnchorSide.Left, 330f), (parts.ChartRight, AnchorSide.Right, -330f) })
        {
            drawing.LocalScale = new Vector3(0.62f, 0.62f, 1);
            var anchor = drawing.AddComponent<Anchor>();
            anchor.Side = side;
            anchor.PixelOffset = new Vector2(x, -120);
            drawing.SetActive(false);
        }

        parts.LeftInstance = SideInstance(parts.ChartLeft, MainScript.HDUIInstance.Left);
        parts.RightInstance = SideInstance(parts.ChartRight, MainScript.HDUIInstance.Right);
        parts.Screen.ComplexChannelLeft = leftComplex;
        parts.Screen.ComplexChannelRight = rightComplex;
    }

    private static MainScript SideInstance(GameObject drawing, MainScript.HDUIInstance role)
    {
        var instance = drawing.AddComponent<MainScript>();
        instance.HDInstance = role;
        instance.GraphPosition = MainScript.Position.NatalChart;
        return instance;
    }

    /// <summary>One bodygraph: its holders, centres, gates, channels and complex channel.</summary>
    private static GameObject BuildDrawing(Scene scene, string name, GatesMgr.HDUIInstance role, string channelTag, out GameObject complex)
    {
        var root = Obj(scene, name, null);
        root.AddComponent<Panel>();
        var hd = root.AddComponent<HDMgr>();
        hd.HDUI = root;
        var centers = root.AddComponent<CenterMgr>();
        centers.HDUI = root;
        var gates = root.AddComponent<GatesMgr>();
        gates.HDUI = root;
        gates.HDInstance = role;

        var graph = Obj(scene, "Graph", root, 0, GraphLift);
        graph.LocalScale = new Vector3(GraphScale, GraphScale, 1);

        // Channels first (drawn lowest), named "ch A-B - bbbb" by their gates, as the calculation finds them.
        var wire = BodygraphArt.GetAtlas(BodygraphArt.ChannelAtlasName("ww", "ww"))!;
        for (int row = 0; row < 36; row++)
        {
            var key = BodygraphLayout.ChannelKey(row);
            var sprite = ArtSprite(scene, graph, $"ch {key} - bbbb", BodygraphArt.ChannelAtlasName("ww", "ww"), key, wire, ChannelDepth);
            sprite.GameObject.Tag = channelTag;
            sprite.HitTarget = false;
        }
        var complexAtlas = BodygraphArt.ComplexAtlasPrefix + "WWWW";
        var complexSprite = BodygraphArt.ComplexSpritePrefix + "wwww-wwww";
        var complexWidget = ArtSprite(scene, graph, "ComplexChannel", complexAtlas, complexSprite,
            BodygraphArt.GetAtlas(complexAtlas)!, ComplexDepth);
        complexWidget.HitTarget = false;
        complex = complexWidget.GameObject;

        // Centres in their two looks.
        var bodygraph = BodygraphArt.GetAtlas(BodygraphArt.BodygraphAtlas)!;
        GameObject Centre(int c, bool defined)
        {
            var spriteName = BodygraphArt.CenterSpriteName(c, defined);
            return ArtSprite(scene, graph, spriteName, BodygraphArt.BodygraphAtlas, spriteName, bodygraph, CenterDepth).GameObject;
        }
        (centers.m_HeadDefined, centers.m_HeadUndefined) = (Centre(0, true), Centre(0, false));
        (centers.m_AjnaDefined, centers.m_AjnaUndefined) = (Centre(1, true), Centre(1, false));
        (centers.m_ThroatDefined, centers.m_ThroatUndefined) = (Centre(2, true), Centre(2, false));
        (centers.m_GDefined, centers.m_GUndefined) = (Centre(3, true), Centre(3, false));
        (centers.m_HeartDefined, centers.m_HeartUndefined) = (Centre(4, true), Centre(4, false));
        (centers.m_SpleenDefined, centers.m_SpleenUndefined) = (Centre(5, true), Centre(5, false));
        (centers.m_SacralDefined, centers.m_SacralUndefined) = (Centre(6, true), Centre(6, false));
        (centers.m_SolarDefined, centers.m_SolarUndefined) = (Centre(7, true), Centre(7, false));
        (centers.m_RootDefined, centers.m_RootUndefined) = (Centre(8, true), Centre(8, false));

        // Gates: background, defined and undefined look, tagged by the drawing's role.
        var (bgTag, definedTag, undefinedTag) = GatesMgr.TagsOf(role);
        for (int g = 1; g <= 64; g++)
        {
            foreach (var (look, tag, depth) in new[] { ('B', bgTag, GateBackgroundDepth), ('D', definedTag, GateLookDepth), ('U', undefinedTag, GateLookDepth) })
            {
                var spriteName = BodygraphArt.GateSpriteName(look, g);
                var sprite = ArtSprite(scene, graph, spriteName, BodygraphArt.BodygraphAtlas, spriteName, bodygraph, depth);
                sprite.GameObject.Tag = tag;
                if (look == 'B') sprite.HitTarget = false;
            }
        }
        return root;
    }

    /// <summary>A sprite of a code-made atlas, placed where the art puts it on the bodygraph.</summary>
    private static Sprite ArtSprite(Scene scene, GameObject graph, string objectName, string atlasName, string spriteName, ArtAtlas art, int depth)
    {
        var frame = art.GetFrame(spriteName)!.Value;
        var go = Obj(scene, objectName, graph, frame.Center.X, frame.Center.Y);
        var sprite = go.AddComponent<Sprite>();
        sprite.AtlasName = atlasName;
        sprite.SpriteName = spriteName;
        sprite.SetSize(frame.Width, frame.Height);
        sprite.Depth = depth;
        return sprite;
    }
}

/// <summary>
/// Gives the centre chart at full size the room its screen shape leaves free, so that its gate
/// numbers stay readable: the art grows by <see cref="Growth"/> for the shape. In portrait it
/// stands on its feet and grows up to the form's return buttons, its feet reaching down between
/// the planet panels; a tall screen grows it less while the two-chart title and the second
/// person's row stand above it; in landscape (the form in its column at the left) it hangs from
/// the top of the screen down to the panels. The menu's small view keeps its top where the
/// menu's buttons leave room, and the drawing's own scale and place are left as they are.
/// </summary>
public sealed class GraphFit : Component
{
    /// <summary>The drawing's art holder (at <see cref="MainScene.GraphScale"/>, lifted by <see cref="MainScene.GraphLift"/>).</summary>
    public GameObject Graph = null!;

    /// <summary>The two-chart title, which stands above the chart while it shows a text.</summary>
    public Label? Title;

    /// <summary>How much larger the art is drawn, by screen shape and what stands around the chart.</summary>
    public const float PortraitGrowth = 1.10f, PortraitOverlayGrowth = 1.081f, TallGrowth = 1.25f, TallTwoChartGrowth = 1.16f,
        LandscapeGrowth = 1.92f;

    /// <summary>The transits' panel, which stands right under the chart's feet while it shows (the overlay).</summary>
    public GameObject? TransitsPanel;

    private bool OverTransits() => TransitsPanel != null && TransitsPanel.ActiveInHierarchy;

    /// <summary>How far the feet go down in portrait (drawing units), between the panels; less over the overlay's one-column panel.</summary>
    public const float PortraitDrop = 64, PortraitOverlayDrop = 40;

    /// <summary>Where the top of the art stands in landscape (drawing units), just under the screen's top edge.</summary>
    public const float LandscapeCrown = 926;

    /// <summary>Lowest and highest point of the art (the Root's bottom edge and the Head's tip, with their outlines), in art units.</summary>
    private const float ArtBottom = -497, ArtTop = 498;

    /// <summary>
    /// Where the chart's feet and, in the small view, its top stand in the drawing (drawing units):
    /// where the art of a Root ending at -477 and a Head reaching 480 put them at the normal scale,
    /// which the screen's other parts are placed around.
    /// </summary>
    private const float Feet = MainScene.GraphLift - 477 * MainScene.GraphScale, Crown = MainScene.GraphLift + 480 * MainScene.GraphScale;

    public float Growth()
    {
        bool titled = Title != null && Title.GameObject.ActiveInHierarchy && !string.IsNullOrWhiteSpace(Title.Text);
        if (AutoExpandBackground.OldScreenOrientation.IsLandscape()) return LandscapeGrowth;
        if (!AutoExpandBackground.ThisPhoneHasNotch) return OverTransits() ? PortraitOverlayGrowth : PortraitGrowth;
        return titled ? TallTwoChartGrowth : TallGrowth;
    }

    public override void Update()
    {
        var full = AutoExpandBackground.HDUI_Scale_Current;
        bool fullSize = full.X > 0 && Math.Abs(GameObject.LocalScale.X - full.X) < 1e-4f;
        float growth = fullSize ? Growth() : 1;
        bool landscape = AutoExpandBackground.OldScreenOrientation.IsLandscape();
        bool portrait = !landscape && !AutoExpandBackground.ThisPhoneHasNotch;
        float drop = !fullSize || !portrait ? 0 : OverTransits() ? PortraitOverlayDrop : PortraitDrop;
        float scale = MainScene.GraphScale * growth;
        // At full size the bottom edge stays on the chart's feet (less the drop), and in landscape
        // the top stands at the top of the screen; the small view keeps its top where the menu's
        // buttons leave room for it.
        float lift = !fullSize ? Crown - ArtTop * scale
            : landscape ? LandscapeCrown - ArtTop * scale
            : Feet - ArtBottom * scale - drop;
        Graph.LocalScale = new Vector3(scale, scale, 1);
        Graph.LocalPosition = new Vector3(0, lift, Graph.LocalPosition.Z);
    }
}

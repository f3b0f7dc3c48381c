using System.Numerics;
using Quorvane.Platform;
using static Quorvane.UiKit;

namespace Quorvane;

public static partial class MainScene
{
    /// <summary>Panel depth of the zoom reset button: above the panels, below the chart form.</summary>
    private const int ZoomButtonDepth = 30;

    /// <summary>
    /// Zoom and pan of the centre chart, its reset button, the version label and the usage tags.
    /// The centre drawing and the chart title each get a layer at rest (scale 1 at (0, 0, -870));
    /// the gesture component scales and moves both layers together.
    /// </summary>
    private static void BuildGestures(Scene scene, Parts parts)
    {
        parts.ChartZoomLayer = ZoomLayer(scene, "ChartZoom", parts.Chart);
        // The holder of the composite names above the drawing.
        var title = parts.Layout.CompositeChartLabel?.Parent
            ?? throw new InvalidOperationException("The chart title is built before the gestures.");
        parts.TitleZoomLayer = ZoomLayer(scene, "ChartTitleZoom", title);

        var zoom = parts.ChartZoomLayer.AddComponent<PinchTwistSample>();
        zoom.target1 = parts.ChartZoomLayer;
        zoom.target2 = parts.TitleZoomLayer;
        zoom.HDUI = parts.Chart;
        parts.Zoom = zoom;

        // The reset button stands at the right, beside the chart's throat, on the chart tab.
        var holder = Obj(scene, "ZoomReset", parts.ChartTab.GameObject);
        holder.AddComponent<Panel>().Depth = ZoomButtonDepth;
        var holderAnchor = holder.AddComponent<Anchor>();
        holderAnchor.Side = AnchorSide.TopRight;
        holderAnchor.PixelOffset = new Vector2(-70, -660);
        var face = ButtonFace(scene, "ResetGraph", holder, 0, 0, 84, 84, "⟲", 48, FieldEdge, Ink);
        var reset = face.GameObject.AddComponent<ResetGraph>();
        reset.target1 = parts.ChartZoomLayer;
        reset.target2 = parts.TitleZoomLayer;
        parts.ZoomReset = reset;

        // The version label sits in the bottom left corner.
        var version = Text(scene, "VersionLabel", null, 0, 0, 200, 30, "", 20, Dim);
        version.HitTarget = false;
        var versionAnchor = version.GameObject.AddComponent<Anchor>();
        versionAnchor.Side = AnchorSide.BottomLeft;
        versionAnchor.PixelOffset = new Vector2(130, 18);
        version.GameObject.AddComponent<VersionPopulate>();
        parts.VersionLabel = version;

        // Releases of the natal calculate button are counted as new charts.
        parts.NatalButtonTag = TagUsage(parts.NatalButton.GameObject, AnalyticsTag.Condition.NewChart);
    }

    /// <summary>Puts a usage tag on a button.</summary>
    internal static AnalyticsTag TagUsage(GameObject button, AnalyticsTag.Condition condition)
    {
        var tag = button.AddComponent<AnalyticsTag>();
        tag.condition = condition;
        return tag;
    }

    /// <summary>A layer at rest in the place of a top-level object, which it then holds.</summary>
    private static GameObject ZoomLayer(Scene scene, string name, GameObject content)
    {
        var layer = scene.CreateObject(name, null);
        layer.SetParent(content.Parent, content.SiblingIndex);
        layer.LocalScale = PinchTwistSample.RestScale;
        layer.LocalPosition = PinchTwistSample.RestPosition;
        content.SetParent(layer);
        return layer;
    }
}

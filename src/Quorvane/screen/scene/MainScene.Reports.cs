using System.Numerics;
using Quorvane.Platform;
using static Quorvane.UiKit;

namespace Quorvane;

public static partial class MainScene
{
    /// <summary>The gate activation panel sits above the chart screen, under the explanation pop-up.</summary>
    private const int GateDetailsDepth = FormDepth + 22;

    private const float GateRowHeight = 58, GateCardWidth = 760;

    /// <summary>
    /// The gate activation panel: a card with the full activations of the last natal chart, the
    /// Design side on the left and the Personality side on the right of each body's glyph, then
    /// Chiron. Each activation label has a marker child that copies the marker of the same body's
    /// label in the general planet panel. A button of the chart summary opens it; a tap on the
    /// card closes it.
    /// </summary>
    private static void BuildReports(Scene scene, Parts parts)
    {
        var root = Obj(scene, "GateDetailsPanel", null);
        var panel = root.AddComponent<Panel>();
        panel.Depth = GateDetailsDepth;
        panel.Alpha = 0;
        panel.Enabled = false;
        parts.GateDetailsPanel = panel;

        int rows = PanelBodies.Length + 1;
        float height = rows * GateRowHeight + 120;
        var shade = Shade(scene, root);
        var card = Box(scene, "Card", root, 0, 0, GateCardWidth, height + 70, FieldEdge, depth: 0);
        Box(scene, "Face", root, 0, 0, GateCardWidth - 4, height + 66, Paper, depth: 1).HitTarget = false;
        Text(scene, "Title", root, -60, height / 2 - 10, 560, 50, "[b]Gate activations[/b]", 30, Accent, depth: 2).HitTarget = false;
        var close = ButtonFace(scene, "Close", root, GateCardWidth / 2 - 55, height / 2 - 10, 70, 70, "×", 40, Paper, Ink, depth: 3);
        float top = height / 2 - 60;
        Text(scene, "DesignTitle", root, -200, top, 300, 40, "Design", 28, Design, TextAlignment.Center, depth: 2).HitTarget = false;
        Text(scene, "PersonalityTitle", root, 200, top, 300, 40, "Personality", 28, Personality, TextAlignment.Center, depth: 2).HitTarget = false;

        var open = ButtonFace(scene, "GateDetailsButton", parts.InfoPanel, -200, 40, 56, 56, "[b]G[/b]", 28, FieldEdge, Ink, depth: 3);
        var details = open.GameObject.AddComponent<GateDetailsPopUp>();
        details.condition = GateDetailsPopUp.Condition.FadeIn;
        details.PopUpPanel = panel;
        parts.GateDetailsButton = open.GameObject;
        card.GameObject.AddComponent(new GateDetailsPopUp { condition = GateDetailsPopUp.Condition.FadeOut, PopUpPanel = panel });
        shade.GameObject.AddComponent(new GateDetailsPopUp { condition = GateDetailsPopUp.Condition.FadeOut, PopUpPanel = panel });
        close.GameObject.AddComponent(new GateDetailsPopUp { condition = GateDetailsPopUp.Condition.FadeOut, PopUpPanel = panel });
        parts.GateDetailsClose = card.GameObject;

        var labels = parts.Screen.PlanetLabels;
        var glyphs = PanelBodies.ToDictionary(b => b.Body, b => b.Glyph, StringComparer.Ordinal);
        var order = PanelBodies.Select(b => b.Body).ToList();
        for (int i = 0; i < rows; i++)
        {
            float y = top - 60 - i * GateRowHeight;
            bool chiron = i == order.Count;
            string body = chiron ? "Chiron" : order[i];
            Text(scene, body, root, 0, y, 60, GateRowHeight, chiron ? "⚷" : glyphs[body], 30, Dim, TextAlignment.Center, depth: 2).HitTarget = false;
            var red = DetailsLabel(scene, root, body + "Red", -200, y, Design, chiron ? null : "Red");
            var black = DetailsLabel(scene, root, body + "Black", 200, y, Personality, chiron ? null : "Black");
            SetDetailsField(details, body + "Red", red);
            SetDetailsField(details, body + "Black", black);
            if (chiron) continue;
            SetDetailsField(details, body + "Red_O", PlanetLabel(labels, body + "Red"));
            SetDetailsField(details, body + "Black_O", PlanetLabel(labels, body + "Black"));
        }
    }

    /// <summary>An activation label of the panel, with its marker child unless it has none (Chiron).</summary>
    private static Label DetailsLabel(Scene scene, GameObject root, string name, float x, float y, Color color, string? markerSide)
    {
        var label = Text(scene, name, root, x, y, 260, GateRowHeight, "", 30, color, TextAlignment.Center, depth: 2);
        label.HitTarget = false;
        if (markerSide != null)
        {
            var marker = Obj(scene, "Marker", label.GameObject, 120, 0);
            var sprite = marker.AddComponent<Sprite>();
            sprite.AtlasName = BodygraphArt.MarkerAtlas;
            sprite.SpriteName = markerSide + "Exalted";
            sprite.SetSize(18, 18);
            sprite.Depth = 3;
            sprite.HitTarget = false;
            marker.SetActive(false);
        }
        return label;
    }

    private static Label PlanetLabel(Dictionary<string, Label> labels, string field) =>
        labels.GetValueOrDefault(field)
        ?? throw new InvalidOperationException("The planet panel has no label " + field);

    private static void SetDetailsField(GateDetailsPopUp details, string field, Label label) =>
        (typeof(GateDetailsPopUp).GetField(field) ?? throw new InvalidOperationException("The gate panel has no label " + field))
            .SetValue(details, label);

    /// <summary>The sample screen with the gate activation panel opened once the sample chart is drawn.</summary>
    public static void BuildSampleGateDetails(Scene scene)
    {
        var parts = BuildSampleParts(scene);
        parts.Background.AddComponent(new OpenGateDetailsLater { Button = parts.GateDetailsButton.GetComponent<GateDetailsPopUp>()! });
    }

    /// <summary>Releases the gate panel's open button once, a second after start (the sample chart is drawn by then).</summary>
    private sealed class OpenGateDetailsLater : Component
    {
        public GateDetailsPopUp Button = null!;
        private bool _done;

        public override void Update()
        {
            if (_done || Scene.Time < 1.0) return;
            _done = true;
            Button.OnPress(false);
        }
    }
}

using System.Numerics;
using Quorvane.Platform;
using static Quorvane.UiKit;

namespace Quorvane;

public static partial class MainScene
{
    /// <summary>Panel depths: the explanation pop-up above the chart screen and the tab bar, below the menu; the return dates just under it.</summary>
    private const int PopUpDepth = FormDepth + 25, ReturnDatesDepth = FormDepth + 24;

    /// <summary>Size and place of the pop-up's card (world units).</summary>
    private const float PopUpWidth = 940, PopUpHeight = 1380, PopUpY = 40;

    /// <summary>
    /// The explanation pop-up: a card over a dimmed screen with a scrolling text list (the
    /// text-size toggle and drag flag sit on the text), its scroll bar and a close button. Every
    /// centre of the three drawings, every planet glyph and activation label of the planet
    /// panels and the four property labels of the chart summary carry a pop-up component that
    /// fills it; the summary also gets the chart info, help and return-date buttons. The about
    /// tab gets the two legal-page links.
    /// </summary>
    private static void BuildPopUp(Scene scene, Parts parts)
    {
        var root = Obj(scene, "PopUpPanel", null);
        var panel = root.AddComponent<Panel>();
        panel.Depth = PopUpDepth;
        panel.Alpha = 0;
        parts.PopUpPanel = panel;

        // A tap beside the card closes the pop-up; the card itself takes the taps that land on it.
        var shade = Box(scene, "Shade", root, 0, 0, 8000, 4000, Color.FromRgba(20, 20, 24, 110), depth: 0);
        var card = Box(scene, "Card", root, 0, PopUpY, PopUpWidth, PopUpHeight, FieldEdge, depth: 1);
        card.HitTarget = true;
        Box(scene, "Face", root, 0, PopUpY, PopUpWidth - 4, PopUpHeight - 4, Field, depth: 2).HitTarget = false;

        // The text list's object is the touch area of the text; its first child shows the text.
        const float textWidth = PopUpWidth - 120, textHeight = PopUpHeight - 170;
        float textTop = PopUpY + PopUpHeight / 2 - 110;
        var area = Obj(scene, "PopUpText", root, -20, textTop - textHeight / 2);
        var touch = area.AddComponent<Widget>();
        touch.SetSize(textWidth, textHeight);
        touch.Depth = 3;
        var label = Text(scene, "Text", area, 0, textHeight / 2, textWidth, textHeight, "", PopUpFontManager.SmallSize, Ink,
            depth: 4, pivot: Pivot.Top);
        label.ClipToBox = true;
        label.HitTarget = false;
        var list = area.AddComponent<TextList>();
        list.Label = label;
        list.ParagraphHistory = 0; // a report keeps all its paragraphs, however long it is
        parts.PopUpFont = area.AddComponent<PopUpFontManager>();

        var bar = VerticalBar(scene, "PopUpScrollBar", root, PopUpWidth / 2 - 40, textTop - textHeight / 2, textHeight, depth: 3);
        list.ScrollBar = bar;
        parts.PopUpText = list;
        parts.PopUpScrollBar = bar;

        var close = ButtonFace(scene, "PopUpClose", root, PopUpWidth / 2 - 55, PopUpY + PopUpHeight / 2 - 55, 70, 70, "×", 40, Paper, Ink, depth: 5);
        parts.PopUpClose = close.GameObject;
        // The text-size toggle that a tap on the text works, as a button that shows it is there.
        var size = ButtonFace(scene, "TextSize", root, PopUpWidth / 2 - 200, PopUpY + PopUpHeight / 2 - 55, 200, 56, "Text size", 18, FieldEdge, Ink, depth: 5);
        size.GameObject.AddComponent(new TextSizeButton { Text = parts.PopUpFont });

        PopUpLoadText Report(GameObject go, PopUpLoadText.Condition condition)
        {
            var report = go.GetComponent<PopUpLoadText>() ?? go.AddComponent<PopUpLoadText>();
            report.condition = condition;
            report.PopUpPanel = panel;
            report.TextList = list;
            report.ScrollBar = bar;
            return report;
        }
        Report(shade.GameObject, PopUpLoadText.Condition.FadeOut);
        Report(close.GameObject, PopUpLoadText.Condition.FadeOut);

        // Centres: both looks of each centre in the three drawings; their names name their texts.
        foreach (var drawing in new[] { parts.Chart, parts.ChartLeft, parts.ChartRight })
        {
            var centres = drawing.GetComponent<CenterMgr>()!;
            for (int c = 0; c < 9; c++)
            {
                centres.GetCenterSprites(c, out var undefined, out var defined);
                foreach (var sprite in new[] { defined, undefined })
                {
                    if (sprite == null) continue;
                    sprite.Tag = PopUpLoadText.CentersTag;
                    Report(sprite, PopUpLoadText.Condition.FadeIn).GO = sprite;
                }
            }
        }

        // Planet panels: a glyph explains its planet, an activation label its gate line.
        var bodies = PanelBodies.Select(b => b.Body).ToHashSet(StringComparer.Ordinal);
        foreach (var planets in new[] { parts.GeneralPanel, parts.CompositePanel, parts.TransitsPanel })
        {
            foreach (var child in planets.Children)
            {
                var text = child.GetComponent<Label>();
                if (text == null) continue;
                if (bodies.Contains(child.Name)) Report(child, PopUpLoadText.Condition.FadeIn_Planet).GO = child;
                else if (child.FindChild("Marker") != null) Report(child, PopUpLoadText.Condition.FadeIn_Gate).GateLabel = text;
            }
        }

        // The chart summary's properties.
        var centre = parts.Screen;
        Report(centre.ModeLabel!.GameObject, PopUpLoadText.Condition.FadeIn_Type);
        Report(centre.DefinitionLabel!.GameObject, PopUpLoadText.Condition.FadeIn_Definition);
        Report(centre.AuthorityLabel!.GameObject, PopUpLoadText.Condition.FadeIn_Authority);
        Report(centre.ProfileLabel!.GameObject, PopUpLoadText.Condition.FadeIn_Profile).ProfileLabel = centre.ProfileLabel;

        // Chart info, help and the natal chart's return dates, beside the chart's name.
        var info = parts.InfoPanel;
        var infoButton = ButtonFace(scene, "ChartInfoButton", info, -200, 170, 56, 56, "[b]i[/b]", 30, Accent, Paper, depth: 3);
        var chartInfo = Report(infoButton.GameObject, PopUpLoadText.Condition.FadeIn_Info);
        (chartInfo.BondingSlider, chartInfo.AttractionSlider, chartInfo.FriendshipSlider) = (centre.BondingSlider, centre.AttractionSlider, centre.FriendshipSlider);
        parts.ChartInfoButton = infoButton.GameObject;
        var help = ButtonFace(scene, "HelpInfoButton", info, -200, 105, 56, 56, "[b]?[/b]", 30, FieldEdge, Ink, depth: 3);
        Report(help.GameObject, PopUpLoadText.Condition.FadeIn_Help);
        parts.HelpInfoButton = help.GameObject;

        BuildReturnDates(scene, parts, info);
        BuildLegalLinks(scene, parts);
    }

    /// <summary>The small panel of the three return dates, opened by a button of the chart summary and closed by a tap on it.</summary>
    private static void BuildReturnDates(Scene scene, Parts parts, GameObject info)
    {
        var root = Obj(scene, "ReturnDatesPanel", null);
        var panel = root.AddComponent<Panel>();
        panel.Depth = ReturnDatesDepth;
        panel.Alpha = 0;
        parts.ReturnDatesPanel = panel;
        var shade = Shade(scene, root);
        shade.GameObject.AddComponent(new PopUpLoadText { condition = PopUpLoadText.Condition.FadeOut, PopUpPanel = panel });
        var card = Box(scene, "Card", root, 0, 0, 760, 300, FieldEdge, depth: 0);
        Box(scene, "Face", root, 0, 0, 756, 296, Paper, depth: 1).HitTarget = false;
        Text(scene, "Title", root, -60, 110, 560, 50, "[b]Return dates[/b]", 30, Accent, depth: 2).HitTarget = false;
        var text = Text(scene, "ReturnDates", root, 0, -30, 700, 180, "", 30, Ink, depth: 2);
        text.HitTarget = false;
        parts.ReturnDatesLabel = text;
        card.GameObject.AddComponent(new PopUpLoadText { condition = PopUpLoadText.Condition.FadeOut, PopUpPanel = panel });
        var close = ButtonFace(scene, "Close", root, 325, 105, 70, 70, "×", 40, Paper, Ink, depth: 3);
        close.GameObject.AddComponent(new PopUpLoadText { condition = PopUpLoadText.Condition.FadeOut, PopUpPanel = panel });

        var button = ButtonFace(scene, "ReturnDatesButton", info, -200, -130, 56, 56, "[b]R[/b]", 28, FieldEdge, Ink, depth: 3);
        button.GameObject.AddComponent(new PopUpLoadText
        {
            condition = PopUpLoadText.Condition.FadeIn_Returns,
            PopUpPanel = panel,
            PopUpLabel = text,
        });
        parts.ReturnDatesButton = button.GameObject;
    }

    /// <summary>The privacy-policy and terms-of-use links at the foot of the about tab.</summary>
    private static void BuildLegalLinks(Scene scene, Parts parts)
    {
        var tab = parts.AboutTab.GameObject;
        GameObject Link(string name, string caption, float x, PopUpLegalDocs.ConditionTypes condition)
        {
            var face = ButtonFace(scene, name, tab, x, -768, 260, 40, caption, 24, Field, Accent, depth: 4);
            face.GameObject.AddComponent(new PopUpLegalDocs { condition = condition });
            return face.GameObject;
        }
        parts.PrivacyPolicyLink = Link("PrivacyPolicyLink", "Privacy policy", -170, PopUpLegalDocs.ConditionTypes.PrivacyPolicy);
        parts.TermsOfUseLink = Link("TermsOfUseLink", "Terms of use", 170, PopUpLegalDocs.ConditionTypes.TermsOfUse);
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

    /// <summary>Taps an object with the finger once the sample's return dates are stored (1.5 s after start).</summary>
    public sealed class LateTap : Component
    {
        public GameObject Target = null!;
        private int _step;

        public override void Update()
        {
            if (Scene.Time < 1.5 || _step >= 2) return;
            var r = Target.GetComponent<Widget>()!.CanvasRect;
            float x = r.X + r.Width / 2, y = r.Y + r.Height / 2;
            if (_step++ == 0) Scene.Input.PointerDown(x, y);
            else Scene.Input.PointerUp(x, y);
        }
    }
}

/// <summary>A button of the pop-up that switches its text's size, as a tap on the text does.</summary>
public sealed class TextSizeButton : Component
{
    public PopUpFontManager Text = null!;

    public override void OnPress(bool isDown)
    {
        if (!isDown && Enabled) Text.OnPress(false);
    }
}

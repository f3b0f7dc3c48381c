using Quorvane.Platform;

namespace Quorvane.Tests.Layout;

/// <summary>
/// What a person sees of a screen, checked from its widgets: every button and other touch target
/// lies inside the canvas, none of them overlaps a visible widget of another part of the screen
/// (a widget belongs with those under the same panel), and no text runs out of its box. Widgets
/// under a modal shade (a touch target over the whole canvas) and widgets hidden entirely under an
/// opaque box of another part drawn above them are out of sight and not checked.
/// </summary>
internal static class LayoutCheck
{
    /// <summary>Width of one character in em, a little wider than the window's fonts on average text.</summary>
    private const float CharEm = 0.56f, LineEm = 1.2f;

    /// <summary>Overlaps and overruns smaller than this (canvas units) are rounding, not faults.</summary>
    private const float Slack = 2;

    public static List<string> Problems(Scene scene)
    {
        var canvas = new RectF(0, 0, scene.CanvasWidth, scene.CanvasHeight);
        // Empty labels draw nothing; the channels of a drawing are lines across mostly empty boxes.
        var drawn = scene.GetDrawList().Where(w => w.IsVisible && w.FinalAlpha > 0.05f && w.Width > 0 && w.Height > 0
            && !(w is Label { Text: var t } && string.IsNullOrWhiteSpace(t)) && !IsChannelLine(w)).ToList();

        // A modal shade hides what is drawn before it.
        int shade = drawn.FindLastIndex(w => w.IsHitTarget && Contains(w.CanvasRect, canvas));
        if (shade >= 0) drawn = drawn.Skip(shade + 1).ToList();

        var seen = new List<(Widget W, RectF R)>();
        for (int i = 0; i < drawn.Count; i++)
        {
            var r = Shown(drawn[i]);
            if (r is not { } rect) continue;
            bool covered = false;
            for (int j = i + 1; j < drawn.Count && !covered; j++)
                // A part's own face does not hide its frame or buttons: only another part's box does.
                covered = IsOpaqueBox(drawn[j]) && !BelongTogether(drawn[i], drawn[j]) && Contains(drawn[j].CanvasRect, rect);
            if (!covered) seen.Add((drawn[i], rect));
        }

        var problems = new List<string>();
        foreach (var (w, r) in seen)
        {
            if (w.IsHitTarget && !Contains(canvas, r))
                problems.Add($"{PathOf(w)} lies outside the canvas at {Show(r)}");
            if (w is Label label && Overruns(label) is { } overrun)
                problems.Add($"{PathOf(w)} \"{Short(label.Text)}\" runs out of its box ({overrun})");
        }
        for (int a = 0; a < seen.Count; a++)
        {
            if (!seen[a].W.IsHitTarget) continue;
            for (int b = 0; b < seen.Count; b++)
            {
                if (a == b || (seen[b].W.IsHitTarget && b < a)) continue;
                var (wa, ra) = seen[a];
                var (wb, rb) = seen[b];
                if (!Overlap(ra, rb) || BelongTogether(wa, wb)) continue;
                // A touch target standing wholly on a plain backdrop (no text, no touch) is fine.
                if (!wb.IsHitTarget && wb is not Label && Contains(rb, ra)) continue;
                if (!wa.IsHitTarget && wa is not Label && Contains(ra, rb)) continue;
                problems.Add($"{PathOf(wa)} overlaps {PathOf(wb)}");
            }
        }
        return problems;
    }

    /// <summary>The part of the widget on show: its rectangle cut by the scroll views above it; null when scrolled out.</summary>
    private static RectF? Shown(Widget w)
    {
        var r = w.CanvasRect;
        if (w.CanvasClipRect is { } clip)
        {
            float x0 = Math.Max(r.X, clip.X), y0 = Math.Max(r.Y, clip.Y);
            float x1 = Math.Min(r.Right, clip.Right), y1 = Math.Min(r.Bottom, clip.Bottom);
            if (x1 - x0 <= Slack || y1 - y0 <= Slack) return null;
            r = new RectF(x0, y0, x1 - x0, y1 - y0);
        }
        return r;
    }

    private static bool IsChannelLine(Widget w) => !w.IsHitTarget && w.GameObject.Tag.StartsWith("Channels", StringComparison.Ordinal);

    private static bool IsOpaqueBox(Widget w) => w is Sprite && w.FinalAlpha >= 0.95f;

    private static bool Contains(RectF outer, RectF inner) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.Right <= outer.Right + Slack && inner.Bottom <= outer.Bottom + Slack;

    private static bool Overlap(RectF a, RectF b) =>
        Math.Min(a.Right, b.Right) - Math.Max(a.X, b.X) > Slack && Math.Min(a.Bottom, b.Bottom) - Math.Max(a.Y, b.Y) > Slack;

    /// <summary>
    /// Widgets of one part of the screen belong together. A part is the outermost panel above a widget,
    /// not counting a tab's panel that holds several parts (the chart tab holds the drawing, the planet
    /// panels and the form): panels inside a part (a fading channel layer, a drop-down result list) are
    /// pieces of it.
    /// </summary>
    private static bool BelongTogether(Widget a, Widget b) => PartOf(a.GameObject) == PartOf(b.GameObject);

    private static GameObject? PartOf(GameObject go)
    {
        GameObject? part = null;
        for (var o = go; o != null; o = o.Parent)
            if (o.GetComponent<Panel>() != null && !HoldsParts(o)) part = o;
        return part;
    }

    private static bool HoldsParts(GameObject o) =>
        o.Parent?.Parent == null && o.Children.Any(c => c.GetComponent<Panel>() != null);

    /// <summary>How far the label's text goes beyond its box, or null when it fits (or is clipped to it on purpose).</summary>
    private static string? Overruns(Label label)
    {
        if (label.ClipToBox || label.ScrollFraction > 0 || string.IsNullOrWhiteSpace(label.Text)) return null;
        var size = Estimate(Label.StripMarkup(label.Text), label.FontSize, label.Wrap ? label.Width : 0);
        var scale = label.GameObject.WorldScale;
        float w = size.X, h = size.Y;
        if (w > label.Width + Slack || h > label.Height + Slack)
            return $"text {w:0} x {h:0}, box {label.Width:0} x {label.Height:0} at scale {scale.X:0.##}";
        return null;
    }

    private static Vector2 Estimate(string text, int size, float wrap)
    {
        float charW = size * CharEm, lineH = size * LineEm;
        int lines = 0;
        float widest = 0;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (wrap > 0)
            {
                // Words move to the next line whole; a word longer than the line stays too wide.
                float x = 0;
                int n = 1;
                foreach (var word in line.Split(' '))
                {
                    float ww = word.Length * charW;
                    if (x > 0 && x + charW + ww > wrap) { n++; x = ww; }
                    else x += (x > 0 ? charW : 0) + ww;
                    widest = Math.Max(widest, x);
                }
                lines += n;
            }
            else
            {
                lines++;
                widest = Math.Max(widest, line.Length * charW);
            }
        }
        return new Vector2(widest, lines * lineH);
    }

    public static string PathOf(Widget w)
    {
        var names = new List<string>();
        for (var o = w.GameObject; o != null && o.Parent != null; o = o.Parent) names.Add(o.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    private static string Show(RectF r) => $"({r.X:0}, {r.Y:0}, {r.Width:0} x {r.Height:0})";

    private static string Short(string text) => text.Length > 30 ? text[..30].Replace("\n", " ") + "…" : text.Replace("\n", " ");
}

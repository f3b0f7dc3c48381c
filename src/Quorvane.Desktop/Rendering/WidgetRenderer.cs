using Quorvane.Desktop.Text;
using Quorvane.Desktop.Window;
using Quorvane.Platform;
using Raylib_cs;
using Color = Quorvane.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Quorvane.Desktop.Rendering;

/// <summary>
/// Draws the scene's widget tree every frame: the engine's draw list back to front, sprites
/// from their atlases (only their draw region: a slider's fill, a scroll bar's thumb), labels with their mark-up, alignment and wrap (clipped to their
/// box when they scroll), the caret of the selected text input, and the open drop-down list on
/// top. Widgets below a scroll view are clipped to its view; everything is clipped to the app
/// screen. Panel alpha comes with each widget's final alpha.
/// </summary>
internal sealed class WidgetRenderer : IDisposable
{
    /// <summary>Colours of the open drop-down list.</summary>
    public static readonly Color ListBackground = Color.FromRgba(40, 44, 56), ListHighlight = Color.FromRgba(70, 96, 150),
        ListText = Color.White;

    private readonly TextPainter _text;
    private readonly AtlasTextures _atlases = new();
    private PixelRect _scissor;
    private CanvasView _view;

    public WidgetRenderer(TextPainter text) => _text = text;

    /// <summary>Widgets drawn in the last frame.</summary>
    public int DrawnWidgets { get; private set; }

    /// <summary>
    /// A digest of everything that <see cref="Draw"/> would put on the window for this draw list:
    /// when it is the same as for the last drawn frame, the picture has not changed and need not
    /// be drawn again.
    /// </summary>
    public static int Fingerprint(Scene scene, in CanvasView view, List<Widget> drawList)
    {
        var h = new HashCode();
        h.Add(view);
        foreach (var widget in drawList)
        {
            float alpha = widget.FinalAlpha;
            if (alpha <= 0.001f) continue;
            h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(widget));
            h.Add(alpha);
            h.Add(widget.Color);
            h.Add(widget.CanvasRect);
            h.Add(widget.CanvasClipRect);
            switch (widget)
            {
                case Label label:
                    h.Add(label.Text);
                    h.Add(label.FontSize);
                    h.Add(label.Width);
                    h.Add(label.Alignment);
                    h.Add(label.Wrap);
                    h.Add(label.ClipToBox);
                    h.Add(label.ScrollFraction);
                    h.Add(label.Pivot);
                    h.Add(label.GameObject.WorldScale);
                    break;
                case Sprite sprite:
                    h.Add(sprite.Atlas is { } atlas ? System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(atlas) : 0);
                    h.Add(sprite.Atlas?.Version ?? 0);
                    h.Add(sprite.Frame);
                    h.Add(sprite.DrawRegion);
                    h.Add(sprite.DrawCanvasRect);
                    h.Add(sprite.Flip);
                    break;
            }
        }
        if (scene.Input.SelectedInput is { } input)
        {
            h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(input));
            h.Add(input.CaretPosition);
            h.Add(CaretShown(scene));
        }
        if (scene.Input.OpenPopup is { } popup && popup.GameObject.ActiveInHierarchy)
        {
            h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(popup));
            h.Add(popup.Value);
            h.Add(popup.FontSize);
            foreach (var item in popup.Items) h.Add(item);
            foreach (var r in popup.ItemRects()) h.Add(r);
            h.Add(scene.Input.PointerPosition);
        }
        return h.ToHashCode();
    }

    /// <summary>The caret blinks: on for the first half of every second of engine time.</summary>
    public static bool CaretShown(Scene scene) => scene.Time % 1.0 < 0.5;

    /// <summary>Draws the scene onto its part of the window (call between BeginDrawing and EndDrawing).</summary>
    public void Draw(Scene scene, in CanvasView view) => Draw(scene, view, scene.GetDrawList());

    /// <summary>Draws this draw list of the scene (as <see cref="Scene.GetDrawList"/> gave it this frame).</summary>
    public void Draw(Scene scene, in CanvasView view, List<Widget> drawList)
    {
        _view = view;
        DrawnWidgets = 0;
        var camera = new Camera2D
        {
            Offset = new Vector2(view.Screen.X, view.Screen.Y),
            Target = Vector2.Zero,
            Rotation = 0,
            Zoom = view.Scale,
        };
        Raylib.BeginMode2D(camera);
        _scissor = view.Screen;
        Raylib.BeginScissorMode(_scissor.X, _scissor.Y, _scissor.Width, _scissor.Height);

        var caretLabel = scene.Input.SelectedInput?.Label;

        foreach (var widget in drawList)
        {
            float alpha = widget.FinalAlpha;
            if (alpha <= 0.001f) continue;
            var color = ToRaylib(widget.Color with { A = alpha });
            switch (widget)
            {
                case Label label:
                    DrawLabel(scene, label, color, label == caretLabel ? scene.Input.SelectedInput : null);
                    break;
                case Sprite sprite:
                    DrawSprite(sprite, color);
                    break;
                default:
                    continue; // a plain widget is only a touch area
            }
            DrawnWidgets++;
        }

        if (scene.Input.OpenPopup is { } popup && popup.GameObject.ActiveInHierarchy)
            DrawOpenList(scene, popup);

        Raylib.EndScissorMode();
        Raylib.EndMode2D();
    }

    private void DrawSprite(Sprite sprite, RColor color)
    {
        if (sprite.Atlas is not { } atlas || sprite.Frame is not { } frame) return;
        if (_atlases.Get(atlas) is not { } texture) return;
        // Only the widget's draw region is drawn (a slider's fill, a scroll bar's thumb), with the
        // same part of its picture.
        var full = sprite.CanvasRect;
        var target = sprite.DrawRegion == new RectF(0, 0, 1, 1) ? full : sprite.DrawCanvasRect;
        if (target.Width <= 0 || target.Height <= 0 || full.Width <= 0 || full.Height <= 0) return;
        if (!Clip(ClipUnlessInside(sprite.CanvasClipRect, target))) return;

        // The part of the full box that is drawn, as fractions, mapped onto the frame (mirrored when flipped).
        float u0 = (target.X - full.X) / full.Width, u1 = (target.Right - full.X) / full.Width;
        float v0 = (target.Y - full.Y) / full.Height, v1 = (target.Bottom - full.Y) / full.Height;
        bool flipX = sprite.Flip is SpriteFlip.Horizontal or SpriteFlip.Both;
        bool flipY = sprite.Flip is SpriteFlip.Vertical or SpriteFlip.Both;
        if (flipX) (u0, u1) = (1 - u1, 1 - u0);
        if (flipY) (v0, v1) = (1 - v1, 1 - v0);
        var source = new Rectangle(frame.X + u0 * frame.Width, frame.Y + v0 * frame.Height,
            (u1 - u0) * frame.Width, (v1 - v0) * frame.Height);
        if (flipX) source.Width = -source.Width;
        if (flipY) source.Height = -source.Height;
        Raylib.DrawTexturePro(texture, source, new Rectangle(target.X, target.Y, target.Width, target.Height),
            Vector2.Zero, 0, color);
    }

    private void DrawLabel(Scene scene, Label label, RColor color, TextInput? caretInput)
    {
        if (label.FontSize <= 0) return;
        var box = label.CanvasRect;
        var scale = label.GameObject.WorldScale;
        float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
        var block = _text.Measure(label.Text, label.FontSize, label.Width, Align(label.Alignment), label.Wrap);
        float height = block.Height * sy;
        bool clipToBox = label.ClipToBox || label.ScrollFraction > 0;

        float top;
        if (clipToBox && height > box.Height)
            top = box.Y - Math.Clamp(label.ScrollFraction, 0, 1) * (height - box.Height);
        else
            top = label.Pivot switch
            {
                Pivot.TopLeft or Pivot.Top or Pivot.TopRight => box.Y,
                Pivot.BottomLeft or Pivot.Bottom or Pivot.BottomRight => box.Bottom - height,
                _ => box.Y + (box.Height - height) / 2,
            };

        RectF? clip = label.CanvasClipRect;
        if (clipToBox) clip = clip is { } c ? c.Intersect(box) : box;

        float size = label.FontSize * sy;
        float clipTop = clip?.Y ?? float.NegativeInfinity, clipBottom = clip?.Bottom ?? float.PositiveInfinity;
        var fonts = _text.Fonts;
        bool Shown(in PlacedGlyph g, out float baseline)
        {
            baseline = top + g.Baseline * sy;
            return !(baseline - size > clipBottom || baseline + size * 0.4f < clipTop); // else outside the clip
        }

        // What the glyphs cover: text that lies inside its clip needs no scissor, so that it is
        // drawn in one batch with its neighbours.
        RectF? covered = null;
        if (clip != null && caretInput == null) // the caret may stand past the last glyph
            foreach (var g in block.Glyphs)
                if (Shown(g, out float baseline))
                {
                    var b = fonts.Bounds(fonts.Glyph(g.Codepoint, g.Bold), box.X + g.X * sx, baseline, size);
                    if (b.Width > 0 && b.Height > 0) covered = covered is { } u ? Union(u, b) : b;
                }
        if (!Clip(covered is { } area ? ClipUnlessInside(clip, area) : clip)) return;

        foreach (var g in block.Glyphs)
            if (Shown(g, out float baseline))
                fonts.Draw(fonts.Glyph(g.Codepoint, g.Bold), box.X + g.X * sx, baseline, size, color);

        if (caretInput != null && CaretShown(scene))
        {
            var stop = block.CaretAt(caretInput.CaretPosition);
            float x = box.X + stop.X * sx, baseline = top + stop.Baseline * sy;
            float thickness = MathF.Max(2f, size * 0.07f);
            Raylib.DrawRectangleRec(new Rectangle(x - thickness / 2, baseline - fonts.Ascent * size, thickness,
                fonts.LineHeight * size), color);
        }
    }

    private void DrawOpenList(Scene scene, PopupList popup)
    {
        Clip(null);
        var rows = popup.ItemRects();
        var pointer = scene.Input.PointerPosition;
        for (int i = 0; i < rows.Count; i++)
        {
            var r = scene.WorldToCanvas(rows[i]);
            var background = r.Contains(pointer) || popup.Items[i] == popup.Value ? ListHighlight : ListBackground;
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), ToRaylib(background));
            float size = popup.FontSize;
            var block = _text.Measure(popup.Items[i], size, r.Width - size, TextAlign.Left, wrap: false);
            float top = r.Y + (r.Height - block.Height) / 2;
            foreach (var g in block.Glyphs)
                _text.Fonts.Draw(_text.Fonts.Glyph(g.Codepoint, g.Bold), r.X + size / 2 + g.X, top + g.Baseline, size, ToRaylib(ListText));
        }
    }

    /// <summary>The clip to use for drawing <paramref name="drawn"/>: none when it lies wholly inside the clip anyway.</summary>
    private static RectF? ClipUnlessInside(RectF? clip, RectF drawn) =>
        clip is { } c && drawn.X >= c.X && drawn.Y >= c.Y && drawn.Right <= c.Right && drawn.Bottom <= c.Bottom ? null : clip;

    private static RectF Union(RectF a, RectF b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new RectF(x0, y0, MathF.Max(a.Right, b.Right) - x0, MathF.Max(a.Bottom, b.Bottom) - y0);
    }

    /// <summary>Clips drawing to the canvas rectangle within the app screen; false when nothing of it is left.</summary>
    private bool Clip(RectF? canvas)
    {
        var wanted = _view.Screen;
        if (canvas is { } c)
        {
            var w = _view.ToWindow(c);
            int x0 = Math.Max(wanted.X, w.X), y0 = Math.Max(wanted.Y, w.Y);
            int x1 = Math.Min(wanted.X + wanted.Width, w.X + w.Width), y1 = Math.Min(wanted.Y + wanted.Height, w.Y + w.Height);
            if (x1 <= x0 || y1 <= y0) return false;
            wanted = new PixelRect(x0, y0, x1 - x0, y1 - y0);
        }
        if (wanted != _scissor)
        {
            _scissor = wanted;
            Raylib.BeginScissorMode(wanted.X, wanted.Y, wanted.Width, wanted.Height);
        }
        return true;
    }

    private static TextAlign Align(TextAlignment a) => a switch
    {
        TextAlignment.Right => TextAlign.Right,
        TextAlignment.Center => TextAlign.Center,
        _ => TextAlign.Left,
    };

    public static RColor ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToRgba();
        return new RColor(r, g, b, a);
    }

    public void Dispose() => _atlases.Dispose();
}

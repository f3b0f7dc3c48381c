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

    /// <summary>Draws the scene onto its part of the window (call between BeginDrawing and EndDrawing).</summary>
    public void Draw(Scene scene, in CanvasView view)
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

        foreach (var widget in scene.GetDrawList())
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
        if (!Clip(sprite.CanvasClipRect)) return;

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

    private static bool IsInputText(Label label) => label.GameObject.GetComponentInParent<TextInput>()?.Label == label;

    private void DrawLabel(Scene scene, Label label, RColor color, TextInput? caretInput)
    {
        if (label.FontSize <= 0) return;
        var box = label.CanvasRect;
        var scale = label.GameObject.WorldScale;
        float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
        var align = Align(label.Alignment);
        // A right-to-left text starts at the right edge of its box (typed text stays as typed).
        if (align == TextAlign.Left && TextLayout.HasRightToLeft(label.Text) && !IsInputText(label))
            align = TextAlign.Right;
        var block = _text.Measure(label.Text, label.FontSize, label.Width, align, label.Wrap);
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
        if (!Clip(clip)) return;

        float size = label.FontSize * sy;
        float clipTop = clip?.Y ?? float.NegativeInfinity, clipBottom = clip?.Bottom ?? float.PositiveInfinity;
        var fonts = _text.Fonts;
        foreach (var g in block.Glyphs)
        {
            float baseline = top + g.Baseline * sy;
            if (baseline - size > clipBottom || baseline + size * 0.4f < clipTop) continue; // outside the clip
            fonts.Draw(fonts.Glyph(g.Codepoint, g.Bold), box.X + g.X * sx, baseline, size, color);
        }

        // The caret blinks: on for the first half of every second of engine time.
        if (caretInput != null && scene.Time % 1.0 < 0.5)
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
            var block = _text.Measure(popup.ItemText(popup.Items[i]), size, r.Width - size, TextAlign.Left, wrap: false);
            float top = r.Y + (r.Height - block.Height) / 2;
            foreach (var g in block.Glyphs)
                _text.Fonts.Draw(_text.Fonts.Glyph(g.Codepoint, g.Bold), r.X + size / 2 + g.X, top + g.Baseline, size, ToRaylib(ListText));
        }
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

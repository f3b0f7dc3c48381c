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

    /// <summary>Widgets in the picture (visible labels and sprites) as of the last frame looked at.</summary>
    public int DrawnWidgets { get; private set; }

    /// <summary>What has to be drawn anew of the kept picture: nothing, a part of the canvas, or all of it.</summary>
    public readonly record struct Damage(bool Any, bool Everything, RectF Area)
    {
        public static readonly Damage None = new(false, false, default);
        public static readonly Damage All = new(true, true, default);
    }

    /// <summary>
    /// A widget as the kept picture shows it: a digest of what it draws and the canvas area it
    /// paints; for a sprite, the atlas and frame it is drawn from.
    /// </summary>
    private readonly record struct Shown(Widget Widget, int State, RectF Area, Atlas? Atlas = null, SpriteFrame? Frame = null);

    /// <summary>
    /// Most milliseconds a frame spends putting atlas images on the graphics card; the rest
    /// follow on the next frames, and until its atlas is up a sprite keeps the picture it showed
    /// (or, new on the screen, shows nothing yet). Infinite (the default): all in the frame that
    /// needs them.
    /// </summary>
    public double UploadBudgetMilliseconds { get; set; } = double.PositiveInfinity;

    /// <summary>Share of the canvas that a frame may change and still upload sprites that are not drawn yet.</summary>
    private const float QuietShare = 0.25f;

    /// <summary>True when the last comparison left a sprite showing its old picture because its new atlas waits for upload, or sprites not drawn yet wait for theirs.</summary>
    public bool UploadsPending { get; private set; }

    private List<Shown> _shown = new(), _next = new();
    private readonly Dictionary<Widget, int> _shownIndex = new(ReferenceEqualityComparer.Instance);
    private int? _shownExtras;

    /// <summary>
    /// Compares what this draw list would draw with the kept picture and notes it as the new
    /// one: the area to draw anew is where a widget was added, removed, or draws differently,
    /// both where it was and where it is now. A changed view, an open drop-down list or widgets
    /// whose order changed make it all of the picture.
    /// </summary>
    public Damage Compare(Scene scene, in CanvasView view, List<Widget> drawList)
    {
        _view = view;
        var caretInput = scene.Input.SelectedInput;
        var caretLabel = caretInput?.Label;
        var popup = scene.Input.OpenPopup is { } open && open.GameObject.ActiveInHierarchy ? open : null;
        var extras = HashCode.Combine(view, popup == null ? 0 : PopupState(scene, popup));

        _shownIndex.Clear();
        for (int i = 0; i < _shown.Count; i++) _shownIndex[_shown[i].Widget] = i;
        _next.Clear();
        bool everything = _shownExtras != extras;
        RectF? damage = null;
        void Add(RectF area)
        {
            if (area.Width > 0 && area.Height > 0) damage = damage is { } d ? d.Union(area) : area;
        }

        _atlases.BeginFrame(UploadBudgetMilliseconds);
        UploadsPending = false;
        int lastIndex = -1;
        foreach (var widget in drawList)
        {
            float alpha = widget.FinalAlpha;
            if (alpha <= 0.001f || widget is not (Label or Sprite)) continue;
            var caret = widget == caretLabel ? caretInput : null;
            bool wasShown = _shownIndex.TryGetValue(widget, out int index);
            var (atlas, frame) = widget is Sprite sprite ? Picture(sprite, wasShown ? _shown[index] : null) : (null, null);
            int state = State(scene, widget, alpha, caret, atlas, frame);
            RectF area;
            if (wasShown)
            {
                var before = _shown[index];
                if (index < lastIndex) everything = true; // drawn in another order now
                lastIndex = index;
                _shownIndex.Remove(widget);
                if (before.State == state) area = before.Area;
                else { Add(before.Area); Add(area = Area(scene, widget, caret)); }
            }
            else Add(area = Area(scene, widget, caret));
            _next.Add(new Shown(widget, state, area, atlas, frame));
        }
        foreach (var index in _shownIndex.Values) Add(_shown[index].Area); // no longer drawn
        // Sprites not drawn yet go up in frames that change little of the picture (not while a
        // panel fades in or the chart appears, which cost their frames enough).
        bool quiet = !everything && (damage is not { } changed || changed.Width * changed.Height < QuietShare * scene.CanvasWidth * scene.CanvasHeight);
        if (_atlases.UploadRest(quiet)) UploadsPending = true;

        (_shown, _next) = (_next, _shown);
        _shownExtras = extras;
        DrawnWidgets = _shown.Count;
        if (everything) return Damage.All;
        return damage is { } r ? new Damage(true, false, r) : Damage.None;
    }

    /// <summary>
    /// The atlas and frame to draw a sprite from: its own, uploaded now if need be; while this
    /// frame's upload time is spent, the picture the sprite showed, or none.
    /// </summary>
    private (Atlas?, SpriteFrame?) Picture(Sprite sprite, Shown? before)
    {
        if (sprite.Atlas is not { } atlas || sprite.Frame is not { } frame) return (null, null);
        if (_atlases.TryPrepare(atlas, frame)) return (atlas, frame);
        UploadsPending = true;
        if (before is { Atlas: { } old, Frame: { } oldFrame } && !(ReferenceEquals(old, atlas) && ReferenceEquals(oldFrame, frame))
            && _atlases.IsReady(old, oldFrame))
            return (old, oldFrame);
        return (null, null);
    }

    /// <summary>Forgets the kept picture: the next comparison asks for all of it.</summary>
    public void Forget() => _shownExtras = null;

    /// <summary>A digest of everything the widget draws (at this final alpha; with the caret when it is the selected field's label).</summary>
    private static int State(Scene scene, Widget widget, float alpha, TextInput? caret, Atlas? atlas, SpriteFrame? frame)
    {
        var h = new HashCode();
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
                h.Add(atlas is { } a ? System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(a) : 0);
                h.Add(atlas?.Version ?? 0);
                h.Add(frame);
                h.Add(sprite.DrawRegion);
                h.Add(sprite.DrawCanvasRect);
                h.Add(sprite.Flip);
                break;
        }
        if (caret != null)
        {
            h.Add(caret.CaretPosition);
            h.Add(CaretShown(scene));
        }
        return h.ToHashCode();
    }

    private static int PopupState(Scene scene, PopupList popup)
    {
        var h = new HashCode();
        h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(popup));
        h.Add(popup.Value);
        h.Add(popup.FontSize);
        foreach (var item in popup.Items) h.Add(popup.ItemText(item));
        foreach (var r in popup.ItemRects()) h.Add(r);
        h.Add(scene.Input.PointerPosition);
        return h.ToHashCode();
    }

    /// <summary>The canvas area that drawing the widget paints (within its clip); empty when it paints nothing.</summary>
    private RectF Area(Scene scene, Widget widget, TextInput? caret)
    {
        switch (widget)
        {
            case Sprite sprite:
                if (SpriteTarget(sprite) is not { } target) return default;
                return sprite.CanvasClipRect is { } c ? target.Intersect(c) : target;
            case Label label when label.FontSize > 0:
                var place = PlaceLabel(label);
                var covered = Covered(place);
                if (caret != null && CaretShown(scene))
                {
                    var bar = CaretRect(place, caret);
                    covered = covered is { } u ? u.Union(bar) : bar;
                }
                if (covered is not { } area) return default;
                return place.Clip is { } clip ? area.Intersect(clip) : area;
            default:
                return default;
        }
    }

    /// <summary>The caret blinks: on for the first half of every second of engine time.</summary>
    public static bool CaretShown(Scene scene) => scene.Time % 1.0 < 0.5;

    /// <summary>Draws all of the scene onto its part of the window (call between BeginDrawing and EndDrawing).</summary>
    public void Draw(Scene scene, in CanvasView view)
    {
        var drawList = scene.GetDrawList();
        Compare(scene, view, drawList);
        Draw(scene, view, drawList, Damage.All);
    }

    /// <summary>
    /// Draws the part of the picture that <paramref name="damage"/> names, from the draw list
    /// that <see cref="Compare"/> was last given: that part is cleared and every widget that
    /// paints into it is drawn again, back to front, clipped to it. Nothing else is touched.
    /// </summary>
    public void Draw(Scene scene, in CanvasView view, List<Widget> drawList, Damage damage)
    {
        if (!damage.Any) return;
        _view = view;
        var camera = new Camera2D
        {
            Offset = new Vector2(view.Screen.X, view.Screen.Y),
            Target = Vector2.Zero,
            Rotation = 0,
            Zoom = view.Scale,
        };
        if (damage.Everything)
        {
            Raylib.ClearBackground(Outside);
            _limit = view.Screen;
        }
        else
        {
            _limit = Intersect(view.Screen, view.ToWindow(damage.Area));
            if (_limit.Width <= 0 || _limit.Height <= 0) return;
        }
        Raylib.BeginMode2D(camera);
        _scissor = _limit;
        Raylib.BeginScissorMode(_scissor.X, _scissor.Y, _scissor.Width, _scissor.Height);
        if (!damage.Everything) Raylib.ClearBackground(Outside); // only the part: the scissor holds

        var caretInput = scene.Input.SelectedInput;
        var caretLabel = caretInput?.Label;
        foreach (var shown in _shown)
        {
            if (!damage.Everything && !Overlaps(shown.Area, damage.Area)) continue;
            var widget = shown.Widget;
            var color = ToRaylib(widget.Color with { A = widget.FinalAlpha });
            switch (widget)
            {
                case Label label:
                    DrawLabel(scene, label, color, label == caretLabel ? caretInput : null);
                    break;
                case Sprite sprite:
                    DrawSprite(sprite, shown.Atlas, shown.Frame, color);
                    break;
            }
        }

        if (scene.Input.OpenPopup is { } popup && popup.GameObject.ActiveInHierarchy)
            DrawOpenList(scene, popup);

        Raylib.EndScissorMode();
        Raylib.EndMode2D();
    }

    /// <summary>The colour the window shows outside the app screen.</summary>
    public static readonly RColor Outside = new(0, 0, 0, 255);

    private PixelRect _limit;

    private static bool Overlaps(RectF a, RectF b) =>
        a.Width > 0 && a.Height > 0 && a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static PixelRect Intersect(PixelRect a, PixelRect b)
    {
        int x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        int x1 = Math.Min(a.X + a.Width, b.X + b.Width), y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>The canvas rectangle a sprite draws (its draw region), or null when it draws nothing.</summary>
    private static RectF? SpriteTarget(Sprite sprite)
    {
        if (sprite.Atlas == null || sprite.Frame == null) return null;
        var full = sprite.CanvasRect;
        var target = sprite.DrawRegion == new RectF(0, 0, 1, 1) ? full : sprite.DrawCanvasRect;
        if (target.Width <= 0 || target.Height <= 0 || full.Width <= 0 || full.Height <= 0) return null;
        return target;
    }

    private void DrawSprite(Sprite sprite, Atlas? atlas, SpriteFrame? frame, RColor color)
    {
        if (atlas == null || frame == null) return;
        if (_atlases.Get(atlas, frame) is not var (texture, offsetX, offsetY)) return;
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
        var source = new Rectangle(frame.X + offsetX + u0 * frame.Width, frame.Y + offsetY + v0 * frame.Height,
            (u1 - u0) * frame.Width, (v1 - v0) * frame.Height);
        if (flipX) source.Width = -source.Width;
        if (flipY) source.Height = -source.Height;
        Raylib.DrawTexturePro(texture, source, new Rectangle(target.X, target.Y, target.Width, target.Height),
            Vector2.Zero, 0, color);
    }

    private static bool IsInputText(Label label) => label.GameObject.GetComponentInParent<TextInput>()?.Label == label;

    /// <summary>Where a label's text goes: its box, its laid-out text, the top of the text, its scale and its clip.</summary>
    private readonly record struct LabelPlace(RectF Box, TextBlock Block, float Top, float Sx, float Sy, float Size, RectF? Clip)
    {
        /// <summary>False for a glyph wholly outside the clip, which is not drawn.</summary>
        public bool Shows(in PlacedGlyph g, out float baseline)
        {
            baseline = Top + g.Baseline * Sy;
            float clipTop = Clip?.Y ?? float.NegativeInfinity, clipBottom = Clip?.Bottom ?? float.PositiveInfinity;
            return !(baseline - Size > clipBottom || baseline + Size * 0.4f < clipTop);
        }
    }

    private LabelPlace PlaceLabel(Label label)
    {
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
        return new LabelPlace(box, block, top, sx, sy, label.FontSize * sy, clip);
    }

    /// <summary>What the label's drawn glyphs cover, or null when it draws none.</summary>
    private RectF? Covered(in LabelPlace place)
    {
        RectF? covered = null;
        var fonts = _text.Fonts;
        foreach (var g in place.Block.Glyphs)
            if (place.Shows(g, out float baseline))
            {
                var b = fonts.Bounds(fonts.Glyph(g.Codepoint, g.Bold), place.Box.X + g.X * place.Sx, baseline, place.Size);
                if (b.Width > 0 && b.Height > 0) covered = covered is { } u ? u.Union(b) : b;
            }
        return covered;
    }

    private RectF CaretRect(in LabelPlace place, TextInput caret)
    {
        var stop = place.Block.CaretAt(caret.CaretPosition);
        float x = place.Box.X + stop.X * place.Sx, baseline = place.Top + stop.Baseline * place.Sy;
        float thickness = MathF.Max(2f, place.Size * 0.07f);
        var fonts = _text.Fonts;
        return new RectF(x - thickness / 2, baseline - fonts.Ascent * place.Size, thickness, fonts.LineHeight * place.Size);
    }

    private void DrawLabel(Scene scene, Label label, RColor color, TextInput? caretInput)
    {
        if (label.FontSize <= 0) return;
        var place = PlaceLabel(label);
        // Text that lies inside its clip needs no scissor, so that it is drawn in one batch with
        // its neighbours. (The caret may stand past the last glyph: a field keeps its clip.)
        var clip = place.Clip;
        if (clip != null && caretInput == null && Covered(place) is { } covered) clip = ClipUnlessInside(clip, covered);
        if (!Clip(clip)) return;

        var fonts = _text.Fonts;
        foreach (var g in place.Block.Glyphs)
            if (place.Shows(g, out float baseline))
                fonts.Draw(fonts.Glyph(g.Codepoint, g.Bold), place.Box.X + g.X * place.Sx, baseline, place.Size, color);

        if (caretInput != null && CaretShown(scene))
        {
            var bar = CaretRect(place, caretInput);
            Raylib.DrawRectangleRec(new Rectangle(bar.X, bar.Y, bar.Width, bar.Height), color);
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

    /// <summary>The clip to use for drawing <paramref name="drawn"/>: none when it lies wholly inside the clip anyway.</summary>
    private static RectF? ClipUnlessInside(RectF? clip, RectF drawn) =>
        clip is { } c && drawn.X >= c.X && drawn.Y >= c.Y && drawn.Right <= c.Right && drawn.Bottom <= c.Bottom ? null : clip;

    private static RectF Union(RectF a, RectF b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new RectF(x0, y0, MathF.Max(a.Right, b.Right) - x0, MathF.Max(a.Bottom, b.Bottom) - y0);
    }

    /// <summary>Clips drawing to the canvas rectangle within the part being drawn; false when nothing of it is left.</summary>
    private bool Clip(RectF? canvas)
    {
        var wanted = _limit;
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

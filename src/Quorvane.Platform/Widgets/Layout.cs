namespace Quorvane.Platform;

public enum GridArrangement { Vertical, Horizontal }

/// <summary>
/// Lays its children out in cells when asked (<see cref="Reposition"/>): the first child at
/// (0, 0), the next one cell further down (vertical) or right (horizontal), wrapping after
/// <see cref="MaxPerLine"/> cells when that is above 0.
/// </summary>
public sealed class Grid : Component
{
    public GridArrangement Arrangement { get; set; } = GridArrangement.Vertical;
    public float CellWidth { get; set; } = 200;
    public float CellHeight { get; set; } = 200;
    public int MaxPerLine { get; set; }

    /// <summary>Sort children by name (ordinal) before laying them out.</summary>
    public bool Sorted { get; set; }

    /// <summary>Leave inactive children out (they keep their place otherwise).</summary>
    public bool HideInactive { get; set; }

    public void Reposition()
    {
        IEnumerable<GameObject> kids = GameObject.Children.ToList();
        if (HideInactive) kids = kids.Where(k => k.ActiveSelf);
        if (Sorted)
        {
            var ordered = kids.OrderBy(k => k.Name, StringComparer.Ordinal).ToList();
            for (int i = 0; i < ordered.Count; i++) ordered[i].SetParent(GameObject, i);
            kids = ordered;
        }
        int n = 0;
        foreach (var k in kids)
        {
            int line = MaxPerLine > 0 ? n / MaxPerLine : 0;
            int cell = MaxPerLine > 0 ? n % MaxPerLine : n;
            float x, y;
            if (Arrangement == GridArrangement.Vertical) { x = line * CellWidth; y = -cell * CellHeight; }
            else { x = cell * CellWidth; y = -line * CellHeight; }
            k.LocalPosition = new Vector3(x, y, k.LocalPosition.Z);
            n++;
        }
        GameObject.GetComponentInParent<ScrollView>()?.Constrain();
    }
}

public enum ScrollMovement { Vertical, Horizontal, Both }

/// <summary>
/// A clipped view over its children that the finger drags. The view is the widget on the
/// same object; the content is every widget below it. Dragging moves the content inside
/// the view (never beyond its ends); <see cref="ResetPosition"/> returns to the start (top
/// or left). A scroll bar, when set, follows and drives the position.
/// </summary>
public sealed class ScrollView : Component, IInputReceiver
{
    private bool _syncing;
    private ScrollBar? _bar;

    public ScrollMovement Movement { get; set; } = ScrollMovement.Vertical;

    /// <summary>Whether the children are clipped to the view.</summary>
    public bool Clip { get; set; } = true;

    public ScrollBar? VerticalScrollBar
    {
        get => _bar;
        set
        {
            if (_bar != null) _bar.Changed -= OnBarChanged;
            _bar = value;
            if (_bar != null) _bar.Changed += OnBarChanged;
        }
    }

    /// <summary>The scrolling offset applied to the children (local units of the view's object).</summary>
    public Vector2 Offset
    {
        get => GameObject.ChildOffset;
        set => GameObject.ChildOffset = value;
    }

    /// <summary>The view's rectangle in world space.</summary>
    public RectF ViewportWorldRect => GameObject.GetComponent<Widget>()?.WorldRect ?? new RectF(-1e6f, -1e6f, 2e6f, 2e6f);

    /// <summary>The union of the content widgets' rectangles at the current offset, world space; null when empty.</summary>
    public RectF? ContentWorldRect
    {
        get
        {
            RectF? r = null;
            foreach (var ch in GameObject.Children)
                foreach (var w in ch.GetComponentsInChildren<Widget>(includeInactive: false))
                    if (w.Enabled) r = r.HasValue ? r.Value.Union(w.WorldRect) : w.WorldRect;
            return r;
        }
    }

    /// <summary>Scrolled part from 0 (start) to 1 (end) along the main direction.</summary>
    public float DragAmount
    {
        get
        {
            var (min, max, cur) = Range();
            return max - min <= 0 ? 0 : Math.Clamp((cur - min) / (max - min), 0, 1);
        }
    }

    /// <summary>Moves the content to the start of its range.</summary>
    public void ResetPosition() => SetDragAmount(0);

    /// <summary>Moves the content to a fraction (0 start .. 1 end) of its range.</summary>
    public void SetDragAmount(float amount)
    {
        var (min, max, cur) = Range();
        float target = min + (max - min) * Math.Clamp(amount, 0, 1);
        MoveBy(target - cur);
    }

    /// <summary>Moves the content by a world-space delta, kept inside its range.</summary>
    public void Scroll(Vector2 worldDelta)
    {
        float d = Movement == ScrollMovement.Horizontal ? -worldDelta.X : worldDelta.Y;
        var (min, max, cur) = Range();
        float target = Math.Clamp(cur + d, Math.Min(min, max), Math.Max(min, max));
        MoveBy(target - cur);
    }

    /// <summary>Brings the content back inside its range.</summary>
    public void Constrain()
    {
        var (min, max, cur) = Range();
        MoveBy(Math.Clamp(cur, min, Math.Max(min, max)) - cur);
    }

    public override void OnDrag(Vector2 delta) { }

    // The main axis: vertical content scrolls up (positive world y moves the content up).
    // "cur" is the content's offset along that axis in world units, min is the start, max the end.
    private (float min, float max, float cur) Range()
    {
        var view = ViewportWorldRect;
        var content = ContentWorldRect;
        var scale = GameObject.WorldScale;
        if (Movement == ScrollMovement.Horizontal)
        {
            float cur = -Offset.X * scale.X;
            if (content == null) return (cur, cur, cur);
            // At the start the content's left edge meets the view's left edge.
            float start = cur + (content.Value.X - view.X);
            float end = start + Math.Max(0, content.Value.Width - view.Width);
            return (start, end, cur);
        }
        else
        {
            float cur = Offset.Y * scale.Y;
            if (content == null) return (cur, cur, cur);
            float start = cur + (view.Bottom - content.Value.Bottom);
            float end = start + Math.Max(0, content.Value.Height - view.Height);
            return (start, end, cur);
        }
    }

    private void MoveBy(float worldDelta)
    {
        if (worldDelta == 0) { SyncBar(); return; }
        var scale = GameObject.WorldScale;
        if (Movement == ScrollMovement.Horizontal)
            Offset = Offset with { X = Offset.X - (scale.X == 0 ? 0 : worldDelta / scale.X) };
        else
            Offset = Offset with { Y = Offset.Y + (scale.Y == 0 ? 0 : worldDelta / scale.Y) };
        SyncBar();
    }

    private void SyncBar()
    {
        if (_bar == null || _syncing) return;
        _syncing = true;
        try { _bar.Value = DragAmount; }
        finally { _syncing = false; }
    }

    private void OnBarChanged()
    {
        if (_syncing || _bar == null) return;
        _syncing = true;
        try { SetDragAmount(_bar.Value); }
        finally { _syncing = false; }
    }

    protected internal override void OnCopied(Func<object, object> map)
    {
        var bar = _bar;
        _bar = null;
        if (bar != null) VerticalScrollBar = (ScrollBar)map(bar);
    }
}

/// <summary>
/// A scroll bar with a value from 0 (top) to 1 (bottom) and a thumb size. Setting the value
/// applies it at once to whatever listens (a scroll view, a text list).
/// </summary>
public sealed class ScrollBar : Component, IInputReceiver
{
    private float _value;

    /// <summary>Part of the track that the thumb covers (0 to 1).</summary>
    public float BarSize
    {
        get => _size;
        set { _size = value; UpdateThumb(); }
    }

    private Widget? _thumb;
    private float _size = 0.2f;

    /// <summary>
    /// The thumb: a widget spanning the whole track whose draw region is set to the part
    /// the thumb covers.
    /// </summary>
    public Widget? Thumb
    {
        get => _thumb;
        set { _thumb = value; UpdateThumb(); }
    }

    public event Action? Changed;

    public float Value
    {
        get => _value;
        set
        {
            value = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1);
            if (value == _value) return;
            _value = value;
            UpdateThumb();
            Changed?.Invoke();
        }
    }

    private void UpdateThumb()
    {
        if (_thumb == null) return;
        float s = Math.Clamp(_size, 0, 1);
        float top = 1 - _value * (1 - s);
        _thumb.DrawRegion = new RectF(0, top - s, 1, s);
    }

    /// <summary>Applies the current value again to the listeners at once.</summary>
    public void ForceUpdate() => Changed?.Invoke();

    /// <summary>
    /// Sizes the thumb to the share of a label's text that the label shows (the whole bar when
    /// it all fits), so a bar over a text list shows how much more there is to read.
    /// </summary>
    public void FitTo(Label? view)
    {
        if (view == null) return;
        float textHeight = view.TextSize.Y;
        BarSize = textHeight <= view.Height || textHeight <= 0 ? 1 : view.Height / textHeight;
    }

    public override void OnPress(bool isDown) { if (isDown) SetFromPointer(); }
    public override void OnDrag(Vector2 delta) => SetFromPointer();

    private void SetFromPointer()
    {
        var w = GameObject.GetComponent<Widget>();
        if (w == null) return;
        var r = w.WorldRect;
        var p = Scene.CanvasToWorld(Scene.Input.PointerPosition);
        if (r.Height > 0) Value = (r.Bottom - p.Y) / r.Height;
    }
}

/// <summary>
/// A list of paragraphs shown by a label (the first child's label by default), top to bottom
/// with a line break between paragraphs. Dragging scrolls it; a scroll bar, when set, follows
/// and drives the scroll position.
/// </summary>
public sealed class TextList : Component, IInputReceiver
{
    private readonly List<string> _paragraphs = new();
    private ScrollBar? _bar;
    private float _scroll;
    private bool _syncing;

    /// <summary>The label that shows the text.</summary>
    public Label? Label { get; set; }

    /// <summary>Most paragraphs kept; the oldest go first (0: no limit).</summary>
    public int ParagraphHistory { get; set; } = 100;

    public IReadOnlyList<string> Paragraphs => _paragraphs;

    public ScrollBar? ScrollBar
    {
        get => _bar;
        set
        {
            if (_bar != null) _bar.Changed -= OnBarChanged;
            _bar = value;
            if (_bar != null) _bar.Changed += OnBarChanged;
        }
    }

    /// <summary>Scroll position from 0 (top) to 1 (bottom).</summary>
    public float ScrollValue
    {
        get => _scroll;
        set
        {
            _scroll = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1);
            var l = DisplayLabel;
            if (l != null) { l.ScrollFraction = _scroll; l.ClipToBox = true; }
            if (_bar != null && !_syncing)
            {
                _syncing = true;
                try { _bar.Value = _scroll; }
                finally { _syncing = false; }
            }
        }
    }

    public Label? DisplayLabel => Label ?? (GameObject.ChildCount > 0 ? GameObject.GetChild(0).GetComponent<Label>() : null)
                                        ?? GameObject.GetComponent<Label>();

    public void Clear()
    {
        _paragraphs.Clear();
        Rebuild();
        ScrollValue = 0;
    }

    public void Add(string paragraph)
    {
        _paragraphs.Add(paragraph ?? "");
        if (ParagraphHistory > 0 && _paragraphs.Count > ParagraphHistory)
            _paragraphs.RemoveRange(0, _paragraphs.Count - ParagraphHistory);
        Rebuild();
    }

    /// <summary>Writes the paragraphs into the label again (after a change of its size or font).</summary>
    public void Rebuild()
    {
        var l = DisplayLabel;
        if (l == null) return;
        l.Text = string.Join("\n", _paragraphs);
        l.ClipToBox = true;
        l.ScrollFraction = _scroll;
    }

    /// <summary>Height of the text beyond the label's box, in canvas units (0 when it fits).</summary>
    public float OverflowHeight
    {
        get
        {
            var l = DisplayLabel;
            return l == null ? 0 : Math.Max(0, l.TextSize.Y - l.Height);
        }
    }

    public override void OnDrag(Vector2 delta)
    {
        float overflow = OverflowHeight;
        if (overflow > 0) ScrollValue = _scroll + delta.Y / overflow;
    }

    private void OnBarChanged()
    {
        if (_syncing || _bar == null) return;
        _syncing = true;
        try { ScrollValue = _bar.Value; }
        finally { _syncing = false; }
    }

    protected internal override void OnCopied(Func<object, object> map)
    {
        var bar = _bar;
        _bar = null;
        if (bar != null) ScrollBar = (ScrollBar)map(bar);
    }
}

public enum AnchorSide { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// Keeps its object at a point of the canvas (or of a container widget): the chosen side's
/// point, plus <see cref="RelativeOffset"/> times the container's size, plus
/// <see cref="PixelOffset"/>. Applied every frame after the tweens, or once when asked.
/// </summary>
public sealed class Anchor : Component
{
    private bool _appliedOnce;

    public AnchorSide Side { get; set; } = AnchorSide.Center;
    public Vector2 RelativeOffset { get; set; }
    public Vector2 PixelOffset { get; set; }

    /// <summary>The widget whose rectangle is the frame; null: the whole canvas.</summary>
    public Widget? Container { get; set; }

    public bool RunOnlyOnce { get; set; }

    /// <summary>Places the object now.</summary>
    public void Apply()
    {
        var frame = Container?.WorldRect ?? new RectF(-Scene.CanvasWidth / 2, -Scene.CanvasHeight / 2, Scene.CanvasWidth, Scene.CanvasHeight);
        var (fx, fy) = PivotMath.Fractions((Pivot)(int)Side);
        var world = new Vector2(frame.X + fx * frame.Width + RelativeOffset.X * frame.Width + PixelOffset.X,
                                frame.Y + fy * frame.Height + RelativeOffset.Y * frame.Height + PixelOffset.Y);
        var parent = GameObject.Parent;
        var local = parent == null ? world : WorldToParentLocal(parent, world);
        GameObject.LocalPosition = new Vector3(local.X, local.Y, GameObject.LocalPosition.Z);
        _appliedOnce = true;
    }

    private static Vector2 WorldToParentLocal(GameObject parent, Vector2 world)
    {
        var l = parent.WorldToLocal(world);
        return l - parent.ChildOffset;
    }

    internal void ApplyIfDue()
    {
        if (RunOnlyOnce && _appliedOnce) return;
        if (!GameObject.ActiveInHierarchy) return;
        Apply();
    }
}

namespace Quorvane.Platform;

/// <summary>
/// A button: tints a widget (its own object's by default) with its state colours and raises
/// <see cref="Clicked"/> on a tap. Press and drag messages reach every component of its object
/// as usual; the button only adds the colours.
/// </summary>
public sealed class Button : Component, IInputReceiver
{
    private Color _default = Color.White;
    private bool _pressed;

    /// <summary>The widget tinted; null uses the widget on the button's object.</summary>
    public Widget? Target { get; set; }

    public Color DefaultColor
    {
        get => _default;
        set { _default = value; if (!_pressed) ApplyColor(value); }
    }

    public Color PressedColor { get; set; } = Color.FromRgba(183, 163, 123);
    public Color DisabledColor { get; set; } = Color.FromRgba(128, 128, 128);

    /// <summary>A disabled button shows its disabled colour and catches no finger.</summary>
    public bool IsEnabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            var w = TargetWidget;
            if (w != null) w.HitTarget = value ? null : false;
            ApplyColor(value ? _default : DisabledColor);
        }
    }
    private bool _enabled = true;

    public bool IsPressed => _pressed;

    public event Action? Clicked;

    private Widget? TargetWidget => Target ?? GameObject.GetComponent<Widget>();

    public override void Awake()
    {
        var w = TargetWidget;
        if (w != null && w.Color == Color.White && _default != Color.White) w.Color = _default;
    }

    public override void OnPress(bool isDown)
    {
        if (!_enabled) return;
        _pressed = isDown;
        ApplyColor(isDown ? PressedColor : _default);
    }

    public override void OnClick()
    {
        if (_enabled) Clicked?.Invoke();
    }

    private void ApplyColor(Color c)
    {
        var w = GameObjectOrNull == null ? Target : TargetWidget;
        if (w != null) w.Color = c with { A = w.Color.A };
    }
}

/// <summary>
/// Tap and press listeners for any object (typically a sprite), for code that wants a
/// callback instead of a component: <c>EventListener.Get(sprite).Click += OnTapped;</c>
/// </summary>
public sealed class EventListener : Component, IInputReceiver
{
    public event Action<GameObject>? Click;
    public event Action<GameObject, bool>? Press;
    public event Action<GameObject>? DragStart;
    public event Action<GameObject>? DragEnd;

    /// <summary>The listener of an object, added when missing.</summary>
    public static EventListener Get(GameObject go) => go.GetOrAddComponent<EventListener>();

    public override void OnClick() => Click?.Invoke(GameObject);
    public override void OnPress(bool isDown) => Press?.Invoke(GameObject, isDown);
    public override void OnDragStart() => DragStart?.Invoke(GameObject);
    public override void OnDragEnd() => DragEnd?.Invoke(GameObject);
}

/// <summary>
/// A text input. Its change event fires whenever its text changes: when the user types and
/// when code sets <see cref="Value"/>. During the event, <see cref="Current"/> is the input
/// reporting. The text is shown on <see cref="Label"/> (a label on the object, else its first
/// label below).
/// </summary>
public sealed class TextInput : Component, IInputReceiver
{
    [ThreadStatic] private static TextInput? _current;
    private string _value = "";
    private Label? _label;

    /// <summary>The input whose change event is running, else null.</summary>
    public static TextInput? Current => _current;

    /// <summary>The label that shows the text.</summary>
    public Label? Label
    {
        get => _label ??= GameObjectOrNull?.GetComponent<Label>() ?? GameObjectOrNull?.GetComponentInChildren<Label>();
        set => _label = value;
    }

    /// <summary>Shown while the text is empty and the input is not selected.</summary>
    public string Placeholder { get; set; } = "";

    /// <summary>
    /// Most characters that typing keeps (0: no limit); a surrogate pair is never cut in two. A
    /// text set from code (a chart loaded into the form) is kept whole, however long it is.
    /// </summary>
    public int CharacterLimit { get; set; }

    /// <summary>The character shown for each typed one of a masked input.</summary>
    public const char MaskCharacter = '\u2022';

    /// <summary>Shows a dot for every character instead of the text (passwords); the value is unchanged.</summary>
    public bool Masked
    {
        get => _masked;
        set { _masked = value; UpdateLabel(); }
    }

    private bool _masked;

    /// <summary>Whether the keyboard types into this input.</summary>
    public bool IsSelected => GameObjectOrNull?.Scene?.Input.SelectedInput == this;

    public event Action? Changed;

    public string Value
    {
        get => _value;
        set => SetValue(value, caret: int.MaxValue);
    }

    /// <summary>
    /// Where typing goes: a position in <see cref="Value"/> (0 before the first character, its
    /// length after the last). Setting the text from code puts it at the end.
    /// </summary>
    public int CaretPosition
    {
        get => Math.Min(_caret, _value.Length);
        set => _caret = Math.Clamp(value, 0, _value.Length);
    }
    private int _caret;

    private void SetValue(string? value, int caret, bool typed = false)
    {
        value ??= "";
        if (typed && CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            // A full field takes no more; otherwise the typing is cut at the limit.
            if (_value.Length >= CharacterLimit) return;
            int keep = CharacterLimit;
            if (char.IsHighSurrogate(value[keep - 1]) && char.IsLowSurrogate(value[keep])) keep--;
            value = value[..keep];
        }
        _caret = Math.Clamp(caret, 0, value.Length);
        if (value == _value) return;
        _value = value;
        UpdateLabel();
        var previous = _current;
        _current = this;
        try { Changed?.Invoke(); }
        finally { _current = previous; }
    }

    /// <summary>The same as <see cref="Value"/>.</summary>
    public string Text { get => Value; set => Value = value; }

    public override void Awake() => UpdateLabel();

    public override void OnPress(bool isDown)
    {
        if (isDown) GameObject.Scene?.Input.Select(this);
    }

    /// <summary>Types characters at the caret (the keyboard's input; at the end unless the caret was moved).</summary>
    public void Type(string characters)
    {
        var clean = new string(characters.Where(ch => !char.IsControl(ch)).ToArray());
        if (clean.Length == 0) return;
        int at = CaretPosition;
        SetValue(_value[..at] + clean + _value[at..], at + clean.Length, typed: true);
    }

    /// <summary>Erases the character (one text element) before the caret.</summary>
    public void Backspace()
    {
        int at = CaretPosition;
        if (at == 0) return;
        int start = PreviousBoundary(at);
        SetValue(_value[..start] + _value[at..], start);
    }

    /// <summary>Erases the character (one text element) after the caret.</summary>
    public void Delete()
    {
        int at = CaretPosition;
        if (at >= _value.Length) return;
        int end = at + System.Globalization.StringInfo.GetNextTextElementLength(_value, at);
        SetValue(_value[..at] + _value[end..], at);
    }

    /// <summary>Moves the caret by whole characters (text elements): negative to the left.</summary>
    public void MoveCaret(int characters)
    {
        int at = CaretPosition;
        for (; characters < 0 && at > 0; characters++) at = PreviousBoundary(at);
        for (; characters > 0 && at < _value.Length; characters--)
            at += System.Globalization.StringInfo.GetNextTextElementLength(_value, at);
        _caret = at;
    }

    private int PreviousBoundary(int at)
    {
        int boundary = 0;
        for (int i = 0; i < at;)
        {
            boundary = i;
            i += Math.Max(1, System.Globalization.StringInfo.GetNextTextElementLength(_value, i));
        }
        return boundary;
    }

    private void UpdateLabel()
    {
        var l = Label;
        if (l != null) l.Text = _value.Length == 0 && !IsSelected ? Placeholder : Masked ? new string(MaskCharacter, _value.Length) : _value;
    }

    internal void RefreshLabel() => UpdateLabel();
}

public enum FillDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A slider with a value from 0 to 1, shown by a fill widget (<see cref="Foreground"/>). The
/// value is set with (<see cref="Value"/>) or without (<see cref="Set"/> with notify false)
/// the change notification; several handlers can listen. The finger sets the value where it
/// presses and drags. Once, on its first active frame, it reports its value to its handlers.
/// </summary>
public sealed class Slider : Component, IInputReceiver
{
    [ThreadStatic] private static Slider? _current;
    private float _value;
    private bool _reportedStart;

    /// <summary>The slider whose change notification is running, else null.</summary>
    public static Slider? Current => _current;

    private FillDirection _direction = FillDirection.LeftToRight;
    private Widget? _foreground;

    public FillDirection FillDirection
    {
        get => _direction;
        set { _direction = value; UpdateForeground(); }
    }

    /// <summary>The widget that shows the filled part; its draw region follows the value and direction.</summary>
    public Widget? Foreground
    {
        get => _foreground;
        set { _foreground = value; UpdateForeground(); }
    }

    /// <summary>Number of steps the value snaps to (0 or 1: continuous).</summary>
    public int NumberOfSteps { get; set; }

    public event Action? Changed;

    /// <summary>The value; setting it notifies the handlers when it changes.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the value, notifying the handlers only when asked and the value changed.</summary>
    public void Set(float value, bool notify)
    {
        value = Snap(Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f));
        if (value == _value) return;
        _value = value;
        UpdateForeground();
        if (notify) Notify();
    }

    private void UpdateForeground()
    {
        if (_foreground == null) return;
        float v = _value;
        _foreground.DrawRegion = _direction switch
        {
            FillDirection.LeftToRight => new RectF(0, 0, v, 1),
            FillDirection.RightToLeft => new RectF(1 - v, 0, v, 1),
            FillDirection.BottomToTop => new RectF(0, 0, 1, v),
            _ => new RectF(0, 1 - v, 1, v),
        };
    }

    /// <summary>Reports the current value to the handlers.</summary>
    public void Notify()
    {
        var previous = _current;
        _current = this;
        try { Changed?.Invoke(); }
        finally { _current = previous; }
    }

    /// <summary>The filled part of the foreground's world rectangle, by value and fill direction.</summary>
    public RectF Fill
    {
        get
        {
            var w = Foreground ?? GameObject.GetComponent<Widget>();
            if (w == null) return default;
            var r = w.WorldRect;
            return FillDirection switch
            {
                FillDirection.LeftToRight => r with { Width = r.Width * _value },
                FillDirection.RightToLeft => new RectF(r.Right - r.Width * _value, r.Y, r.Width * _value, r.Height),
                FillDirection.BottomToTop => r with { Height = r.Height * _value },
                _ => new RectF(r.X, r.Bottom - r.Height * _value, r.Width, r.Height * _value),
            };
        }
    }

    public override void Update()
    {
        if (_reportedStart) return;
        _reportedStart = true;
        Notify();
    }

    public override void OnPress(bool isDown)
    {
        if (isDown) SetFromPointer();
    }

    public override void OnDrag(Vector2 delta) => SetFromPointer();

    private void SetFromPointer()
    {
        var w = GameObject.GetComponent<Widget>();
        if (w == null) return;
        var r = w.WorldRect;
        var p = Scene.CanvasToWorld(Scene.Input.PointerPosition);
        float v = FillDirection switch
        {
            FillDirection.LeftToRight => r.Width <= 0 ? 0 : (p.X - r.X) / r.Width,
            FillDirection.RightToLeft => r.Width <= 0 ? 0 : (r.Right - p.X) / r.Width,
            FillDirection.BottomToTop => r.Height <= 0 ? 0 : (p.Y - r.Y) / r.Height,
            _ => r.Height <= 0 ? 0 : (r.Bottom - p.Y) / r.Height,
        };
        Value = v;
    }

    private float Snap(float v)
    {
        if (NumberOfSteps <= 1) return v;
        int n = NumberOfSteps - 1;
        return MathF.Round(v * n) / n;
    }

    protected internal override void OnCopied(Func<object, object> map) => _reportedStart = false;
}

/// <summary>
/// A drop-down list. Setting <see cref="Value"/> to a text other than the one it holds
/// reports a change to the handlers at once (during it <see cref="Current"/> is this list);
/// the same text reports nothing. A press opens the list; a press on an item picks it.
/// </summary>
public sealed class PopupList : Component, IInputReceiver, IFollowsLanguage
{
    [ThreadStatic] private static PopupList? _current;
    private string _value = "";

    public static PopupList? Current => _current;

    public List<string> Items { get; set; } = new();

    /// <summary>The label that shows the value (a label on the object, else its first label below).</summary>
    public Label? Label { get; set; }

    /// <summary>Height of one item row of the open list, in canvas units.</summary>
    public float ItemHeight { get; set; } = 60;

    public int FontSize { get; set; } = 24;

    public bool IsOpen { get; private set; }

    /// <summary>
    /// Items are localisation keys: the face and the open list show each item's text in the
    /// current language, while <see cref="Value"/> stays the key.
    /// </summary>
    public bool Localized { get; set; }

    /// <summary>How the item is shown: its localised text for a localised list, else the item itself.</summary>
    public string ItemText(string item) => Localized ? Localization.Get(item) : item;

    public event Action? Changed;

    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (value == _value) return;
            _value = value;
            ShowValue();
            var previous = _current;
            _current = this;
            try { Changed?.Invoke(); }
            finally { _current = previous; }
        }
    }

    public void Open() { if (Items.Count > 0) IsOpen = true; }
    public void Close() => IsOpen = false;

    /// <summary>Picks the item at this index and closes the list.</summary>
    public void Select(int index)
    {
        IsOpen = false;
        if (index >= 0 && index < Items.Count) Value = Items[index];
    }

    /// <summary>World rectangles of the open list's rows, top to bottom, right below the widget.</summary>
    public IReadOnlyList<RectF> ItemRects()
    {
        var w = GameObject.GetComponent<Widget>();
        var list = new List<RectF>();
        if (w == null) return list;
        var r = w.WorldRect;
        for (int i = 0; i < Items.Count; i++)
            list.Add(new RectF(r.X, r.Y - (i + 1) * ItemHeight, r.Width, ItemHeight));
        return list;
    }

    public override void Awake() => ShowValue();

    public override void Start()
    {
        if (Localized) Localization.Follow(this);
        ShowValue();
    }

    public override void OnDestroy() => Localization.Unfollow(this);

    void IFollowsLanguage.LanguageChanged() => ShowValue();

    public override void OnPress(bool isDown)
    {
        if (isDown && !IsOpen) Open();
    }

    private void ShowValue()
    {
        var l = Label ?? GameObjectOrNull?.GetComponent<Label>() ?? GameObjectOrNull?.GetComponentInChildren<Label>();
        if (l != null) l.Text = ItemText(_value);
    }

    protected internal override void OnCopied(Func<object, object> map) => IsOpen = false;
}

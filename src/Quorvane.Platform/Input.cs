namespace Quorvane.Platform;

/// <summary>
/// Input of one pointer (one finger), the keyboard's text for the selected text input, and
/// the back key. The window (or a test) queues events at any time on the main thread; they
/// are handled in order at the start of the next frame.
/// <para>Rules: at finger down the topmost hit target under it is pressed and all components
/// of its object get OnPress(true). Moving more than <see cref="DragThreshold"/> canvas units
/// from the down point starts a drag: OnDragStart, then OnDrag(delta) for every move (the
/// nearest scroll view or text list above scrolls too). At finger up: OnDragEnd if a drag
/// ran, then OnPress(false) to the same object, then OnClick when no drag ran and the
/// finger is still over that object.</para>
/// </summary>
public sealed class InputDispatcher
{
    private enum Kind { Down, Move, Up, Back, Text, Backspace, Delete, Caret, CaretHome, CaretEnd, Submit }

    private readonly record struct Event(Kind Kind, Vector2 Position, string? Text, int Amount = 0);

    private readonly Scene _scene;
    private readonly Queue<Event> _queue = new();
    private Vector2 _downPoint;
    private Vector2 _lastPoint;

    internal InputDispatcher(Scene scene) => _scene = scene;

    /// <summary>Movement (canvas units) after which a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 8;

    /// <summary>The pointer's last position on the canvas (y down, origin top-left).</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool IsPointerDown { get; private set; }

    /// <summary>The object that the finger went down on, while it is down.</summary>
    public GameObject? Pressed { get; private set; }

    /// <summary>True while the current press has become a drag.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>True during the frame in which the back key went down.</summary>
    public bool BackKeyDown { get; private set; }

    /// <summary>The text input the keyboard types into, or null.</summary>
    public TextInput? SelectedInput { get; private set; }

    /// <summary>The drop-down list that is open, or null.</summary>
    public PopupList? OpenPopup { get; private set; }

    // ---- feeding (canvas coordinates: y down, origin top-left) ----

    public void PointerDown(float x, float y) => _queue.Enqueue(new Event(Kind.Down, new Vector2(x, y), null));
    public void PointerMove(float x, float y) => _queue.Enqueue(new Event(Kind.Move, new Vector2(x, y), null));
    public void PointerUp(float x, float y) => _queue.Enqueue(new Event(Kind.Up, new Vector2(x, y), null));
    public void PressBack() => _queue.Enqueue(new Event(Kind.Back, default, null));

    /// <summary>Characters typed on the keyboard.</summary>
    public void TypeText(string text) => _queue.Enqueue(new Event(Kind.Text, default, text));
    public void Backspace() => _queue.Enqueue(new Event(Kind.Backspace, default, null));

    /// <summary>The delete key: erases the character after the caret.</summary>
    public void DeleteForward() => _queue.Enqueue(new Event(Kind.Delete, default, null));

    /// <summary>Cursor keys: moves the selected input's caret by characters (negative: left).</summary>
    public void MoveCaret(int characters) => _queue.Enqueue(new Event(Kind.Caret, default, null, characters));

    /// <summary>Home and End: the caret to the start or the end of the text.</summary>
    public void CaretToStart() => _queue.Enqueue(new Event(Kind.CaretHome, default, null));
    public void CaretToEnd() => _queue.Enqueue(new Event(Kind.CaretEnd, default, null));

    /// <summary>Enter: the selected input is left.</summary>
    public void Submit() => _queue.Enqueue(new Event(Kind.Submit, default, null));

    /// <summary>Drops the finger without a release message (the window lost it).</summary>

    /// <summary>Makes the keyboard type into <paramref name="input"/> (null: into nothing).</summary>
    public void Select(TextInput? input)
    {
        if (SelectedInput == input) return;
        var old = SelectedInput;
        SelectedInput = input;
        old?.RefreshLabel();
        input?.RefreshLabel();
    }

    internal void ProcessFrame()
    {
        BackKeyDown = false;
        while (_queue.Count > 0)
        {
            var e = _queue.Dequeue();
            switch (e.Kind)
            {
                case Kind.Down: Down(e.Position); break;
                case Kind.Move: Move(e.Position); break;
                case Kind.Up: Up(e.Position); break;
                case Kind.Back: BackKeyDown = true; break;
                case Kind.Text: SelectedInput?.Type(e.Text!); break;
                case Kind.Backspace: SelectedInput?.Backspace(); break;
                case Kind.Delete: SelectedInput?.Delete(); break;
                case Kind.Caret: SelectedInput?.MoveCaret(e.Amount); break;
                case Kind.CaretHome: if (SelectedInput != null) SelectedInput.CaretPosition = 0; break;
                case Kind.CaretEnd: if (SelectedInput != null) SelectedInput.CaretPosition = int.MaxValue; break;
                case Kind.Submit: Select(null); break;
            }
        }
    }

    private void Down(Vector2 p)
    {
        if (IsPointerDown) Up(_lastPoint);
        PointerPosition = _downPoint = _lastPoint = p;
        IsPointerDown = true;
        IsDragging = false;
        _scene.Gestures.FingerDown(p);

        if (OpenPopup != null)
        {
            var popup = OpenPopup;
            OpenPopup = null;
            var world = _scene.CanvasToWorld(p);
            var rects = popup.ItemRects();
            int picked = -1;
            for (int i = 0; i < rects.Count; i++)
                if (rects[i].Contains(world)) { picked = i; break; }
            if (picked >= 0) _scene.Guard(popup, "drop-down pick", () => popup.Select(picked));
            else popup.Close();
            Pressed = null; // the press that closes a list goes nowhere else
            return;
        }

        Pressed = _scene.HitTest(p);
        var input = Pressed?.GetComponent<TextInput>();
        if (input == null) Select(null);
        Send(Pressed, c => c.OnPress(true), "OnPress");
        var list = Pressed?.GetComponent<PopupList>();
        if (list is { IsOpen: true }) OpenPopup = list;
    }

    private void Move(Vector2 p)
    {
        var previous = _lastPoint;
        PointerPosition = _lastPoint = p;
        if (!IsPointerDown) return;
        // The widgets hear of the move first, so that a drag one of them starts (a text being
        // dragged raises a flag) is already known when the scene-wide drag gesture reports it.
        MoveOnWidgets(previous, p);
        _scene.Gestures.FingerMove(previous, p);
    }

    private void MoveOnWidgets(Vector2 previous, Vector2 p)
    {
        if (Pressed == null) return;
        if (!IsDragging)
        {
            if (Vector2.Distance(p, _downPoint) <= DragThreshold) return;
            IsDragging = true;
            Send(Pressed, c => c.OnDragStart(), "OnDragStart");
            previous = _downPoint;
        }
        var delta = new Vector2(p.X - previous.X, previous.Y - p.Y); // y up
        Send(Pressed, c => c.OnDrag(delta), "OnDrag");
        Forward(Pressed, delta);
    }

    private void Up(Vector2 p)
    {
        if (!IsPointerDown) return;
        if (p != _lastPoint) Move(p);
        PointerPosition = _lastPoint = p;
        IsPointerDown = false;
        _scene.Gestures.FingerUp(p);
        var pressed = Pressed;
        var dragged = IsDragging;
        Pressed = null;
        IsDragging = false;
        if (pressed == null) return;
        if (dragged) Send(pressed, c => c.OnDragEnd(), "OnDragEnd");
        Send(pressed, c => c.OnPress(false), "OnPress");
        if (!dragged && !pressed.IsDestroyed && _scene.HitTest(p) == pressed)
            Send(pressed, c => c.OnClick(), "OnClick");
    }

    private void Send(GameObject? target, Action<Component> message, string what)
    {
        if (target == null) return;
        foreach (var c in target.Components.ToArray())
        {
            if (target.IsDestroyed) return;
            _scene.Guard(c, what, () => message(c));
        }
    }

    // A drag on anything inside a scroll view or a text list scrolls it.
    private void Forward(GameObject pressed, Vector2 delta)
    {
        for (var o = pressed; o != null; o = o.Parent)
        {
            if (o.GetComponent<ScrollView>() is { } sv)
            {
                _scene.Guard(sv, "scroll", () => sv.Scroll(delta));
                return;
            }
            if (o.GetComponent<TextList>() is { } tl)
            {
                if (o != pressed) _scene.Guard(tl, "scroll", () => tl.OnDrag(delta));
                return;
            }
        }
    }
}

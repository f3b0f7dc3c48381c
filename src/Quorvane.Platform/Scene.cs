using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Quorvane.Platform;

/// <summary>
/// The scene host: the object tree, the lifecycle, engine time, deferred routines, input and
/// the widget draw list. Everything runs on the thread that calls <see cref="Start"/> and
/// <see cref="Tick(double)"/>.
/// <para>Order: the whole scene is built, then <see cref="Start"/> makes every component's
/// creation call, then every start call (depth first, in child and component order). Each
/// <see cref="Tick(double)"/> then runs: posted main-thread work, start calls of components
/// added since, input, per-frame calls, due routines, tweens and animations, anchors,
/// end-of-frame routines, and finally writes pending settings.</para>
/// </summary>
public sealed class Scene
{
    private static readonly Ambient<Scene> CurrentScene = new();

    private readonly List<Component> _pendingStart = new();
    private readonly ConcurrentQueue<Action> _posted = new();
    private bool _awakePhase;

    public Scene()
    {
        Root = new GameObject("(root)");
        Root.AttachAsRoot(this);
        Coroutines = new CoroutineRunner(this);
        Input = new InputDispatcher(this);
        Gestures = new GestureRecognizer(this);
    }

    /// <summary>The scene being started or ticked on this flow (or made current), else null.</summary>
    public static Scene? Current => CurrentScene.ValueOrNull;

    internal static Scene? CurrentOrNull => CurrentScene.ValueOrNull;

    internal static Scene RequireCurrent() => CurrentScene.ValueOrNull ??
        throw new InvalidOperationException("No scene is current.");

    /// <summary>Makes this the current scene of the calling flow until disposed.</summary>
    public IDisposable MakeCurrent() => CurrentScene.Use(this);

    /// <summary>Makes this the current scene of the whole process (the app's one scene).</summary>
    public void MakeGlobal() => CurrentScene.SetGlobal(this);

    /// <summary>The invisible root; the scene's top-level objects are its children.</summary>
    public GameObject Root { get; }

    public CoroutineRunner Coroutines { get; }
    public InputDispatcher Input { get; }
    public GestureRecognizer Gestures { get; }

    /// <summary>Size of the virtual canvas in canvas units (world origin at its centre, y up).</summary>
    public float CanvasWidth { get; set; } = 1080;
    public float CanvasHeight { get; set; } = 1920;

    /// <summary>True after <see cref="Start"/>.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>Frames ticked so far (0 during the start calls).</summary>
    public long FrameCount { get; private set; }

    internal long TimeTicks { get; private set; }

    /// <summary>Engine time in seconds: the sum of the ticked frame durations.</summary>
    public double Time => (double)TimeTicks / TimeSpan.TicksPerSecond;

    /// <summary>Duration of the current frame in seconds.</summary>
    public double DeltaTime { get; private set; }

    /// <summary>Exceptions thrown by component calls and routines (each is also logged).</summary>
    public List<Exception> Errors { get; } = new();

    /// <summary>When true a failing component call is rethrown instead of only logged.</summary>
    public bool ThrowOnError { get; set; }

    // ---- building ----

    /// <summary>Makes an object under <paramref name="parent"/>, or at the top level.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null) => new(name, parent ?? Root);

    /// <summary>The scene's top-level objects.</summary>
    public IReadOnlyList<GameObject> RootObjects => Root.Children;

    /// <summary>Every object of the scene, depth first in child order.</summary>
    public IEnumerable<GameObject> AllObjects() => Root.SelfAndDescendants().Skip(1);

    /// <summary>
    /// Every object with this tag, active or not, depth first in child order: a stable order
    /// that already holds during the creation calls.
    /// </summary>
    public GameObject[] FindGameObjectsWithTag(string tag) =>
        AllObjects().Where(o => o.Tag == tag).ToArray();

    /// <summary>The first object with this tag, or null.</summary>
    public GameObject? FindWithTag(string tag) => AllObjects().FirstOrDefault(o => o.Tag == tag);

    /// <summary>The first object with this name (depth first), or null.</summary>
    public GameObject? Find(string name) => AllObjects().FirstOrDefault(o => o.Name == name);

    /// <summary>Every component of type T in the scene, depth first.</summary>
    public List<T> FindComponents<T>() where T : class => Root.GetComponentsInChildren<T>();

    /// <summary>
    /// Copies <paramref name="template"/> with its subtree and components under
    /// <paramref name="parent"/> (top level when null). References between objects and
    /// components inside the template point to their copies. <paramref name="active"/> sets
    /// the copy's active flag (null: as the template). In a started scene the copies'
    /// components get their creation calls at once and their start calls on the next frame.
    /// </summary>
    public GameObject Instantiate(GameObject template, GameObject? parent = null, bool? active = null)
    {
        var copy = ObjectCopier.Copy(template);
        copy.SetActive(active ?? template.ActiveSelf);
        copy.SetParent(parent ?? Root);
        return copy;
    }

    /// <summary>Destroys an object at once (it leaves its parent immediately).</summary>
    public void Destroy(GameObject go) => go.Destroy();

    /// <summary>Queues work for the main thread; safe from any thread. Runs at the start of the next frame.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    private int _backgroundPending;

    /// <summary>
    /// When true, <see cref="RunInBackground{T}"/> runs its work on another thread; when false (the
    /// default: tests, screenshots) it runs it at once on the calling thread, so that every frame
    /// shows the same thing on any machine.
    /// </summary>
    public bool BackgroundWorkAllowed { get; set; }

    /// <summary>True while work started with <see cref="RunInBackground{T}"/> has not been applied yet.</summary>
    public bool HasBackgroundWork => Volatile.Read(ref _backgroundPending) > 0;

    /// <summary>
    /// Runs <paramref name="work"/> (which must not touch the scene) away from the main thread and
    /// then <paramref name="apply"/> with its result on the main thread, at the start of a frame.
    /// Without <see cref="BackgroundWorkAllowed"/> both run at once. A failure of the work is
    /// reported on the main thread like a failing component call, and nothing is applied.
    /// </summary>
    public void RunInBackground<T>(Func<T> work, Action<T> apply, Component? owner = null)
    {
        if (!BackgroundWorkAllowed)
        {
            apply(work());
            return;
        }
        Interlocked.Increment(ref _backgroundPending);
        Task.Run(() =>
        {
            try
            {
                var result = work();
                Post(() => { Interlocked.Decrement(ref _backgroundPending); Guard(owner, "background result", () => apply(result)); });
            }
            catch (Exception e)
            {
                Post(() => { Interlocked.Decrement(ref _backgroundPending); ReportError(owner, "background work", e); });
            }
        });
    }

    // ---- lifecycle ----

    /// <summary>Runs every component's creation call, then every start call.</summary>
    public void Start()
    {
        if (IsStarted) throw new InvalidOperationException("The scene was already started.");
        using var _ = MakeCurrent();
        _awakePhase = true;
        foreach (var c in Root.GetComponentsInChildren<Component>())
            RunAwake(c);
        IsStarted = true;
        foreach (var c in Root.GetComponentsInChildren<Component>())
            RunStart(c);
        _pendingStart.RemoveAll(c => c.LifeStarted || c.LifeDestroyed);
    }

    /// <summary>Runs one frame that lasted <paramref name="deltaSeconds"/> seconds of engine time.</summary>
    public void Tick(double deltaSeconds) =>
        Tick(TimeSpan.FromTicks((long)Math.Round(deltaSeconds * TimeSpan.TicksPerSecond)));

    /// <summary>Runs one frame that lasted <paramref name="delta"/>.</summary>
    public void Tick(TimeSpan delta)
    {
        if (!IsStarted) Start();
        if (delta < TimeSpan.Zero) delta = TimeSpan.Zero;
        using var _ = MakeCurrent();
        FrameCount++;
        TimeTicks += delta.Ticks;
        DeltaTime = delta.TotalSeconds;

        while (_posted.TryDequeue(out var action))
            Guard(null, "posted work", action);

        RunPendingStarts();
        Input.ProcessFrame();
        Gestures.ProcessFrame();

        foreach (var c in Root.GetComponentsInChildren<Component>(includeInactive: false))
            if (c.Enabled && c.LifeStarted && !c.LifeDestroyed && c.GameObjectOrNull is { ActiveInHierarchy: true })
                Guard(c, "Update", c.Update);

        Coroutines.RunDue();

        foreach (var c in Root.GetComponentsInChildren<IFrameAnimated>(includeInactive: false))
            if (c is Component { Enabled: true, LifeDestroyed: false } comp && comp.GameObject.ActiveInHierarchy)
                Guard(comp, "animation", c.Animate);

        foreach (var a in Root.GetComponentsInChildren<Anchor>(includeInactive: false))
            if (a.Enabled && !a.LifeDestroyed) Guard(a, "anchor", a.ApplyIfDue);

        Coroutines.RunEndOfFrame();

        // Where the scene may work in the background, the disk is not waited for.
        if (BackgroundWorkAllowed) Settings.FlushCurrentInBackground();
        else Settings.FlushCurrent();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaSeconds"/> each.</summary>
    public void TickFrames(int frames, double deltaSeconds)
    {
        for (int i = 0; i < frames; i++) Tick(deltaSeconds);
    }

    /// <summary>
    /// How soon the scene wants its next frame when no input comes: zero while something is
    /// queued or moves (posted work, components still to start, a playing tween or animation, a
    /// routine that waits for a frame), else the time until the first routine that waits seconds
    /// is due; null when nothing of its own is pending. Background work still running counts as queued. Per-frame calls that change the picture
    /// by themselves are not seen here: a host notices those by what the frame shows.
    /// </summary>
    public TimeSpan? NextFrameWanted()
    {
        if (!IsStarted || !_posted.IsEmpty || _pendingStart.Count > 0 || HasBackgroundWork) return TimeSpan.Zero;
        foreach (var c in Root.GetComponentsInChildren<IFrameAnimated>(includeInactive: false))
            if (c is Component { Enabled: true, LifeDestroyed: false } comp && comp.GameObject.ActiveInHierarchy && c.IsAnimating)
                return TimeSpan.Zero;
        var due = Coroutines.NextDueTicks();
        return due is { } ticks ? TimeSpan.FromTicks(Math.Max(0, ticks - TimeTicks)) : null;
    }

    internal void OnComponentsJoined(IEnumerable<Component> components)
    {
        if (!_awakePhase) return;
        foreach (var c in components)
        {
            RunAwake(c);
            if (!c.LifeStarted) _pendingStart.Add(c);
        }
    }

    private void RunAwake(Component c)
    {
        if (c.LifeAwoken || c.LifeDestroyed) return;
        c.LifeAwoken = true;
        Guard(c, "Awake", c.Awake);
    }

    private void RunStart(Component c)
    {
        if (c.LifeStarted || c.LifeDestroyed || !c.LifeAwoken) return;
        c.LifeStarted = true;
        Guard(c, "Start", c.Start);
    }

    private void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var c in batch) RunStart(c);
        }
    }

    /// <summary>Runs one call of a component, logging (and recording) what it throws.</summary>
    internal void Guard(Component? c, string what, Action action)
    {
        try { action(); }
        catch (Exception e) { ReportError(c, what, e); }
    }

    internal void ReportError(Component? c, string what, Exception e)
    {
        var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
        Errors.Add(inner);
        Log.Error($"{what} of {c?.ToString() ?? "scene"} failed: {inner}");
        if (ThrowOnError) ExceptionDispatchInfo.Capture(inner).Throw();
    }

    // ---- canvas and widgets ----

    /// <summary>Canvas point (y down, origin top-left) to world point (y up, origin at the centre).</summary>
    public Vector2 CanvasToWorld(Vector2 p) => new(p.X - CanvasWidth / 2, CanvasHeight / 2 - p.Y);

    public Vector2 WorldToCanvas(Vector2 p) => new(p.X + CanvasWidth / 2, CanvasHeight / 2 - p.Y);

    /// <summary>World rectangle to canvas rectangle.</summary>
    public RectF WorldToCanvas(RectF r) =>
        new(r.X + CanvasWidth / 2, CanvasHeight / 2 - (r.Y + r.Height), r.Width, r.Height);

    /// <summary>
    /// The widgets to draw this frame, back to front: active widgets not hidden by a disabled
    /// panel, ordered by their panel's depth, then their own depth, then tree order.
    /// Fully transparent ones are included (their <see cref="Widget.FinalAlpha"/> is 0).
    /// </summary>
    public List<Widget> GetDrawList()
    {
        var items = new List<(int panel, int depth, int order, Widget w)>();
        int order = 0;
        void Walk(GameObject o, int panelDepth)
        {
            if (!o.ActiveSelf) return;
            var panel = o.GetComponent<Panel>();
            if (panel != null)
            {
                if (!panel.Enabled) return;
                panelDepth = panel.Depth;
            }
            foreach (var c in o.Components)
                if (c is Widget { Enabled: true } w)
                    items.Add((panelDepth, w.Depth, order++, w));
            foreach (var ch in o.Children) Walk(ch, panelDepth);
        }
        Walk(Root, 0);
        items.Sort((a, b) => a.panel != b.panel ? a.panel.CompareTo(b.panel)
            : a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.order.CompareTo(b.order));
        return items.Select(i => i.w).ToList();
    }

    /// <summary>
    /// The object that a finger at this canvas point hits: the topmost drawn widget that is a
    /// hit target, not fully transparent and not clipped away there; null when none.
    /// </summary>
    public GameObject? HitTest(Vector2 canvasPoint)
    {
        var world = CanvasToWorld(canvasPoint);
        var list = GetDrawList();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var w = list[i];
            if (!w.IsHitTarget || w.FinalAlpha <= 0.001f) continue;
            if (!w.WorldRect.Contains(world)) continue;
            var clip = w.WorldClipRect;
            if (clip.HasValue && !clip.Value.Contains(world)) continue;
            return w.GameObject;
        }
        return null;
    }
}

/// <summary>Components advanced in the frame's tween phase (tweens, animations).</summary>
public interface IFrameAnimated
{
    void Animate();

    /// <summary>True while it changes something on every frame.</summary>
    bool IsAnimating => true;
}

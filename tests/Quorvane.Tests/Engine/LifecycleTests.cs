/*
 * Pins down when a scene calls its components' Awake, Start, Update and OnDestroy, and what
 * copying or destroying an object does to references, lists, event handlers and routines. A test
 * builds its own Scene, attaches small private components that note what happens to them, and then
 * drives the scene by hand through Start, Tick or TickFrames. Where order matters, components on
 * different objects write into one list owned by the test, so the order of calls across objects
 * reads straight off that list.
 */
using System.Collections;
using Quorvane.Platform;

namespace Quorvane.Tests.Engine;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Has to be set in the object initializer, because on a started scene Awake runs inside
        /// AddComponent and writes here at once.
        /// </summary>
        public List<string> Log = null!;
        public string Id = "";
        public string? FindTag;
        public string[] Found = Array.Empty<string>();
        public override void Awake()
        {
            Log.Add("awake " + Id);
            // The lookup runs during Awake, so Found holds what the scene shows at that moment.
            // Names are copied into an array, and later changes to the tree do not alter them.
            if (FindTag != null) Found = GameObject.FindGameObjectsWithTag(FindTag).Select(o => o.Name).ToArray();
        }
        public override void Start() => Log.Add("start " + Id);
        public override void Update() => Log.Add("update " + Id);
    }

    [Fact]
    public void CreationCallsAllRunBeforeStartCallsAndFindByTagSeesTheWholeSceneInTreeOrder()
    {
        var scene = new Scene();
        var log = new List<string>();
        var a = scene.CreateObject("a");
        var hidden = scene.CreateObject("hidden", a);
        hidden.Tag = "Gate";
        hidden.SetActive(false);
        var b = scene.CreateObject("b");
        // g2 is created before g1 but sits under b, so creation order and tree order disagree and
        // the test can tell them apart.
        var g2 = scene.CreateObject("g2", b);
        g2.Tag = "Gate";
        var g1 = scene.CreateObject("g1", a);
        g1.Tag = "Gate";
        var first = a.AddComponent(new Recorder { Log = log, Id = "1", FindTag = "Gate" });
        b.AddComponent(new Recorder { Log = log, Id = "2" });
        hidden.AddComponent(new Recorder { Log = log, Id = "3" });

        scene.Start();

        // Tree order is a, its child hidden, then b. Component 3 was added last yet comes second,
        // and being inactive does not spare it the awake and start calls.
        Assert.Equal(new[] { "awake 1", "awake 3", "awake 2", "start 1", "start 3", "start 2" }, log);
        // The lookup includes the inactive object, and g1 precedes g2 because everything under a
        // comes before b.
        Assert.Equal(new[] { "hidden", "g1", "g2" }, first.Found);

        log.Clear();
        scene.Tick(0.1);
        // The inactive object's component gets no per-frame call.
        Assert.Equal(new[] { "update 1", "update 2" }, log);
    }

    [Fact]
    public void ComponentsAddedAfterStartAreCreatedAtOnceAndStartedBeforeTheirFirstFrame()
    {
        var scene = new Scene();
        var log = new List<string>();
        var host = scene.CreateObject("host");
        scene.Start();

        host.AddComponent(new Recorder { Log = log, Id = "late" });
        Assert.Equal(new[] { "awake late" }, log);
        scene.Tick(0.1);
        Assert.Equal(new[] { "awake late", "start late", "update late" }, log);
    }

    private sealed class Holder : Component
    {
        public GameObject? Inside;
        public GameObject? Outside;
        public Label? Caption;
        public List<string> Items = new();
        public int Started;
        public override void Start() => Started++;
    }

    [Fact]
    public void InstantiateCopiesTheSubtreePointsInnerReferencesAtTheCopiesAndStartsInactiveWhenAsked()
    {
        var scene = new Scene();
        var outside = scene.CreateObject("outside");
        var template = scene.CreateObject("row");
        var label = scene.CreateObject("label", template).AddComponent<Label>();
        label.Text = "template";
        // Covers the three cases of a reference: an object inside the copied subtree, a component
        // inside it, and an object outside that the copy must go on sharing.
        var holder = template.AddComponent(new Holder { Inside = label.GameObject, Outside = outside, Caption = label });
        holder.Items.Add("x");
        var grid = scene.CreateObject("grid");
        scene.Start();

        var copy = scene.Instantiate(template, grid, active: false);
        var h = copy.GetComponent<Holder>()!;

        Assert.False(copy.ActiveSelf);
        Assert.Same(grid, copy.Parent);
        Assert.Same(copy.GetChild(0), h.Inside);
        Assert.Same(copy.GetChild(0).GetComponent<Label>(), h.Caption);
        Assert.Same(outside, h.Outside);
        // The copy needs a list of its own. With a shared one, this "y" would turn up in the
        // template's Items too.
        h.Items.Add("y");
        Assert.Equal(new[] { "x" }, holder.Items);
        h.Caption!.Text = "copy";
        Assert.Equal("template", label.Text);

        // Field values are copied (the template had started once); the copy gets its own start call.
        scene.Tick(0.1);
        // The template counts 1, the copy inherits that 1 and its own start makes 2, even though
        // the copy is inactive.
        Assert.Equal(holder.Started + 1, h.Started);
    }

    private sealed class Search : Component
    {
        public int Calls;
        /// <summary>
        /// Relies on a TextInput being on the same object by the time Awake runs.
        /// </summary>
        public override void Awake() => GameObject.GetComponent<TextInput>()!.Changed += OnChanged;
        private void OnChanged() => Calls++;
    }

    [Fact]
    public void ACopyStartsWithoutTheTemplatesEventHandlersAndItsComponentsSubscribeAnew()
    {
        var scene = new Scene();
        var template = scene.CreateObject("field");
        var input = template.AddComponent<TextInput>();
        var search = template.AddComponent<Search>();
        scene.Start();

        var copy = scene.Instantiate(template);
        copy.GetComponent<TextInput>()!.Value = "Ber";

        // Had the handler been copied along, typing into the copy would have counted on the
        // template's Search. The copy's count of 1 comes from its own Awake subscribing once.
        Assert.Equal(0, search.Calls);
        Assert.Equal(1, copy.GetComponent<Search>()!.Calls);
        input.Value = "x";
        Assert.Equal(1, search.Calls);
    }

    private sealed class Looper : Component
    {
        public int Runs;
        public List<string> Destroyed = null!;
        public override void Start() => StartCoroutine(Loop());
        /// <summary>
        /// Never finishes by itself, so Runs goes up with each resume until the scene drops the
        /// routine.
        /// </summary>
        private IEnumerator Loop() { while (true) { Runs++; yield return null; } }
        public override void OnDestroy() => Destroyed.Add(Name);
    }

    [Fact]
    public void DestroyRemovesTheObjectFromItsParentAtOnceAndStopsItsRoutines()
    {
        var scene = new Scene();
        var grid = scene.CreateObject("grid");
        var row = scene.CreateObject("row", grid);
        var child = scene.CreateObject("child", row);
        var destroyed = new List<string>();
        var looper = row.AddComponent(new Looper { Destroyed = destroyed });
        child.AddComponent(new Looper { Destroyed = destroyed });
        scene.Start();
        scene.Tick(0.1);
        // Taken after a frame has run. A routine that survived the destroy would push Runs past
        // this number in the three frames below.
        int runs = looper.Runs;

        grid.GetChild(0).Destroy();

        Assert.Equal(0, grid.ChildCount);
        Assert.True(row.IsDestroyed && child.IsDestroyed);
        // The call on the row reaches its subtree too, with the parent's OnDestroy ahead of the
        // child's.
        Assert.Equal(new[] { "row", "child" }, destroyed);
        scene.TickFrames(3, 0.1);
        Assert.Equal(runs, looper.Runs);
        Assert.Equal(new[] { grid }, scene.AllObjects());
    }

    private sealed class Thrower : Component
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AFailingCallIsLoggedAndRecordedAndTheFrameGoesOn()
    {
        var scene = new Scene();
        // Created ahead of "good", so the exception is thrown before the healthy component's turn
        // in the same frame.
        scene.CreateObject("bad").AddComponent<Thrower>();
        var log = new List<string>();
        scene.CreateObject("good").AddComponent(new Recorder { Log = log, Id = "ok" });
        using var capture = new LogCapture("boom");
        scene.Tick(0.1);
        Assert.Contains("update ok", log);
        // The scene keeps the exception object itself, and one failing frame adds one entry.
        Assert.IsType<InvalidOperationException>(Assert.Single(scene.Errors));
        Assert.NotEmpty(capture.Errors);
    }
}

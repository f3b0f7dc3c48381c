/*
 * Exercises the widgets through a real scene: input events, sliders, lists, label markup, layout,
 * scrolling, alpha, anchors, clips and atlases. SceneKit.Box supplies hit targets centred on a
 * world point, and its pointer helpers turn world points into canvas points before they reach the
 * scene's input. Change handlers read the sender from a static Current, which the text input test
 * finds set during the event and null afterwards. Tests that depend on frames call Start and then
 * Tick, while the layout and scroll tests call the component directly and expect the result at
 * once.
 */
using Quorvane.Platform;

namespace Quorvane.Tests.Engine;

public class WidgetTests
{
    [Fact]
    public void TheTextInputsChangeEventFiresForUserTypingAndCodeSetsButNotForTheSameText()
    {
        var scene = new Scene();
        var go = SceneKit.Box(scene, "city", 0, 0, 400, 80);
        var shown = scene.CreateObject("text", go).AddComponent<Label>();
        var input = go.AddComponent<TextInput>();
        var seen = new List<(string value, bool current)>();
        // Current is recorded inside the handler because that is where it has to identify the
        // sender; the check after the run finds it null again.
        input.Changed += () => seen.Add((input.Value, TextInput.Current == input));
        scene.Start();

        input.Value = "Ber";
        input.Value = "Ber";
        // The press and release at the centre of the box give the input the focus. Without them
        // the typed letter and the backspace would have no field to go to.
        scene.Down(0, 0);
        scene.Up(0, 0);
        scene.Input.TypeText("n");
        scene.Input.Backspace();
        scene.Tick(0.016);
        input.Value = "";

        // Five edits and one repeated set give four events: the second "Ber" is silent, while
        // typing, deleting and clearing each report the new value.
        Assert.Equal(new[] { ("Ber", true), ("Bern", true), ("Ber", true), ("", true) }, seen);
        Assert.Null(TextInput.Current);
        Assert.Equal("", shown.Text);
    }

    [Fact]
    public void TheSliderNotifiesOnlyWhenAskedAndEveryHandlerHearsIt()
    {
        var scene = new Scene();
        var go = SceneKit.Box(scene, "bar", 0, 0, 200, 20);
        var slider = go.AddComponent<Slider>();
        int first = 0, second = 0;
        float seenValue = -1;
        slider.Changed += () => { first++; seenValue = Slider.Current!.Value; };
        slider.Changed += () => second++;
        scene.Start();
        scene.Tick(0.016); // its first active frame reports the value once
        Assert.Equal((1, 1), (first, second));

        // A silent set still changes the value, but the count stays at the 1 left by the first
        // frame.
        slider.Set(0.5f, notify: false);
        Assert.Equal(0.5f, slider.Value);
        Assert.Equal(1, first);

        slider.Value = 0.75f;
        slider.Value = 0.75f; // unchanged: no report
        slider.Set(2f, notify: true); // kept within 0..1
        // The three reports are the first frame, 0.75 and the set to 2, which handlers see as 1
        // because the value is limited before they run.
        Assert.Equal((3, 3), (first, second));
        Assert.Equal(1f, seenValue);
    }

    [Theory]
    [InlineData(FillDirection.LeftToRight, -100, 50)]
    [InlineData(FillDirection.RightToLeft, 0, 50)]
    public void TheSliderFillFollowsValueAndDirection(FillDirection direction, float x, float width)
    {
        var scene = new Scene();
        var slider = SceneKit.Box(scene, "bar", 0, 0, 200, 20).AddComponent<Slider>();
        slider.FillDirection = direction;
        slider.Set(0.5f, false);
        var fill = slider.Fill;
        // The bar is 200 wide and centred on 0, so it spans -100 to 100. Half of it is 100 wide
        // (the row's 50 doubled), starting at -100 from the left or at 0 when filled from the
        // right.
        Assert.Equal((x, width * 2), (fill.X, fill.Width));
        var bar = slider.GameObject.GetComponent<Widget>()!;
        // A widget used as the foreground is drawn at the fill rectangle and not at its own full
        // size, even before Start or a tick.
        slider.Foreground = bar;
        Assert.Equal(fill, bar.DrawWorldRect);
    }

    [Fact]
    public void ThePressedSliderTakesTheValueUnderTheFinger()
    {
        var scene = new Scene();
        var slider = SceneKit.Box(scene, "bar", 0, 0, 200, 20).AddComponent<Slider>();
        scene.Start();
        // World x 50 lies 150 units from the left edge at -100, and 150 / 200 is 0.75. The pointer
        // is still down when the tick runs.
        scene.Down(50, 0);
        scene.Tick(0.016);
        Assert.Equal(0.75f, slider.Value, 4);
    }

    [Fact]
    public void TheDropDownReportsAChangeOnlyForANewValueAndPicksWithTheFinger()
    {
        var scene = new Scene();
        var go = SceneKit.Box(scene, "months", 0, 0, 200, 60);
        var label = go.AddComponent<Label>();
        var list = go.AddComponent<PopupList>();
        list.Items.AddRange(new[] { "1", "2", "3" });
        var reported = new List<string>();
        list.Changed += () => reported.Add(PopupList.Current!.Value);
        scene.Start();

        // The repeated "2" must not be reported again, so the only later report comes from the
        // finger's choice.
        list.Value = "2";
        list.Value = "2";
        scene.Down(0, 0);
        scene.Up(0, 0);
        scene.Tick(0.016);
        Assert.True(list.IsOpen);
        // The item rectangles are in world units, since their centre goes through the same
        // world-based Down and Up helpers as the other points.
        var third = list.ItemRects()[2].Center;
        scene.Down(third.X, third.Y);
        scene.Up(third.X, third.Y);
        scene.Tick(0.016);

        Assert.Equal(new[] { "2", "3" }, reported);
        Assert.False(list.IsOpen);
        Assert.Equal("3", label.Text);
    }

    [Theory]
    [InlineData("plain", new[] { "plain|" })]
    [InlineData("[b]Head[/b]\nbody", new[] { "Head|b", "body|" })]
    [InlineData("a [b]b\nc[/b] d", new[] { "a |", "b|b", "c|b", " d|" })]
    [InlineData("[b][/b]\r\n", new[] { "|", "|" })]
    [InlineData("[i]x[/i]", new[] { "[i]x[/i]|" })]
    public void LabelMarkupSplitsLinesIntoBoldAndPlainRuns(string text, string[] expected)
    {
        // Each run is flattened to its text, a bar and a "b" when bold. Bold carries over a line
        // break, an empty line still yields one plain empty run, "\r\n" counts as one break, and
        // tags other than bold stay in the text as written.
        var runs = Label.ParseMarkup(text).SelectMany(line => line.Select(r => r.Text + "|" + (r.Bold ? "b" : "")));
        Assert.Equal(expected, runs);
    }

    [Fact]
    public void TheGridLaysOutItsChildrenOnRequestAndRowsCanBeNamedAndRemoved()
    {
        var scene = new Scene();
        var gridObj = scene.CreateObject("grid");
        // With two cells to a line, the third child wraps to x 0 and one cell height down, which
        // is -50 because local y points up.
        var grid = gridObj.AddComponent(new Grid { CellHeight = 50, CellWidth = 100, MaxPerLine = 2, Arrangement = GridArrangement.Horizontal });
        var template = scene.CreateObject("template");
        template.AddComponent<Label>();
        foreach (var n in new[] { "c", "a", "b" })
        {
            var row = scene.Instantiate(template, gridObj);
            row.Name = n;
        }
        grid.Reposition();
        // Sorted is not set yet, so the children keep the order c, a, b in which they were added.
        Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(100, 0, 0), new Vector3(0, -50, 0) },
            gridObj.Children.Select(c => c.LocalPosition));

        // A destroyed row must leave the child list at once, since no tick runs before the next
        // Reposition. Sorting then reorders Children itself, so c becomes the second cell at x
        // 100.
        gridObj.FindChild("a")!.Destroy();
        grid.Sorted = true;
        grid.Reposition();
        Assert.Equal(new[] { "b", "c" }, gridObj.Children.Select(c => c.Name));
        Assert.Equal(new Vector3(100, 0, 0), gridObj.FindChild("c")!.LocalPosition);
    }

    [Fact]
    public void AScrollBarValueIsAppliedToItsScrollViewAndTextListAtOnce()
    {
        var scene = new Scene();
        var view = SceneKit.Box(scene, "view", 0, 0, 200, 100);
        var sv = view.AddComponent<ScrollView>();
        // The content is 200 tall and centred at -50, so it runs from 50 down to -150. The view
        // ends at -50, which leaves 100 units to scroll, the offset expected at bar value 1.
        SceneKit.Box(scene, "content", 0, -50, 200, 200, view);
        var bar = scene.CreateObject("bar").AddComponent<ScrollBar>();
        sv.VerticalScrollBar = bar;
        sv.ResetPosition();
        // Neither Start nor Tick is called in this test, so the bar has to push its value to its
        // target inside the setter.
        bar.Value = 1;
        Assert.Equal(100, sv.Offset.Y, 3);
        bar.Value = 0;
        Assert.Equal(0, sv.Offset.Y, 3);

        var listObj = scene.CreateObject("list");
        var list = listObj.AddComponent<TextList>();
        // The label is created after the list component, so the list has to find it among its
        // children later than at the moment it is added.
        var label = scene.CreateObject("label", listObj).AddComponent<Label>();
        var listBar = scene.CreateObject("listbar").AddComponent<ScrollBar>();
        list.ScrollBar = listBar;
        list.Add("[b]Title[/b]");
        list.Add("");
        list.Add("text");
        Assert.Equal("[b]Title[/b]\n\ntext", label.Text);
        listBar.Value = 0.4f;
        Assert.Equal(0.4f, label.ScrollFraction);
        // Clearing must also move the bar back from 0.4 to 0, not just empty the text.
        list.Clear();
        Assert.Equal("", label.Text);
        Assert.Equal(0f, listBar.Value);
    }

    [Fact]
    public void APanelsAlphaMultipliesDownToEveryWidgetBelowIt()
    {
        var scene = new Scene();
        var outer = scene.CreateObject("outer");
        outer.AddComponent<Panel>().Alpha = 0.5f;
        var inner = scene.CreateObject("inner", outer);
        inner.AddComponent<Panel>().Alpha = 0.5f;
        var sprite = scene.CreateObject("s", inner).AddComponent<Sprite>();
        sprite.Alpha = 0.8f;
        // The two nested panels and the sprite multiply: 0.5 * 0.5 * 0.8 = 0.2.
        Assert.Equal(0.2f, sprite.FinalAlpha, 5);
    }

    [Fact]
    public void AnAnchorPlacesItsObjectByCanvasSidePixelAndRelativeOffsets()
    {
        var scene = new Scene { CanvasWidth = 1000, CanvasHeight = 2000 };
        var parent = scene.CreateObject("parent");
        parent.LocalPosition = new Vector3(100, 0, 0);
        var go = scene.CreateObject("panel", parent);
        // The relative offset is a fraction of the canvas size: -0.04 of 1000 is -40 and 0.02 of
        // 2000 is 40. The parent's x of 100 is then taken off, because the result is stored as a
        // local position.
        var anchor = go.AddComponent(new Anchor { Side = AnchorSide.BottomLeft, PixelOffset = new Vector2(145, -500), RelativeOffset = new Vector2(-0.04f, 0.02f) });
        anchor.Apply();
        // world: (-500 - 40 + 145, -1000 + 40 - 500); local to the parent at x 100
        Assert.Equal(new Vector2(-495, -1460), new Vector2(go.LocalPosition.X, go.LocalPosition.Y));
    }

    [Fact]
    public void PlayAnimationPlaysForwardsAndBackwardsAlongItsClip()
    {
        var scene = new Scene();
        var go = scene.CreateObject("panel");
        var clip = new AnimationClip("in", 1, new[]
        {
            new AnimationTrack("", AnimatedProperty.LocalPosition, new[] { (0f, new Vector3(0, -1000, 0)), (1f, Vector3.Zero) }),
        });
        var anim = go.AddComponent(new PlayAnimation { Clip = clip, DisableWhenFinished = true });
        scene.Start();
        anim.Play(forward: true);
        scene.TickFrames(5, 0.1);
        Assert.Equal(-500, go.LocalPosition.Y, 2);
        // Eleven ticks run past the one-second clip, so this checks that the position stops at the
        // last key and that playing ends.
        scene.TickFrames(6, 0.1);
        Assert.Equal(0, go.LocalPosition.Y, 2);
        Assert.False(anim.IsPlaying);

        // Playing backwards starts at the clip's end: after 0.3 s it stands at 0.7 s, which is
        // -300. The object must be active while this run is under way, although
        // DisableWhenFinished is set.
        anim.Play(forward: false);
        scene.TickFrames(3, 0.1);
        Assert.Equal(-300, go.LocalPosition.Y, 2);
        Assert.True(go.ActiveSelf);
    }

    [Fact]
    public void SpritesTakeAtlasesFromGeneratorsByNamePrefixAndTheirPixelSize()
    {
        var store = new ResourceStore(Path.GetTempPath());
        // Sprites look atlases up by name through the current Resources, so the test store is
        // installed for the length of the test and taken out again on dispose.
        using var _ = Resources.Use(store);
        var made = new List<string>();
        store.RegisterAtlasGenerator("CH-", name =>
        {
            made.Add(name);
            var a = new Atlas(name);
            a.Add(new SpriteFrame("line", 0, 0, 12, 34));
            return a;
        });

        var scene = new Scene();
        var sprite = scene.CreateObject("s").AddComponent<Sprite>();
        sprite.AtlasName = "CH-bbrr";
        sprite.SpriteName = "line";
        sprite.MakePixelPerfect();
        var again = scene.CreateObject("t").AddComponent<Sprite>();
        again.AtlasName = "CH-bbrr";
        var missing = scene.CreateObject("u").AddComponent<Sprite>();
        missing.AtlasName = "nothing-of-this-name";

        Assert.Equal((12f, 34f), (sprite.Width, sprite.Height));
        Assert.Same(sprite.Atlas, again.Atlas);
        // The second sprite asks for the same name and shares the kept atlas, so the generator
        // runs once. A name without a matching prefix gives null and not an exception.
        Assert.Equal(new[] { "CH-bbrr" }, made);
        Assert.Null(missing.Atlas);
    }

    /// <summary>
    /// Asks again after a pause, so that a thread caught in a passing wait is not mistaken for one
    /// that is held up.
    /// </summary>
    private static bool SameAfterAWhile(Func<bool> condition)
    {
        Thread.Sleep(20);
        return condition();
    }

    /// <summary>
    /// Threads that ask for the same generated atlas while it is being made (sprites of a chart
    /// that all need one new atlas, each from the background) get the one atlas made once; a
    /// failing generator reaches each of them, and the next request makes it again.
    /// </summary>
    [Fact]
    public void AnAtlasAskedForWhileItIsBeingMadeIsMadeOnceForEveryone()
    {
        var store = new ResourceStore(Path.GetTempPath());
        int made = 0;
        bool fail = true;
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        store.RegisterAtlasGenerator("CH-", name =>
        {
            Interlocked.Increment(ref made);
            entered.Set();
            // Holds the first asker inside the generator until the test has seen the other three
            // waiting.
            release.Wait();
            if (fail) throw new InvalidOperationException("no art");
            return new Atlas(name);
        });

        var failures = new Exception?[4];
        var askers = Enumerable.Range(0, 4).Select(i => new Thread(() =>
        {
            // The exception is kept per thread, as one that escaped a thread would end the whole
            // test process.
            try { store.LoadAtlas("CH-rrbb"); }
            catch (Exception e) { failures[i] = e; }
        })).ToArray();
        askers[0].Start();
        // The others start only once the generator is running, so they are certain to arrive while
        // the atlas is being made.
        entered.Wait();
        foreach (var asker in askers.Skip(1)) asker.Start();
        // The others wait for the atlas being made (nothing else holds them up for long).
        bool AllWaiting() => askers.Skip(1).All(t => (t.ThreadState & ThreadState.WaitSleepJoin) != 0);
        // The deadline keeps a store that never makes the askers wait from hanging the test; the
        // assertion after the loop then fails with a clear message.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        do Thread.Sleep(20);
        while (!(AllWaiting() && SameAfterAWhile(AllWaiting)) && DateTime.UtcNow < deadline);
        Assert.True(AllWaiting(), "the other askers never waited for the atlas being made");
        release.Set();
        foreach (var asker in askers) asker.Join();
        Assert.All(failures, f => Assert.IsType<InvalidOperationException>(f));
        Assert.Equal(1, made);
        // A failure must not be stored as a result, or the second round could never succeed.
        Assert.False(store.IsAtlasLoaded("CH-rrbb"));

        // The release event stays set, so the second round passes straight through the generator.
        // One more call brings the count to 2, and all four tasks receive the same atlas object.
        fail = false;
        var atlases = Enumerable.Range(0, 4).Select(_ => Task.Run(() => store.LoadAtlas("CH-rrbb"))).ToArray();
        Task.WaitAll(atlases);
        Assert.Equal(2, made);
        Assert.All(atlases, a => Assert.Same(atlases[0].Result, a.Result));
    }
}

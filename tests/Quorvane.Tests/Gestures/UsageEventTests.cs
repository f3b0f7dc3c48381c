/*
 * Checks the usage events that AnalyticsTag sends when its button is released, how a failing
 * analytics service is handled, and the version label's text. The event tests share a scene with
 * one button at the world origin; Press sends pointer events to it and a recording service, made
 * current for the test, keeps what was logged. The label tests need none of that and call
 * VersionPopulate directly or in a small scene of their own.
 */
using Quorvane.Platform;
using Quorvane.Tests.Engine;
using Quorvane.Tests.Screen;

namespace Quorvane.Tests.Gestures;

/// <summary>The usage tag on a button, the usage event's failure rule, and the default analytics service.</summary>
public sealed class UsageEventTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly List<IDisposable> _scopes = new();
    private readonly Scene _scene = new() { ThrowOnError = true };
    private readonly RecordingAnalytics _analytics = new();
    private readonly GameObject _button;
    private readonly AnalyticsTag _tag;
    private readonly Counter _other;

    /// <summary>
    /// Each scope replaces something current (environment, settings, analytics, scene) and is kept
    /// in the list for Dispose. The components are added before Start, and the tick lets the scene
    /// settle before the first pointer event.
    /// </summary>
    public UsageEventTests()
    {
        _scopes.Add(TestEnvironment.Isolate());
        _scopes.Add(Settings.Use(SettingsStore.InFolder(_dir.Path)));
        _scopes.Add(Analytics.Use(_analytics));
        _scopes.Add(_scene.MakeCurrent());
        _button = _scene.CreateObject("Button");
        _button.AddComponent(new Sprite { Width = 200, Height = 80 });
        _tag = _button.AddComponent<AnalyticsTag>();
        _other = _button.AddComponent<Counter>();
        _scene.Start();
        _scene.Tick(0.02);
    }

    public void Dispose()
    {
        // Undone in reverse order, so each scope gives back what was current when it was opened;
        // the folder goes last because the settings store works in it.
        for (int i = _scopes.Count - 1; i >= 0; i--) _scopes[i].Dispose();
        _dir.Dispose();
    }

    /// <summary>Another component of the button, counting its releases.</summary>
    private sealed class Counter : Component
    {
        public int Releases;
        /// <summary>
        /// Added to the button after the tag, so its count shows whether a release still reaches
        /// other components when the tag's event fails.
        /// </summary>
        public override void OnPress(bool isDown) { if (!isDown) Releases++; }
    }

    /// <summary>
    /// Sends one half of a click at the button's centre. For a release with dx, the move gets its
    /// own tick, so the scene sees a drag before the finger goes up.
    /// </summary>
    private void Press(bool down, float dx = 0)
    {
        var p = _scene.WorldToCanvas(Vector2.Zero);
        if (down) _scene.Input.PointerDown(p.X, p.Y);
        else
        {
            if (dx != 0) { _scene.Input.PointerMove(p.X + dx, p.Y); _scene.Tick(0.02); }
            _scene.Input.PointerUp(p.X + dx, p.Y);
        }
        _scene.Tick(0.02);
    }

    [Theory]
    [InlineData(AnalyticsTag.Condition.NewChart, "NewChart")]
    [InlineData(AnalyticsTag.Condition.Settings, "Settings")]
    [InlineData(AnalyticsTag.Condition.ReturnModule, "ReturnModule")]
    public void A_release_logs_one_select_content_event_named_by_the_condition(AnalyticsTag.Condition condition, string itemId)
    {
        _tag.condition = condition;
        Press(down: true);
        // Finger down must log nothing; the event belongs to the release.
        Assert.Empty(_analytics.Events);

        Press(down: false);

        var e = Assert.Single(_analytics.Events);
        Assert.Equal("select_content", e.Name);
        Assert.Equal(new[] { new AnalyticsParameter("content_type", "PopUp Load Text"), new AnalyticsParameter("item_id", itemId) },
            e.Parameters);
    }

    [Fact]
    public void A_release_after_a_drag_still_logs_the_event_once()
    {
        _tag.condition = AnalyticsTag.Condition.CurrentTransits;
        Press(down: true);
        // The button is 200 wide, so a release 60 from its centre is still on it; the drag must
        // neither swallow the event nor double it.
        Press(down: false, dx: 60);
        Assert.Equal(new[] { "CurrentTransits" }, _analytics.ItemIds("PopUp Load Text"));
    }

    [Fact]
    public void A_failing_service_is_logged_as_info_and_the_button_goes_on()
    {
        _analytics.FailWith = new InvalidOperationException("analytics not ready");
        using var lines = new LogLines("analytics not ready");
        var errors = new List<string>();
        // Collects error lines separately: the failure must leave one line in the log, but not at
        // error level.
        using var sink = Log.Attach((level, line) => { if (level == LogLevel.Error) errors.Add(line); });

        Press(down: true);
        Press(down: false);

        Assert.Single(lines.Lines);
        Assert.Empty(errors);
        Assert.Empty(_scene.Errors);
        Assert.Equal(1, _other.Releases);
    }

    [Fact]
    public void The_default_service_logs_nothing_until_collection_is_switched_on()
    {
        var service = new LogAnalyticsService();
        using var lines = new LogLines("select_content");
        using (Analytics.Use(service))
        {
            Assert.False(service.CollectionEnabled);
            // Collection is off in a new service, so this call must leave no line; the same call
            // after switching it on leaves exactly one.
            Analytics.LogUsageEvent("Save Chart", "Natal Chart");
            Assert.Empty(lines.Lines);

            service.SetCollectionEnabled(true);
            Analytics.LogUsageEvent("Save Chart", "Natal Chart");
        }
        var line = Assert.Single(lines.Lines);
        Assert.Contains("content_type: Save Chart", line);
        Assert.Contains("item_id: Natal Chart", line);
        // Leaving the inner scope makes the recorder from the constructor current again.
        Assert.Same(_analytics, Analytics.Current);
    }
}

/// <summary>The version label: store letter and version, written when the scene starts.</summary>
public sealed class VersionPopulateTests
{
    /// <summary>
    /// Store names are matched exactly, including case; an unknown or empty name gives null instead
    /// of a version without a letter.
    /// </summary>
    [Theory]
    [InlineData("Google", "4.5.3", "g4.5.3")]
    [InlineData("Samsung", "4.5.3", "s4.5.3")]
    [InlineData("Amazon", "4.5.3", null)]
    [InlineData("google", "4.5.3", null)]
    [InlineData("", "4.5.3", null)]
    public void The_text_is_the_store_letter_and_the_version(string store, string version, string? expected) =>
        Assert.Equal(expected, VersionPopulate.VersionText(store, version));

    [Fact]
    public void The_label_shows_the_version_once_the_scene_starts()
    {
        var scene = new Scene { ThrowOnError = true };
        using var _ = scene.MakeCurrent();
        var go = scene.CreateObject("Version");
        var label = go.AddComponent(new Label { Text = "before" });
        go.AddComponent<VersionPopulate>();
        // Adding the component must not touch the label; the text is written by the scene's start.
        Assert.Equal("before", label.Text);

        scene.Start();

        Assert.Equal("g" + HDConstants.HDVersion, label.Text);
        // Pins the version as a literal, so this line has to change whenever HDVersion does.
        Assert.Equal("g4.5.3", label.Text);
    }
}

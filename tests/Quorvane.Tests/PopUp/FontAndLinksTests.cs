/*
 * Drives the pop-up text's size toggle and the legal-page links with a simulated finger on a
 * headless scene. The constructor makes an isolated environment, a settings store in a temporary
 * folder, a recording device and the scene current, and Dispose unwinds them. Text builds a box
 * holding the label, the list and the font manager; Finger then sends a press, an optional move
 * and a release, with a frame after each step. Results are read from the label, the stored drag
 * setting and the device's opened links.
 */
using Quorvane.Platform;
using Quorvane.Tests.Engine;

namespace Quorvane.Tests.PopUp;

/// <summary>The pop-up text's size toggle and drag flag, and the legal-page links.</summary>
public sealed class FontAndLinksTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly List<IDisposable> _scopes = new();
    private readonly Scene _scene = new();
    private readonly Device _device = new();

    public FontAndLinksTests()
    {
        // The opener does nothing, so a link test reads OpenedLinks and no browser is started.
        _device.LinkOpener = _ => { };
        _scopes.Add(TestEnvironment.Isolate());
        _scopes.Add(Settings.Use(SettingsStore.InFolder(_dir.Path)));
        _scopes.Add(Device.Use(_device));
        _scopes.Add(_scene.MakeCurrent());
    }

    public void Dispose()
    {
        // Scopes close innermost first, and the folder goes last because the settings store lives
        // in it.
        for (int i = _scopes.Count - 1; i >= 0; i--) _scopes[i].Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// The box is placed at the origin, where Finger presses. Start and one frame run before
    /// returning, so the components are ready for input.
    /// </summary>
    private (PopUpFontManager Font, Label Label, TextList List) Text(int size)
    {
        var area = SceneKit.Box(_scene, "PopUpText", 0, 0, 600, 400);
        var label = _scene.CreateObject("Text", area).AddComponent<Label>();
        label.SetSize(600, 400);
        label.FontSize = size;
        var list = area.AddComponent<TextList>();
        var font = area.AddComponent<PopUpFontManager>();
        _scene.Start();
        _scene.Tick(0.02);
        return (font, label, list);
    }

    /// <summary>
    /// With dragBy at 0 the move is skipped, which makes it a plain tap, and whileDragging is not
    /// called. Otherwise the callback runs between move and release, while the drag is still on.
    /// </summary>
    private void Finger(float dragBy, Action? whileDragging = null)
    {
        _scene.Down(0, 0);
        _scene.Tick(0.02);
        if (dragBy != 0)
        {
            _scene.Move(0, dragBy);
            _scene.Tick(0.02);
            whileDragging?.Invoke();
        }
        _scene.Up(0, dragBy);
        _scene.Tick(0.02);
    }

    /// <summary>
    /// 80 and 58 swap, while 40 is neither size and stays. The label is overwritten with "stale" by
    /// hand, so finding "one" again shows that the list laid its text out anew, even where the size
    /// did not change.
    /// </summary>
    [Theory]
    [InlineData(80, 58)]
    [InlineData(58, 80)]
    [InlineData(40, 40)]
    public void A_tap_switches_between_the_two_sizes_and_lays_the_text_out_again(int before, int after)
    {
        var (_, label, list) = Text(before);
        list.Add("one");
        label.Text = "stale";
        Finger(0);
        Assert.Equal(after, label.FontSize);
        Assert.Equal("one", label.Text);
    }

    [Fact]
    public void Two_taps_bring_the_size_back()
    {
        var (_, label, _) = Text(80);
        Finger(0);
        Finger(0);
        Assert.Equal(80, label.FontSize);
    }

    [Fact]
    public void A_drag_raises_the_flag_while_it_runs_and_its_release_keeps_the_size()
    {
        var (font, label, _) = Text(58);
        string during = "";
        Finger(50, () => during = Settings.GetString(PopUpFontManager.PopUpDragKey));
        Assert.Equal("Yes", during);
        Assert.Equal("No", Settings.GetString(PopUpFontManager.PopUpDragKey));
        Assert.Equal(58, label.FontSize);
        Assert.False(font.Dragging);

        // A plain tap after the drag goes from 58 to 80, so the drag leaves nothing behind that
        // would swallow the next tap.
        Finger(0);
        Assert.Equal(80, label.FontSize);
    }

    [Fact]
    public void A_disabled_toggle_keeps_the_size_but_still_clears_a_drag()
    {
        var (font, label, _) = Text(58);
        font.Enabled = false;
        Finger(0);
        Assert.Equal(58, label.FontSize);
        // Dragging must end with the release even while the toggle is off.
        Finger(50);
        Assert.False(font.Dragging);
    }

    /// <summary>
    /// With no condition given, the component's default leads to the privacy page. A stored site
    /// keeps its scheme and port, and one slash joins it to the path whether or not it ended in
    /// one. Sites with a file or script scheme, a query or a user name give way to the default
    /// site.
    /// </summary>
    [Theory]
    [InlineData(null, "", "https://www.quorvane.app/p/privacy-policy.html")]
    [InlineData(PopUpLegalDocs.ConditionTypes.TermsOfUse, "", "https://www.quorvane.app/p/terms-of-use.html")]
    [InlineData(PopUpLegalDocs.ConditionTypes.PrivacyPolicy, "https://example.org/", "https://example.org/p/privacy-policy.html")]
    [InlineData(PopUpLegalDocs.ConditionTypes.TermsOfUse, "http://example.org:8080", "http://example.org:8080/p/terms-of-use.html")]
    [InlineData(PopUpLegalDocs.ConditionTypes.TermsOfUse, "file:///etc", "https://www.quorvane.app/p/terms-of-use.html")]
    [InlineData(PopUpLegalDocs.ConditionTypes.TermsOfUse, "https://example.org/x?y=1", "https://www.quorvane.app/p/terms-of-use.html")]
    [InlineData(PopUpLegalDocs.ConditionTypes.TermsOfUse, "https://evil@example.org", "https://www.quorvane.app/p/terms-of-use.html")]
    [InlineData(PopUpLegalDocs.ConditionTypes.TermsOfUse, "javascript:alert(1)", "https://www.quorvane.app/p/terms-of-use.html")]
    public void A_legal_link_opens_its_page_of_the_web_site_when_the_finger_goes_down(
        PopUpLegalDocs.ConditionTypes? condition, string site, string expected)
    {
        // An empty site is not stored, so those cases run with the setting absent.
        if (site.Length > 0) Settings.SetString(PopUpLegalDocs.WebSiteKey, site);
        var button = SceneKit.Box(_scene, "Link", 0, 0, 200, 60);
        var links = condition is { } c ? new PopUpLegalDocs { condition = c } : new PopUpLegalDocs();
        button.AddComponent(links);
        _scene.Start();
        _scene.Tick(0.02);

        // The link is checked before the finger lifts, because the press opens it; the later count
        // shows that the release does not open it again.
        _scene.Down(0, 0);
        _scene.Tick(0.02);
        Assert.Equal(new[] { expected }, _device.OpenedLinks);
        _scene.Up(0, 0);
        _scene.Tick(0.02);
        Assert.Single(_device.OpenedLinks);
    }

    [Fact]
    public void A_disabled_or_unknown_link_opens_nothing()
    {
        var button = SceneKit.Box(_scene, "Link", 0, 0, 200, 60);
        var links = button.AddComponent(new PopUpLegalDocs { condition = (PopUpLegalDocs.ConditionTypes)7 });
        _scene.Start();
        // OnPress is called directly, past the scene's input, so the component itself has to
        // refuse.
        links.OnPress(true);
        links.condition = PopUpLegalDocs.ConditionTypes.PrivacyPolicy;
        links.Enabled = false;
        links.OnPress(true);
        Assert.Empty(_device.OpenedLinks);
    }
}

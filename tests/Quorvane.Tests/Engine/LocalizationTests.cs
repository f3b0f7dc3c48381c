/*
 * Checks that labels and popup lists follow Localization.Language as soon as it is assigned, and
 * that following it does not keep a scene in memory. The language is static state shared by the
 * tests, so the constructor sets English and Dispose restores the earlier value after each one.
 */
using System.Runtime.CompilerServices;
using Quorvane.Platform;

namespace Quorvane.Tests.Engine;

public sealed class LocalizationTests : IDisposable
{
    private const string Key = "quorvane.tests.save";
    /// <summary>
    /// Field initializers run before the constructor body, so this catches the language before
    /// English is set.
    /// </summary>
    private readonly string _before = Localization.Language;

    public LocalizationTests()
    {
        Localization.AddTexts("English", new Dictionary<string, string> { [Key] = "Save" });
        Localization.AddTexts("German", new Dictionary<string, string> { [Key] = "Sichern" });
        Localization.Language = "English";
    }

    public void Dispose() => Localization.Language = _before;

    [Fact]
    public void Labels_and_localised_lists_switch_within_the_switch_and_keep_their_bold_and_value()
    {
        var scene = new Scene();
        var plain = scene.CreateObject("Plain").AddComponent(new Label());
        plain.GameObject.AddComponent(new Localize { Key = Key });
        var bold = scene.CreateObject("Bold").AddComponent(new Label());
        bold.GameObject.AddComponent(new Localize { Key = Key, Bold = true });
        var listObject = scene.CreateObject("List");
        var face = listObject.AddComponent(new Label());
        var list = listObject.AddComponent(new PopupList { Items = [Key, "other"], Localized = true, Label = face });
        // The value is the key, not the shown text, which is why it survives the switch below
        // unchanged.
        list.Value = Key;
        scene.Start();
        Assert.Equal(("Save", "[b]Save[/b]", "Save"), (plain.Text, bold.Text, face.Text));

        Localization.Language = "German";

        // No Tick lies between the switch and this check, so the texts must change within the
        // assignment.
        Assert.Equal(("Sichern", "[b]Sichern[/b]", "Sichern"), (plain.Text, bold.Text, face.Text));
        Assert.Equal(Key, list.Value);
        Assert.Equal("other", list.ItemText("other")); // an item without a text shows as it is

        plain.GameObject.Destroy();
        Localization.Language = "English";
        Assert.Equal("[b]Save[/b]", bold.Text);
    }

    /// <summary>
    /// Inlined into the test, the scene local could still count as a live reference during the
    /// collection and make the check fail.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference StartedSceneWithALabel()
    {
        var scene = new Scene();
        var go = scene.CreateObject("Label");
        go.AddComponent(new Label());
        go.AddComponent(new Localize { Key = Key });
        scene.Start();
        return new WeakReference(scene);
    }

    [Fact]
    public void A_dropped_scene_is_not_kept_alive_by_its_localised_labels()
    {
        var scene = StartedSceneWithALabel();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second pass reclaims what only became free once finalizers had run.
        GC.Collect();
        Assert.False(scene.IsAlive);
        Localization.Language = "German"; // the dead label is passed over
    }
}

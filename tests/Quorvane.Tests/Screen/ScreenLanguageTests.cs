/*
 * Checks the labels of the real main screen against the label files read by ScreenLabels. One test
 * notes the captions before the scene starts, picks a language from the list, compares the labels
 * and then returns to English. The other two store the language before the start, which covers
 * labels set without a pick and rows copied later from a template.
 */
using Quorvane.Platform;

namespace Quorvane.Tests.Screen;

/// <summary>The fixed labels of the main screen follow the language list.</summary>
public sealed class ScreenLanguageTests
{
    /// <summary>Captions with letters that are no words of a language: the app's name and the information sign.</summary>
    private static readonly HashSet<string> NotWords = new(StringComparer.Ordinal) { "[b]Quorvane[/b]", "[b]i[/b]" };

    public static TheoryData<string> OtherLanguages => new(HDConstants.LanguageKeys.Where(l => l != "English"));

    /// <summary>Every label of the screen, active or not, with the text it was built with.</summary>
    private static List<(Label Label, string Built)> FixedLabels(Scene scene) =>
        scene.Root.GetComponentsInChildren<Label>()
            .Select(l => (l, l.Text))
            .Where(x => Label.StripMarkup(x.Text).Any(char.IsLetter))
            .ToList();

    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void After_a_pick_every_fixed_label_shows_the_language_and_English_comes_back(string language)
    {
        // The harness calls back during its constructor, after the screen is built and before it
        // starts, so these are the captions as built, before a language could change them.
        List<(Label Label, string Built)> built = [];
        using var screen = new MainScreenHarness(beforeStart: h => built = FixedLabels(h.Scene));
        // The label of a drop-down list shows the chosen value and not a fixed caption, so it is
        // left out here.
        var lists = screen.Scene.Root.GetComponentsInChildren<PopupList>().Select(p => p.Label).ToHashSet();
        var labels = built.Where(x => !lists.Contains(x.Label) && !NotWords.Contains(x.Built)).ToList();
        // Guards the loops below, which would pass without checking anything if the search found
        // no labels.
        Assert.True(labels.Count > 40, $"only {labels.Count} fixed labels found");

        // Every caption with words is bound to a key of the label files.
        var unbound = labels.Where(x => x.Label.GetComponent<Localize>() == null).Select(x => x.Built).Distinct().ToList();
        Assert.True(unbound.Count == 0, "captions without a key in the label files: " + string.Join(" | ", unbound));

        var texts = ScreenLabels.Read(language).Texts;
        var same = ScreenLabels.Read(language).SameAsEnglish;
        screen.Parts.Languages.Value = LoadLanguage.DisplayNames.Single(d => d.Key == language).Display;
        screen.Tick();

        Assert.Equal(language, Settings.GetString("Language"));
        foreach (var (label, caption) in labels)
        {
            var bind = label.GetComponent<Localize>()!;
            var shown = ScreenLabels.Display(texts[bind.Key], language);
            // The bold tags go around the text after Display has prepared it, so a right-to-left
            // text is turned without them.
            Assert.Equal(bind.Bold ? "[b]" + shown + "[/b]" : shown, label.Text);
            // A translation may equal the English caption when the label files list it as the
            // same, or when its key has at most one letter.
            if (!same.Contains(bind.Key) && bind.Key.Count(char.IsLetter) > 1)
                Assert.NotEqual(caption, label.Text);
        }

        // The relationship types show in the language and keep their English value for the chart files.
        var types = screen.Parts.RelTypeList;
        Assert.True(types.Localized);
        // The list's English value doubles as the key of its translation, so only the label
        // changes with the language.
        Assert.Equal(ScreenLabels.Display(texts[types.Value], language), types.Label!.Text);
        Assert.Equal(SaveLoadScript.DefaultRelationshipType, types.Value);
        Assert.False(screen.Parts.Languages.Localized);

        screen.Parts.Languages.Value = "English";
        screen.Tick();
        Assert.All(labels, x => Assert.Equal(x.Built, x.Label.Text));
        Assert.Equal(SaveLoadScript.DefaultRelationshipType, types.Label!.Text);
    }

    [Fact]
    public void A_stored_language_labels_the_screen_from_its_start_and_Hebrew_reads_right_to_left()
    {
        using var screen = new MainScreenHarness(beforeStart: _ => Settings.SetString("Language", "Hebrew"));

        var back = screen.Parts.BackToMain.GetComponentInChildren<Label>()!;
        // These words hold no digits or mark-up, so a plain reversal gives the text to display.
        Assert.Equal(HDAPI.ReverseString("חזרה"), back.Text);
        var menu = screen.Scene.Find("MenuButton")!.GetComponentInChildren<Label>()!;
        Assert.Equal("[b]" + HDAPI.ReverseString("תפריט") + "[/b]", menu.Text);
    }

    [Fact]
    public void Rows_copied_from_a_template_show_the_language_of_the_moment()
    {
        using var screen = new MainScreenHarness(beforeStart: _ => Settings.SetString("Language", "German"));
        screen.Tap(screen.Parts.LibraryButton);
        screen.Tick();

        // Hidden children are left out, so the row examined is one the user sees.
        var rows = screen.Parts.NatalList.Children.Where(r => r.ActiveSelf).ToList();
        Assert.NotEmpty(rows);
        var delete = rows[0].FindPath("DeleteMode/Delete")!.GetComponentInChildren<Label>()!;
        Assert.Equal("Löschen", delete.Text);
    }
}

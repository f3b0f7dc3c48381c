/*
 * Checks that LoadLanguage applies the stored language at the start and stores a newly picked one,
 * keeping the list, the setting and Localization in step. LanguageScene sets up the list, a time
 * label with the live-transit component and a label that follows the localisation, with one
 * recognisable text per language key. A change of the list's value is what drives the component,
 * and it also clears ForecastCalculated. Localization is static, so the scene notes its language
 * first and puts it back on disposal.
 */
using Quorvane.Platform;
using Quorvane.Tests.Engine;

namespace Quorvane.Tests.Screen;

/// <summary>
/// The language list with its time label (which carries the live-transit component) and one
/// label of the toolkit that follows the localisation.
/// </summary>
internal sealed class LanguageScene : IDisposable
{
    public const string MenuKey = "quorvane.tests.menu";
    public const string Russian = "\u0420\u0443\u0301\u0441\u0441\u043A\u0438\u0439";

    private readonly TempFolder _dir = new();
    private readonly IDisposable _settings;
    private readonly string _languageBefore = Localization.Language;

    public readonly Scene Scene = new();
    public readonly PopupList List;
    public readonly UpdateCurrentTransit Transit;
    public readonly Label Menu;

    /// <summary>How many changes the list reported to its listeners.</summary>
    public int Reports;

    private readonly IDisposable _isolation = TestEnvironment.Isolate();

    public LanguageScene(string listValue, string? stored, string localisation = "Dutch")
    {
        _settings = Settings.Use(SettingsStore.InFolder(_dir.Path));
        // Null leaves the setting unset, while an empty text is really stored; the start must
        // treat both as English.
        if (stored != null) Settings.SetString("Language", stored);
        foreach (var key in HDConstants.LanguageKeys)
            Localization.AddTexts(key, new Dictionary<string, string> { [MenuKey] = "menu-" + key });
        Localization.Language = localisation;

        var listObject = Scene.CreateObject("LanguageList");
        listObject.LocalPosition = new Vector3(0, 800, 0);
        listObject.AddComponent(new Label { Width = 300, Height = 60 });
        List = listObject.AddComponent(new PopupList { Items = LoadLanguage.DisplayNames.Select(d => d.Display).ToList() });
        // Set before the listener is added, so that Reports counts just the changes made after the
        // scene was built.
        List.Value = listValue;
        List.Changed += () => Reports++;

        var timeObject = Scene.CreateObject("TimeLabel");
        var timeLabel = timeObject.AddComponent(new Label());
        Transit = timeObject.AddComponent<UpdateCurrentTransit>();

        var language = Scene.CreateObject("Language").AddComponent<LoadLanguage>();
        language.popupList = List;
        // LoadLanguage is given the label alone; the transit component whose flag it clears sits
        // on the same object.
        language.TimeLabel = timeLabel;

        var menu = Scene.CreateObject("MenuLabel");
        Menu = menu.AddComponent(new Label());
        menu.AddComponent(new Localize { Key = MenuKey });

        Scene.ThrowOnError = true;
    }

    /// <summary>Opens the list with a tap and taps the item with this text.</summary>
    public void Pick(string display)
    {
        var at = List.GetComponent<Widget>()!.WorldRect.Center;
        Scene.Down(at.X, at.Y);
        Scene.Up(at.X, at.Y);
        Scene.Tick(0.02);
        Assert.True(List.IsOpen);
        // Item positions are read once the first tap has opened the list. The text must be one of
        // the items: IndexOf gives -1 for others, and no rectangle has that index.
        var item = List.ItemRects()[List.Items.IndexOf(display)].Center;
        Scene.Down(item.X, item.Y);
        Scene.Up(item.X, item.Y);
        Scene.Tick(0.02);
    }

    public void Dispose()
    {
        Localization.Language = _languageBefore;
        _settings.Dispose();
        _dir.Dispose();
        _isolation.Dispose();
    }
}

public sealed class LoadLanguageTests
{
    private const string Russian = LanguageScene.Russian;

    [Fact]
    public void The_list_names_every_language_key_once_the_Russian_one_with_its_accent()
    {
        // Both sides are sorted, so the order of DisplayNames is free, but a missing, extra or
        // doubled key fails.
        Assert.Equal(HDConstants.LanguageKeys.Order(), LoadLanguage.DisplayNames.Select(d => d.Key).Order());
        Assert.Equal(13, LoadLanguage.DisplayNames.Select(d => d.Display).Distinct().Count());
        var russian = LoadLanguage.DisplayNames.Single(d => d.Key == "Russian").Display;
        Assert.Equal(Russian, russian);
        // The accent is a combining character of its own after the second letter, which makes
        // eight chars where the plain name has seven.
        Assert.Equal((8, '\u0301'), (russian.Length, russian[2]));
    }

    /// <summary>
    /// A stored value must be a key, in exact case: "english" and the display name "Türk" change
    /// nothing, and the localisation stays at the scene's Dutch. The list reports only a real
    /// change of value, so "Deutsch" to "English" counts 1 and "English" to "English" 0, yet
    /// Localization is set to English in both.
    /// </summary>
    [Theory]
    // list value from the scene, stored "Language" (null: unset) -> list, setting, localisation, change reports, log line
    [InlineData("English", null, "English", "English", "English", 0, "lang")]
    [InlineData("Deutsch", null, "English", "English", "English", 1, "lang")]
    [InlineData("Deutsch", "", "English", "English", "English", 1, "lang")]
    [InlineData("English", "English", "English", "English", "English", 0, "langEnglish")]
    [InlineData("English", "Russian", Russian, "Russian", "Russian", 1, "langRussian")]
    [InlineData(Russian, "Russian", Russian, "Russian", "Russian", 0, "langRussian")]
    [InlineData("English", "Hebrew", "Hebrew", "Hebrew", "Hebrew", 1, "langHebrew")]
    [InlineData("Deutsch", "english", "Deutsch", "english", "Dutch", 0, "langenglish")]
    [InlineData("Deutsch", "Türk", "Deutsch", "Türk", "Dutch", 0, "langTürk")]
    public void The_start_applies_the_stored_language(string listValue, string? stored,
        string shown, string setting, string localisation, int reports, string logLine)
    {
        using var log = new LogLines("lang");
        using var s = new LanguageScene(listValue, stored);
        Assert.False(s.Transit.ForecastCalculated);
        // Raised by hand so that clearing it can be seen. It must fall exactly when the list
        // reported a change, and survive a start that left the list's value alone.
        s.Transit.ForecastCalculated = true;

        s.Scene.Start();

        Assert.Equal(shown, s.List.Value);
        Assert.Equal(setting, Settings.GetString("Language"));
        Assert.Equal(localisation, Localization.Language);
        Assert.Equal("menu-" + localisation, s.Menu.Text);
        Assert.Equal(reports, s.Reports);
        Assert.Equal(reports == 0, s.Transit.ForecastCalculated);
        Assert.Equal([logLine], log.Lines.Where(l => l.StartsWith("lang")));
    }

    [Theory]
    [InlineData("Türk", "Turkish")]
    [InlineData("Hebrew", "Hebrew")]
    [InlineData("中文", "Chinese")]
    [InlineData("Português", "Portuguese")]
    [InlineData(Russian, "Russian")]
    [InlineData("Dutch", "Dutch")]
    public void Picking_a_language_stores_its_key_relabels_the_toolkit_and_clears_the_forecast_flag(string display, string key)
    {
        using var s = new LanguageScene("English", null);
        s.Scene.Start();
        s.Transit.ForecastCalculated = true;

        s.Pick(display);

        Assert.Equal(display, s.List.Value);
        Assert.Equal(key, Settings.GetString("Language"));
        Assert.Equal(key, Localization.Language);
        Assert.Equal("menu-" + key, s.Menu.Text);
        Assert.False(s.Transit.ForecastCalculated);
    }

    /// <summary>
    /// Only an exact display name is accepted: a key such as "Turkish", another case or the name
    /// without its accent is not. The flag is cleared all the same, since the list's value did
    /// change.
    /// </summary>
    [Theory]
    [InlineData("\u0420\u0443\u0441\u0441\u043A\u0438\u0439")] // the Russian name without its accent
    [InlineData("Turkish")]
    [InlineData("english")]
    [InlineData("")]
    public void A_value_that_is_no_display_name_stores_nothing_but_clears_the_forecast_flag(string value)
    {
        using var s = new LanguageScene("English", "German", "German");
        s.Scene.Start();
        s.Transit.ForecastCalculated = true;

        // Assigned directly, because Pick can only tap texts that are in the list.
        s.List.Value = value;

        Assert.Equal("German", Settings.GetString("Language"));
        Assert.Equal("German", Localization.Language);
        Assert.False(s.Transit.ForecastCalculated);
    }

    [Fact]
    public void Picking_the_language_already_shown_does_nothing()
    {
        using var s = new LanguageScene("English", "Turkish");
        s.Scene.Start();
        Assert.Equal("Türk", s.List.Value);
        // The setting and the localisation are moved away from Turkish behind the list's back. Had
        // the second pick been handled, both would read Turkish again and the flag would be down.
        Settings.SetString("Language", "Spanish");
        Localization.Language = "Korean";
        s.Transit.ForecastCalculated = true;
        int before = s.Reports;

        s.Pick("Türk");

        Assert.Equal(before, s.Reports);
        Assert.Equal("Spanish", Settings.GetString("Language"));
        Assert.Equal("Korean", Localization.Language);
        Assert.True(s.Transit.ForecastCalculated);
    }
}

using System.Runtime.ExceptionServices;
using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// The language list. At the scene's start it applies the stored language (English on the first
/// run); a pick stores the language key under "Language", switches the toolkit's own labels and
/// makes the live-transit component work out its forecast again in the new language.
/// </summary>
public class LoadLanguage : Component
{
    /// <summary>Setting that holds the language key.</summary>
    public const string LanguageKey = HDConstants.LanguageSetting;

    /// <summary>
    /// Language key and the name the list shows for it, in the order both handlers test them.
    /// The Russian name carries a combining acute accent (U+0301) after its second letter.
    /// </summary>
    public static readonly IReadOnlyList<(string Key, string Display)> DisplayNames =
    [
        ("English", "English"),
        ("Russian", "\u0420\u0443\u0301\u0441\u0441\u043A\u0438\u0439"),
        ("Spanish", "Español"),
        ("Chinese", "中文"),
        ("French", "Français"),
        ("German", "Deutsch"),
        ("Italian", "Italiano"),
        ("Korean", "한국어"),
        ("Japanese", "日本語"),
        ("Turkish", "Türk"),
        ("Hebrew", "Hebrew"),
        ("Dutch", "Dutch"),
        ("Portuguese", "Português"),
    ];

    /// <summary>The language list; its items are the thirteen display names.</summary>
    public PopupList popupList = null!;

    /// <summary>A label whose object also carries the live-transit component.</summary>
    public Label TimeLabel = null!;

    public override void Start()
    {
        popupList.Changed += SelectLanguage;

        string stored = "";
        ExceptionDispatchInfo? failure = null;
        try { stored = Settings.GetString(LanguageKey); }
        catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }

        Log.Info("lang" + stored);
        if (stored == "English" || stored == "")
        {
            Settings.SetString(LanguageKey, "English");
            Localization.Language = "English";
            popupList.Value = "English";
        }
        else
        {
            foreach (var (key, display) in DisplayNames)
            {
                if (key != stored) continue;
                popupList.Value = display;
                Localization.Language = key;
                break;
            }
            // Any other text: the list keeps its value and the setting its text.
        }

        failure?.Throw();
    }

    /// <summary>The language list's change handler.</summary>
    public void SelectLanguage()
    {
        var value = (PopupList.Current ?? popupList).Value;
        foreach (var (key, display) in DisplayNames)
        {
            if (display != value) continue;
            Settings.SetString(LanguageKey, key);
            Localization.Language = key;
            break;
        }

        var transit = TimeLabel.GameObject.GetComponent<UpdateCurrentTransit>()
            ?? throw new InvalidOperationException($"The object '{TimeLabel.Name}' of the language list's time label carries no {nameof(UpdateCurrentTransit)}.");
        transit.ForecastCalculated = false;
    }
}

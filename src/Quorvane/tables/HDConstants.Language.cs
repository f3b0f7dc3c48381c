using Quorvane.Platform;

namespace Quorvane;

public static partial class HDConstants
{
    /// <summary>The setting that holds the display language's key; the language list writes it.</summary>
    public const string LanguageSetting = "Language";

    /// <summary>
    /// The display language as every reader takes it: the text stored under "Language", or
    /// "English" while none was ever stored. A stored text that is no key, the empty one
    /// included, is passed on as it is: its language index is 0 (the tables' row numbers, or the
    /// English texts where a reader shows those instead).
    /// </summary>
    public static string DisplayLanguage => Settings.GetString(LanguageSetting, "English");

    /// <summary>The thirteen language keys in the order of the language index (1 to 13).</summary>
    public static IReadOnlyList<string> LanguageKeys { get; } =
    [
        "English", "Russian", "Chinese", "Spanish", "French", "German", "Italian",
        "Korean", "Japanese", "Turkish", "Hebrew", "Dutch", "Portuguese",
    ];

    /// <summary>
    /// The language index of a language key: 1 to 13 for an exact (ordinal, case-sensitive) key,
    /// 0 for anything else, including null and "". Reads no table.
    /// </summary>
    public static int GetLanguageIndex(string? Language) => Language switch
    {
        "English" => 1,
        "Russian" => 2,
        "Chinese" => 3,
        "Spanish" => 4,
        "French" => 5,
        "German" => 6,
        "Italian" => 7,
        "Korean" => 8,
        "Japanese" => 9,
        "Turkish" => 10,
        "Hebrew" => 11,
        "Dutch" => 12,
        "Portuguese" => 13,
        _ => 0,
    };
}

namespace Quorvane;

public static partial class HDConstants
{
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

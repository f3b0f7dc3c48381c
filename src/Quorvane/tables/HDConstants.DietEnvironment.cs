using System.Globalization;
using Quorvane.Platform;

namespace Quorvane;

public static partial class HDConstants
{
    /// <summary>
    /// The diet of a design Sun colour-tone-base text ("c.t.b") in a language: name, " - ", the
    /// variant of the tone, and the passed text in brackets (mirrored for Hebrew). "" for a text
    /// that is no language key; "" with an error log line for an empty or malformed text.
    /// </summary>
    public static string GetDiet(string? HDColorToneBase, string? Language) =>
        Lookup("GetDiet", HDColorToneBase, Language, DietsOf);

    /// <summary>The environment of a design Node colour-tone-base text; the same rules as <see cref="GetDiet"/>.</summary>
    public static string GetEnvironment(string? HDColorToneBase, string? Language) =>
        Lookup("GetEnvironment", HDColorToneBase, Language, EnvironmentsOf);

    private static string[,]? DietsOf(int index) => index == 0 ? null : S.Diets[index - 1];

    private static string[,]? EnvironmentsOf(int index) => index == 0 ? null : S.Environments[index - 1];

    private static string Lookup(string what, string? text, string? language, Func<int, string[,]?> tableOf)
    {
        if (!TryParseColorTone(text, out int color, out int tone))
        {
            // A corrupted setting must not end the report: the line is simply left out.
            Log.Error($"{what}: \"{text}\" is no colour.tone.base text");
            return "";
        }
        var table = tableOf(GetLanguageIndex(language));
        if (table is null) return "";
        if (color < 1 || color > 6)
        {
            Log.Error($"{what}: colour {color} of \"{text}\" is outside 1 to 6");
            return "";
        }
        int row = color - 1;
        if (language == "Hebrew")
            return table[row, 3] + " - " + table[row, tone <= 3 ? 2 : 1] + " )" + text + "(";
        return table[row, 1] + " - " + table[row, tone <= 3 ? 2 : 3] + " (" + text + ")";
    }

    // Colour, tone and base are the first three "."-separated pieces, each a 16-bit integer
    // (white space around it and a sign allowed); the base is checked but not used.
    private static bool TryParseColorTone(string? text, out int color, out int tone)
    {
        color = tone = 0;
        if (string.IsNullOrEmpty(text)) return false;
        var pieces = text.Split('.');
        if (pieces.Length < 3) return false;
        if (!short.TryParse(pieces[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out short c)
            || !short.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out short t)
            || !short.TryParse(pieces[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            return false;
        color = c;
        tone = t;
        return true;
    }
}

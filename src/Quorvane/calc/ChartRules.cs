using System.Globalization;

namespace Quorvane;

/// <summary>
/// The arithmetic of a chart over plain arrays: gate flags from activation lists, defined
/// channels and centres, the side codes and atlas names of the channel drawings, and the chart
/// properties (mode, type, definition, authority, profile, cross) and line marks. No state, no
/// scene, no settings: the chart instance feeds it its arrays.
/// </summary>
public static class ChartRules
{
    public const int Slots = 14;
    public const int ListLength = 28;
    public const int GateFlagLength = 65;
    public const int ChannelCount = 36;
    public const int CenterCount = 9;

    /// <summary>The gates of the complex channel, in the order its codes are kept.</summary>
    public static readonly int[] ComplexGates = { 10, 20, 34, 57 };

    /// <summary>
    /// Gate number of an activation text: the text read as a decimal number (invariant culture)
    /// truncated toward zero ("41.3" gives 41, "0" gives 0).
    /// </summary>
    public static int GateNumber(string activation) =>
        (int)Math.Truncate(double.Parse(activation, NumberStyles.Float, CultureInfo.InvariantCulture));

    /// <summary>The part of an activation text before its first "." (the whole text when there is none).</summary>
    public static string GatePart(string activation)
    {
        int dot = activation.IndexOf('.');
        return dot < 0 ? activation : activation[..dot];
    }

    /// <summary>The part of an activation text after its first "." (empty when there is none).</summary>
    public static string LinePart(string activation)
    {
        int dot = activation.IndexOf('.');
        return dot < 0 ? "" : activation[(dot + 1)..];
    }

    /// <summary>Whether a chart kind shows two charts against each other (composite, returns, overlay).</summary>
    public static bool IsTwoChartKind(MainScript.CalculationType kind) => kind switch
    {
        MainScript.CalculationType.CompositeChart
            or MainScript.CalculationType.ReturnChartSaturn
            or MainScript.CalculationType.ReturnChartChiron
            or MainScript.CalculationType.ReturnChartUranus
            or MainScript.CalculationType.ReturnChartSolar
            or MainScript.CalculationType.TransitOverlayChart => true,
        _ => false,
    };

    /// <summary>The four return kinds (their member names contain "Return").</summary>
    public static bool IsReturnKind(MainScript.CalculationType kind) => kind is MainScript.CalculationType.ReturnChartSaturn
        or MainScript.CalculationType.ReturnChartChiron or MainScript.CalculationType.ReturnChartUranus
        or MainScript.CalculationType.ReturnChartSolar;

    /// <summary>How many items of the black and of the red int list set gate flags for a chart kind.</summary>
    public static (int Black, int Red) FlagItems(MainScript.CalculationType kind) => kind switch
    {
        MainScript.CalculationType.Natal => (14, 14),
        MainScript.CalculationType.Transits => (14, 0),
        MainScript.CalculationType.Red => (0, 14),
        MainScript.CalculationType.Black => (14, 0),
        MainScript.CalculationType.TransitOverlayChart => (28, 14),
        _ => (28, 28),
    };

    /// <summary>Sets the gate flags of one side from the first <paramref name="count"/> items of an int list.</summary>
    public static void SetFlags(int[] flags, int[] gateList, int count)
    {
        for (int i = 0; i < count; i++) flags[gateList[i]] = 1;
    }

    /// <summary>
    /// Two-letter side code of one gate. <paramref name="complex"/> selects the complex channel's
    /// red-only code of the two-chart kinds ("gr" in place of "gg").
    /// </summary>
    public static string SideCode(bool black, bool red, bool twoChart, bool complex)
    {
        if (black && red) return twoChart ? "gb" : "rb";
        if (black) return twoChart ? "bl" : "bb";
        if (red) return twoChart ? (complex ? "gr" : "gg") : "rr";
        return "ww";
    }

    /// <summary>
    /// Defined channels and centres from the gate flags of both sides (a channel is defined when
    /// each of its gates is flagged on either side; its two centres then are defined), and the
    /// four-letter drawing code of every channel row. The output arrays are set, not cleared.
    /// </summary>
    public static string[] DefineChannels(int[] black, int[] red, bool twoChart, int[] definedChannels, int[] definedCenters)
    {
        var channels = HDConstants.Channels;
        var codes = new string[ChannelCount];
        for (int k = 0; k < ChannelCount; k++)
        {
            int a = channels[k, 0], b = channels[k, 1];
            bool aOn = black[a] == 1 || red[a] == 1;
            bool bOn = black[b] == 1 || red[b] == 1;
            if (aOn && bOn)
            {
                definedCenters[channels[k, 2]] = 1;
                definedCenters[channels[k, 3]] = 1;
                definedChannels[k] = 1;
            }
            codes[k] = SideCode(black[a] == 1, red[a] == 1, twoChart, false)
                       + SideCode(black[b] == 1, red[b] == 1, twoChart, false);
        }
        return codes;
    }

    /// <summary>Codes of the complex channel's gates 10, 20, 34, 57 (capitals; "WW" when not activated).</summary>
    public static string[] ComplexCodes(int[] black, int[] red, bool twoChart)
    {
        var codes = new string[ComplexGates.Length];
        for (int i = 0; i < ComplexGates.Length; i++)
        {
            int g = ComplexGates[i];
            codes[i] = SideCode(black[g] == 1, red[g] == 1, twoChart, true).ToUpperInvariant();
        }
        return codes;
    }

    /// <summary>Atlas name of the complex channel: prefix and the codes of gates 20 and 57 (as CC_RBWW).</summary>
    public static string ComplexAtlasName(string[] codes, bool twoChart) =>
        (twoChart ? "CCT_" : "CC_") + codes[1] + codes[3];

    /// <summary>Sprite name of the complex channel (as 20-57-10-34---rbww-bbww).</summary>
    public static string ComplexSpriteName(string[] codes) =>
        "20-57-10-34---" + (codes[1] + codes[3]).ToLowerInvariant() + "-" + (codes[0] + codes[2]).ToLowerInvariant();

    /// <summary>
    /// Row of the channel table a channel drawing belongs to, from its object name ("ch 64-47 - bbbb"
    /// gives row 0), or -1 when it names no row.
    /// </summary>
    public static int ChannelRowOfDrawing(string objectName)
    {
        var key = objectName.Replace("ch ", "", StringComparison.Ordinal).Replace(" - bbbb", "", StringComparison.Ordinal);
        var channels = HDConstants.Channels;
        for (int k = 0; k < ChannelCount; k++)
        {
            var name = channels[k, 0].ToString(CultureInfo.InvariantCulture) + "-" + channels[k, 1].ToString(CultureInfo.InvariantCulture);
            if (string.Equals(key, name, StringComparison.Ordinal)) return k;
        }
        return -1;
    }

    // ---- Properties -------------------------------------------------------------------------

    private static bool Any(int[] definedChannels, params int[] rows)
    {
        foreach (int r in rows) if (definedChannels[r] == 1) return true;
        return false;
    }

    /// <summary>True for a motor joined to the Throat ("Mode: To Do"), by the five channel paths the chart checks.</summary>
    public static bool IsToDo(int[] c)
    {
        if (Any(c, 29, 30, 31, 35)) return true;
        if (Any(c, 10, 11, 12, 13, 14) && Any(c, 6, 7, 8, 9)) return true;
        if (Any(c, 23, 24) && Any(c, 17, 18, 22, 25, 26, 27)) return true;
        if (c[23] == 1 && c[15] == 1 && Any(c, 10, 11, 12, 13)) return true;
        if (c[15] == 1 && Any(c, 6, 7, 8, 9) && Any(c, 17, 18, 22, 25, 26, 27)) return true;
        return false;
    }

    public static string Mode(int[] definedChannels) => IsToDo(definedChannels) ? "Mode: To Do" : "Mode: To Wait";

    /// <summary>Centre-pair texts of the defined channels, in row order (31-7 gives "23").</summary>
    public static string[] DefinedChannelCenters(int[] definedChannels)
    {
        var channels = HDConstants.Channels;
        var list = new List<string>();
        for (int k = 0; k < ChannelCount; k++)
            if (definedChannels[k] == 1)
                list.Add(channels[k, 2].ToString(CultureInfo.InvariantCulture) + channels[k, 3].ToString(CultureInfo.InvariantCulture));
        return list.ToArray();
    }

    /// <summary>
    /// Number of groups of centres joined by the given centre texts: entries that share a centre
    /// digit with the entry at <paramref name="level"/> are merged into it, then the next entry is
    /// taken, until the last.
    /// </summary>
    public static int DefinitionCount(string[] parameter, int level)
    {
        var entries = new List<string>(parameter);
        while (level < entries.Count - 1)
        {
            var head = entries[level];
            var merged = head;
            var rest = new List<string>(entries.Count);
            bool any = false;
            for (int j = level + 1; j < entries.Count; j++)
            {
                if (entries[j].IndexOfAny(head.ToCharArray()) >= 0) { merged += entries[j]; any = true; }
                else rest.Add(entries[j]);
            }
            if (any)
            {
                entries.RemoveRange(level, entries.Count - level);
                entries.Add(merged);
                entries.AddRange(rest);
            }
            else level++;
        }
        return entries.Count;
    }

    /// <summary>Row of the definitions table: 0 when no channel is defined, else the number of groups.</summary>
    public static int DefinitionRow(int[] definedChannels)
    {
        var centres = DefinedChannelCenters(definedChannels);
        return centres.Length == 0 ? 0 : DefinitionCount(centres, 0);
    }

    /// <summary>Row of the types table (Reflector 0, Manifesting Generator 1, Generator 2, Manifestor 3, Projector 4).</summary>
    public static int TypeRow(int[] definedCenters, int[] definedChannels)
    {
        if (DefinitionRow(definedChannels) == 0) return 0;
        bool sacral = definedCenters[(int)HDDefns.Center.Sacral] == 1;
        bool toDo = IsToDo(definedChannels);
        if (sacral && toDo) return 1;
        if (sacral) return 2;
        if (toDo) return 3;
        return 4;
    }

    /// <summary>Row of the authorities table.</summary>
    public static int AuthorityRow(int[] definedCenters, int[] definedChannels)
    {
        if (definedCenters[(int)HDDefns.Center.SolarPlexis] == 1) return 0;
        if (definedCenters[(int)HDDefns.Center.Sacral] == 1) return 1;
        if (definedCenters[(int)HDDefns.Center.Spleen] == 1) return 2;
        if (definedCenters[(int)HDDefns.Center.Heart] == 1) return 3;
        if (Any(definedChannels, 6, 7, 8, 9)) return 4;
        return 5;
    }

    /// <summary>Profile key: the Personality Sun line followed by the Design Sun line.</summary>
    public static string ProfileKey(string personalitySun, string designSun) => LinePart(personalitySun) + LinePart(designSun);

    /// <summary>Angle of the cross for a profile key ("" for a key no profile has).</summary>
    public static string CrossAngle(string profileKey) => profileKey switch
    {
        "13" or "14" or "24" or "25" or "35" or "36" or "46" => "Right",
        "41" => "Juxtaposition",
        "51" or "52" or "62" or "63" => "Left",
        _ => "",
    };

    /// <summary>Text of a table cell in a language's column (the row key for a text that is no language key).</summary>
    public static string TableText(string[,] table, int row, string? language) =>
        table[row, HDConstants.GetLanguageIndex(language)];

    public static string Profile(string personalitySun, string designSun, string? language)
    {
        var key = ProfileKey(personalitySun, designSun);
        var profiles = HDConstants.Profiles;
        for (int row = 0; row < 12; row++)
            if (string.Equals(profiles[row, 0], key, StringComparison.Ordinal))
                return LinePart(personalitySun) + "/" + LinePart(designSun) + " " + TableText(profiles, row, language);
        return "";
    }

    /// <summary>Name of the incarnation cross, or "" when no row of the table matches.</summary>
    public static string Cross(string angle, string pSun, string pEarth, string dSun, string dEarth)
    {
        var crosses = HDConstants.Crosses;
        for (int row = 0; row < crosses.GetLength(0); row++)
        {
            if (string.Equals(crosses[row, 1], angle, StringComparison.Ordinal)
                && string.Equals(crosses[row, 2], pSun, StringComparison.Ordinal)
                && string.Equals(crosses[row, 3], pEarth, StringComparison.Ordinal)
                && string.Equals(crosses[row, 4], dSun, StringComparison.Ordinal)
                && string.Equals(crosses[row, 5], dEarth, StringComparison.Ordinal))
                return crosses[row, 0];
        }
        return "";
    }

    // ---- Line marks -------------------------------------------------------------------------

    /// <summary>Body slot of an English planet name, or -1.</summary>
    public static int SlotOfPlanet(string name) => name switch
    {
        "Sun" => 0, "Moon" => 1, "Mercury" => 2, "Venus" => 3, "Mars" => 4, "Jupiter" => 5,
        "Saturn" => 6, "Uranus" => 7, "Neptune" => 8, "Pluto" => 9, "Earth" => 12,
        _ => -1,
    };

    /// <summary>Planet-panel columns that the line marks look at for a chart kind.</summary>
    public static int[] MarkColumns(MainScript.CalculationType kind) => kind switch
    {
        MainScript.CalculationType.Natal => [1, 2],
        MainScript.CalculationType.Transits => [2],
        MainScript.CalculationType.TransitOverlayChart => [1, 2, 3],
        MainScript.CalculationType.Red or MainScript.CalculationType.Black => [],
        _ => [1, 2, 3, 4],
    };

    /// <summary>Activation text of a body slot in a planet-panel column, from the two lists ("" when the column shows nothing).</summary>
    public static string GateValue(MainScript.CalculationType kind, string[] black, string[] red, int slot, int column)
    {
        if (slot < 0 || slot >= Slots) return "";
        switch (kind)
        {
            case MainScript.CalculationType.Natal:
            case MainScript.CalculationType.Transits:
                return column switch { 1 => red[slot], 2 => black[slot], 3 => black[slot], _ => "" };
            case MainScript.CalculationType.TransitOverlayChart:
                return column switch { 1 => black[slot + 14], 2 => black[slot], 3 => red[slot], _ => "" };
            case MainScript.CalculationType.Red:
            case MainScript.CalculationType.Black:
                return "";
            default:
                return column switch { 1 => black[slot + 14], 2 => black[slot], 3 => red[slot + 14], 4 => red[slot], _ => "" };
        }
    }

    /// <summary>
    /// "Exalted", "Detriment", "Both" or "Normal" for an activation text: whether the line's
    /// exalting or detriment planet stands, in a column the kind looks at, in the gate itself or
    /// across one of its channels. Gate 25 counts a detriment match as exalted.
    /// </summary>
    public static string LineMode(string iChing, Func<int, int, string> gateValue, int[] columns)
    {
        var g = GatePart(iChing);
        var l = LinePart(iChing);
        string exalting = "", detriment = "";
        var iChings = HDConstants.IChings;
        for (int row = 0; row < iChings.GetLength(0); row++)
        {
            if (string.Equals(iChings[row, 0], g, StringComparison.Ordinal) && string.Equals(iChings[row, 1], l, StringComparison.Ordinal))
            {
                exalting = iChings[row, 2];
                detriment = iChings[row, 3];
                break;
            }
        }
        var eGates = PlanetGates(exalting, gateValue, columns);
        var dGates = PlanetGates(detriment, gateValue, columns);

        bool exalted = false, detrimentMark = false;
        var channels = HDConstants.Channels;
        for (int k = 0; k < ChannelCount; k++)
        {
            var a = channels[k, 0].ToString(CultureInfo.InvariantCulture);
            var b = channels[k, 1].ToString(CultureInfo.InvariantCulture);
            if (a != g && b != g) continue;
            if (eGates.Contains(a) || eGates.Contains(b)) exalted = true;
            if (dGates.Contains(a) || dGates.Contains(b))
            {
                if (g == "25") exalted = true;
                else detrimentMark = true;
            }
        }
        if (exalted && detrimentMark) return "Both";
        if (exalted) return "Exalted";
        if (detrimentMark) return "Detriment";
        return "Normal";
    }

    private static List<string> PlanetGates(string planet, Func<int, int, string> gateValue, int[] columns)
    {
        var gates = new List<string>();
        int slot = SlotOfPlanet(planet);
        if (slot < 0) return gates;
        foreach (int c in columns)
        {
            var text = gateValue(slot, c);
            if (text.Length > 0) gates.Add(GatePart(text));
        }
        return gates;
    }
}

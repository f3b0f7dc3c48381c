using System.Globalization;
using System.Text;
using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// The relationship analysis of a composite chart's two partners and its report: shared and
/// exclusive gates, how each centre and channel of the pair is defined, the Design Moon
/// relation, the profile match, the three scores and the report text.
/// </summary>
public partial class PopUpLoadText
{
    // ---- Analysis results (kept until the next analysis) --------------------------------------

    public int NofDefinedChannels, NofElectricChannels, NofDominantChannels, NofCompromiseChannels, NofFriendshipChannels;
    public int NofDefinedGates, NofFriendshipGates, NofExclusiveGates;
    public int NofDefinedCenters, NofExclusiveCenters, NofRelatiohshipCenters, NofCommonCenters;
    public bool MoonAdventure, MoonFriendship, MoonKarmic, MoonPassion, MoonRomantic;

    /// <summary>Centres (by <see cref="HDDefns.Center"/>) that the pair defines: 1 defined, 0 open.</summary>
    public readonly int[] DefinedCenters = new int[ChartRules.CenterCount];

    /// <summary>Centres that partner 1's own chart defines.</summary>
    public readonly int[] DefinedCentersP1 = new int[ChartRules.CenterCount];

    /// <summary>Centres that partner 2's own chart defines.</summary>
    public readonly int[] DefinedCentersP2 = new int[ChartRules.CenterCount];

    /// <summary>Partner 1's and partner 2's activation lists, as the composite calculation stores them.</summary>
    private const string FirstList = "CompositeBlackGates", SecondList = "CompositeRedGates";

    private const int PersonalitySun = 0, DesignSun = 14, DesignMoon = 15;

    // Score weights are kept as single-precision constants and widened where they are used.
    private const float KarmicWeight = 0.1f, GateWeight = 0.1f, CentreShareWeight = 0.15f, HeavyWeight = 0.3f;

    /// <summary>Channel classes of a pair, numbered as the report lists them.</summary>
    internal enum ChannelClass
    {
        None = 0,
        Electromagnetic = 1,
        Friendship = 2,
        DominanceFirst = 3,
        DominanceSecond = 4,
        CompromiseFirstHolds = 5,
        CompromiseSecondHolds = 6,
    }

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    // ---- Analysis ----------------------------------------------------------------------------

    /// <summary>Counts the distinct gates of the pair, those both partners have, and the rest.</summary>
    public void GetGatesCounts()
    {
        var first = GateParts(Settings.GetStringArray(FirstList));
        var second = GateParts(Settings.GetStringArray(SecondList));
        var union = new HashSet<string>(first, StringComparer.Ordinal);
        union.UnionWith(second);
        var shared = new HashSet<string>(first, StringComparer.Ordinal);
        shared.IntersectWith(second);
        // The empty slots' "0" stands in both lists, so it counts in both sets and cancels out of the difference.
        NofDefinedGates = union.Count;
        NofFriendshipGates = shared.Count;
        NofExclusiveGates = NofDefinedGates - NofFriendshipGates;
        Log.Info("Gates: " + N(NofDefinedGates) + ", " + N(NofExclusiveGates) + ", " + N(NofFriendshipGates));
    }

    /// <summary>
    /// Fills the centre arrays of the pair and of each partner alone, and adds each defined centre
    /// to its class count (the counts are zeroed by the caller).
    /// </summary>
    public void GetDefinedCenters()
    {
        Array.Clear(DefinedCenters);
        Array.Clear(DefinedCentersP1);
        Array.Clear(DefinedCentersP2);
        var first = GateFlags(Settings.GetStringArray(FirstList));
        var second = GateFlags(Settings.GetStringArray(SecondList));
        var channels = HDConstants.Channels;
        int rows = channels.GetLength(0);

        for (int k = 0; k < rows; k++)
        {
            int a = channels[k, 0], b = channels[k, 1];
            if ((first[a] || second[a]) && (first[b] || second[b])) Mark(DefinedCenters, channels, k);
        }
        for (int k = 0; k < rows; k++)
            if (first[channels[k, 0]] && first[channels[k, 1]]) Mark(DefinedCentersP1, channels, k);
        for (int k = 0; k < rows; k++)
            if (second[channels[k, 0]] && second[channels[k, 1]]) Mark(DefinedCentersP2, channels, k);

        for (int c = 0; c < ChartRules.CenterCount; c++)
        {
            if (DefinedCenters[c] != 1) continue;
            NofDefinedCenters++;
            bool one = DefinedCentersP1[c] == 1, two = DefinedCentersP2[c] == 1;
            if (one && two) NofCommonCenters++;
            else if (!one && !two) NofRelatiohshipCenters++;
            else NofExclusiveCenters++;
        }
        Log.Info("Centers " + N(NofDefinedCenters) + ", NofCommonCenters " + N(NofCommonCenters) +
                 ", NofRelatiohshipCenters " + N(NofRelatiohshipCenters) + ", NofExclusiveCenters " + N(NofExclusiveCenters));
    }

    /// <summary>
    /// How many of partner 1's two Sun lines (Personality, Design) occur among partner 2's two
    /// Sun lines: 0, 1 or 2.
    /// </summary>
    public int CalculateProfileCompatibility()
    {
        var first = Settings.GetStringArray(FirstList);
        var second = Settings.GetStringArray(SecondList);
        string? otherP = LineOf(second, PersonalitySun), otherD = LineOf(second, DesignSun);
        int matches = 0;
        foreach (var line in new[] { LineOf(first, PersonalitySun), LineOf(first, DesignSun) })
            if (line != null && (line == otherP || line == otherD)) matches++;
        return matches;
    }

    private void ResetAnalysis()
    {
        NofDefinedChannels = NofElectricChannels = NofDominantChannels = NofCompromiseChannels = NofFriendshipChannels = 0;
        NofDefinedGates = NofFriendshipGates = NofExclusiveGates = 0;
        NofDefinedCenters = NofExclusiveCenters = NofRelatiohshipCenters = NofCommonCenters = 0;
        MoonAdventure = MoonFriendship = MoonKarmic = MoonPassion = MoonRomantic = false;
    }

    /// <summary>Sets the Moon member that the difference of the two Design Moon lines names.</summary>
    private void SetMoonRelation()
    {
        var one = LineOf(Settings.GetStringArray(FirstList), DesignMoon);
        var two = LineOf(Settings.GetStringArray(SecondList), DesignMoon);
        if (one == null || two == null) return;
        if (one == two)
        {
            MoonFriendship = true;
            return;
        }
        if (!IsLineDigit(one) || !IsLineDigit(two)) return;
        switch (Math.Abs(one[0] - two[0]))
        {
            case 1: MoonPassion = true; break;
            case 2: case 4: MoonAdventure = true; break;
            case 3: MoonRomantic = true; break;
            case 5: MoonKarmic = true; break;
        }
    }

    /// <summary>
    /// Classifies every channel of the table by what each partner has of it, counts the classes
    /// and returns the channel rows of each class (index 1 to 6; 0 unused), in table order.
    /// </summary>
    private List<int>[] ClassifyChannels()
    {
        var first = new HashSet<string>(GateParts(Settings.GetStringArray(FirstList)), StringComparer.Ordinal);
        var second = new HashSet<string>(GateParts(Settings.GetStringArray(SecondList)), StringComparer.Ordinal);
        var lists = new List<int>[7];
        for (int i = 0; i < lists.Length; i++) lists[i] = new List<int>();
        var names = HDConstants.ChannelNames;
        for (int row = 0; row < names.GetLength(0); row++)
        {
            string a = names[row, 0], b = names[row, 1];
            var kind = ClassOf(first.Contains(a), first.Contains(b), second.Contains(a), second.Contains(b));
            if (kind == ChannelClass.None) continue;
            NofDefinedChannels++;
            switch (kind)
            {
                case ChannelClass.Electromagnetic: NofElectricChannels++; break;
                case ChannelClass.Friendship: NofFriendshipChannels++; break;
                case ChannelClass.DominanceFirst or ChannelClass.DominanceSecond: NofDominantChannels++; break;
                default: NofCompromiseChannels++; break;
            }
            lists[(int)kind].Add(row);
        }
        return lists;
    }

    /// <summary>The class of a channel of gates A and B from what partner 1 and partner 2 hold of it.</summary>
    internal static ChannelClass ClassOf(bool firstA, bool firstB, bool secondA, bool secondB)
    {
        bool firstWhole = firstA && firstB, secondWhole = secondA && secondB;
        bool firstOne = firstA != firstB, secondOne = secondA != secondB;
        if (firstOne && secondOne && firstA != secondA) return ChannelClass.Electromagnetic;
        if (firstWhole && secondWhole) return ChannelClass.Friendship;
        if (firstWhole && !secondA && !secondB) return ChannelClass.DominanceFirst;
        if (secondWhole && !firstA && !firstB) return ChannelClass.DominanceSecond;
        if (firstWhole && secondOne) return ChannelClass.CompromiseFirstHolds;
        if (secondWhole && firstOne) return ChannelClass.CompromiseSecondHolds;
        return ChannelClass.None;
    }

    // ---- Scores and report -------------------------------------------------------------------

    /// <summary>The scores of the last analysis: Bonding, Attraction, Friendship (each 0 or more).</summary>
    public double[] CalculateFAB()
    {
        double heavy = HeavyWeight, share = CentreShareWeight;
        double bonding = (MoonKarmic ? (double)KarmicWeight : 0)
            + (NofDefinedCenters >= 6 ? NofDefinedCenters / 9.0 * heavy : 0)
            + CalculateProfileCompatibility() * share
            + Ratio(NofCommonCenters, NofDefinedCenters) * heavy;
        double attraction = (MoonRomantic || MoonPassion || MoonAdventure ? heavy : 0)
            + Ratio(NofExclusiveCenters, NofDefinedCenters) * share
            + Ratio(NofRelatiohshipCenters, NofDefinedCenters) * share
            + Ratio(NofElectricChannels, NofDefinedChannels) * heavy
            + Ratio(NofExclusiveGates, NofDefinedGates) * (double)GateWeight;
        double friendship = (MoonFriendship || MoonKarmic ? heavy : 0)
            + Ratio(NofCommonCenters, NofDefinedCenters) * heavy
            + Ratio(NofFriendshipChannels, NofDefinedChannels) * heavy
            + Ratio(NofFriendshipGates, NofDefinedGates) * (double)GateWeight;
        return [bonding, attraction, friendship];
    }

    /// <summary>
    /// Analyses the two partners of the current composite chart, sets the three score sliders
    /// (without notifying their handlers) and returns the relationship report in the language
    /// of the key <paramref name="Lang"/>.
    /// </summary>
    public string GetCompositeRelationship(string Lang)
    {
        ResetAnalysis();
        string name1 = Settings.GetString("CompName1");
        string name2 = Settings.GetString("CompName2");

        GetGatesCounts();
        GetDefinedCenters();
        SetMoonRelation();
        var lists = ClassifyChannels();
        var scores = CalculateFAB();

        string text = BuildReport(Lang, name1, name2, scores, lists);

        BondingSlider?.Set((float)scores[0], notify: false);
        AttractionSlider?.Set((float)scores[1], notify: false);
        FriendshipSlider?.Set((float)scores[2], notify: false);
        return text;
    }

    /// <summary>The centres in report order, each with the first of its four paragraph rows.</summary>
    private static readonly (HDDefns.Center Centre, int Row)[] ReportCentres =
    {
        (HDDefns.Center.Sacral, 53), (HDDefns.Center.SolarPlexis, 57), (HDDefns.Center.Heart, 61),
        (HDDefns.Center.Root, 65), (HDDefns.Center.G, 69), (HDDefns.Center.Spleen, 73),
        (HDDefns.Center.Ajna, 77), (HDDefns.Center.Head, 81), (HDDefns.Center.Throat, 85),
    };

    private string BuildReport(string lang, string name1, string name2, double[] scores, List<int>[] lists)
    {
        string nl = Environment.NewLine;
        int column = HDConstants.GetLanguageIndex(lang);
        string T(int row) => HDConstants.ChartDetails[row, column];
        string PS(string s) => HDAPI.ProcessSentence(s, lang);
        string CR(string s) => HDAPI.ConditionalReverse(s, lang);

        var text = new StringBuilder();
        text.Append("[b]").Append(PS(T(89))).Append("[/b]");
        text.Append(nl).Append(ScoreLine(T(39), scores[0], BondingLevel(scores[0]), lang, column));
        text.Append(nl).Append(ScoreLine(T(40), scores[1], AttractionLevel(scores[1]), lang, column));
        text.Append(nl).Append(ScoreLine(T(41), scores[2], FriendshipLevel(scores[2]), lang, column));
        text.Append(nl).Append(nl);

        foreach (var (centre, row) in ReportCentres)
        {
            int c = (int)centre;
            bool one = DefinedCentersP1[c] == 1, two = DefinedCentersP2[c] == 1;
            string paragraph;
            if (DefinedCenters[c] != 1) paragraph = PS(T(row + 3));
            else if (one && two) paragraph = PS(T(row));
            else if (!one && !two) paragraph = PS(T(row + 1));
            else
            {
                var (defined, undefined) = one ? (name1, name2) : (name2, name1);
                paragraph = PS(FillNames(T(row + 2), CR(defined), CR(undefined)));
            }
            text.Append(paragraph).Append(nl).Append(nl);
        }

        string[] headings =
        {
            "", T(12), T(13), name1 + T(14), name2 + T(14), name2 + T(15), name1 + T(15),
        };
        var channelNames = HDConstants.ChannelNames;
        for (int list = 1; list <= 6; list++)
        {
            if (lists[list].Count == 0) continue;
            var rows = new StringBuilder();
            foreach (int r in lists[list])
                rows.Append(channelNames[r, column + 1]).Append(' ')
                    .Append(channelNames[r, 0]).Append('/').Append(channelNames[r, 1]).Append(nl);
            text.Append(nl).Append("[b]").Append(CR(headings[list])).Append("[/b]").Append(nl).Append(PS(rows.ToString()));
        }

        text.Append(nl).Append("[b]").Append(CR(T(89))).Append("[/b]").Append(nl);
        void Heading(int row) => text.Append("[b]").Append(CR(T(row))).Append("[/b]").Append(nl);
        void Count(int row, int value) => text.Append(CR(T(row))).Append(": ").Append(N(value)).Append(nl);

        Heading(39);
        Count(90, NofDefinedCenters);
        text.Append(CR(T(91))).Append(nl);
        text.Append(nl);

        Heading(40);
        Count(92, NofExclusiveCenters);
        Count(93, NofRelatiohshipCenters);
        Count(94, NofElectricChannels);
        Count(95, NofDominantChannels);
        Count(96, NofCompromiseChannels);
        Count(97, NofExclusiveGates);
        text.Append(nl);

        Heading(41);
        Count(98, NofCommonCenters);
        Count(99, NofFriendshipChannels);
        Count(100, NofFriendshipGates);
        return text.ToString();
    }

    /// <summary>One score line: label, percentage and level word, in the language's order.</summary>
    private static string ScoreLine(string label, double score, int levelRow, string lang, int column) =>
        HDAPI.ProcessBAFString(label, Percent(score), HDConstants.ChartDetails[levelRow, column], lang);

    /// <summary>A score as a whole percentage, written without separators or decimals.</summary>
    internal static string Percent(double score) => (score * 100).ToString("0", Inv);

    internal static int BondingLevel(double s) => s < 0.3 ? 42 : s < 0.7 ? 43 : 44;

    internal static int AttractionLevel(double s) => s < 0.2 ? 45 : s < 0.4 ? 46 : s < 0.6 ? 47 : 48;

    internal static int FriendshipLevel(double s) => s < 0.2 ? 49 : s < 0.4 ? 50 : s < 0.6 ? 51 : 52;

    /// <summary>
    /// The paragraph with both name placeholders filled in one pass, so that a name which itself
    /// reads like a placeholder stays as typed.
    /// </summary>
    internal static string FillNames(string paragraph, string definedName, string undefinedName)
    {
        const string Defined = "{DefinedName}", Undefined = "{UndefinedName}";
        var result = new StringBuilder(paragraph.Length + 32);
        int i = 0;
        while (i < paragraph.Length)
        {
            if (string.CompareOrdinal(paragraph, i, Defined, 0, Defined.Length) == 0)
            {
                result.Append(definedName);
                i += Defined.Length;
            }
            else if (string.CompareOrdinal(paragraph, i, Undefined, 0, Undefined.Length) == 0)
            {
                result.Append(undefinedName);
                i += Undefined.Length;
            }
            else result.Append(paragraph[i++]);
        }
        return result.ToString();
    }

    // ---- Helpers -----------------------------------------------------------------------------

    private static double Ratio(int x, int y) => x > 0 && y > 0 ? (double)x / y : 0;

    private static string N(int value) => value.ToString(Inv);

    private static IEnumerable<string> GateParts(string[] list) => list.Select(t => ChartRules.GatePart(t ?? ""));

    /// <summary>
    /// Gate flags (index 0 to 64) of one partner from the first 28 entries of the list. Entries
    /// that are missing, or whose gate part is no whole number from 0 to 64, set nothing.
    /// </summary>
    private static bool[] GateFlags(string[] list)
    {
        var flags = new bool[ChartRules.GateFlagLength];
        int n = Math.Min(list.Length, ChartRules.ListLength);
        for (int i = 0; i < n; i++)
        {
            if (int.TryParse(ChartRules.GatePart(list[i] ?? ""), NumberStyles.None, Inv, out int gate) &&
                gate < ChartRules.GateFlagLength)
                flags[gate] = true;
        }
        return flags;
    }

    private static void Mark(int[] centres, int[,] channels, int row)
    {
        centres[channels[row, 2]] = 1;
        centres[channels[row, 3]] = 1;
    }

    /// <summary>The line of an activation text (its last character), null when the entry is missing or empty.</summary>
    private static string? LineOf(string[] list, int index) =>
        index < list.Length && !string.IsNullOrEmpty(list[index]) ? list[index][^1].ToString() : null;

    private static bool IsLineDigit(string line) => line.Length == 1 && line[0] is >= '1' and <= '6';
}

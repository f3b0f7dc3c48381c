/*
 * Checks the relationship analysis against hand-written activation lists whose gates, centres and
 * channels can be counted by eye. A Pair puts two lists into its own settings store; Analyse()
 * then runs the whole report, which reads them back and leaves its results in the fields of one
 * PopUpLoadText, where the assertions look. The channel classes and the profile count are also
 * tested by direct calls, without an analysis first. The sample lists are shared with the report
 * tests, so changing a gate or line in one shifts expected numbers there too. Each Pair has to be
 * disposed, because it redirects the settings while it lives.
 */
using Quorvane.Platform;
using static Quorvane.Tests.Relationship.Pair;
using Class = Quorvane.PopUpLoadText.ChannelClass;
using C = Quorvane.HDDefns.Center;

namespace Quorvane.Tests.Relationship;

/// <summary>What the analysis finds in two partners' lists: gates, centres, channels, Moon and profile.</summary>
public class RelationshipAnalysisTests
{
    // Partner 1 holds gate 64 (Head), partner 2 gate 47 (Ajna): together they make the channel 64-47.
    internal static readonly string[] HeadOnly = Person("1.1", "2.3", "3.1", "64.2");
    internal static readonly string[] AjnaOnly = Person("5.1", "6.3", "7.2", "47.4");
    // Both gates of 64-47 in one chart.
    internal static readonly string[] HeadAndAjna = Person("1.1", "2.3", "3.1", "64.2", "47.3");
    // Channels 64-47 and 20-34: Head, Ajna, Throat and Sacral defined.
    internal static readonly string[] FourCentres = Person("1.1", "2.3", "3.4", "64.2", "47.3", "20.1", "34.5", "59.2");

    /// <summary>
    /// Builds the expected 0/1 array of the nine centres, indexed by the numeric value of the enum.
    /// With no argument it would equal new int[9], the form used below for a partner who defines
    /// nothing.
    /// </summary>
    private static int[] Flags(params C[] centres)
    {
        var flags = new int[9];
        foreach (var c in centres) flags[(int)c] = 1;
        return flags;
    }

    [Fact]
    public void Identical_partners_share_everything()
    {
        using var pair = new Pair(FourCentres, FourCentres);
        var r = pair.Analyse();

        // Distinct gate parts 0, 1, 2, 3, 20, 34, 47, 59, 64: the empty slots' "0" counts too.
        Assert.Equal((9, 9, 0), (r.NofDefinedGates, r.NofFriendshipGates, r.NofExclusiveGates));
        var four = Flags(C.Head, C.Ajna, C.Throat, C.Sacral);
        Assert.Equal(four, r.DefinedCenters);
        Assert.Equal(four, r.DefinedCentersP1);
        Assert.Equal(four, r.DefinedCentersP2);
        // The last three counts split the first: common, relationship and exclusive centres add up
        // to the defined ones, here 4 + 0 + 0 = 4. The channel classes below split the channel
        // total in the same way.
        Assert.Equal((4, 4, 0, 0), (r.NofDefinedCenters, r.NofCommonCenters, r.NofRelatiohshipCenters, r.NofExclusiveCenters));
        Assert.Equal((2, 2, 0, 0, 0), (r.NofDefinedChannels, r.NofFriendshipChannels, r.NofElectricChannels,
            r.NofDominantChannels, r.NofCompromiseChannels));
        // Both Design Moons are "3.4"; equal lines give friendship, and the other four relations
        // must stay unset.
        Assert.True(r.MoonFriendship);
        Assert.False(r.MoonAdventure || r.MoonKarmic || r.MoonPassion || r.MoonRomantic);
        Assert.Equal(2, r.CalculateProfileCompatibility());
    }

    [Fact]
    public void A_channel_made_only_by_the_pair_is_electromagnetic_and_defines_relationship_centres()
    {
        using var pair = new Pair(HeadOnly, AjnaOnly);
        var r = pair.Analyse();

        // No real gate in common: only the "0" of the empty slots is shared.
        Assert.Equal((9, 1, 8), (r.NofDefinedGates, r.NofFriendshipGates, r.NofExclusiveGates));
        Assert.Equal(Flags(C.Head, C.Ajna), r.DefinedCenters);
        // One gate of a channel defines no centre, so each partner's own array stays empty
        // although the pair's array has Head and Ajna. Centres defined only by the two together
        // are the relationship centres.
        Assert.Equal(new int[9], r.DefinedCentersP1);
        Assert.Equal(new int[9], r.DefinedCentersP2);
        Assert.Equal((2, 0, 2, 0), (r.NofDefinedCenters, r.NofCommonCenters, r.NofRelatiohshipCenters, r.NofExclusiveCenters));
        Assert.Equal((1, 1), (r.NofDefinedChannels, r.NofElectricChannels));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Holding_a_whole_channel_against_one_of_its_gates_is_a_compromise(bool firstHoldsIt)
    {
        // The same two lists are tried in both orders, since the class must depend on who holds
        // what and not on which list comes first.
        using var pair = firstHoldsIt ? new Pair(HeadAndAjna, AjnaOnly) : new Pair(AjnaOnly, HeadAndAjna);
        var r = pair.Analyse();

        Assert.Equal((1, 1, 0, 0, 0), (r.NofDefinedChannels, r.NofCompromiseChannels, r.NofFriendshipChannels,
            r.NofDominantChannels, r.NofElectricChannels));
        // The holder defines Head and Ajna alone; the other partner defines nothing.
        Assert.Equal(Flags(C.Head, C.Ajna), firstHoldsIt ? r.DefinedCentersP1 : r.DefinedCentersP2);
        Assert.Equal(new int[9], firstHoldsIt ? r.DefinedCentersP2 : r.DefinedCentersP1);
        // This tuple puts the exclusive count second, unlike the other centre tuples here, which
        // end with it.
        Assert.Equal((2, 2, 0, 0), (r.NofDefinedCenters, r.NofExclusiveCenters, r.NofCommonCenters, r.NofRelatiohshipCenters));
        // Gate 47 is the one real gate both partners have.
        Assert.Equal((9, 2, 7), (r.NofDefinedGates, r.NofFriendshipGates, r.NofExclusiveGates));
    }

    [Fact]
    public void A_gate_on_both_sides_of_one_chart_counts_once()
    {
        // Gate 64 in the Personality and the Design of partner 1, gate 1 on both Suns.
        using var pair = new Pair(Person("1.1", "1.6", "3.1", "64.2", "64.5"), Person("1.2", "6.3", "7.1", "47.4", "47.1"));
        var r = pair.Analyse();

        Assert.Equal((7, 2, 5), (r.NofDefinedGates, r.NofFriendshipGates, r.NofExclusiveGates)); // 0 1 3 6 7 47 64
        // Gate 64 held twice by partner 1 is still only one half of the channel; the other half
        // comes from partner 2, so the channel is electromagnetic.
        Assert.Equal((1, 1), (r.NofDefinedChannels, r.NofElectricChannels));
        Assert.Equal(2, r.NofRelatiohshipCenters);
    }

    /// <summary>
    /// The sixteen rows are the full table of four yes/no inputs. A channel exists only if A and B
    /// are each held by somebody: A on both sides with no B gives None, while A and B against a
    /// single A is a compromise. The expected class travels as an int and is cast back in the test.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, int> ChannelClasses => new()
    {
        // partner 1 has A, B; partner 2 has A, B
        { true, false, false, true, (int)Class.Electromagnetic },
        { false, true, true, false, (int)Class.Electromagnetic },
        { true, true, true, true, (int)Class.Friendship },
        { true, true, false, false, (int)Class.DominanceFirst },
        { false, false, true, true, (int)Class.DominanceSecond },
        { true, true, true, false, (int)Class.CompromiseFirstHolds },
        { true, true, false, true, (int)Class.CompromiseFirstHolds },
        { true, false, true, true, (int)Class.CompromiseSecondHolds },
        { false, true, true, true, (int)Class.CompromiseSecondHolds },
        // the same single gate on both sides, one gate alone, or nothing: no channel
        { true, false, true, false, (int)Class.None },
        { false, true, false, true, (int)Class.None },
        { true, false, false, false, (int)Class.None },
        { false, true, false, false, (int)Class.None },
        { false, false, true, false, (int)Class.None },
        { false, false, false, true, (int)Class.None },
        { false, false, false, false, (int)Class.None },
    };

    [Theory]
    [MemberData(nameof(ChannelClasses))]
    public void Every_combination_of_held_gates_has_one_class(bool firstA, bool firstB, bool secondA, bool secondB, int expected)
    {
        Assert.Equal((Class)expected, PopUpLoadText.ClassOf(firstA, firstB, secondA, secondB));
    }

    [Theory]
    [InlineData("1", "1", "Friendship")]
    [InlineData("6", "6", "Friendship")]
    [InlineData("3", "4", "Passion")]
    [InlineData("5", "4", "Passion")]
    [InlineData("1", "3", "Adventure")]
    [InlineData("2", "6", "Adventure")]
    [InlineData("1", "4", "Romantic")]
    [InlineData("6", "3", "Romantic")]
    [InlineData("6", "1", "Karmic")]
    [InlineData("1", "6", "Karmic")]
    [InlineData("7", "1", "")]
    public void The_Design_Moon_lines_set_one_relation(string line1, string line2, string expected)
    {
        using var pair = new Pair(Person("1.1", "2.3", "3." + line1), Person("5.1", "6.3", "7." + line2));
        var r = pair.Analyse();

        // Gathers the names of all flags that are set, so a second flag raised beside the right
        // one fails the test as well.
        var set = new (string Name, bool Value)[]
        {
            ("Adventure", r.MoonAdventure), ("Friendship", r.MoonFriendship), ("Karmic", r.MoonKarmic),
            ("Passion", r.MoonPassion), ("Romantic", r.MoonRomantic),
        }.Where(m => m.Value).Select(m => m.Name).ToArray();
        Assert.Equal(expected == "" ? [] : new[] { expected }, set);
    }

    [Theory]
    [InlineData("3", "5", "5", "1", 1)]
    [InlineData("5", "1", "3", "5", 1)]
    [InlineData("1", "4", "4", "1", 2)]
    [InlineData("4", "1", "1", "4", 2)]
    [InlineData("2", "4", "3", "6", 0)]
    [InlineData("3", "6", "3", "6", 2)]
    [InlineData("1", "1", "1", "3", 2)]
    [InlineData("1", "3", "1", "1", 1)]
    public void Profile_compatibility_counts_partner_1s_Sun_lines_found_in_partner_2s(
        string p1Personality, string p1Design, string p2Personality, string p2Design, int expected)
    {
        using var pair = new Pair(Person("1." + p1Personality, "2." + p1Design, "3.1"),
            Person("5." + p2Personality, "6." + p2Design, "7.1"));
        // Called without an analysis first: the count comes from the stored lists, not from
        // results of an earlier run.
        Assert.Equal(expected, pair.Report.CalculateProfileCompatibility());
    }

    [Fact]
    public void Analysing_twice_gives_the_same_results()
    {
        using var pair = new Pair(FourCentres, HeadOnly);
        var first = Snapshot(pair.Analyse());
        // Counters that were not reset would show doubled values on this second run over the same
        // component.
        Assert.Equal(first, Snapshot(pair.Analyse()));

        // Another pair on the same component keeps nothing of the first: counts, arrays and Moon start afresh.
        Assert.True(pair.Report.MoonRomantic);
        // Replacing the stored lists is enough to switch pairs, as each analysis reads them anew.
        // The first pair had one compromise channel, 64-47, and four centres of partner 1 alone,
        // so leftovers would show in the assertions below.
        pair.Store.SetStringArray("CompositeBlackGates", HeadOnly);
        pair.Store.SetStringArray("CompositeRedGates", AjnaOnly);
        var r = pair.Analyse();
        Assert.Equal(new int[9], r.DefinedCentersP1);
        Assert.Equal((2, 0, 2, 0), (r.NofDefinedCenters, r.NofCommonCenters, r.NofRelatiohshipCenters, r.NofExclusiveCenters));
        Assert.Equal((1, 1, 0), (r.NofDefinedChannels, r.NofElectricChannels, r.NofCompromiseChannels));
        Assert.True(r.MoonPassion);
        Assert.False(r.MoonRomantic);
    }

    [Fact]
    public void The_analysis_logs_its_gate_and_centre_counts()
    {
        var lines = new List<string>();
        // The sink is attached before the analysis runs, and the lock guards the list in case
        // lines arrive from several threads.
        using var sink = Log.Attach((_, line) => { lock (lines) lines.Add(line); });
        using var pair = new Pair(HeadAndAjna, AjnaOnly);
        pair.Analyse();

        // The logged order is defined, exclusive, shared, which differs from the tuples above: 9
        // gates, 7 exclusive, 2 shared.
        Assert.Contains("Gates: 9, 7, 2", lines);
        Assert.Contains("Centers 2, NofCommonCenters 0, NofRelatiohshipCenters 0, NofExclusiveCenters 2", lines);
    }

    [Fact]
    public void Lists_outside_the_calculations_form_are_read_as_far_as_they_go()
    {
        // Partner 1's list is missing, partner 2's short and with texts that are no gate.
        using var pair = new Pair(HeadOnly, ["64.1", "x.2", "99.3", "47.4"]);
        // The constructor always writes both lists, so the missing one has to be removed
        // afterwards.
        pair.Store.DeleteKey("CompositeBlackGates");
        var report = pair.Report.GetCompositeRelationship("English");

        var r = pair.Report;
        // Gate parts are counted as distinct texts: 64, x, 99 and 47 make 4. No "0" is added,
        // since this list has no empty slots.
        Assert.Equal((4, 0, 4), (r.NofDefinedGates, r.NofFriendshipGates, r.NofExclusiveGates));
        Assert.Equal(Flags(C.Head, C.Ajna), r.DefinedCentersP2);
        Assert.Equal((2, 2), (r.NofDefinedCenters, r.NofExclusiveCenters));
        Assert.Equal((1, 1), (r.NofDefinedChannels, r.NofDominantChannels));
        // The short list ends before entry 15, the Design Moon, and partner 1 has no entries at
        // all, so no Moon relation is set and no Sun line matches.
        Assert.False(r.MoonAdventure || r.MoonFriendship || r.MoonKarmic || r.MoonPassion || r.MoonRomantic);
        Assert.Equal(0, r.CalculateProfileCompatibility());
        Assert.Contains("Ben only ", report);
    }

    /// <summary>
    /// Flattens the results into one string, with the centre arrays as runs of digits, so that two
    /// runs compare by value even though they share one component. A new result field is covered
    /// only once it is added here.
    /// </summary>
    private static string Snapshot(PopUpLoadText r) => string.Join(",",
        r.NofDefinedGates, r.NofFriendshipGates, r.NofExclusiveGates,
        r.NofDefinedCenters, r.NofCommonCenters, r.NofRelatiohshipCenters, r.NofExclusiveCenters,
        r.NofDefinedChannels, r.NofElectricChannels, r.NofFriendshipChannels, r.NofDominantChannels, r.NofCompromiseChannels,
        r.MoonAdventure, r.MoonFriendship, r.MoonKarmic, r.MoonPassion, r.MoonRomantic,
        string.Concat(r.DefinedCenters), string.Concat(r.DefinedCentersP1), string.Concat(r.DefinedCentersP2));
}

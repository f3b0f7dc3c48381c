/*
 * Checks how analysis results become three scores, how scores become levels and percentages, and
 * how all of it is laid out as report text and shown on sliders. The score tests set the counts on
 * the component by hand and call CalculateFAB directly, so only the Sun lines come from the stored
 * lists. The text tests run the whole report through GetCompositeRelationship and compare it with
 * wording read from the same HDConstants tables, which keeps most expectations independent of the
 * translations. The slider test joins both paths and repeats the report to show that nothing
 * accumulates.
 */
using Quorvane.Platform;
using static Quorvane.Tests.Relationship.Pair;
using static Quorvane.Tests.Relationship.RelationshipAnalysisTests;

namespace Quorvane.Tests.Relationship;

/// <summary>The three scores, their levels, the report text in each language and the score sliders.</summary>
public class RelationshipReportTests
{
    /// <summary>
    /// Reads the expected wording from the table cell for a row and language, so a changed
    /// translation does not break the tests that use it; the English literals below do pin the
    /// wording.
    /// </summary>
    private static string T(int row, string lang = "English") =>
        HDConstants.ChartDetails[row, HDConstants.GetLanguageIndex(lang)];

    private static string Rev(string s) => HDAPI.ReverseString(s);

    private static readonly string NL = Environment.NewLine;

    // ---- Scores ----------------------------------------------------------------------------

    private static void SetCounts(PopUpLoadText r, int centres, int common, int relationship, int exclusive,
        int channels, int electric, int friendship, int dominant, int compromise, int gates, int sharedGates)
    {
        (r.NofDefinedCenters, r.NofCommonCenters, r.NofRelatiohshipCenters, r.NofExclusiveCenters) = (centres, common, relationship, exclusive);
        (r.NofDefinedChannels, r.NofElectricChannels, r.NofFriendshipChannels, r.NofDominantChannels, r.NofCompromiseChannels) =
            (channels, electric, friendship, dominant, compromise);
        (r.NofDefinedGates, r.NofFriendshipGates, r.NofExclusiveGates) = (gates, sharedGates, gates - sharedGates);
    }

    [Fact]
    public void Scores_of_a_karmic_pair_with_mixed_centres_and_channels()
    {
        // Profiles 3/5 and 5/1 match in one line.
        using var pair = new Pair(Person("1.3", "2.5", "3.6"), Person("5.5", "6.1", "7.1"));
        // No analysis runs here. CalculateFAB uses the counts and Moon flag set below as they are,
        // and takes only the profile lines from the stored lists.
        var r = pair.Report;
        SetCounts(r, centres: 7, common: 2, relationship: 3, exclusive: 2,
            channels: 6, electric: 2, friendship: 1, dominant: 1, compromise: 2, gates: 30, sharedGates: 6);
        r.MoonKarmic = true;

        // Compared without tolerance, so even a change in the order or precision of the arithmetic
        // that moves the last digit will fail.
        Assert.Equal([0.569047639176013, 0.28714286656606763, 0.45571430332603907], r.CalculateFAB());
    }

    [Theory]
    [InlineData(5, 0.6000000238418579)]
    [InlineData(6, 0.8000000317891438)]
    public void Identical_partners_score_by_their_number_of_defined_centres(int centres, double bonding)
    {
        using var pair = new Pair(FourCentres, FourCentres);
        var r = pair.Report;
        // These counts deliberately need not fit the lists, which define 4 centres and 2 channels;
        // the lists only supply two matching Sun lines. All shares are equal in both rows, so the
        // step from 0.6 to 0.8 comes from the number of centres alone.
        SetCounts(r, centres, common: centres, relationship: 0, exclusive: 0,
            channels: 4, electric: 0, friendship: 4, dominant: 0, compromise: 0, gates: 12, sharedGates: 12);
        r.MoonFriendship = true;

        // Friendship ends slightly above 1 and is not cut off; Percent still shows it as 100.
        Assert.Equal([bonding, 0, 1.000000037252903], r.CalculateFAB());
    }

    [Fact]
    public void Scores_of_nothing_defined_are_zero_apart_from_the_moon_and_profile()
    {
        using var pair = new Pair(Person("1.2", "2.4", "3.1"), Person("5.3", "6.6", "7.1"));
        var r = pair.Report;
        r.MoonFriendship = true;
        // With zero totals the shares must come out as 0, not NaN. The profiles 2/4 and 3/6 have
        // no line in common, so bonding is 0, and the Moon alone gives friendship 0.3. The long
        // digits are the float 0.3f widened to double.
        Assert.Equal([0, 0, 0.30000001192092896], r.CalculateFAB());
    }

    [Theory]
    // score, percentage, bonding level, attraction level, friendship level
    [InlineData(0.0, "0", 42, 45, 49)]
    [InlineData(0.19999, "20", 42, 45, 49)]
    [InlineData(0.2, "20", 42, 46, 50)]
    [InlineData(0.29999, "30", 42, 46, 50)]
    [InlineData(0.3, "30", 43, 46, 50)]
    [InlineData(0.39999, "40", 43, 46, 50)]
    [InlineData(0.4, "40", 43, 47, 51)]
    [InlineData(0.569047639176013, "57", 43, 47, 51)]
    [InlineData(0.59999, "60", 43, 47, 51)]
    [InlineData(0.6, "60", 43, 48, 52)]
    [InlineData(0.69999, "70", 43, 48, 52)]
    [InlineData(0.7, "70", 44, 48, 52)]
    [InlineData(1.000000037252903, "100", 44, 48, 52)]
    public void Levels_follow_the_score_itself_and_a_threshold_takes_the_higher_level(
        double score, string percent, int bonding, int attraction, int friendship)
    {
        // The percentage is rounded but the level is taken from the unrounded score: 0.19999 shows
        // "20" and keeps attraction row 45, while 0.2 shows the same "20" and gets row 46. Bonding
        // changes at 0.3 and 0.7, the other two at 0.2, 0.4 and 0.6. The levels are row numbers of
        // ChartDetails.
        Assert.Equal(percent, PopUpLoadText.Percent(score));
        Assert.Equal(bonding, PopUpLoadText.BondingLevel(score));
        Assert.Equal(attraction, PopUpLoadText.AttractionLevel(score));
        Assert.Equal(friendship, PopUpLoadText.FriendshipLevel(score));
    }

    // ---- Report text -----------------------------------------------------------------------

    [Fact]
    public void English_report_of_a_pair_made_by_one_channel_between_them()
    {
        using var pair = new Pair(HeadOnly, AjnaOnly);
        var text = pair.Report.GetCompositeRelationship("English");

        // Bonding: profile 1/3 twice (2 x 0.15). Attraction: Moon lines 1 and 2 (passion), both
        // centres relationship centres, the only channel electromagnetic, 8 of 9 gates exclusive.
        string centres =
            T(56) + NL + NL + T(60) + NL + NL + T(64) + NL + NL + T(68) + NL + NL + T(72) + NL + NL +
            T(76) + NL + NL + T(78) + NL + NL + T(82) + NL + NL + T(88) + NL + NL;
        // Each centre has four consecutive rows in ChartDetails. The second is for a centre made
        // by the pair (78 Ajna, 82 Head), the third for one defined by a single partner, the
        // fourth for an undefined one (56, 60 and so on up to 88 for the Throat). "Friendship
        // Gates: 1" is the shared "0" of the empty slots.
        string expected =
            "[b]Relationship Themes[/b]" + NL +
            "Bonding: 30 - Strong Bonding" + NL +
            "Attraction: 84 - Attraction of the opposites " + NL +
            "Friendship: 1 - Some things in common" + NL + NL +
            centres +
            NL + "[b]Attraction[/b]" + NL + "Abstraction 64/47" + NL +
            NL + "[b]Relationship Themes[/b]" + NL +
            "[b]Bonding[/b]" + NL + "Defined Centers: 2" + NL + "Profile Compatability" + NL + NL +
            "[b]Attraction[/b]" + NL + "Exclusive Centers: 0" + NL + "Relationship Centers: 2" + NL +
            "Electro Channels: 1" + NL + "Dominant Channels: 0" + NL + "Compromise Channels: 0" + NL +
            "Exclusive Gates: 8" + NL + NL +
            "[b]Friendship[/b]" + NL + "Common Centers: 0" + NL + "Friendship Channels: 0" + NL + "Friendship Gates: 1" + NL;
        // Comparing the whole text also pins the blank lines and the order of the sections.
        Assert.Equal(expected, text);
    }

    /// <summary>
    /// Each row leads to exactly one list, so the expected text is a heading with its channels. The
    /// first row has two channels under one heading, in the order of the channel table rather than
    /// of the partners' entries.
    /// </summary>
    public static TheoryData<string[], string[], string> ChannelLists => new()
    {
        { FourCentres, FourCentres, NL + "[b]Common[/b]" + NL + "Abstraction 64/47" + NL + "Charisma 20/34" + NL },
        { HeadAndAjna, Person("5.1", "6.3", "7.2"), NL + "[b]Ada only [/b]" + NL + "Abstraction 64/47" + NL },
        { Person("5.1", "6.3", "7.2"), HeadAndAjna, NL + "[b]Ben only [/b]" + NL + "Abstraction 64/47" + NL },
        // The compromising partner is the one holding a single gate of the channel.
        { HeadAndAjna, AjnaOnly, NL + "[b]Ben compromising[/b]" + NL + "Abstraction 64/47" + NL },
        { AjnaOnly, HeadAndAjna, NL + "[b]Ada compromising[/b]" + NL + "Abstraction 64/47" + NL },
    };

    [Theory]
    [MemberData(nameof(ChannelLists))]
    public void Each_channel_class_has_its_heading(string[] first, string[] second, string list)
    {
        using var pair = new Pair(first, second);
        var text = pair.Report.GetCompositeRelationship("English");

        // The list stands between the Throat paragraph (with its two line breaks) and the summary.
        string throat = text.Split(NL)[5 + 2 * 8];
        // Makes sure the index hit a paragraph and not a blank line, which would weaken the next
        // assertion.
        Assert.StartsWith("[b]", throat);
        Assert.Contains(throat + NL + NL + list + NL + "[b]Relationship Themes[/b]", text);
    }

    [Fact]
    public void Without_a_channel_no_list_is_written_and_the_channel_counts_are_zero()
    {
        // Gates 64 and 61 are not the two ends of one channel, so neither partner nor the pair
        // completes any.
        using var pair = new Pair(Person("1.1", "2.3", "3.1", "64.2"), Person("5.1", "6.3", "7.2", "61.4"));
        var text = pair.Report.GetCompositeRelationship("English");

        // Row 88 is the text for an undefined Throat. Two line breaks end it and the third opens
        // the summary, leaving no room for a list.
        Assert.Contains(T(85 + 3) + NL + NL + NL + "[b]Relationship Themes[/b]", text);
        foreach (var row in new[] { "Electro Channels: 0", "Dominant Channels: 0", "Compromise Channels: 0", "Friendship Channels: 0" })
            Assert.Contains(NL + row + NL, text);
        // The heading itself does appear in the summary, so the check has to include the channel
        // name after it.
        Assert.DoesNotContain("[b]Attraction[/b]" + NL + "Abstraction", text);
    }

    [Theory]
    [InlineData(true, "Ada", "Ben")]
    [InlineData(false, "Ben", "Ada")]
    public void A_centre_defined_by_one_partner_names_that_partner(bool firstDefines, string defined, string undefined)
    {
        using var pair = firstDefines ? new Pair(HeadAndAjna, AjnaOnly) : new Pair(AjnaOnly, HeadAndAjna);
        var text = pair.Report.GetCompositeRelationship("English");

        // Head (rows 81 to 84) and Ajna (77 to 80) are defined by the holder of 64-47 alone.
        foreach (int row in new[] { 79, 83 })
        {
            // Rows 79 and 83 are the third of their centre's four, the ones with placeholders for
            // the partner who defines the centre and the one who does not.
            var paragraph = T(row).Replace("{DefinedName}", defined).Replace("{UndefinedName}", undefined);
            Assert.Contains(NL + paragraph + NL + NL, text);
        }
        Assert.DoesNotContain("{DefinedName}", text);
        Assert.DoesNotContain("{UndefinedName}", text);
    }

    [Fact]
    public void Names_are_put_in_as_typed_even_when_they_look_like_placeholders()
    {
        // Both names must go in during one pass. Replacing {DefinedName} first and {UndefinedName}
        // afterwards would also replace the name just inserted and turn it into Ben.
        Assert.Equal("{UndefinedName} gives Ben; Ben and {UndefinedName}",
            PopUpLoadText.FillNames("{DefinedName} gives {UndefinedName}; {UndefinedName} and {DefinedName}", "{UndefinedName}", "Ben"));
    }

    [Fact]
    public void Missing_names_leave_empty_names_in_the_text()
    {
        using var pair = new Pair(HeadAndAjna, Person("5.1", "6.3", "7.2"), name1: null, name2: null);
        var text = pair.Report.GetCompositeRelationship("English");
        // Without stored names the heading keeps its fixed words around an empty name; the report
        // does not fail.
        Assert.Contains(NL + "[b] only [/b]" + NL, text);
    }

    [Theory]
    [InlineData("German")]
    [InlineData("Japanese")]
    [InlineData("Portuguese")]
    public void Report_in_another_language_takes_that_languages_column(string lang)
    {
        using var pair = new Pair(HeadOnly, AjnaOnly);
        var lines = pair.Report.GetCompositeRelationship(lang).Split(NL);

        // The pair is the one of the English test, so the scores 30, 84 and 1 stay and only the
        // words change with the column.
        Assert.Equal("[b]" + T(89, lang) + "[/b]", lines[0]);
        Assert.Equal(T(39, lang) + ": 30 - " + T(43, lang), lines[1]);
        Assert.Equal(T(40, lang) + ": 84 - " + T(48, lang), lines[2]);
        Assert.Equal(T(41, lang) + ": 1 - " + T(49, lang), lines[3]);
        Assert.Equal(T(56, lang), lines[5]);
        int list = Array.IndexOf(lines, "[b]" + T(12, lang) + "[/b]");
        Assert.True(list > 0);
        // ChannelNames keeps the two gates in its first two columns, so a language's names stand
        // one column further right than its texts in ChartDetails.
        Assert.Equal(HDConstants.ChannelNames[0, HDConstants.GetLanguageIndex(lang) + 1] + " 64/47", lines[list + 1]);
        Assert.Contains(T(93, lang) + ": 2", lines);
    }

    [Fact]
    public void Hebrew_report_turns_lines_headings_and_names_for_right_to_left()
    {
        const string lang = "Hebrew";
        using var pair = new Pair(HeadAndAjna, Person("5.1", "6.3", "7.2"));
        var text = pair.Report.GetCompositeRelationship(lang);
        var lines = text.Split(NL);

        // Profiles 1/3 and 1/3, Head and Ajna exclusive: Bonding 0.3; Attraction: passion Moon,
        // all centres exclusive, no electromagnetic channel, 8 of 9 gates exclusive.
        Assert.Equal("[b]" + HDAPI.ProcessSentence(T(89, lang), lang) + "[/b]", lines[0]);
        // Label and level are each reversed and also change places, while the digits of the
        // percentage keep their order.
        Assert.Equal(Rev(T(43, lang)) + " - 30 :" + Rev(T(39, lang)), lines[1]);
        Assert.Equal(Rev(T(47, lang)) + " - 54 :" + Rev(T(40, lang)), lines[2]);
        Assert.Equal(Rev(T(49, lang)) + " - 1 :" + Rev(T(41, lang)), lines[3]);

        // The names are turned before they go in, so that the turned paragraph shows them as typed.
        var head = HDAPI.ProcessSentence(PopUpLoadText.FillNames(T(83, lang), "adA", "neB"), lang);
        Assert.Contains(NL + head + NL + NL, text);
        Assert.Contains("Ada", head);
        Assert.Contains("Ben", head);
        Assert.Contains(HDAPI.ProcessSentence(T(56, lang), lang) + NL + NL, text);

        // A dominance heading is turned as a whole, name included; the list passes the sentence processing.
        var channel = HDConstants.ChannelNames[0, 12] + " 64/47" + NL;
        // Unlike in the paragraph, the name here is not turned beforehand, so it ends up reversed
        // with the rest of the heading. The channel line is processed together with its line
        // break.
        Assert.Contains(NL + "[b]" + Rev("Ada" + T(14, lang)) + "[/b]" + NL + HDAPI.ProcessSentence(channel, lang), text);

        // Summary headings and rows are turned, the counts stay as they are.
        Assert.Contains(NL + "[b]" + Rev(T(89, lang)) + "[/b]" + NL + "[b]" + Rev(T(39, lang)) + "[/b]" + NL +
                        Rev(T(90, lang)) + ": 2" + NL + Rev(T(91, lang)) + NL, text);
        // Row 100 labels the last summary line. In these rows only the label is turned, and the
        // colon and count still follow it, unlike in the score lines.
        Assert.EndsWith(Rev(T(100, lang)) + ": 1" + NL, text);
    }

    [Fact]
    public void A_text_that_is_no_language_key_reads_the_row_numbers()
    {
        using var pair = new Pair(HeadOnly, AjnaOnly);
        var lines = pair.Report.GetCompositeRelationship("Klingon").Split(NL);

        // An unknown language falls back to column 0, which holds the row numbers, so this output
        // shows directly which row each line is taken from: title 89, labels 39 to 41, levels 43,
        // 48 and 49.
        Assert.Equal(["[b]89[/b]", "39: 30 - 43", "40: 84 - 48", "41: 1 - 49", "", "56"], lines[..6]);
        int list = Array.IndexOf(lines, "[b]12[/b]");
        // The name column is again one further right, here column 1, which holds the second gate;
        // hence "47" where a name would stand.
        Assert.Equal("47 64/47", lines[list + 1]);
    }

    // ---- Sliders ---------------------------------------------------------------------------

    [Fact]
    public void The_report_sets_the_sliders_quietly_and_gives_the_same_answer_twice()
    {
        using var pair = new Pair(HeadOnly, AjnaOnly);
        var scene = new Scene();
        var sliders = new[] { "Bonding", "Attraction", "Friendship" }
            .Select(n => scene.CreateObject(n).AddComponent<Slider>()).ToArray();
        int notified = 0;
        // Subscribed before the report runs, so any notifying change of a slider would be counted.
        foreach (var s in sliders) s.Changed += () => notified++;
        var r = pair.Report;
        (r.BondingSlider, r.AttractionSlider, r.FriendshipSlider) = (sliders[0], sliders[1], sliders[2]);

        var text = r.GetCompositeRelationship("English");
        var scores = r.CalculateFAB();
        // The scores are doubles and a slider holds a float, so they are narrowed before
        // comparing.
        Assert.Equal(scores.Select(s => (float)s), sliders.Select(s => s.Value));
        Assert.Equal(0, notified);

        // The second run starts from a component that already holds results and sliders that are
        // already set; neither may influence the text or the scores.
        Assert.Equal(text, r.GetCompositeRelationship("English"));
        Assert.Equal(scores.Select(s => (float)s), sliders.Select(s => s.Value));
    }
}

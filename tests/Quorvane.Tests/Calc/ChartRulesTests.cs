/*
 * Checks the number, text and channel rules a chart is worked out from, by calling static
 * functions with small hand-made inputs and comparing the results with fixed answers. The gate
 * tests build flag arrays with Flags and pass them to DefineChannels, which returns the colour
 * codes and fills the channel and centre arrays handed to it. The property tests start one step
 * later: Channels and CentresOf build those two arrays from table rows, and the row lookups turn
 * them into type, definition and authority texts. The culture test changes the current culture and
 * puts it back.
 */
using static Quorvane.MainScript;

namespace Quorvane.Tests.Calc;

/// <summary>Numbers, channel arithmetic and properties over plain arrays.</summary>
public class ChartRulesTests
{
    /// <summary>
    /// Reduction stops as soon as it meets 11, 22 or 33: 29 gives 2 + 9 = 11 and is not taken on to
    /// 2. Other results go on to a single digit, as 99 gives 18 and then 9.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(7, 7)]
    [InlineData(10, 1)]
    [InlineData(11, 11)]
    [InlineData(22, 22)]
    [InlineData(33, 33)]
    [InlineData(29, 11)]
    [InlineData(38, 11)]
    [InlineData(99, 9)]
    [InlineData(112, 11)]
    [InlineData(1985, 5)]
    [InlineData(2000, 2)]
    [InlineData(1999, 1)] // 28 -> 10 -> 1
    public void ReduceNumber_keeps_master_numbers_at_every_step(int number, int expected) =>
        Assert.Equal(expected, ReduceNumber(number));

    /// <summary>
    /// Day, month and year are reduced separately and their sum is reduced once more, so 27 ends as
    /// 9 and 34 as 7. The third row, 1 + 1 + 2 = 4, needs no second reduction.
    /// </summary>
    [Theory]
    [InlineData(1985, 11, 29, 9)] // 11 + 11 + 5 = 27
    [InlineData(1990, 11, 22, 7)]  // 22 + 11 + 1 (1990 -> 19 -> 10 -> 1) = 34
    [InlineData(2000, 1, 1, 4)]
    public void Life_path_adds_the_reduced_parts(int year, int month, int day, int expected)
    {
        // LifePathOf reports its working through the callback, so the list holds the lines in the
        // order they were written: the day first, the total fourth. Adding or moving a report line
        // breaks the count or the indexes below.
        var lines = new List<string>();
        Assert.Equal(expected, LifePathOf(year, month, day, lines.Add));
        Assert.Equal(4, lines.Count);
        Assert.StartsWith("day ", lines[0]);
        Assert.Equal("Lifepath " + expected, lines[3]);
    }

    /// <summary>
    /// Fields are not padded, and the sign stands on the degrees alone. Rounding happens at the
    /// seconds and carries upwards: 359.99999 is 0.036 seconds short of 360, so it becomes 360:0:0
    /// and is not wrapped to 0. In 123.456 the fraction gives 27.36 minutes, and 0.36 minutes is
    /// 21.6 seconds, rounded to 22.
    /// </summary>
    [Theory]
    [InlineData(10.5, "10:30:0")]
    [InlineData(-10.5, "-10:30:0")]
    [InlineData(0.5 / 3600, "0:0:0")]     // half a second rounds to the even 0
    [InlineData(1.5 / 3600, "0:0:2")]     // 1.5 s rounds to the even 2
    [InlineData(359.99999, "360:0:0")]
    [InlineData(123.456, "123:27:22")]
    public void Degrees_as_degrees_minutes_seconds(double degrees, string expected) =>
        Assert.Equal(expected, ConvertDegreeToDMS(degrees));

    /// <summary>
    /// The values carry up to nine decimals, so a text format that cuts digits would fail the exact
    /// comparison at the end.
    /// </summary>
    [Theory]
    [InlineData(2446232.0625)]
    [InlineData(2460000.123456789)]
    [InlineData(2444281.127083)]
    public void Julian_day_text_round_trips_in_any_culture(double jd)
    {
        // The current culture outlives this method on its thread, so it is restored in the finally
        // block even when an assertion throws.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so formatting that followed the culture would put a
            // comma in the text and fail the next check.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            var text = JulianDayText(jd);
            Assert.DoesNotContain(",", text);
            // Reading under a different culture from the writing one shows that the text depends
            // on neither. French also uses a decimal comma, so a parser that followed the culture
            // would not take the point as the decimal sign.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("fr-FR");
            Assert.True(TryParseJulianDay(text, out var back));
            Assert.Equal(jd, back);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// The part after the point is dropped, not rounded: 10.6 stays gate 10, where rounding would
    /// give 11.
    /// </summary>
    [Theory]
    [InlineData("41.3", 41)]
    [InlineData("0", 0)]
    [InlineData("10.6", 10)]
    [InlineData("64.1", 64)]
    public void Gate_number_is_the_truncated_decimal(string text, int gate) =>
        Assert.Equal(gate, ChartRules.GateNumber(text));

    /// <summary>
    /// The two letters colour one gate. With one chart, black alone is bb, red alone rr and both
    /// together rb. With two charts black alone turns into bl and red alone into gg, but the
    /// complex channel has its own gr for red alone. A gate active on neither side is ww in both
    /// forms tried.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false, "bb")]
    [InlineData(false, true, false, false, "rr")]
    [InlineData(true, true, false, false, "rb")]
    [InlineData(false, false, false, false, "ww")]
    [InlineData(true, false, true, false, "bl")]
    [InlineData(false, true, true, false, "gg")]
    [InlineData(false, true, true, true, "gr")]
    [InlineData(true, true, true, true, "gb")]
    [InlineData(false, false, true, true, "ww")]
    public void Side_codes(bool black, bool red, bool twoChart, bool complex, string code) =>
        Assert.Equal(code, ChartRules.SideCode(black, red, twoChart, complex));

    // ---- Channels and centres ---------------------------------------------------------------

    private static (int[] Black, int[] Red) Flags(int[] black, int[] red)
    {
        // The gate number is the index, so 65 slots are needed to reach gate 64, and slot 0 stays
        // unused.
        var b = new int[65];
        var r = new int[65];
        foreach (var g in black) b[g] = 1;
        foreach (var g in red) r[g] = 1;
        return (b, r);
    }

    [Fact]
    public void Channel_codes_and_definition_follow_both_sides()
    {
        // 34-57 both black; 59-6 black and red; 25 black and red with 51 unset; 64 alone.
        var (b, r) = Flags([34, 57, 59, 25, 64], [6, 25]);
        // DefineChannels writes into these two arrays, so they start zeroed and must have one slot
        // for each of the 36 channels and 9 centres.
        var channels = new int[36];
        var centres = new int[9];
        var codes = ChartRules.DefineChannels(b, r, false, channels, centres);

        // A code is two letters for the first gate followed by two for the second, in the table's
        // gate order. Gate 59 black and gate 6 red therefore read bbrr, not rrbb.
        Assert.Equal("bbbb", codes[17]);  // 34-57
        Assert.Equal("bbrr", codes[16]);  // 59-6
        Assert.Equal("rbww", codes[10]);  // 25-51
        Assert.Equal("bbww", codes[0]);   // 64-47
        Assert.Equal("wwww", codes[1]);   // 24-61
        // A channel counts as defined once both its gates are active, whichever side supplies
        // them. That leaves 34-57 and the mixed 59-6; 25-51 stays out although gate 25 is active
        // on both sides.
        Assert.Equal([17, 16], Enumerable.Range(0, 36).Where(k => channels[k] == 1).OrderDescending());
        // Two channels have four ends, yet three centres are set, because the channels meet in one
        // of them. The lone gates 25 and 64 add none.
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 1, 1, 1, 0 }, centres);

        // The same gates as two charts, with fresh arrays so that the earlier results cannot leak
        // in. Only the colours change: bbrr becomes blgg, and gate 25 with both sides goes from rb
        // to gb.
        var composite = ChartRules.DefineChannels(b, r, true, new int[36], new int[9]);
        Assert.Equal("blgg", composite[16]);
        Assert.Equal("gbww", composite[10]);
    }

    [Fact]
    public void A_centre_with_active_gates_but_no_channel_stays_open()
    {
        // None of these four gates has its channel partner set, so no channel is complete. Centres
        // are opened or defined by whole channels, not by counting active gates.
        var (b, r) = Flags([34, 5, 14, 29], []);
        var centres = new int[9];
        ChartRules.DefineChannels(b, r, false, new int[36], centres);
        Assert.All(centres, c => Assert.Equal(0, c));
    }

    /// <summary>
    /// The gates are read in the order 20, 57, 10, 34. In the second row they come out as rb, bb,
    /// bb, rr: the sprite name holds all four pairs in lower case, while the atlas name keeps the
    /// first two in upper case. Two charts switch the atlas prefix from CC_ to CCT_.
    /// </summary>
    [Theory]
    [InlineData(new[] { 20 }, new int[0], false, "CC_BBWW", "20-57-10-34---bbww-wwww")]
    [InlineData(new[] { 20, 57, 10 }, new[] { 20, 34 }, false, "CC_RBBB", "20-57-10-34---rbbb-bbrr")]
    [InlineData(new int[0], new[] { 20 }, true, "CCT_GRWW", "20-57-10-34---grww-wwww")]
    [InlineData(new[] { 57 }, new[] { 57, 10 }, true, "CCT_WWGB", "20-57-10-34---wwgb-grww")]
    public void Complex_channel_names(int[] black, int[] red, bool twoChart, string atlas, string sprite)
    {
        var (b, r) = Flags(black, red);
        var codes = ChartRules.ComplexCodes(b, r, twoChart);
        Assert.Equal(atlas, ChartRules.ComplexAtlasName(codes, twoChart));
        Assert.Equal(sprite, ChartRules.ComplexSpriteName(codes));
    }

    [Fact]
    public void Complex_atlas_depends_only_on_gates_20_and_57()
    {
        // The second set differs only in gates 10 and 34, so both calls must name CC_BBWW. Code
        // that picks a sprite within that atlas still needs the full sprite name.
        var (b1, r1) = Flags([20], []);
        var (b2, r2) = Flags([20, 10, 34], [34]);
        Assert.Equal(ChartRules.ComplexAtlasName(ChartRules.ComplexCodes(b1, r1, false), false),
                     ChartRules.ComplexAtlasName(ChartRules.ComplexCodes(b2, r2, false), false));
    }

    /// <summary>
    /// The gate pair in the drawing's name is looked up in the channel table, and -1 reports a name
    /// with no row. A caller has to test for it before using the result as an index.
    /// </summary>
    [Theory]
    [InlineData("ch 64-47 - bbbb", 0)]
    [InlineData("ch 20-34 - bbbb", 35)]
    [InlineData("ch 10-57 - bbbb", 15)]
    [InlineData("ch 47-64 - bbbb", -1)] // the table's gate order only
    [InlineData("Complex", -1)]
    public void Channel_drawing_rows_by_name(string name, int row) =>
        Assert.Equal(row, ChartRules.ChannelRowOfDrawing(name));

    // ---- Properties -------------------------------------------------------------------------

    private static int[] Channels(params int[] rows)
    {
        // One flag per row of the channel table, 1 for defined, in the layout DefineChannels
        // fills.
        var c = new int[36];
        foreach (var r in rows) c[r] = 1;
        return c;
    }

    /// <summary>
    /// Columns 2 and 3 of the channel table hold the centres at the two ends. Deriving the centres
    /// from the channels keeps both arrays consistent, as the property rules receive the pair
    /// together.
    /// </summary>
    private static int[] CentresOf(int[] channels)
    {
        var centres = new int[9];
        for (int k = 0; k < 36; k++)
            if (channels[k] == 1) { centres[HDConstants.Channels[k, 2]] = 1; centres[HDConstants.Channels[k, 3]] = 1; }
        return centres;
    }

    /// <summary>
    /// Neighbouring cases differ by few rows, to show what tips a result. Swapping row 23 for row
    /// 24 turns a Manifestor into a Projector. Rows 0 and 16 form two separate groups, and adding
    /// 3, 24 and 17 links them into a single one, while adding 10 and then 25 makes a third and a
    /// fourth.
    /// </summary>
    public static TheoryData<int[], string, string, string, string> PropertyCases => new()
    {
        // channel rows; type; definition; authority; mode
        { [], "Reflector", "No Definition", "No Inner Authority", "Mode: To Wait" },
        { [17], "Generator", "Single Definition", "Sacral Authority", "Mode: To Wait" },            // 34-57
        { [17, 24], "Manifesting Generator", "Single Definition", "Sacral Authority", "Mode: To Do" }, // + 20-57, rule 3
        { [10, 15, 23], "Manifestor", "Single Definition", "Splenic Authority", "Mode: To Do" },     // rule 4
        { [10, 15, 24], "Projector", "Single Definition", "Splenic Authority", "Mode: To Wait" },    // 20-57 in place of 16-48
        { [0, 16], "Generator", "Split Definition", "Emotional Authority", "Mode: To Wait" },
        { [0, 16, 3, 24, 17], "Manifesting Generator", "Single Definition", "Emotional Authority", "Mode: To Do" },
        { [6], "Projector", "Single Definition", "Self Projected Authority", "Mode: To Wait" },       // 31-7
        { [31], "Manifestor", "Single Definition", "Ego Authority", "Mode: To Do" },                 // 45-21
        { [0, 16, 10], "Generator", "Triple Split", "Emotional Authority", "Mode: To Wait" },
        { [0, 16, 10, 25], "Generator", "Quadruple Split", "Emotional Authority", "Mode: To Wait" },
        { [11, 6], "Manifesting Generator", "Single Definition", "Sacral Authority", "Mode: To Do" }, // rule 2
        { [15, 6, 25], "Manifestor", "Single Definition", "Splenic Authority", "Mode: To Do" },        // rule 5
    };

    [Theory]
    [MemberData(nameof(PropertyCases))]
    public void Properties_of_defined_channels(int[] rows, string type, string definition, string authority, string mode)
    {
        var channels = Channels(rows);
        var centres = CentresOf(channels);
        // The rules return a row number and column 1 of the matching table holds the text, so
        // reordering a table without its rule shows up here.
        Assert.Equal(type, HDConstants.Types[ChartRules.TypeRow(centres, channels), 1]);
        Assert.Equal(definition, HDConstants.Definitions[ChartRules.DefinitionRow(channels), 1]);
        Assert.Equal(authority, HDConstants.Authorities[ChartRules.AuthorityRow(centres, channels), 1]);
        Assert.Equal(mode, ChartRules.Mode(channels));
    }

    /// <summary>
    /// Each entry is a pair of centre digits, and pairs sharing a digit belong to one group. For
    /// 01, 67, 13 the digit 1 joins the first and third, leaving {0, 1, 3} and {6, 7}, so 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { "01", "67", "23" }, 3)]
    [InlineData(new[] { "01", "67", "13" }, 2)]
    [InlineData(new[] { "01", "12", "23", "34" }, 1)]
    [InlineData(new[] { "01", "23", "45", "67" }, 4)]
    [InlineData(new[] { "01", "23", "12" }, 1)] // the later entry joins the two earlier groups
    [InlineData(new[] { "58" }, 1)]
    public void Definition_count_merges_groups(string[] entries, int count) =>
        Assert.Equal(count, ChartRules.DefinitionCount(entries, 0));

    /// <summary>
    /// Only the digits after the points matter: 1.6 and 2.3 give the pair 6/3. An unknown language
    /// falls back to the bare key 13 in place of a text, and a pair that is no profile, such as
    /// 1/1, gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("1.6", "2.3", "English", "6/3 Role Model Martyr")]
    [InlineData("1.1", "2.3", "English", "1/3 Investigating Martyr")]
    [InlineData("1.1", "2.3", "Klingon", "1/3 13")]
    [InlineData("1.1", "2.1", "English", "")]
    public void Profile_texts(string pSun, string dSun, string language, string expected) =>
        Assert.Equal(expected, ChartRules.Profile(pSun, dSun, language));

    /// <summary>
    /// The key is the two profile digits joined. A key outside the known profiles, like 11, gives
    /// an empty angle, which the cross lookup must then treat as no match.
    /// </summary>
    [Theory]
    [InlineData("63", "Left")]
    [InlineData("13", "Right")]
    [InlineData("46", "Right")]
    [InlineData("41", "Juxtaposition")]
    [InlineData("51", "Left")]
    [InlineData("11", "")]
    public void Cross_angle_by_profile(string key, string angle) =>
        Assert.Equal(angle, ChartRules.CrossAngle(key));

    [Fact]
    public void The_last_cross_row_is_found_and_an_empty_angle_matches_none()
    {
        var crosses = HDConstants.Crosses;
        // Taking the index from the table's length makes this a boundary check: a search loop that
        // ended one row early would miss it. The gates below must be those of the last row, so
        // appending a row means changing them.
        int last = crosses.GetLength(0) - 1;
        Assert.Equal(crosses[last, 0], ChartRules.Cross("Left", "64", "63", "45", "26"));
        Assert.Equal("The Left Angle Path of Dominion 2", ChartRules.Cross("Left", "64", "63", "45", "26"));
        Assert.Equal("", ChartRules.Cross("", "64", "63", "45", "26"));
        // The gates are those of an existing row, so the empty result shows that the angle has to
        // match as well.
        Assert.Equal("", ChartRules.Cross("Right", "64", "63", "45", "26"));
    }
}

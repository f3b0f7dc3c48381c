/*
 * Pins the tables of HDConstants in three ways: their dimensions, sampled rows compared with
 * literal texts, and rules that hold over whole tables, such as numbered keys, sort order and
 * which cells may be empty. Tables are read straight from their properties or by name through
 * reflection. The tests change nothing and need no order among themselves. One of them depends on
 * the folders under TableTexts.DefaultRoot, because a language without a folder is expected to
 * show the English texts.
 */
namespace Quorvane.Tests.Tables;

public class TableStoreTests
{
    /// <summary>
    /// Each entry is a property name, its rows and its columns. The widths follow from the leading
    /// cells: a table of 14 has one key and 13 texts, ChannelNames has two cells before its 13
    /// texts and so 15, and IChings has four and so 17. A table that is not listed here gets no
    /// shape check.
    /// </summary>
    public static TheoryData<string, int, int> Shapes => new()
    {
        { nameof(HDConstants.IChings), 384, 17 },
        { nameof(HDConstants.USStates), 51, 2 },
        { nameof(HDConstants.Channels), 36, 4 },
        { nameof(HDConstants.ChannelNames), 36, 15 },
        { nameof(HDConstants.GateNames), 64, 4 },
        { nameof(HDConstants.GateNames_Russian), 64, 4 },
        { nameof(HDConstants.GateNames_Hebrew), 64, 4 },
        { nameof(HDConstants.GateNames_Portuguese), 64, 4 },
        { nameof(HDConstants.CenterInGates), 64, 2 },
        { nameof(HDConstants.Profiles), 12, 14 },
        { nameof(HDConstants.Types), 5, 14 },
        { nameof(HDConstants.Authorities), 6, 14 },
        { nameof(HDConstants.Definitions), 5, 14 },
        { nameof(HDConstants.ChartDetails), 112, 14 },
        { nameof(HDConstants.Crosses), 192, 6 },
        { nameof(HDConstants.Diets_English), 6, 4 },
        { nameof(HDConstants.Diets_Hebrew), 6, 4 },
        { nameof(HDConstants.Environments_Portuguese), 6, 4 },
    };

    /// <summary>
    /// Finds a public static property by name; a name that doesn't exist ends in a null reference
    /// exception. The result is a plain Array, which is enough for GetLength, and callers that need
    /// cells by index cast it.
    /// </summary>
    private static Array Table(string name) =>
        (Array)typeof(HDConstants).GetProperty(name)!.GetValue(null)!;

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_table_has_its_shape_and_every_cell_holds_a_value(string name, int rows, int columns)
    {
        var table = Table(name);
        Assert.Equal(rows, table.GetLength(0));
        Assert.Equal(columns, table.GetLength(1));
        // An empty string passes here, as only null is refused; which cells may be empty is
        // settled by the last test of this class.
        foreach (var cell in table) Assert.NotNull(cell);
    }

    [Fact]
    public void All_per_language_tables_exist_in_language_order_and_repeated_reads_give_the_same_table()
    {
        Assert.Equal("Google", HDConstants.AppStore);
        Assert.Equal("4.5.3", HDConstants.HDVersion);
        var names = typeof(HDConstants).GetProperties().Select(p => p.Name).ToList();
        foreach (var family in new[] { "GateNames_", "Diets_", "Environments_" })
        {
            // Cuts the family prefix off, so "Diets_Hebrew" gives "Hebrew". The comparison below
            // is by position, so a language out of order fails as surely as a missing one.
            var languages = names.Where(n => n.StartsWith(family)).Select(n => n[family.Length..]).ToList();
            // The English gate names are in plain GateNames, which lacks the underscore of the
            // prefix, so English is taken out of the expected list for that family only.
            var expected = HDConstants.LanguageKeys.Where(l => family != "GateNames_" || l != "English");
            Assert.Equal(expected, languages);
        }
        // Compares references, so a getter that built a new array on each read would fail even
        // with equal contents.
        Assert.Same(HDConstants.IChings, HDConstants.IChings);
        Assert.Same(HDConstants.Diets_Hebrew, HDConstants.Diets_Hebrew);
    }

    [Theory]
    [InlineData(0, "1", "1", "Moon", "Uranus", "Creation Independent Of Will")]
    [InlineData(5, "1", "6", "Earth", "Pluto", "Objectivity")]
    [InlineData(6, "2", "1", "Venus", "Mars", null)]
    [InlineData(242, "41", "3", "Saturn", "Moon", "Efficiency")]
    [InlineData(383, "64", "6", "Mercury", "Venus", "Victory")]
    [InlineData(321, "54", "4", "", "", null)]
    [InlineData(281, "47", "6", "", "Sun", null)]
    [InlineData(343, "58", "2", "", "Uranus", null)]
    [InlineData(29, "5", "6", "Neptune", "", null)]
    [InlineData(216, "37", "1", "Venus", "", null)]
    [InlineData(280, "47", "5", "Venus", "", null)]
    [InlineData(322, "54", "5", "Sun", "", null)]
    [InlineData(338, "57", "3", "Mercury", "", null)]
    public void Gate_line_rows(int row, string gate, string line, string exalting, string detriment, string? english)
    {
        var t = HDConstants.IChings;
        Assert.Equal((gate, line, exalting, detriment), (t[row, 0], t[row, 1], t[row, 2], t[row, 3]));
        if (english != null) Assert.Equal(english, t[row, 4]);
    }

    [Fact]
    public void Gate_line_planet_cells_hold_only_the_eleven_planet_names_and_match_the_row_rule()
    {
        // The empty string is listed beside the eleven names so that a cell without a planet
        // passes the membership checks.
        string[] planets = ["", "Sun", "Moon", "Mercury", "Venus", "Mars", "Jupiter", "Saturn", "Uranus", "Neptune", "Pluto", "Earth"];
        var t = HDConstants.IChings;
        int emptyExalting = 0, emptyDetriment = 0;
        for (int row = 0; row < 384; row++)
        {
            // Inverts the row rule: row 383 gives 383 / 6 + 1 = 64 and 383 % 6 + 1 = 6.
            Assert.Equal(((row / 6) + 1).ToString(), t[row, 0]);
            Assert.Equal(((row % 6) + 1).ToString(), t[row, 1]);
            Assert.Contains(t[row, 2], planets);
            Assert.Contains(t[row, 3], planets);
            // One planet can't be both exalting and in detriment on a line. Empty cells are left
            // out because row 321 has both empty.
            if (t[row, 2] != "") Assert.NotEqual(t[row, 2], t[row, 3]);
            if (t[row, 2] == "") emptyExalting++;
            if (t[row, 3] == "") emptyDetriment++;
        }
        // The totals catch a planet cell that was blanked or exchanged for another valid name,
        // which the membership checks above would let through.
        Assert.Equal((3, 6), (emptyExalting, emptyDetriment));
        Assert.Equal(56, Enumerable.Range(0, 384).Count(r => t[r, 2] == "Sun"));
        Assert.Equal(94, Enumerable.Range(0, 384).Count(r => t[r, 3] == "Mars"));
    }

    [Theory]
    [InlineData(0, "AL", "Alabama")]
    [InlineData(7, "DE", "Delaware")]
    [InlineData(8, "DC", "District of Columbia")]
    [InlineData(9, "FL", "Florida")]
    [InlineData(29, "NH", "New Hampshire")]
    [InlineData(50, "WY", "Wyoming")]
    public void US_state_rows(int row, string code, string name)
    {
        Assert.Equal((code, name), (HDConstants.USStates[row, 0], HDConstants.USStates[row, 1]));
    }

    /// <summary>
    /// The table must equal its own ordinally sorted copy, so a new or renamed entry has to go in
    /// its sorted place. Names are compared without regard to case when looking for duplicates, so
    /// two spellings that differ only in case count as one and bring the total below 51.
    /// </summary>
    [Fact]
    public void US_states_are_sorted_by_name_with_distinct_codes_and_names()
    {
        var t = HDConstants.USStates;
        var names = Enumerable.Range(0, 51).Select(r => t[r, 1]).ToList();
        var codes = Enumerable.Range(0, 51).Select(r => t[r, 0]).ToList();
        Assert.Equal(names.OrderBy(n => n, StringComparer.Ordinal), names);
        Assert.Equal(51, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        Assert.Equal(51, codes.Distinct().Count());
        Assert.All(codes, c => Assert.Matches("^[A-Z]{2}$", c));
        Assert.DoesNotContain("Puerto Rico", names, StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The first cell is a two-digit profile key and not a row number: row 7 holds "41". Code that
    /// looks a profile up must therefore match the key and not count rows.
    /// </summary>
    [Theory]
    [InlineData(0, "Investigating Martyr", "13")]
    [InlineData(6, "Opportunistic Role Model", "46")]
    [InlineData(7, "Opportunistic Investigator", "41")]
    [InlineData(11, "Role Model Martyr", "63")]
    public void Profile_rows(int row, string english, string key)
    {
        Assert.Equal((key, english), (HDConstants.Profiles[row, 0], HDConstants.Profiles[row, 1]));
    }

    /// <summary>
    /// Keys here start at 1, so row 0 holds "1". The order of the texts is part of what is pinned,
    /// and the loop covers as many rows as there are expected texts, which equals the row counts in
    /// Shapes.
    /// </summary>
    [Theory]
    [InlineData(nameof(HDConstants.Types), new[] { "Reflector", "Manifesting Generator", "Generator", "Manifestor", "Projector" })]
    [InlineData(nameof(HDConstants.Authorities), new[] { "Emotional Authority", "Sacral Authority", "Splenic Authority", "Ego Authority", "Self Projected Authority", "No Inner Authority" })]
    [InlineData(nameof(HDConstants.Definitions), new[] { "No Definition", "Single Definition", "Split Definition", "Triple Split", "Quadruple Split" })]
    public void Property_tables_hold_their_English_texts_after_numbered_keys(string name, string[] english)
    {
        var t = (string[,])Table(name);
        for (int row = 0; row < english.Length; row++)
        {
            Assert.Equal((row + 1).ToString(), t[row, 0]);
            Assert.Equal(english[row], t[row, 1]);
        }
    }

    /// <summary>
    /// In this table the key is the zero-based row itself, unlike the property tables. Texts must
    /// match to the character, including leading and trailing spaces, as in " only ". No-break
    /// spaces are written as escapes because they look like ordinary ones in source.
    /// </summary>
    [Theory]
    [InlineData(0, "Natal\u00A0Chart")]
    [InlineData(1, "Local\u00A0Time: ")]
    [InlineData(2, "City:")]
    [InlineData(4, "Transit Time: ")]
    [InlineData(11, "Numerology\u00A0Life\u00A0Path: ")]
    [InlineData(14, " only ")]
    [InlineData(15, " compromising")]
    [InlineData(18, " - exalted and in detriment")]
    [InlineData(32, "Next 24 hours")]
    [InlineData(33, "Your\u00A0chart\u00A0has\u00A0been\u00A0saved.")]
    [InlineData(48, "Attraction of the opposites ")]
    [InlineData(91, "Profile Compatability")]
    [InlineData(102, "Invalid username or password.")]
    public void Interface_text_rows(int row, string english)
    {
        Assert.Equal(row.ToString(), HDConstants.ChartDetails[row, 0]);
        Assert.Equal(english, HDConstants.ChartDetails[row, 1]);
    }

    /// <summary>
    /// These messages may hold no ordinary space at all, and the number of no-break spaces is fixed
    /// too. With single gaps, 18 of them join 19 words, so a dropped word shows up in the count.
    /// </summary>
    [Theory]
    [InlineData(21, 18)]
    [InlineData(22, 25)]
    [InlineData(23, 14)]
    public void Long_messages_join_every_word_with_no_break_spaces(int row, int gaps)
    {
        var text = HDConstants.ChartDetails[row, 1];
        Assert.DoesNotContain(' ', text);
        Assert.Equal(gaps, text.Count(c => c == '\u00A0'));
    }

    /// <summary>
    /// The braces are literal text, since the strings are not interpolated: the names are still
    /// unfilled placeholders in the table. Row 67 has {DefinedName} once and {UndefinedName} twice,
    /// as the placeholder test counts them.
    /// </summary>
    [Theory]
    [InlineData(53, "[b]Defined Sacral Centers[/b] - Both partners have access to sustainable energy if they operate correctly.")]
    [InlineData(67, "[b]Root Center defined in one partner only[/b] - {DefinedName} may unwillingly pressure {UndefinedName}. {UndefinedName} should use the pressure energy when needed but take time alone to feel grounded.")]
    public void Quoted_relationship_paragraphs(int row, string english)
    {
        Assert.Equal(english, HDConstants.ChartDetails[row, 1]);
    }

    [Theory]
    [InlineData(53, "Defined Sacral Centers")]
    [InlineData(62, "Heart Centers defined in relationship")]
    [InlineData(64, "Open Heart Center")]
    [InlineData(83, "Head Center defined in one partner only")]
    [InlineData(88, "Open Throat Center")]
    public void Relationship_paragraphs_open_with_their_bold_title(int row, string title)
    {
        Assert.StartsWith("[b]" + title + "[/b] - ", HDConstants.ChartDetails[row, 1]);
    }

    /// <summary>
    /// Splitting on a token gives one piece more than there are tokens, hence the minus one: two
    /// tokens leave three pieces. The opening brace is part of the search text, so {UndefinedName}
    /// is not counted as a {DefinedName}.
    /// </summary>
    [Theory]
    [InlineData(55, 2, 3)]
    [InlineData(59, 2, 3)]
    [InlineData(63, 3, 2)]
    [InlineData(67, 1, 2)]
    [InlineData(71, 2, 2)]
    [InlineData(75, 2, 1)]
    [InlineData(79, 3, 3)]
    [InlineData(83, 3, 4)]
    [InlineData(87, 2, 3)]
    public void One_partner_paragraphs_hold_their_placeholders(int row, int defined, int undefined)
    {
        var text = HDConstants.ChartDetails[row, 1];
        Assert.Equal(defined, text.Split("{DefinedName}").Length - 1);
        Assert.Equal(undefined, text.Split("{UndefinedName}").Length - 1);
    }

    /// <summary>
    /// The gate number, which is the row plus one, stands in both the first and the last column,
    /// with the short name and the description between them.
    /// </summary>
    [Theory]
    [InlineData(0, "1", "Positiveness, The Creative")]
    [InlineData(3, "4", "The undeveloped one")]
    [InlineData(37, "38", "Opposition/Disharmony")]
    [InlineData(63, "64", "Before crossing the Water")]
    public void English_gate_name_rows(int row, string gate, string shortName)
    {
        var t = HDConstants.GateNames;
        Assert.Equal((gate, shortName, gate), (t[row, 0], t[row, 1], t[row, 3]));
        Assert.NotEqual("", t[row, 2]);
    }

    [Theory]
    [InlineData(3, "Gate of logic. Being able to succeed despite doubt.")]
    [InlineData(6, "The gate of leadership. Being able to provide logical direction to people. When the right time comes the leader is recognized.")]
    public void Quoted_gate_descriptions(int row, string description)
    {
        Assert.Equal(description, HDConstants.GateNames[row, 2]);
    }

    [Fact]
    public void Languages_without_a_folder_hold_the_English_texts_in_their_own_column_order()
    {
        // The languages tested depend on the folders present, so adding a folder takes its
        // language out of this loop. If each key has a folder, the loop checks nothing.
        foreach (var language in HDConstants.LanguageKeys.Where(l => !Directory.Exists(Path.Combine(TableTexts.DefaultRoot, l))))
        {
            // The index is the column in tables with a single key cell. ChannelNames has two cells
            // before its texts and IChings four, hence l + 1 and l + 3; English sits at 1, 2 and 4
            // by the same rule.
            int l = HDConstants.GetLanguageIndex(language);
            Assert.Equal(HDConstants.ChartDetails[22, 1], HDConstants.ChartDetails[22, l]);
            Assert.Equal(HDConstants.ChannelNames[35, 2], HDConstants.ChannelNames[35, l + 1]);
            Assert.Equal(HDConstants.IChings[242, 4], HDConstants.IChings[242, l + 3]);
            Assert.Equal(HDConstants.Profiles[7, 1], HDConstants.Profiles[7, l]);
        }
        if (!Directory.Exists(Path.Combine(TableTexts.DefaultRoot, "Hebrew")))
        {
            // The Hebrew gate table reverses the middle columns, description before short name,
            // and leaves the last one empty where the others repeat the gate number. Hebrew diets
            // likewise put the name last.
            Assert.Equal(("1", HDConstants.GateNames[0, 2], HDConstants.GateNames[0, 1], ""),
                (HDConstants.GateNames_Hebrew[0, 0], HDConstants.GateNames_Hebrew[0, 1], HDConstants.GateNames_Hebrew[0, 2], HDConstants.GateNames_Hebrew[0, 3]));
            Assert.Equal(("1", "Alternating", "Consecutive", "Appetite"),
                (HDConstants.Diets_Hebrew[0, 0], HDConstants.Diets_Hebrew[0, 1], HDConstants.Diets_Hebrew[0, 2], HDConstants.Diets_Hebrew[0, 3]));
        }
    }

    [Fact]
    public void No_text_cell_of_any_table_is_empty_except_the_last_Hebrew_gate_column_and_empty_planet_cells()
    {
        // Picks up each public string table by its type, so a new one is covered without being
        // listed.
        foreach (var property in typeof(HDConstants).GetProperties().Where(p => p.PropertyType == typeof(string[,])))
        {
            var t = (string[,])property.GetValue(null)!;
            for (int r = 0; r < t.GetLength(0); r++)
                for (int c = 0; c < t.GetLength(1); c++)
                {
                    // Two exceptions: the planet cells of IChings, where a line may have no
                    // planet, and the last Hebrew gate column.
                    bool mayBeEmpty = (property.Name == nameof(HDConstants.IChings) && c is 2 or 3)
                                      || (property.Name == nameof(HDConstants.GateNames_Hebrew) && c == 3);
                    if (!mayBeEmpty) Assert.True(t[r, c] != "", $"{property.Name}[{r}, {c}] is empty");
                }
        }
        // The exception above only permits empty cells in that column; this line requires them in
        // all 64 rows.
        Assert.All(Enumerable.Range(0, 64), r => Assert.Equal("", HDConstants.GateNames_Hebrew[r, 3]));
    }
}

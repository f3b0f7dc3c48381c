/*
 * Pins down the language tables and the text helpers that depend on them. A language key becomes a
 * column index, the tables supply a text from that column, and Hebrew texts are then cut into
 * lines and turned for display. The classes follow that path from index to turning to the diet and
 * environment texts, and end with the stored setting that names the display language. Apart from
 * that last class, which needs a settings folder, the tests call static members directly.
 */
using Quorvane.Platform;

namespace Quorvane.Tests.Tables;

/// <summary>
/// An exact key gives its place in the list counted from 1. Other case, stray spaces, a language's
/// own name, empty and null give 0, which is not an error but the column of row keys.
/// </summary>
public class LanguageIndexTests
{
    [Theory]
    [InlineData("English", 1)]
    [InlineData("Russian", 2)]
    [InlineData("Chinese", 3)]
    [InlineData("Turkish", 10)]
    [InlineData("Hebrew", 11)]
    [InlineData("Portuguese", 13)]
    [InlineData("english", 0)]
    [InlineData(" English", 0)]
    [InlineData("English ", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("Ру́сский", 0)]
    [InlineData("Español", 0)]
    public void Language_index_compares_keys_exactly(string? key, int index)
    {
        Assert.Equal(index, HDConstants.GetLanguageIndex(key));
    }

    [Fact]
    public void Language_keys_are_listed_in_index_order()
    {
        for (int i = 0; i < HDConstants.LanguageKeys.Count; i++)
            Assert.Equal(i + 1, HDConstants.GetLanguageIndex(HDConstants.LanguageKeys[i]));
    }

    [Fact]
    public void Index_zero_reads_the_row_keys()
    {
        // "none" is no key, so the index is 0 and the tables answer with their row keys instead of
        // texts.
        int l = HDConstants.GetLanguageIndex("none");
        Assert.Equal("1", HDConstants.Types[0, l]);
        Assert.Equal("32", HDConstants.ChartDetails[32, l]);
        Assert.Equal("22", HDConstants.ChartDetails[22, l]);
        Assert.Equal("13", HDConstants.Profiles[0, l]);
        // Here the index is added to an offset, so 0 lands in column 1 of the channel names and
        // column 3 of the next table.
        Assert.Equal("47", HDConstants.ChannelNames[0, l + 1]);
        Assert.Equal("Uranus", HDConstants.IChings[0, l + 3]);
    }
}

public class RightToLeftTests
{
    /// <summary>
    /// A separate reversal for the expected values, so they do not come from the code under test.
    /// </summary>
    private static string Rev(string s) => new(s.Reverse().ToArray());

    /// <summary>
    /// The reversal goes unit by unit: digits turn too, "24" becoming "42", and a combining point
    /// ends up behind the other letter.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("abc", "cba")]
    [InlineData("24 ab", "ba 42")]
    [InlineData("a\u05B8b", "b\u05B8a")]
    public void ReverseString_reverses_units(string s, string expected)
    {
        Assert.Equal(expected, HDAPI.ReverseString(s));
    }

    [Fact]
    public void ReverseString_swaps_the_two_units_of_a_surrogate_pair()
    {
        // The halves of the pair change places and no longer form a character; TurnForDisplay,
        // tested below, keeps them together.
        Assert.Equal(new string(['\uDE00', '\uD83D', 'x']), HDAPI.ReverseString(new string(['x', '\uD83D', '\uDE00'])));
    }

    [Theory]
    [InlineData("Hebrew", true)]
    [InlineData("hebrew", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("English", false)]
    public void Only_the_exact_Hebrew_key_turns_texts(string? key, bool turned)
    {
        const string text = "a long sentence of more than twenty-five units";
        Assert.Equal(turned ? "cba" : "abc", HDAPI.ConditionalReverse("abc", key));
        Assert.Equal(turned, HDAPI.ProcessSentence(text, key) != text);
        // The words turn but 57 keeps its digits in order, unlike in ReverseString.
        Assert.Equal(turned ? "gnidnoB emoS - 57 :gnidnoB" : "Bonding: 57 - Some Bonding",
            HDAPI.ProcessBAFString("Bonding", "57", "Some Bonding", key));
    }

    /// <summary>
    /// The expected values follow one scheme: words are added with a space after them, and the line
    /// is closed and turned once it holds 25 units or more. In the seven-word case five words make
    /// 4 + 4 + 6 + 5 + 5 = 24 units, one too few, so "tuv " joins them and the cut comes at 28. A
    /// text under 25 units is turned whole and gains no space.
    /// </summary>
    public static TheoryData<string, string> Sentences => new()
    {
        // under 25 units: reversed whole
        { new string('a', 23) + "b", "b" + new string('a', 23) },
        { "", "" },
        // 25 units without a space: one line, led by the space that ended it
        { "abcdefghijklmnopqrstuvwxy", " yxwvutsrqponmlkjihgfedcba" },
        // seven words of 3, 3, 5, 4, 4, 3 and 5 letters: cut after the sixth word
        { "abc def ghijk lmno pqrs tuv wxyz1", Rev("abc def ghijk lmno pqrs tuv ") + "\n" + Rev("wxyz1 ") },
        // a trailing space gives an empty last piece
        { "abcdefghijklmnopqrstuvwxyz ", Rev("abcdefghijklmnopqrstuvwxyz ") + "\n" + " " },
        // two spaces in a row keep both; a number keeps its order; the lines of a piece keep theirs
        { "abcdefghij  klmnopqrstuvwxyz12 a\nb", " 12" + Rev("abcdefghij  klmnopqrstuvwxyz") + "\n" + "a\n b" },
        // a no-break space binds its neighbours into one word
        { "abcdefghijkl\u00A0mnopqrstuvwxyz end", Rev("abcdefghijkl\u00A0mnopqrstuvwxyz ") + "\n" + Rev("end ") },
    };

    [Theory]
    [MemberData(nameof(Sentences))]
    public void ProcessSentence_cuts_Hebrew_lines_once_they_reach_25_units(string sentence, string expected)
    {
        Assert.Equal(expected, HDAPI.ProcessSentence(sentence, "Hebrew"));
    }

    [Fact]
    public void ProcessSentence_keeps_every_unit_of_a_long_text()
    {
        const string text = "one two  three four five six seven eight nine ten eleven twelve ";
        var turned = HDAPI.ProcessSentence(text, "Hebrew");
        var lines = turned.Split('\n');
        // The last line holds whatever is left over and may be shorter.
        Assert.All(lines[..^1], line => Assert.True(line.Length >= 25));
        // The space that ended a line comes first once the line is turned.
        Assert.All(lines, line => Assert.StartsWith(" ", line));
        // The text ends in a space, so splitting it yields an empty last word that adds one more
        // space. Turning the lines back and joining them must give exactly that.
        Assert.Equal(text + " ", string.Concat(lines.Select(Rev)));
    }

    /// <summary>
    /// A number with its inner marks, such as 34-20 or 05:12, moves as one block while the letters
    /// around it turn. Brackets are not mirrored but change places, so the stored ")05:12(" comes
    /// out as "(05:12)". A bold tag left open is closed at the end of the marked letters.
    /// </summary>
    public static TheoryData<string, string> Turned => new()
    {
        // numbers read in their own order inside a turned line (brackets are stored mirrored, as the tables keep them)
        { "אב )05:12(.", ".(05:12) בא" },
        { "ערוץ 34-20 ו 6.5.3", "6.5.3 ו 34-20 ץורע" },
        // the mark-up marks the same letters after the turn
        { "[b]אב[/b] גד", "דג [b]בא[/b]" },
        { "א[b]בג", "[b]גב[/b]א" },
        // a surrogate pair stays whole; lines keep their order
        { "א\U0001F600ב", "ב\U0001F600א" },
        { "אב\nגד", "בא\nדג" },
    };

    [Theory]
    [MemberData(nameof(Turned))]
    public void TurnForDisplay_reverses_letters_but_not_numbers_mark_up_or_pairs(string text, string expected)
    {
        Assert.Equal(expected, HDAPI.TurnForDisplay(text));
        // For Hebrew, ConditionalReverse must agree with TurnForDisplay.
        Assert.Equal(expected, HDAPI.ConditionalReverse(text, "Hebrew"));
    }

    [Fact]
    public void A_bold_heading_cut_over_two_lines_stays_bold_on_both()
    {
        // Eight words of five letters and seven spaces make 47 units, so the 25-unit cut falls
        // inside the bold part.
        var heading = "[b]" + string.Join(" ", Enumerable.Repeat("אבגדה", 8)) + "[/b] וזח";
        var lines = HDAPI.ProcessSentence(heading, "Hebrew").Split('\n');
        Assert.True(lines.Length > 1);
        Assert.All(lines[..^1], line => Assert.StartsWith("[b]", line.TrimStart()));
        // Equal counts of opening and closing tags show that no line leaves its bold open for the
        // next.
        Assert.All(lines, line => Assert.Equal(
            System.Text.RegularExpressions.Regex.Matches(line, @"\[b\]").Count,
            System.Text.RegularExpressions.Regex.Matches(line, @"\[/b\]").Count));
        // Turning puts the final word at the front of its line, so a line that also ends with it
        // holds that word alone.
        Assert.EndsWith("חזו ", lines[^1].Replace("[b]", "").Replace("[/b]", "") + " ");
    }

    [Fact]
    public void Diet_numbers_read_as_in_every_other_language()
    {
        var english = HDConstants.GetDiet("6.5.3", "English");
        // The Hebrew text is stored with mirrored brackets, which the turn sets right; "3.5.6"
        // would mean that the digits had turned as well.
        var hebrew = HDAPI.ProcessSentence(HDConstants.GetDiet("6.5.3", "Hebrew"), "Hebrew");
        Assert.EndsWith("(6.5.3)", english);
        Assert.Contains("(6.5.3)", hebrew);
        Assert.DoesNotContain("3.5.6", hebrew);
    }
}

public class DietEnvironmentTests
{
    /// <summary>
    /// The first number picks the name and the second the variant: up to 3 gives the first, from 4
    /// the second, so 3.3.1 is Hot and 3.4.1 Cold. The second number has no range check, as 0 and 9
    /// show, and a fourth piece is ignored. Spaces and a plus sign are accepted and repeated in the
    /// brackets as given. An unknown language gives the empty text.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "English", "Appetite - Consecutive (1.2.3)")]
    [InlineData("1.4.3", "English", "Appetite - Alternating (1.4.3)")]
    [InlineData("3.3.1", "English", "Thirst - Hot (3.3.1)")]
    [InlineData("3.4.1", "English", "Thirst - Cold (3.4.1)")]
    [InlineData("6.0.1", "English", "Light - Direct (6.0.1)")]
    [InlineData("6.9.1", "English", "Light - Indirect (6.9.1)")]
    [InlineData("2.1.1.7", "English", "Taste - Open (2.1.1.7)")]
    [InlineData(" 4 .+5. 6", "English", "Touch - Nervous ( 4 .+5. 6)")]
    [InlineData("1.2.3", "english", "")]
    [InlineData("1.2.3", "", "")]
    public void Diet_texts(string colourToneBase, string language, string expected)
    {
        Assert.Equal(expected, HDConstants.GetDiet(colourToneBase, language));
    }

    /// <summary>
    /// The variant changes between 3 and 4 here too: 1.3.2 takes the first and 6.4.1 the second.
    /// </summary>
    [Theory]
    [InlineData("6.4.1", "English", "Shores - Artificial (6.4.1)")]
    [InlineData("1.3.2", "English", "Caves - Selective (1.3.2)")]
    [InlineData("5.5.5", "English", "Valleys - Wide (5.5.5)")]
    [InlineData("6.4.1", "Klingon", "")]
    public void Environment_texts(string colourToneBase, string language, string expected)
    {
        Assert.Equal(expected, HDConstants.GetEnvironment(colourToneBase, language));
    }

    /// <summary>
    /// The Hebrew tables keep the name in column 3, the variant for a second number up to 3 in
    /// column 2 and the other in column 1. The brackets are stored the wrong way round because the
    /// text is turned later.
    /// </summary>
    [Theory]
    [InlineData("1.5.2", 3, 1)]
    [InlineData("1.2.2", 3, 2)]
    public void Hebrew_reads_its_own_columns_and_mirrors_the_brackets(string colourToneBase, int nameColumn, int variantColumn)
    {
        var diets = HDConstants.Diets_Hebrew;
        Assert.Equal(diets[0, nameColumn] + " - " + diets[0, variantColumn] + " )" + colourToneBase + "(",
            HDConstants.GetDiet(colourToneBase, "Hebrew"));
        var places = HDConstants.Environments_Hebrew;
        Assert.Equal(places[0, nameColumn] + " - " + places[0, variantColumn] + " )" + colourToneBase + "(",
            HDConstants.GetEnvironment(colourToneBase, "Hebrew"));
    }

    /// <summary>
    /// Three numbers are required and the first must lie from 1 to 6. The third is checked although
    /// it picks no text, so 99999 fails. The last row shows that a broken text is reported even
    /// when the language is unknown.
    /// </summary>
    [Theory]
    [InlineData("", "English")]
    [InlineData(null, "English")]
    [InlineData("1.2", "English")]
    [InlineData("a.2.3", "English")]
    [InlineData("1..3", "English")]
    [InlineData("1.2.99999", "English")]
    [InlineData("0.2.3", "English")]
    [InlineData("7.2.3", "Hebrew")]
    [InlineData("1.2", "english")]
    public void A_corrupted_colour_tone_base_text_gives_the_empty_text_and_logs_an_error(string? colourToneBase, string language)
    {
        var errors = new List<string>();
        // The sink may be called from other threads, hence the lock. The checks look for a
        // matching line and not for a count, so unrelated errors do no harm.
        using (Log.Attach((level, message) => { if (level == LogLevel.Error) lock (errors) errors.Add(message); }))
        {
            Assert.Equal("", HDConstants.GetDiet(colourToneBase, language));
            Assert.Equal("", HDConstants.GetEnvironment(colourToneBase, language));
        }
        lock (errors)
        {
            Assert.Contains(errors, e => e.StartsWith("GetDiet:"));
            Assert.Contains(errors, e => e.StartsWith("GetEnvironment:"));
        }
    }
}

public class DisplayLanguageTests
{
    // Every reader takes the display language from here: "English" until a language is stored;
    // a stored text is passed on as it is, even one that is no key.
    [Theory]
    [InlineData(null, "English")]
    [InlineData("Hebrew", "Hebrew")]
    [InlineData("English", "English")]
    [InlineData("", "")]
    [InlineData("Klingon", "Klingon")]
    public void Display_language_is_the_stored_text_or_English(string? stored, string expected)
    {
        var folder = Directory.CreateTempSubdirectory("quorvane-language-");
        try
        {
            // Declared inside the try, so the settings scope ends before the finally block deletes
            // its folder.
            using var settings = Settings.Use(SettingsStore.InFolder(folder.FullName));
            // Null means that nothing is stored, which must give English, while a stored empty
            // text has to come back empty.
            if (stored != null) Settings.SetString(HDConstants.LanguageSetting, stored);
            Assert.Equal(expected, HDConstants.DisplayLanguage);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}

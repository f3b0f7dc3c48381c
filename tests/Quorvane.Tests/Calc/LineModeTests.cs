/*
 * Tests how a gate line gets its Exalted, Detriment, Both or Normal mark. Mode joins the three
 * rules involved: MarkColumns says which columns a chart kind looks at, GateValue fetches a
 * planet's gate from the black or red list for a column, and LineMode compares those gates with
 * the line's own gate and its channel partner. Tests fill 28-item lists with zeros, place single
 * gates in the slots of the planets that matter, and read the resulting mark.
 */
using Kind = Quorvane.MainScript.CalculationType;

namespace Quorvane.Tests.Calc;

/// <summary>Exalted and detriment marks from the planets of the columns a chart kind looks at.</summary>
public class LineModeTests
{
    /// <summary>A gate line (not of gate 25) with two different planets that have slots, and a channel partner of its gate.</summary>
    private static (string Gate, string Line, int ExaltSlot, int DetrSlot, string Partner) Sample()
    {
        // Columns 0 to 3 are gate, line, exalting planet and detriment planet; 64 gates of 6 lines
        // make 384 rows.
        var t = HDConstants.IChings;
        for (int row = 0; row < 384; row++)
        {
            string g = t[row, 0];
            int e = ChartRules.SlotOfPlanet(t[row, 2]), d = ChartRules.SlotOfPlanet(t[row, 3]);
            // The two planets need separate slots so that a test can trigger one mark without the
            // other. Gate 25 is left out because its detriment matches count as exalted.
            if (g == "25" || e < 0 || d < 0 || e == d) continue;
            for (int k = 0; k < 36; k++)
            {
                // The gate may be at either end of a channel, and the partner returned is the
                // opposite end.
                string a = HDConstants.Channels[k, 0].ToString(), b = HDConstants.Channels[k, 1].ToString();
                if (a == g) return (g, t[row, 1], e, d, b);
                if (b == g) return (g, t[row, 1], e, d, a);
            }
        }
        throw new InvalidOperationException("no sample line");
    }

    /// <summary>
    /// Two halves of 14 planet slots, so a slot plus 14 is the same planet in the second half. A
    /// "0" matches no gate.
    /// </summary>
    private static string[] Zeros() => Enumerable.Repeat("0", 28).ToArray();

    /// <summary>
    /// Wires the rules together for one chart kind, passing the lookup as a function of slot and
    /// column.
    /// </summary>
    private static string Mode(Kind kind, string[] black, string[] red, string iChing) =>
        ChartRules.LineMode(iChing, (slot, column) => ChartRules.GateValue(kind, black, red, slot, column), ChartRules.MarkColumns(kind));

    [Fact]
    public void Natal_marks_from_either_side_in_the_gate_or_across_a_channel()
    {
        // The steps build on the same two lists, so their order matters: each assertion includes
        // the planets placed before it.
        var (g, l, e, d, partner) = Sample();
        var iChing = g + "." + l;
        var black = Zeros();
        var red = Zeros();
        Assert.Equal("Normal", Mode(Kind.Natal, black, red, iChing));

        black[e] = partner + ".2";          // exalting planet across the channel, Personality
        Assert.Equal("Exalted", Mode(Kind.Natal, black, red, iChing));

        red[d] = g + ".5";                  // detriment planet in the gate itself at another line, Design
        Assert.Equal("Both", Mode(Kind.Natal, black, red, iChing));

        // Clearing the exalting planet leaves only the detriment one, which shows that Both came
        // from two independent matches.
        black[e] = "0";
        Assert.Equal("Detriment", Mode(Kind.Natal, black, red, iChing));
    }

    /// <summary>
    /// An offset of 0 puts the planet in the first half of a list and 14 in the second. Natal reads
    /// the first half of both lists, so a black planet at 14 goes unseen, whereas the overlay reads
    /// both black halves but only the first red one.
    /// </summary>
    public static TheoryData<Kind, bool, int, string> ColumnCases => new()
    {
        // kind, planet in the red list?, item offset, expected
        { Kind.Natal, true, 0, "Exalted" },
        { Kind.Natal, false, 14, "Normal" },
        { Kind.Transits, false, 0, "Exalted" },
        { Kind.Transits, true, 0, "Normal" },               // the red list is not looked at
        { Kind.TransitOverlayChart, false, 14, "Exalted" }, // natal Design
        { Kind.TransitOverlayChart, true, 0, "Exalted" },   // transit
        { Kind.TransitOverlayChart, true, 14, "Normal" },
        { Kind.CompositeChart, true, 14, "Exalted" },
        { Kind.CompositeChart, true, 0, "Exalted" },
        { Kind.ReturnChartSaturn, false, 14, "Exalted" },
        { Kind.Red, false, 0, "Normal" },
        { Kind.Black, true, 0, "Normal" },
    };

    [Theory]
    [MemberData(nameof(ColumnCases))]
    public void Each_kind_looks_at_its_columns(Kind kind, bool inRed, int offset, string expected)
    {
        // Only the exalting planet is placed, so the mark is Exalted if the kind looks at that
        // column and Normal if it does not.
        var (g, l, e, _, partner) = Sample();
        var black = Zeros();
        var red = Zeros();
        (inRed ? red : black)[e + offset] = partner + ".1";
        Assert.Equal(expected, Mode(kind, black, red, g + "." + l));
    }

    [Fact]
    public void Gate_25_counts_a_detriment_match_as_exalted()
    {
        var t = HDConstants.IChings;
        for (int line = 1; line <= 6; line++)
        {
            int row = (25 - 1) * 6 + line - 1;
            int e = ChartRules.SlotOfPlanet(t[row, 2]), d = ChartRules.SlotOfPlanet(t[row, 3]);
            // A detriment planet without a slot cannot be placed in the lists, so there is nothing
            // to test for that line.
            if (d < 0) continue;
            var black = Zeros();
            // Gate 51 is the channel partner of 25, so this matches across the channel.
            black[d] = "51.3";
            Assert.Equal("Exalted", Mode(Kind.Natal, black, Zeros(), "25." + line));
            // With both planets matching, another gate would be marked Both; here the two count as
            // the same mark.
            if (e >= 0 && e != d)
            {
                var red = Zeros();
                red[e] = "25.1";
                Assert.Equal("Exalted", Mode(Kind.Natal, black, red, "25." + line));
            }
        }
    }

    [Theory]
    [InlineData("54.4")] // no planet either way
    [InlineData("0")]
    [InlineData("99.9")]
    public void Lines_without_planets_and_unknown_texts_are_normal(string iChing)
    {
        var gate = ChartRules.GatePart(iChing);
        // With the gate in all 28 slots, any planet the line had would match, so Normal can only
        // mean that there was none to look up.
        var all = Enumerable.Repeat(gate + ".1", 28).ToArray();
        Assert.Equal("Normal", Mode(Kind.CompositeChart, all, all, iChing));
    }

    [Theory]
    [InlineData("47.6", true)]
    [InlineData("58.2", true)]
    [InlineData("5.6", false)]
    [InlineData("57.3", false)]
    public void A_line_without_one_planet_never_gets_that_mark(string iChing, bool noExalting)
    {
        // Filling all slots makes the one existing planet match and would also expose a mark
        // wrongly given for the missing one, since the result would then be Both.
        var all = Enumerable.Repeat(ChartRules.GatePart(iChing) + ".1", 28).ToArray();
        var mode = Mode(Kind.CompositeChart, all, all, iChing);
        Assert.Equal(noExalting ? "Detriment" : "Exalted", mode);
    }

    [Fact]
    public void Gate_values_by_column()
    {
        // Values name their own list and index, so b17 reads as black, slot 3 in the second half
        // (3 + 14).
        var black = Enumerable.Range(0, 28).Select(i => "b" + i).ToArray();
        var red = Enumerable.Range(0, 28).Select(i => "r" + i).ToArray();
        Assert.Equal(["r3", "b3", "b3", ""], Cols(Kind.Natal));
        Assert.Equal(["b17", "b3", "r3", ""], Cols(Kind.TransitOverlayChart));
        Assert.Equal(["b17", "b3", "r17", "r3"], Cols(Kind.ReturnChartSolar));
        Assert.Equal(["", "", "", ""], Cols(Kind.Black));
        // A column outside 1 to 4 gives an empty string, as an unused column does, and does not
        // throw.
        Assert.Equal("", ChartRules.GateValue(Kind.Natal, black, red, 3, 5));

        string[] Cols(Kind kind) => Enumerable.Range(1, 4).Select(c => ChartRules.GateValue(kind, black, red, 3, c)).ToArray();
    }
}

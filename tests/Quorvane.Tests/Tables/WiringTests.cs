/*
 * Checks the fixed tables in HDConstants in two ways: theories compare picked rows with
 * written-out values, and facts loop over whole tables to hold their rules and their agreement
 * with one another. Channels are checked against CenterInGates and ChannelNames. The crosses are
 * checked against Wheel, so their opposite and design gates are worked out apart from the table.
 * The tests share just Wheel, which none of them changes, so they need no order.
 */
namespace Quorvane.Tests.Tables;

/// <summary>Channels, channel names, the centre map and the incarnation crosses.</summary>
public class WiringTests
{
    // Gates along the ecliptic, as the chart calculation lays them out.
    private static readonly int[] Wheel =
    [
        1, 43, 14, 34, 9, 5, 26, 11, 10, 58, 38, 54, 61, 60, 41, 19, 13, 49, 30, 55, 37, 63, 22, 36, 25, 17, 21, 51, 42, 3, 27, 24,
        2, 23, 8, 20, 16, 35, 45, 12, 15, 52, 39, 53, 62, 56, 31, 33, 7, 4, 29, 59, 40, 64, 47, 6, 46, 18, 48, 57, 32, 50, 28, 44,
    ];

    /// <summary>
    /// Gives 0 to 63, as Wheel holds 1 to 64 once each. Another number gives -1, which would run on
    /// into the sums below as a wrong place instead of throwing.
    /// </summary>
    private static int Place(int gate) => Array.IndexOf(Wheel, gate);

    /// <summary>
    /// The rows pin the column layout: two gates then two centres in Channels, two gates as text
    /// then the English name in ChannelNames. Rows 1 and 11 are among those whose names show the
    /// gates the other way round.
    /// </summary>
    [Theory]
    [InlineData(0, 64, 47, 0, 1, "64", "47", "Abstraction")]
    [InlineData(1, 24, 61, 0, 1, "61", "24", "Awareness")]
    [InlineData(11, 15, 5, 3, 6, "5", "15", "Rhythm")]
    [InlineData(19, 53, 42, 6, 8, "53", "42", "Maturation")]
    [InlineData(23, 16, 48, 5, 2, "16", "48", "Wavelength")]
    [InlineData(26, 38, 28, 5, 8, "28", "38", "Struggle")]
    [InlineData(31, 45, 21, 4, 2, "21", "45", "Money")]
    [InlineData(35, 20, 34, 2, 6, "20", "34", "Charisma")]
    public void Channel_rows(int row, int gateA, int gateB, int centreA, int centreB, string shownA, string shownB, string english)
    {
        var c = HDConstants.Channels;
        Assert.Equal((gateA, gateB, centreA, centreB), (c[row, 0], c[row, 1], c[row, 2], c[row, 3]));
        var n = HDConstants.ChannelNames;
        Assert.Equal((shownA, shownB, english), (n[row, 0], n[row, 1], n[row, 2]));
        Assert.Equal(shownB, n[row, HDConstants.GetLanguageIndex("") + 1]);
    }

    [Fact]
    public void Channels_agree_with_the_centre_map_and_their_names()
    {
        var centreOf = new Dictionary<int, int>();
        // Add throws on a repeated gate, so together with the key check below the 64 rows must
        // hold 1 to 64 once each.
        for (int r = 0; r < 64; r++) centreOf.Add(HDConstants.CenterInGates[r, 1], HDConstants.CenterInGates[r, 0]);
        Assert.Equal(Enumerable.Range(1, 64), centreOf.Keys.Order());

        var c = HDConstants.Channels;
        var swappedNames = new List<int>();
        var pairs = new HashSet<(int, int)>();
        for (int r = 0; r < 36; r++)
        {
            // Both sides are sorted because a row's centres need not stand in the order of its
            // gates: row 1 has gates 24 and 61 with centres 0 and 1, yet 61 belongs to centre 0.
            var centres = new[] { c[r, 2], c[r, 3] }.Order();
            Assert.Equal(new[] { centreOf[c[r, 0]], centreOf[c[r, 1]] }.Order(), centres);
            Assert.NotEqual(c[r, 2], c[r, 3]);
            Assert.True(pairs.Add((Math.Min(c[r, 0], c[r, 1]), Math.Max(c[r, 0], c[r, 1]))));
            var shown = (HDConstants.ChannelNames[r, 0], HDConstants.ChannelNames[r, 1]);
            if (shown == (c[r, 1].ToString(), c[r, 0].ToString())) swappedNames.Add(r);
            else Assert.Equal((c[r, 0].ToString(), c[r, 1].ToString()), shown);
        }
        Assert.Equal([1, 5, 11, 12, 13, 18, 26, 31], swappedNames);
        int[] onThree = [10, 20, 34, 57];
        for (int gate = 1; gate <= 64; gate++)
        {
            // The 36 channels have 72 ends: 60 gates with one and four gates with three make 60 +
            // 12.
            int count = Enumerable.Range(0, 36).Count(r => c[r, 0] == gate || c[r, 1] == gate);
            Assert.Equal(onThree.Contains(gate) ? 3 : 1, count);
        }
    }

    [Theory]
    [InlineData(0, new[] { 61, 63, 64 })]
    [InlineData(2, new[] { 8, 12, 16, 20, 23, 31, 33, 35, 45, 56, 62 })]
    [InlineData(8, new[] { 19, 38, 39, 41, 52, 53, 54, 58, 60 })]
    public void Centre_map_lists_a_centres_gates_in_ascending_order(int centre, int[] gates)
    {
        var t = HDConstants.CenterInGates;
        // Where keeps the table's order and nothing is sorted here, so a gate out of place in the
        // table fails.
        var found = Enumerable.Range(0, 64).Where(r => t[r, 0] == centre).Select(r => t[r, 1]);
        Assert.Equal(gates, found);
        var centres = Enumerable.Range(0, 64).Select(r => t[r, 0]).ToList();
        Assert.Equal(centres.Order(), centres);
    }

    /// <summary>
    /// A row is 3 * (Sun gate - 1) plus 0, 1 or 2 for the angle: row 107 is 3 * 35 + 2, so gate 36,
    /// Left.
    /// </summary>
    [Theory]
    [InlineData(0, "The Right Angle Path of the Sphinx 4", "Right", "1", "2", "7", "13")]
    [InlineData(1, "The Juxtaposition Path of Self-Expression", "Juxtaposition", "1", "2", "4", "49")]
    [InlineData(2, "The Left Angle Path of Defiance 2", "Left", "1", "2", "4", "49")]
    [InlineData(27, "The Right Angle Path of Vessel of Love 4", "Right", "10", "15", "46", "25")]
    [InlineData(105, "The Right Angle Path of Eden", "Right", "36", "6", "11", "12")]
    [InlineData(106, "The Juxtaposition Path of Crisis", "Juxtaposition", "36", "6", "10", "15")]
    [InlineData(107, "The Left Angle Path of the Plane", "Left", "36", "6", "10", "15")]
    [InlineData(108, "The Right Angle Path of Planning", "Right", "37", "40", "9", "16")]
    [InlineData(191, "The Left Angle Path of Dominion 2", "Left", "64", "63", "45", "26")]
    public void Cross_rows(int row, string name, string angle, string pSun, string pEarth, string dSun, string dEarth)
    {
        var t = HDConstants.Crosses;
        Assert.Equal((name, angle, pSun, pEarth, dSun, dEarth), (t[row, 0], t[row, 1], t[row, 2], t[row, 3], t[row, 4], t[row, 5]));
    }

    [Fact]
    public void Every_personality_Sun_gate_has_one_cross_per_angle_in_row_order_and_the_rows_keep_their_invariants()
    {
        string[] angles = ["Right", "Juxtaposition", "Left"];
        var t = HDConstants.Crosses;
        var names = new HashSet<string>();
        for (int gate = 1; gate <= 64; gate++)
            for (int a = 0; a < 3; a++)
            {
                int row = 3 * (gate - 1) + a;
                Assert.Equal((gate.ToString(), angles[a]), (t[row, 2], t[row, 1]));
                Assert.True(names.Add(t[row, 0]));
                Assert.StartsWith(a switch { 0 => "The Right Angle Path of ", 1 => "The Juxtaposition Path of ", _ => "The Left Angle Path of " }, t[row, 0]);
                int pSun = int.Parse(t[row, 2]), pEarth = int.Parse(t[row, 3]), dSun = int.Parse(t[row, 4]), dEarth = int.Parse(t[row, 5]);
                // The Earth lies half a wheel from the Sun: gate 1 at place 0 leads to place 32,
                // gate 2.
                Assert.Equal(Wheel[(Place(pSun) + 32) % 64], pEarth);
                Assert.Equal(Wheel[(Place(dSun) + 32) % 64], dEarth);
                // The design Sun lies 16 places back for the right angle and 15 for the others.
                // Adding 64 keeps % from giving a negative index. For gate 1 at place 0, 0 - 16 +
                // 64 is 48, gate 7; with 15 it is 49, gate 4.
                Assert.Equal(Wheel[(Place(pSun) - (a == 0 ? 16 : 15) + 64) % 64], dSun);
            }
    }
}

/*
 * Checks the texts MainScript gives for type, definition, authority, mode, profile, incarnation
 * cross and line marks. The texts depend on state held in the instance, so a test first fills its
 * gate arrays, either through Draw, by a full CalculateHD or by writing the activations directly,
 * and then asks. Several tests change one input on the same instance and ask again, so their
 * statements depend on order.
 */
using Kind = Quorvane.MainScript.CalculationType;

namespace Quorvane.Tests.Calc;

/// <summary>The chart properties as an instance answers them from its last calculation.</summary>
public class PropertiesTests
{
    /// <summary>
    /// Both input arrays are cleared before the copy, so gates from an earlier draw cannot join the
    /// new ones. The red side stays empty, and the reset comes before the update that works out the
    /// chart.
    /// </summary>
    private static void Draw(MainScript m, params int[] black)
    {
        m.calculationType = Kind.Natal;
        Array.Clear(m.BlackGatesInput);
        Array.Clear(m.RedGatesInput);
        black.CopyTo(m.BlackGatesInput, 0);
        m.ResetHDChart();
        m.UpdateHDChart();
    }

    [Theory]
    [InlineData(new int[0], "Reflector", "No Definition", "No Inner Authority", "Mode: To Wait")]
    [InlineData(new[] { 34, 57 }, "Generator", "Single Definition", "Sacral Authority", "Mode: To Wait")]
    [InlineData(new[] { 34, 57, 20 }, "Manifesting Generator", "Single Definition", "Sacral Authority", "Mode: To Do")]
    [InlineData(new[] { 64, 47, 59, 6 }, "Generator", "Split Definition", "Emotional Authority", "Mode: To Wait")]
    public void Properties_of_a_drawn_chart(int[] gates, string type, string definition, string authority, string mode)
    {
        using var s = new ChartScene();
        Draw(s.Centre, gates);
        Assert.Equal(type, s.Centre.GetHumanDesignType("English"));
        Assert.Equal(definition, s.Centre.GetDefinition("English"));
        Assert.Equal(authority, s.Centre.GetInnerAuthority("English"));
        Assert.Equal(mode, s.Centre.GetMode());
    }

    [Fact]
    public void Unknown_language_gives_the_row_keys()
    {
        using var s = new ChartScene();
        // With no gates the chart is the Reflector of the first case above. A language that
        // matches no column yields the row's key instead of a text; the match is case-sensitive,
        // so "english" fails too.
        Draw(s.Centre);
        Assert.Equal("1", s.Centre.GetHumanDesignType("Klingon"));
        Assert.Equal("1", s.Centre.GetDefinition(""));
        Assert.Equal("6", s.Centre.GetInnerAuthority("english"));
    }

    [Fact]
    public void Profile_and_cross_from_the_sun_and_earth_activations()
    {
        using var s = new ChartScene();
        var m = s.Centre;
        // Entries are gate.line, with the Sun at index 0 and the Earth at 12. The Sun lines .6 and
        // .3 make profile 6/3, whose row key is 63.
        m.BlackDesignGates[0] = "64.6"; m.BlackDesignGates[12] = "63.6";
        m.RedDesignGates[0] = "45.3"; m.RedDesignGates[12] = "26.3";
        Assert.Equal("6/3 Role Model Martyr", m.GetProfile("English"));
        Assert.Equal("6/3 63", m.GetProfile("Klingon"));
        Assert.Equal("The Left Angle Path of Dominion 2", m.GetIncarnationCross("Russian"));

        m.RedDesignGates[0] = "45.1";
        Assert.Equal("", m.GetProfile("English"));
        Assert.Equal("", m.GetIncarnationCross("English"));
    }

    [Fact]
    public void A_calculated_natal_chart_has_a_profile_and_a_cross()
    {
        using var s = ChartKindTests.SceneWithPeople(Kind.Natal);
        s.Centre.CalculateHD();
        var p = ChartKindTests.Side(ChartKindTests.FirstUtc, 0);
        var d = ChartKindTests.Side(ChartKindTests.FirstUtc, 1);
        var key = ChartRules.LinePart(p[0]) + ChartRules.LinePart(d[0]);
        Assert.StartsWith(key[0] + "/" + key[1] + " ", s.Centre.GetProfile("English"));
        Assert.Equal(ChartRules.Cross(ChartRules.CrossAngle(key), ChartRules.GatePart(p[0]), ChartRules.GatePart(p[12]),
            ChartRules.GatePart(d[0]), ChartRules.GatePart(d[12])), s.Centre.GetIncarnationCross("English"));
        // Keeps the comparison above from passing on two empty strings.
        Assert.NotEqual("", s.Centre.GetIncarnationCross("English"));
    }

    [Fact]
    public void Line_marks_read_the_instances_lists_by_kind()
    {
        using var s = new ChartScene();
        var m = s.Centre;
        // 10.1: exalting Sun, detriment Moon; gate 10 joins 20, 34 and 57.
        Assert.Equal(("Sun", "Moon"), (HDConstants.IChings[54, 2], HDConstants.IChings[54, 3]));
        m.calculationType = Kind.Natal;
        m.BlackGatesInputWDecimals[0] = "57.2";   // personality Sun across the channel 10-57
        // Only the gate counts for an activation, not its line: 57.2 and 10.4 both affect 10.1.
        Assert.Equal("Exalted", m.GetLineMode(false, "10.1"));
        m.RedGatesInputWDecimals[1] = "10.4";     // design Moon in the gate itself
        Assert.Equal("Both", m.GetLineMode(false, "10.1"));
        m.calculationType = Kind.Transits;        // only the transit column
        Assert.Equal("Exalted", m.GetLineMode(false, "10.1"));
        m.calculationType = Kind.Black;
        Assert.Equal("Normal", m.GetLineMode(false, "10.1"));
        Assert.Equal("", m.GetGateValue(0, 2));
    }
}

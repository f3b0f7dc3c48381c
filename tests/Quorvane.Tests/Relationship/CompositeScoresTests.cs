using Quorvane.Platform;
using Quorvane.Tests.Calc;
using Kind = Quorvane.MainScript.CalculationType;

namespace Quorvane.Tests.Relationship;

/// <summary>
/// A composite chart of two known births, calculated headless: the calculation's own chart
/// instances (the composite drawing and each partner's natal side chart) check the analysis, and
/// the score sliders show the pair's scores.
/// </summary>
public class CompositeScoresTests
{
    private static (ChartScene Scene, Slider[] Sliders) Composite()
    {
        var s = ChartKindTests.SceneWithPeople(Kind.CompositeChart, landscape: true);
        var holder = s.Scene.CreateObject("Scores");
        var sliders = new[] { "BondingSlider", "AttractionSlider", "FriendshipSlider" }
            .Select(n => s.Scene.CreateObject(n, holder).AddComponent<Slider>()).ToArray();
        (s.Centre.BondingSlider, s.Centre.AttractionSlider, s.Centre.FriendshipSlider) = (sliders[0], sliders[1], sliders[2]);
        return (s, sliders);
    }

    [Fact]
    public void A_composite_calculation_analyses_the_pair_and_sets_the_score_sliders_quietly()
    {
        var (s, sliders) = Composite();
        using var _ = s;
        int notified = 0;
        foreach (var slider in sliders) slider.Changed += () => notified++;
        Assert.True(s.Centre.CalculateHD());

        var report = s.Centre.GetComponent<PopUpLoadText>();
        Assert.NotNull(report);
        Assert.Same(sliders[0], report.BondingSlider);

        // The pair's centres are the composite drawing's; each partner's are that partner's natal
        // side chart (the right one is the first person, the left one the second).
        Assert.Equal(s.Centre.DefinedCenters, report.DefinedCenters);
        Assert.Equal(s.Right.DefinedCenters, report.DefinedCentersP1);
        Assert.Equal(s.Left.DefinedCenters, report.DefinedCentersP2);
        Assert.Equal(s.Centre.DefinedChannels.Sum(), report.NofDefinedChannels);
        Assert.Equal(report.NofDefinedChannels,
            report.NofElectricChannels + report.NofFriendshipChannels + report.NofDominantChannels + report.NofCompromiseChannels);
        int both = Enumerable.Range(0, 36).Count(k => s.Right.DefinedChannels[k] == 1 && s.Left.DefinedChannels[k] == 1);
        Assert.Equal(both, report.NofFriendshipChannels);
        Assert.Equal(report.NofDefinedCenters, s.Centre.DefinedCenters.Sum());

        // The sliders hold the scores of this pair, set without notifying anyone.
        var scores = report.CalculateFAB();
        Assert.Equal(scores.Select(x => (float)x), sliders.Select(x => x.Value));
        Assert.Equal(0, notified);
        Assert.Contains(sliders, x => x.Value > 0);
    }

    [Fact]
    public void The_report_of_the_calculated_pair_reads_its_scores_and_names()
    {
        var (s, sliders) = Composite();
        using var _ = s;
        Assert.True(s.Centre.CalculateHD());
        var after = sliders.Select(x => x.Value).ToArray();

        // The info report asks again in the display language; the scores stay those of the pair.
        var report = s.Centre.GetComponent<PopUpLoadText>()!;
        var english = report.GetCompositeRelationship("English").Split(Environment.NewLine);
        var german = report.GetCompositeRelationship("German").Split(Environment.NewLine);
        Assert.Equal(after, sliders.Select(x => x.Value));

        var scores = report.CalculateFAB();
        Assert.Equal("Bonding: " + PopUpLoadText.Percent(scores[0]) + " - " +
                     HDConstants.ChartDetails[PopUpLoadText.BondingLevel(scores[0]), 1], english[1]);
        Assert.Equal(HDConstants.ChartDetails[41, 6] + ": " + PopUpLoadText.Percent(scores[2]) + " - " +
                     HDConstants.ChartDetails[PopUpLoadText.FriendshipLevel(scores[2]), 6], german[3]);
        Assert.Equal(english.Length, german.Length);

        // Ada and Ben: 8 centres (3 common, 3 of the pair only, 2 of one partner), 10 channels
        // (5 electromagnetic, none shared), 36 gate parts of which 6 are shared, both Design Moons
        // on line 5, one Sun line in common.
        Assert.Equal(["Bonding: 53 - Strong Bonding", "Attraction: 33 - Great Sparks", "Friendship: 43 - Strong Friendship"],
            english[1..4]);

        // Each dominance list holds the channels that one partner's own chart defines and of which
        // the other has no gate; its heading names that partner, as the chart form gave the names.
        Assert.Equal(("Ada", "Ben"), (s.Key("CompName1"), s.Key("CompName2")));
        Assert.Equal(DominanceList(s.Right, s.Left), ListUnder(english, "[b]Ada only [/b]"));
        Assert.Equal(DominanceList(s.Left, s.Right), ListUnder(english, "[b]Ben only [/b]"));
        Assert.Equal(report.NofDominantChannels, DominanceList(s.Right, s.Left).Length + DominanceList(s.Left, s.Right).Length);
    }

    private static bool Has(MainScript person, int gate) => person.BlackGates[gate] == 1 || person.RedGates[gate] == 1;

    /// <summary>The report lines of the channels that <paramref name="holder"/> defines and <paramref name="other"/> has no gate of.</summary>
    private static string[] DominanceList(MainScript holder, MainScript other) =>
        Enumerable.Range(0, 36)
            .Where(k => holder.DefinedChannels[k] == 1 && !Has(other, HDConstants.Channels[k, 0]) && !Has(other, HDConstants.Channels[k, 1]))
            .Select(k => HDConstants.ChannelNames[k, 2] + " " + HDConstants.ChannelNames[k, 0] + "/" + HDConstants.ChannelNames[k, 1])
            .ToArray();

    /// <summary>The lines under a heading, up to the next empty line; none when the heading is missing.</summary>
    private static string[] ListUnder(string[] lines, string heading)
    {
        int at = Array.IndexOf(lines, heading);
        return at < 0 ? [] : lines.Skip(at + 1).TakeWhile(l => l != "").ToArray();
    }

    [Theory]
    [InlineData(Kind.Natal)]
    [InlineData(Kind.ReturnChartSaturn)]
    [InlineData(Kind.TransitOverlayChart)]
    public void Other_chart_kinds_leave_the_sliders_alone(Kind kind)
    {
        var s = ChartKindTests.SceneWithPeople(kind, landscape: true);
        using var _ = s;
        var slider = s.Scene.CreateObject("BondingSlider").AddComponent<Slider>();
        slider.Set(0.25f, notify: false);
        s.Centre.BondingSlider = slider;
        Assert.True(s.Centre.CalculateHD());

        Assert.Equal(0.25f, slider.Value);
        Assert.Null(s.Centre.GetComponent<PopUpLoadText>());
    }
}

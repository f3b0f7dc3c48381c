/*
 * Runs CalculateHD on whole scenes and compares the stored lists, the shared keys and the three
 * drawings with values worked out here. SceneWithPeople enters the birth texts, and the UTC
 * constants hold the same moments converted by hand. Side cuts the expected activations from the
 * full list of a moment, Cat joins two sides into a 28-item list, and Gates and Defined bring
 * lists and drawings to the same form. Centre and side instances write to one store, so for shared
 * keys the order of their calculations matters.
 */
using Quorvane.Platform;
using Kind = Quorvane.MainScript.CalculationType;

namespace Quorvane.Tests.Calc;

/// <summary>
/// What a calculation of the centre instance leaves in the activation lists, the shared keys and
/// the three drawings, per chart kind. Expected positions come from the full natal activations
/// of a Julian day, which are checked against swetest elsewhere.
/// </summary>
public class ChartKindTests
{
    // Berlin is on summer time (UTC+2) in June 1985; New York on standard time (UTC-5) in November.
    internal static readonly DateTime FirstUtc = new(1985, 6, 15, 13, 30, 0, DateTimeKind.Utc);
    /// <summary>
    /// 8:05 in New York plus five hours is 13:05.
    /// </summary>
    internal static readonly DateTime SecondUtc = new(1990, 11, 22, 13, 5, 0, DateTimeKind.Utc);
    internal static readonly DateTime ReturnUtc = new(2014, 3, 1, 12, 5, 0, DateTimeKind.Utc);

    /// <summary>
    /// The second texts depend on the kind: a return kind gets a moment with the place "UTC", the
    /// others get a second person. Dates and times here must stay in step with the UTC constants
    /// above.
    /// </summary>
    internal static ChartScene SceneWithPeople(Kind kind, bool landscape = false)
    {
        var s = new ChartScene(kind, landscape);
        s.SetFirst("Ada", 1985, 6, "15", "15:30", "Berlin, 16, Germany");
        if (ChartRules.IsReturnKind(kind)) s.SetSecond("Return", 2014, 3, "1", "12:05", "UTC");
        else s.SetSecond("Ben", 1990, 11, "22", "8:05", "New York City, NY, United States");
        return s;
    }

    internal static double Jd(DateTime utc) => PassResult.JulianDayOf(utc);

    /// <summary>Personality (side 0) or Design (side 1) activation texts of a moment, slot 10 empty.</summary>
    internal static string[] Side(DateTime utc, int side)
    {
        // The full list has 28 texts, personality at 0 to 13 and design at 14 to 27, so slot 0 of
        // side 1 is item 14.
        var full = HDAPI.GetNatalChartGatesForJulianDay(Jd(utc));
        return Enumerable.Range(0, 14)
            .Select(s => s == 10 ? "0" : string.Join(".", full[side * 14 + s].Split('.').Take(2)))
            .ToArray();
    }

    /// <summary>
    /// Fills the second half of lists that carry one side only, so they still have 28 items.
    /// </summary>
    private static readonly string[] Zeros = Enumerable.Repeat("0", 14).ToArray();

    private static string[] Cat(string[] a, string[] b) => a.Concat(b).ToArray();

    /// <summary>
    /// Goes through the gates from 1 to 64, so the result is in number order, as Gates returns it.
    /// </summary>
    private static string[] Defined(Drawing d) => Enumerable.Range(1, 64).Where(d.GateDefined).Select(g => g.ToString()).ToArray();

    /// <summary>
    /// Drops the empty slots and merges a gate that occurs more than once. Sorting by number
    /// matters: as text "10" would come before "2" and the comparison with Defined would fail.
    /// </summary>
    private static string[] Gates(params string[][] sides) =>
        sides.SelectMany(x => x).Where(t => t != "0").Select(t => ChartRules.GateNumber(t).ToString())
            .Distinct().OrderBy(int.Parse).ToArray();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Natal_chart_lists_keys_and_side_charts(bool landscape)
    {
        using var s = SceneWithPeople(Kind.Natal, landscape);
        Assert.True(s.Centre.CalculateHD());

        var p = Side(FirstUtc, 0);
        var d = Side(FirstUtc, 1);
        // In a natal chart personality goes to the black list and design to the red one, each in
        // items 0 to 13.
        Assert.Equal(Cat(p, Zeros), s.List("BlackGates"));
        Assert.Equal(Cat(d, Zeros), s.List("RedGates"));
        Assert.Empty(s.List("CompositeBlackGates"));
        Assert.Equal(Cat(p, Zeros), s.Centre.BlackGatesInputWDecimals);
        Assert.Equal(0, s.Centre.BlackGatesInput[10]);
        Assert.Equal(ChartRules.GateNumber(p[0]), s.Centre.BlackGatesInput[0]);

        var full = HDAPI.GetNatalChartGatesForJulianDay(Jd(FirstUtc));
        Assert.Equal(full, s.List("FullNatalGates"));
        // The full list keeps slot 10, which the activation lists set to "0".
        Assert.NotEqual("0", s.List("FullNatalGates")[10]);
        Assert.Equal(MainScript.JulianDayText(Jd(FirstUtc)), s.Key("NatalUTCJD"));
        Assert.Equal(MainScript.LifePathOf(1985, 6, 15).ToString(), s.Key("LifePath"));
        // Item 14 is design slot 0. Skipping two fields leaves the part that Side cuts off.
        Assert.Equal(string.Join(".", full[14].Split('.').Skip(2)), s.Key("DesignSunColor"));
        // Item 25 is 14 + 11, so design slot 11.
        Assert.Equal(string.Join(".", full[25].Split('.').Skip(2)), s.Key("DesignNodeColor"));
        double jd = Jd(FirstUtc);
        // The design moment is found from the sun's angle at birth, with the search starting 87
        // days earlier. The red Chiron key belongs to this moment, the black one to birth.
        double designJd = HDConstants.getJulianDateForSunAngle(0, HDConstants.getRedAngle(EphemerisWrapper.getPlanetAngle(0, jd)[0]), jd - 87, 1, 6);
        Assert.Equal(HDAPI.FullActivation(EphemerisWrapper.getPlanetAngle(Constants.SE_CHIRON, jd)[0], 15), s.Key("ChironBlack"));
        Assert.Equal(HDAPI.FullActivation(EphemerisWrapper.getPlanetAngle(Constants.SE_CHIRON, designJd)[0], 15), s.Key("ChironRed"));
        Assert.Equal("Natal", s.Key("Calculation"));
        // The typed local time is kept, not the UTC moment 13:30.
        Assert.Equal(new DateTime(1985, 6, 15, 15, 30, 0), s.Centre.LocalTime);

        // The side instances: design only on the left, personality only on the right.
        Assert.Equal(Kind.Red, s.Left.calculationType);
        Assert.Equal(Kind.Black, s.Right.calculationType);
        Assert.Equal(Gates(d), Defined(s.LeftDrawing));
        Assert.Equal(Gates(p), Defined(s.RightDrawing));
        Assert.Equal(Gates(p, d), Defined(s.CentreDrawing));
        // The side charts are calculated in both orientations; landscape only decides whether they
        // are shown.
        Assert.Equal(landscape, s.LeftDrawing.Root.ActiveSelf);
        Assert.Equal(landscape, s.RightDrawing.Root.ActiveSelf);
    }

    [Fact]
    public void Transits_list_the_sky_now_and_an_empty_red_list()
    {
        using var s = SceneWithPeople(Kind.Transits, landscape: true);
        s.Centre.DeltaHours = 5;
        Assert.True(s.Centre.CalculateHD());

        // The scene's clock stands at 12:34, and DeltaHours moves it to 17:34.
        var moment = new DateTime(2024, 3, 10, 17, 34, 0, DateTimeKind.Utc); // seconds dropped, 5 hours on
        Assert.Equal(Cat(Side(moment, 0), Zeros), s.List("BlackGates"));
        Assert.Equal([""], s.List("RedGates"));
        Assert.Equal(MainScript.JulianDayText(Jd(moment)), s.Key("NatalUTCJD"));
        // These keys belong to a birth, and a transit chart has none, so they must stay unwritten.
        Assert.False(s.Store.HasKey("LifePath"));
        Assert.False(s.Store.HasKey("DesignSunColor"));
        // Hidden although the scene is in landscape: here the kind decides.
        Assert.False(s.LeftDrawing.Root.ActiveSelf);
        Assert.Equal(Gates(Side(moment, 0)), Defined(s.CentreDrawing));
        Assert.Empty(Defined(s.LeftDrawing));
    }

    [Fact]
    public void Transit_overlay_pairs_the_natal_chart_with_the_sky_now()
    {
        using var s = SceneWithPeople(Kind.TransitOverlayChart, landscape: true);
        Assert.True(s.Centre.CalculateHD());

        var now = new DateTime(2024, 3, 10, 12, 34, 0, DateTimeKind.Utc);
        var natal = Cat(Side(FirstUtc, 0), Side(FirstUtc, 1));
        // The black list holds both sides of the birth chart and the red list just the personality
        // side of the sky.
        Assert.Equal(natal, s.List("BlackGates"));
        Assert.Equal(Cat(Side(now, 0), Zeros), s.List("RedGates"));
        Assert.Equal(natal, s.Centre.BlackGatesInputWDecimals);
        // This key follows the sky moment while FullNatalGates below follows the birth, so the two
        // describe different moments.
        Assert.Equal(MainScript.JulianDayText(Jd(now)), s.Key("NatalUTCJD"));
        Assert.Equal(HDAPI.GetNatalChartGatesForJulianDay(Jd(FirstUtc)), s.List("FullNatalGates"));
        Assert.False(s.LeftDrawing.Root.ActiveSelf);
        Assert.False(s.RightDrawing.Root.ActiveSelf);
        Assert.Equal(Gates(natal, Side(now, 0)), Defined(s.CentreDrawing));
    }

    [Fact]
    public void Composite_keeps_both_people_and_ends_with_the_first_persons_keys()
    {
        using var s = SceneWithPeople(Kind.CompositeChart, landscape: true);
        Assert.True(s.Centre.CalculateHD());

        var first = Cat(Side(FirstUtc, 0), Side(FirstUtc, 1));
        var second = Cat(Side(SecondUtc, 0), Side(SecondUtc, 1));
        // The two people have their own pair of keys, which the natal calculations of the side
        // instances do not overwrite.
        Assert.Equal(first, s.List("CompositeBlackGates"));
        Assert.Equal(second, s.List("CompositeRedGates"));
        // The right instance (the first person) writes the shared keys last.
        Assert.Equal(Cat(Side(FirstUtc, 0), Zeros), s.List("BlackGates"));
        Assert.Equal(Cat(Side(FirstUtc, 1), Zeros), s.List("RedGates"));
        Assert.Equal(MainScript.JulianDayText(Jd(FirstUtc)), s.Key("NatalUTCJD"));
        Assert.Equal(MainScript.LifePathOf(1985, 6, 15).ToString(), s.Key("LifePath"));
        Assert.Equal(HDAPI.GetNatalChartGatesForJulianDay(Jd(FirstUtc)), s.List("FullNatalGates"));

        Assert.Equal(Kind.Natal, s.Left.calculationType);
        Assert.Equal(Kind.Natal, s.Right.calculationType);
        // The second person is on the left and the first on the right.
        Assert.Equal(Gates(second), Defined(s.LeftDrawing));
        Assert.Equal(Gates(first), Defined(s.RightDrawing));
        Assert.Equal(Gates(first, second), Defined(s.CentreDrawing));
        Assert.True(s.LeftDrawing.Root.ActiveSelf);
        Assert.Equal("CompositeChart", s.Key("Calculation"));
    }

    [Theory]
    [InlineData(Kind.ReturnChartSaturn)]
    [InlineData(Kind.ReturnChartChiron)]
    [InlineData(Kind.ReturnChartUranus)]
    [InlineData(Kind.ReturnChartSolar)]
    public void Return_charts_take_the_second_texts_as_universal_time(Kind kind)
    {
        using var s = SceneWithPeople(kind);
        Assert.True(s.Centre.CalculateHD());

        var natal = Cat(Side(FirstUtc, 0), Side(FirstUtc, 1));
        // Unlike the transit overlay, a return chart has a design side for its moment too.
        var sky = Cat(Side(ReturnUtc, 0), Side(ReturnUtc, 1));
        Assert.Equal(natal, s.List("CompositeBlackGates"));
        Assert.Equal(sky, s.List("CompositeRedGates"));
        // The shared keys end with the birth chart, not the return moment, as in a composite.
        Assert.Equal(Cat(Side(FirstUtc, 0), Zeros), s.List("BlackGates"));
        Assert.Equal(Cat(Side(FirstUtc, 1), Zeros), s.List("RedGates"));
        Assert.Equal(MainScript.LifePathOf(1985, 6, 15).ToString(), s.Key("LifePath"));
        // The left instance calculates the return moment as a natal chart of the place "UTC".
        Assert.Equal(Gates(sky), Defined(s.LeftDrawing));
        Assert.Equal(kind.ToString(), s.Key("Calculation"));
        Assert.False(s.LeftDrawing.Root.ActiveSelf);
    }

    [Fact]
    public void A_return_pass_reads_the_clock_text_as_given()
    {
        // The first person's texts are left at default, so the result must come from the second
        // texts alone.
        var r = MainScript.ComputePass("SolarReturn", MainScript.HDUIInstance.Center,
            default, new MainScript.BirthTexts("UTC", "2014", "3", "1", "12:05"), ChartScene.Now, 0);
        // 12:05 is 12 + 5/60, about 12.083 hours, with no time zone shift.
        Assert.Equal(EphemerisWrapper.getJD(2014, 3, 1, 12 + 5 / 60.0, 1), r.Jd);
        Assert.Null(r.BirthDate);
        Assert.True(r.Design);
    }

    [Fact]
    public void Side_instances_alone_change_neither_calculation_key_nor_other_instances()
    {
        using var s = SceneWithPeople(Kind.Natal);
        s.Right.calculationType = Kind.Black;
        // Called directly, without the centre instance that otherwise starts it.
        Assert.True(s.Right.CalculateHD());
        Assert.False(s.Store.HasKey("Calculation"));
        Assert.Equal(Cat(Side(FirstUtc, 0), Zeros), s.List("BlackGates"));
        // The black kind has no design side, so neither the red list nor the Chiron keys are
        // written.
        Assert.False(s.Store.HasKey("RedGates"));
        Assert.False(s.Store.HasKey("ChironBlack"));
        Assert.Empty(Defined(s.CentreDrawing));
    }
}

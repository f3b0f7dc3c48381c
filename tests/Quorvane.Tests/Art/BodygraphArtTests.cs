/*
 * Checks the atlases that BodygraphArt.GetAtlas returns by name: channel halves, the complex
 * channel, gates, centres and markers. A test builds an atlas name from colour codes, takes a
 * sprite from that atlas and reads pixels at places given by BodygraphLayout, so drawing and
 * layout must agree for it to pass. The four code arrays supply both the theory data and the
 * names, and ArtPixels turns codes and pixels into comparable colour kinds. The tests do not
 * depend on each other; the one that changes the current culture puts it back.
 */
using System.Globalization;
using System.Numerics;

namespace Quorvane.Tests.Art;

public class BodygraphArtTests
{
    // Half codes as the calculation writes them: single-chart kinds (natal, transits, one side)
    // and two-chart kinds (composite, returns, overlay), and the complex channel's codes.
    private static readonly string[] SingleCodes = ["bb", "rr", "rb", "ww"];
    /// <summary>
    /// "ww" stands in both groups, so the pair "ww" + "ww" would give the same atlas name from
    /// each.
    /// </summary>
    private static readonly string[] TwoCodes = ["bl", "gg", "gb", "ww"];
    /// <summary>
    /// These are matched by case: atlas names of the complex channel carry upper-case codes, its
    /// sprite names the same codes in lower case.
    /// </summary>
    private static readonly string[] SingleComplex = ["BB", "RR", "RB", "WW"];
    /// <summary>
    /// Not simply TwoCodes in upper case: where a channel half has "gg", the complex channel has
    /// "GR".
    /// </summary>
    private static readonly string[] TwoComplex = ["BL", "GR", "GB", "WW"];

    public static TheoryData<string, string> ChannelCodePairs()
    {
        var data = new TheoryData<string, string>();
        // Codes pair up within their own group only. That gives 16 pairs from the first group and
        // 15 from the second, whose "wwww" is left out as a repeat, so 31 atlases. The test for
        // TwoCodes compares array references, which works because the loop runs over the same
        // array objects.
        foreach (var group in new[] { SingleCodes, TwoCodes })
            foreach (var a in group)
                foreach (var b in group)
                    if (!(group == TwoCodes && a == "ww" && b == "ww")) data.Add(a, b);
        return data;
    }

    [Theory]
    [MemberData(nameof(ChannelCodePairs))]
    public void Channel_atlas_has_every_channel_with_each_half_in_its_colour(string codeA, string codeB)
    {
        // The code of gate A's half comes first: "bb" and "rr" give "CH-bbrr", with A's half in
        // "bb" and B's in "rr".
        var atlas = BodygraphArt.GetAtlas("CH-" + codeA + codeB);
        Assert.NotNull(atlas);
        Assert.Equal(36, atlas.SpriteNames.Count);
        foreach (var ch in BodygraphLayout.Channels)
        {
            var sprite = atlas.GetSprite($"{ch.GateA}-{ch.GateB}");
            Assert.NotNull(sprite);
            // Equal sizes mean one sprite pixel per layout unit, which lets layout points serve as
            // sample points.
            Assert.Equal((ch.Frame.Width, ch.Frame.Height), (sprite.Width, sprite.Height));
            // The chord from the first to the last point gives the half's direction, also where
            // the half has bends.
            var dirA = ch.HalfA[^1] - ch.HalfA[0];
            var dirB = ch.HalfB[^1] - ch.HalfB[0];
            // Compared as sets, so order and repeats do not count, but a missing kind fails and so
            // does a stray one.
            Assert.Equal(ArtPixels.Expected(codeA).ToHashSet(), ArtPixels.KindsAround(sprite, ch.MidA, dirA));
            Assert.Equal(ArtPixels.Expected(codeB).ToHashSet(), ArtPixels.KindsAround(sprite, ch.MidB, dirB));
            // Away from the stroke the sprite is clear.
            Assert.Equal(0, sprite.Image.GetPixel(0, 0).A);
        }
    }

    public static TheoryData<string, string, string> ComplexAtlases()
    {
        var data = new TheoryData<string, string, string>();
        // Two prefixes with 4 x 4 codes for gates 20 and 57 make 32 atlases; gates 10 and 34 vary
        // inside an atlas.
        foreach (var (prefix, group) in new[] { ("CC_", SingleComplex), ("CCT_", TwoComplex) })
            foreach (var c20 in group)
                foreach (var c57 in group)
                    data.Add(prefix, c20, c57);
        return data;
    }

    [Theory]
    [MemberData(nameof(ComplexAtlases))]
    public void Complex_atlas_holds_all_sixteen_sprites_and_colours_each_branch(string prefix, string c20, string c57)
    {
        var group = prefix == "CC_" ? SingleComplex : TwoComplex;
        var atlas = BodygraphArt.GetAtlas(prefix + c20 + c57);
        Assert.NotNull(atlas);
        // Atlas CC_BBRR, for instance, must hold 20-57-10-34---bbrr-wwbb: the atlas's own two
        // codes first, then those of gates 10 and 34.
        foreach (var c10 in group)
            foreach (var c34 in group)
                Assert.True(atlas.HasSprite($"20-57-10-34---{(c20 + c57).ToLowerInvariant()}-{(c10 + c34).ToLowerInvariant()}"));

        // Draw one sprite per atlas, with the codes of 10 and 34 turning with the atlas.
        int turn = Array.IndexOf(group, c20) + Array.IndexOf(group, c57);
        // With c20 = "RR" (index 1) and c57 = "WW" (index 3), turn is 4, so gate 10 gets index 0,
        // "BB", and gate 34 index 1, "RR". The two always differ, so swapped branches would show.
        string d10 = group[turn % 4], d34 = group[(turn + 1) % 4];
        var sprite = atlas.GetSprite($"20-57-10-34---{(c20 + c57).ToLowerInvariant()}-{(d10 + d34).ToLowerInvariant()}");
        Assert.NotNull(sprite);
        var cx = BodygraphLayout.Complex;
        foreach (var (gate, code) in new[] { (20, c20), (57, c57), (10, d10), (34, d34) })
        {
            var branch = cx.Branches[gate];
            Assert.Equal(ArtPixels.Expected(code).ToHashSet(), ArtPixels.KindsAround(sprite, cx.Mids[gate], branch[^1] - branch[0]));
        }
    }

    [Fact]
    public void Channels_outside_the_code_groups_have_no_atlas()
    {
        // A name must take its codes from one group: "bb" is a single-chart code, "gg" a two-chart
        // one. The next two names put a code under the wrong complex prefix, and the fourth has
        // the wrong case.
        Assert.Null(BodygraphArt.GetAtlas("CH-bbgg"));
        Assert.Null(BodygraphArt.GetAtlas("CC_GRWW"));
        Assert.Null(BodygraphArt.GetAtlas("CCT_RBWW"));
        Assert.Null(BodygraphArt.GetAtlas("CH-BBRR"));
        // Here the atlas exists, but the sprite name has its two gates the wrong way round.
        Assert.Null(BodygraphArt.GetAtlas("CH-bbrr")!.GetSprite("47-64"));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("")]
    public void Gate_sprites_sorted_by_name_come_in_gate_order_with_the_number_at_characters_5_and_6(string culture)
    {
        var atlas = BodygraphArt.GetAtlas("Bodygraph")!;
        // The culture outlives the test on its thread, so it is restored in the finally block even
        // when an assertion throws.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            foreach (char look in "BDU")
            {
                // The filter is ordinal, so the culture under test affects the sort below and
                // nothing before it.
                var names = atlas.SpriteNames.Where(n => n.StartsWith("Gate" + look, StringComparison.Ordinal)).ToList();
                Assert.Equal(64, names.Count);
                // Sorted from a scrambled order, as the gate holder sorts what the scene returns.
                var sorted = names.Select((n, i) => (n, k: (i * 37) % 64)).OrderBy(x => x.k).Select(x => x.n).ToList();
                // The scramble keys (i * 37) % 64 are all different because 37 and 64 share no
                // factor: index 1 gets key 37, index 2 key 10. The sort therefore starts from a
                // true reordering.
                sorted.Sort((a, b) => string.Compare(a, b, StringComparison.CurrentCulture));
                // "GateB07" gives "07" from index 5, so 7. The leading zero is what makes text
                // order equal number order; without it "GateB10" would come before "GateB2".
                Assert.Equal(Enumerable.Range(1, 64), sorted.Select(n => int.Parse(n.Substring(5, 2))));
            }
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void A_gate_has_three_sprites_on_one_frame_and_its_number_fits_its_disc()
    {
        var atlas = BodygraphArt.GetAtlas("Bodygraph")!;
        for (int gate = 1; gate <= 64; gate++)
        {
            var place = BodygraphLayout.Gate(gate);
            var bg = atlas.GetSprite($"GateB{gate:00}")!;
            var def = atlas.GetSprite($"GateD{gate:00}")!;
            var undef = atlas.GetSprite($"GateU{gate:00}")!;
            // A shared frame lets the three looks lie exactly on top of each other.
            Assert.All(new[] { bg, def, undef }, s => Assert.Equal(place.Frame, s.Frame));

            // The disc is opaque at its middle; the number strokes keep clear of the disc's ring.
            Assert.Equal(255, ArtPixels.At(bg, place.Position).A);
            // Layout yields several strokes of points, flattened here. Testing the points is
            // enough for straight segments, since a disc is convex.
            var strokes = DigitFont.Layout(gate.ToString(), place.Position, BodygraphLayout.GateNumberHeight).SelectMany(l => l);
            Assert.All(strokes, p => Assert.True(Vector2.Distance(p, place.Position) < BodygraphLayout.GateRadius - 2.5f));

            // The defined look is drawn darker than the undefined one.
            Assert.True(Darkest(def) < 60 && Darkest(undef) > 80, $"gate {gate}");
        }
    }

    /// <summary>
    /// Returns the lowest mean of red, green and blue among fully opaque pixels, or 255 if there
    /// are none. Partly transparent edge pixels are left out; (30, 60, 90) counts as 60.
    /// </summary>
    private static int Darkest(ArtSprite s)
    {
        int min = 255;
        for (int y = 0; y < s.Height; y++)
            for (int x = 0; x < s.Width; x++)
            {
                var c = s.Image.GetPixel(x, y);
                if (c.A == 255) min = Math.Min(min, (c.R + c.G + c.B) / 3);
            }
        return min;
    }

    [Fact]
    public void Centres_look_different_defined_and_undefined()
    {
        var atlas = BodygraphArt.GetAtlas("Bodygraph")!;
        foreach (var shape in BodygraphLayout.Centers)
        {
            // The character after 'C' is the centre's number as one digit, so '6' - '0' gives 6.
            var names = atlas.SpriteNames.Where(n => n[0] == 'C' && n[1] - '0' == shape.Number).ToList();
            Assert.Equal(2, names.Count);
            // Single throws unless exactly one name fits, so two sprites of the same look fail
            // here although the count of 2 was right.
            var defined = atlas.GetSprite(names.Single(n => n.EndsWith("Defined") && !n.EndsWith("Undefined")))!;
            var undefined = atlas.GetSprite(names.Single(n => n.EndsWith("Undefined")))!;
            Assert.Equal(shape.Frame, defined.Frame);
            Assert.Equal(shape.Frame, undefined.Frame);

            // The mean of the corners lies inside a convex outline, which makes it a usable sample
            // point.
            var inside = shape.Outline.Aggregate(Vector2.Zero, (s, v) => s + v) / shape.Outline.Length;
            Assert.Equal("white", ArtPixels.Kind(ArtPixels.At(undefined, inside)));
            var fill = ArtPixels.At(defined, inside);
            Assert.Equal(255, fill.A);
            // DistanceSq is a squared distance, so the limit is squared as well: the fill must be
            // more than 40 away from white.
            Assert.True(fill.DistanceSq(ArtColor.Hex(0xFFFFFF)) > 40 * 40, shape.Name);
            // Both are clear outside the shape, in the frame's corner.
            Assert.Equal(0, defined.Image.GetPixel(0, 0).A);
            Assert.Equal(0, undefined.Image.GetPixel(0, 0).A);
        }
    }

    [Theory]
    [InlineData("BlackExalted", "black")]
    [InlineData("BlackDetriment", "black")]
    [InlineData("BlackBoth", "black")]
    [InlineData("RedExalted", "red")]
    [InlineData("RedDetriment", "red")]
    [InlineData("RedBoth", "red")]
    public void Marker_sprites_exist_in_their_colour(string name, string kind)
    {
        var sprite = BodygraphArt.GetAtlas("Markers")!.GetSprite(name);
        Assert.NotNull(sprite);
        var kinds = new HashSet<string>();
        for (int y = 0; y < sprite.Height; y++)
            for (int x = 0; x < sprite.Width; x++) kinds.Add(ArtPixels.Kind(sprite.Image.GetPixel(x, y)));
        Assert.Contains(kind, kinds);
        Assert.Contains("clear", kinds);
        // A red marker must have no black pixel and a black one no red, so a sprite drawn in both
        // colours fails.
        Assert.DoesNotContain(kind == "red" ? "black" : "red", kinds);
    }
}

/*
 * Packs several sets of rectangle sizes with AtlasPacker.Pack and checks the returned width,
 * height and places. Each set runs once with a power-of-two height and once with a free one.
 * Overlaps are found by marking every covered pixel in a grid as large as the atlas, after the
 * bounds check for that rectangle has passed.
 */
using Quorvane.Platform;

namespace Quorvane.Tests.Engine;

/// <summary>Glyph places on an atlas page: every glyph inside the page, none over another.</summary>
public class AtlasPackerTests
{
    /// <summary>
    /// The large sets are generated with remainders instead of random numbers, so a failure
    /// repeats. On the start-up page widths run from 10 to 49 and heights from 12 to 47; entry 6 is
    /// 12 x 18.
    /// </summary>
    private static readonly (string, (int, int)[])[] Sets =
    [
        // one tall, narrow glyph alone on its page (a moon or Venus sign loaded when first shown)
        ("one tall narrow", [(21, 41)]),
        ("one wide flat", [(60, 9)]),
        ("one empty", [(6, 6)]),
        ("mixed", [(21, 41), (60, 9), (6, 6), (30, 30), (30, 30), (1, 50), (50, 1)]),
        ("a start-up page", Enumerable.Range(0, 3000).Select(i => (10 + i * 7 % 40, 12 + i * 13 % 36)).ToArray()),
        ("wider than the rest together", [(5, 5), (700, 8), (5, 5)]),
        ("channel art", Enumerable.Range(0, 36).Select(i => (40 + i * 37 % 300, 30 + i * 53 % 260)).ToArray()),
    ];

    public static TheoryData<string, (int, int)[], bool> Cases()
    {
        var data = new TheoryData<string, (int, int)[], bool>();
        foreach (var (what, sizes) in Sets)
            foreach (bool powerOfTwoHeight in new[] { true, false })
                data.Add(what, sizes, powerOfTwoHeight);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_rectangle_gets_its_own_place_inside_the_atlas(string what, (int, int)[] sizes, bool powerOfTwoHeight)
    {
        var layout = AtlasPacker.Pack(sizes, powerOfTwoHeight);
        Assert.True(IsPowerOfTwo(layout.Width), $"{what}: {layout.Width} x {layout.Height}");
        // The lowest edge any rectangle reaches. A free height must be this rounded up to a
        // multiple of 4: rows down to 41 allow only 44.
        int bottom = sizes.Select((s, i) => layout.Places[i].Y + s.Item2).Max();
        if (powerOfTwoHeight) Assert.True(IsPowerOfTwo(layout.Height), $"{what}: {layout.Width} x {layout.Height}");
        else Assert.True(layout.Height % 4 == 0 && layout.Height - bottom < 4, $"{what}: {layout.Height} high for rows down to {bottom}");
        // A tall glyph therefore widens the page: 21 x 41 needs a height of at least 41, so the
        // width must be 64 or more.
        Assert.True(layout.Height <= layout.Width, what);
        Assert.Equal(sizes.Length, layout.Places.Length);
        var occupied = new bool[layout.Width, layout.Height];
        for (int i = 0; i < sizes.Length; i++)
        {
            var (w, h) = sizes[i];
            var (x, y) = layout.Places[i];
            // This has to come before the pixel loop, which would otherwise index outside the
            // grid.
            Assert.True(x >= 0 && y >= 0 && x + w <= layout.Width && y + h <= layout.Height,
                $"{what}: rectangle {i} ({w} x {h} at {x}, {y}) leaves the {layout.Width} x {layout.Height} atlas");
            for (int px = x; px < x + w; px++)
                for (int py = y; py < y + h; py++)
                {
                    Assert.False(occupied[px, py], $"{what}: rectangle {i} overlaps another at ({px}, {py})");
                    occupied[px, py] = true;
                }
        }
        // Not wasteful: the used area fills a fair share of the atlas once there is enough to place.
        long area = sizes.Sum(s => (long)s.Item1 * s.Item2);
        // More than a quarter must be used: 600,000 pixels pass on 2048 x 1024 but fail on 2048 x
        // 2048. The products are taken as long so that they cannot overflow.
        if (area > 100_000) Assert.True(area * 4 > (long)layout.Width * layout.Height, $"{what}: {area} on {layout.Width} x {layout.Height}");
    }

    /// <summary>
    /// n &amp; (n - 1) clears the lowest set bit, so 64 gives 0 and 44 gives 40. Without n &gt; 0,
    /// zero would pass as a power of two.
    /// </summary>
    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;
}

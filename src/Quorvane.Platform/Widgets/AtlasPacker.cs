namespace Quorvane.Platform;

/// <summary>
/// Places rectangles (glyph images, art sprites, with their padding) on an atlas: rows of rectangles, the
/// tallest first, on an atlas with a power-of-two width, no taller than wide, sized from what is
/// placed. Every rectangle gets a place: the atlas grows until all fit. Its height is a power of
/// two too, or, for an atlas that is drawn without smaller copies of itself (mipmaps), just what
/// the rows take (rounded up to a multiple of four), which leaves no empty band below them.
/// </summary>
public static class AtlasPacker
{
    public readonly record struct Layout(int Width, int Height, (int X, int Y)[] Places);

    public static Layout Pack(IReadOnlyList<(int Width, int Height)> sizes, bool powerOfTwoHeight = true)
    {
        long area = 0;
        int widest = 1;
        foreach (var (w, h) in sizes)
        {
            if (w < 0 || h < 0) throw new ArgumentOutOfRangeException(nameof(sizes), "a rectangle of negative size");
            area += (long)w * h;
            widest = Math.Max(widest, w);
        }
        // Rows leave some room at their ends: start a little above the bare area.
        int width = NextPowerOfTwo(Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area * 1.1))));
        var order = Enumerable.Range(0, sizes.Count)
            .OrderByDescending(i => sizes[i].Height).ThenByDescending(i => sizes[i].Width).ToArray();
        var places = new (int X, int Y)[sizes.Count];
        while (true)
        {
            int used = Place(sizes, order, width, places);
            if (used <= width)
            {
                int height = powerOfTwoHeight ? NextPowerOfTwo(Math.Max(1, used)) : (Math.Max(1, used) + 3) & ~3;
                return new Layout(width, height, places);
            }
            width *= 2; // taller than wide: a wider atlas keeps it near square
        }
    }

    /// <summary>Fills rows of the given width in the given order; returns the height used.</summary>
    private static int Place(IReadOnlyList<(int Width, int Height)> sizes, int[] order, int width, (int X, int Y)[] places)
    {
        int x = 0, y = 0, rowHeight = 0;
        foreach (int i in order)
        {
            var (w, h) = sizes[i];
            if (x + w > width)
            {
                y += rowHeight;
                x = 0;
                rowHeight = 0;
            }
            places[i] = (x, y);
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }
        return y + rowHeight;
    }

    private static int NextPowerOfTwo(int n)
    {
        int p = 1;
        while (p < n) p <<= 1;
        return p;
    }
}

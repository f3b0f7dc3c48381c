using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quorvane;

/// <summary>How a shape is filled: one colour, or bands of two colours across a stroke.</summary>
internal readonly record struct ArtPaint(ArtColor A, ArtColor B, float Period)
{
    public static ArtPaint Solid(ArtColor c) => new(c, c, 0);
    public static ArtPaint Bands(ArtColor a, ArtColor b, float period) => new(a, b, period);
    public bool IsBanded => Period > 0;

    /// <summary>Colour at a distance along a stroke; bands alternate A and B, each half a period long.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ArtColor At(float along)
    {
        if (!IsBanded) return A;
        float f = along - MathF.Floor(along / Period) * Period;    // 0 .. Period
        float dB = MathF.Abs(f - 0.75f * Period) - 0.25f * Period; // < 0 inside a B band
        float m = Math.Clamp(0.5f - dB, 0, 1);
        return ArtColor.Mix(A, B, m);
    }
}

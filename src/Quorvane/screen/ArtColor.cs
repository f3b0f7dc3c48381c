/*
 * Holds a colour as four bytes and derives others by unpacking, scaling or mixing its channels.
 */
using System.Numerics;

namespace Quorvane;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct ArtColor(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>
    /// The casts keep the low 24 bits, so 0xFF8000 gives (255, 128, 0) with alpha 255.
    /// </summary>
    public static ArtColor Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public ArtColor Scale(float k) =>
        new((byte)Math.Clamp(R * k, 0, 255), (byte)Math.Clamp(G * k, 0, 255), (byte)Math.Clamp(B * k, 0, 255), A);

    /// <summary>
    /// Adding 0.5 makes the truncating cast round: 0 to 255 at t = 0.5 gives 128. Keep t in 0..1,
    /// as nothing is clamped.
    /// </summary>
    public static ArtColor Mix(ArtColor a, ArtColor b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t + 0.5f), (byte)(a.G + (b.G - a.G) * t + 0.5f),
        (byte)(a.B + (b.B - a.B) * t + 0.5f), (byte)(a.A + (b.A - a.A) * t + 0.5f));

    /// <summary>Squared distance in RGB, for tests and colour matching.</summary>
    public int DistanceSq(ArtColor o) => (R - o.R) * (R - o.R) + (G - o.G) * (G - o.G) + (B - o.B) * (B - o.B);
}

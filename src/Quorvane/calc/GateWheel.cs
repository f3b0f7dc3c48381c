namespace Quorvane;

/// <summary>
/// The wheel of 64 gates: where a longitude falls by gate, line, colour, tone and base. Every
/// step is an IEEE double operation in a fixed order, because results at exact boundaries
/// depend on it.
/// </summary>
internal static class GateWheel
{
    public const double Start = 223.25;
    public const double GateWidth = 5.625;
    public const double LineWidth = 0.9375;
    public const double ColourWidth = 0.15625;
    public const double ToneWidth = 0.026041666666666668;
    public const double BaseWidth = 0.00625;

    public static double Offset(double angle)
    {
        double offset;
        if (angle < Start) offset = (angle + 360) + (-Start);
        else if (angle > Start) offset = angle + (-Start);
        else offset = 0;
        // The two doubles just below the start round up to a full turn; they belong to the
        // last base of the wheel.
        if (offset >= 360) offset = Math.BitDecrement(360.0);
        return offset;
    }

    private static double Frac(double v) => v - Math.Floor(v);

    /// <summary>Gate index on the wheel (0 to 63) and line index (0 to 5).</summary>
    public static void Locate(double angle, out int gateIndex, out int lineIndex) =>
        Locate(angle, out gateIndex, out lineIndex, out _);

    private static void Locate(double angle, out int gateIndex, out int lineIndex, out double offset)
    {
        offset = Offset(angle);
        double x = offset / GateWidth;
        gateIndex = (int)Math.Truncate(x);
        lineIndex = (int)Math.Truncate((Frac(x) * GateWidth) / LineWidth);
    }

    public static void ColourToneBase(double angle, out int colour, out int tone, out int @base)
    {
        Locate(angle, out int g, out int l, out double offset);
        double r = (offset - g * GateWidth) - l * LineWidth;
        double d = r / LineWidth;
        int c = (int)Math.Truncate((Frac(d) * LineWidth) / ColourWidth);
        r = r - c * ColourWidth;
        d = r / ColourWidth;
        int t = (int)Math.Truncate((Frac(d) * ColourWidth) / ToneWidth);
        d = (r - t * ToneWidth) * 32;
        int b = (int)Math.Truncate((Frac(d) * 0.03125) / BaseWidth);
        colour = c + 1;
        tone = t + 1;
        @base = b + 1;
    }
}

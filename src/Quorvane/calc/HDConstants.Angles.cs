namespace Quorvane;

/// <summary>Raised when a longitude search cannot reach its target.</summary>
public sealed class AngleSearchException(string message) : Exception(message);

public static partial class HDConstants
{
    /// <summary>
    /// Whether the engine reports one of the desktop editors (macOS or Windows editor). The
    /// desktop app reports a player platform, so this is false there.
    /// </summary>
    public static Func<bool> IsDesktopEditor { get; set; } = static () =>
        Quorvane.Platform.Device.Current.Platform is Quorvane.Platform.RuntimePlatform.OSXEditor
            or Quorvane.Platform.RuntimePlatform.WindowsEditor;

    /// <summary>Most passes of the search; each pass divides the step by ten.</summary>
    public const int MaxSearchPasses = 40;

    /// <summary>Most probes within one pass.</summary>
    public const int MaxProbesPerPass = 20_000;

    /// <summary>The longitude 88 degrees earlier: the design side's Sun target.</summary>
    public static double getRedAngle(double PlanetAngle)
    {
        if (PlanetAngle > 88) return PlanetAngle + (-88);
        if (PlanetAngle < 88) return (PlanetAngle + 360) + (-88);
        return 0;
    }

    /// <summary>The longitude 180 degrees away.</summary>
    public static double getOppositeAngle(double PlanetAngle)
    {
        if (PlanetAngle == 0) return 180;
        if (PlanetAngle == 180) return 0;
        if (PlanetAngle > 180) return PlanetAngle + (-180);
        return PlanetAngle + 180;
    }

    /// <summary>A longitude difference folded by 360 when it lies beyond 90 either way.</summary>
    public static double CorrectDelta(double delta)
    {
        if (delta > 90) return -(360 - delta);
        if (delta < -90) return delta + 360;
        return delta;
    }

    /// <summary>
    /// The Julian day (UT) at which a body reaches a longitude: steps from <paramref name="RedJD"/>
    /// by <paramref name="step"/> days in the direction that closes the gap, and each time the
    /// target is passed or reached starts again from there with a step ten times smaller, until
    /// the difference rounded to <paramref name="DeltaPrecision"/> decimals is zero.
    /// </summary>
    /// <exception cref="AngleSearchException">The target was not reached within the search's bounds.</exception>
    public static double getJulianDateForSunAngle(int PlanetNo, double RedSunAngle, double RedJD, double step, int DeltaPrecision)
    {
        double jd = RedJD;
        for (int pass = 0; pass < MaxSearchPasses; pass++)
        {
            if (IsDesktopEditor()) return EphemerisWrapper.EditorJulianDay;

            double delta = Gap(PlanetNo, RedSunAngle, jd);
            double scale = Math.Pow(10, DeltaPrecision);
            double rounded = Rnd(delta, scale);
            if (rounded > 0)
            {
                int i = 0;
                while (Rnd(delta, scale) > 0)
                {
                    if (++i > MaxProbesPerPass) throw NotReached(PlanetNo, RedSunAngle, RedJD);
                    delta = Gap(PlanetNo, RedSunAngle, jd + step * i);
                }
                jd = jd + step * i;
            }
            else if (rounded < 0)
            {
                int i = 0;
                while (Rnd(delta, scale) < 0)
                {
                    if (++i > MaxProbesPerPass) throw NotReached(PlanetNo, RedSunAngle, RedJD);
                    delta = Gap(PlanetNo, RedSunAngle, jd - step * i);
                }
                jd = jd - step * i;
            }
            else
            {
                return jd;
            }
            step = step / 10;
        }
        throw NotReached(PlanetNo, RedSunAngle, RedJD);
    }

    // The difference rounded to the requested decimals, halves going to the even neighbour.
    private static double Rnd(double v, double scale) => Math.Round(v * scale, MidpointRounding.ToEven) / scale;

    internal static double RoundDelta(double v, int decimals) => Rnd(v, Math.Pow(10, decimals));

    private static double Gap(int body, double target, double jd) =>
        CorrectDelta(target - EphemerisWrapper.getPlanetAngle(body, jd)[0]);

    private static AngleSearchException NotReached(int body, double target, double start) =>
        new($"The search for body {body} at longitude {target} from Julian day {start} did not reach its target within {MaxSearchPasses} passes of at most {MaxProbesPerPass} probes.");
}

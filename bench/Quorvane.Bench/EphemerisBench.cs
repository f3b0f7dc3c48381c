using System.Reflection;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;

namespace Quorvane.Bench;

/// <summary>
/// One longitude through the bridge, and a natal position set (the Sun, the design-moment
/// search, twelve bodies at both moments) through the bridge and through direct native calls.
/// </summary>
[MemoryDiagnoser]
public unsafe class EphemerisBench
{
    private const double Birth = 2446232.0625; // 1985-06-15 13:30 UT

    static EphemerisBench()
    {
        NativeLibrary.SetDllImportResolver(typeof(EphemerisBench).Assembly,
            (name, _, _) => name == "swe_direct" ? NativeLibrary.Load("libswe.so.2") : IntPtr.Zero);
    }

    [DllImport("swe_direct")] private static extern int swe_calc_ut(double tjd, int ipl, int iflag, double* xx, byte* serr);
    [DllImport("swe_direct")] private static extern void swe_set_ephe_path(byte* path);

    [GlobalSetup]
    public void Setup()
    {
        EphemerisWrapper.ApplicationPlatform = "Device";
        EphemerisWrapper.setEphePath(BenchFolder.EphemerisFolder);
        var path = System.Text.Encoding.UTF8.GetBytes(BenchFolder.EphemerisFolder + "\0");
        fixed (byte* p = path) swe_set_ephe_path(p);
    }

    private double _jd = Birth;

    // A new moment every call, so the library's cache of the last result does not answer.
    [Benchmark]
    public double OneLongitudeThroughBridge()
    {
        _jd += 0.37;
        if (_jd > Birth + 4000) _jd = Birth;
        return EphemerisWrapper.getPlanetAngle(Constants.SE_MARS, _jd)[0];
    }

    [Benchmark]
    public double NatalPositionsThroughBridge()
    {
        double sun = EphemerisWrapper.getPlanetAngle(0, Birth)[0];
        double design = HDConstants.getJulianDateForSunAngle(0, HDConstants.getRedAngle(sun), Birth - 87, 1, 6);
        double sum = 0;
        for (int body = 0; body <= 11; body++)
            sum += EphemerisWrapper.getPlanetAngle(body, Birth)[0] + EphemerisWrapper.getPlanetAngle(body, design)[0];
        return sum;
    }

    [Benchmark(Baseline = true)]
    public double NatalPositionsDirect()
    {
        double sun = Direct(0, Birth);
        double design = DirectSearch(HDConstants.getRedAngle(sun), Birth - 87, 1, 6);
        double sum = 0;
        for (int body = 0; body <= 11; body++) sum += Direct(body, Birth) + Direct(body, design);
        return sum;
    }

    [Benchmark]
    public int NatalFullActivations() => HDAPI.GetNatalChartGatesForJulianDay(Birth).Count;

    // From the form's texts, with the place "UTC" (no city table needed).
    [Benchmark]
    public int NatalChartGatesFromFormTexts() => HDAPI.GetNatalChartGates("UTC", "1985", "6", "15", "13:30").Count;

    private static double Direct(int body, double jd)
    {
        double* xx = stackalloc double[6];
        byte* serr = stackalloc byte[256];
        swe_calc_ut(jd, body, 2, xx, serr);
        return xx[0];
    }

    // The same stepping search as the app's, over direct calls.
    private static double DirectSearch(double target, double jd, double step, int decimals)
    {
        double scale = Math.Pow(10, decimals);
        double Gap(double j) => HDConstants.CorrectDelta(target - Direct(0, j));
        double Rnd(double v) => Math.Round(v * scale, MidpointRounding.ToEven) / scale;
        while (true)
        {
            double delta = Gap(jd);
            if (Rnd(delta) > 0) { int i = 0; while (Rnd(delta) > 0) delta = Gap(jd + step * ++i); jd += step * i; }
            else if (Rnd(delta) < 0) { int i = 0; while (Rnd(delta) < 0) delta = Gap(jd - step * ++i); jd -= step * i; }
            else return jd;
            step /= 10;
        }
    }
}

using System.Reflection;
using System.Runtime.CompilerServices;
using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// A throwaway form check and chart calculation on another thread while the app starts, so
/// that the first chart a person asks for does not wait for what any first calculation loads
/// once: the compiled code of the check, the zone reader and the date library, and the
/// ephemeris library's data files. Nothing of the scene is read or written; the results are
/// dropped. The library keeps its state per thread, so this does not disturb a calculation on
/// the main thread that starts meanwhile.
/// </summary>
public static class CalculationWarmUp
{
    /// <summary>A zone and birth no sample or stored chart depends on; only the work itself counts.</summary>
    private static readonly MainScript.BirthTexts Birth = new("", "1970", "1", "1", "12:00") { PickedZone = "Pacific/Auckland" };

    /// <summary>The passes of a natal chart with its two side charts, of a composite and a return chart, and of the live transits.</summary>
    private static readonly string[] Passes = ["Natal", "Red", "Black", "Composite", "SolarReturn", "Transits"];

    /// <summary>
    /// Types whose code a calculation runs on the main thread when its result is stored and
    /// drawn, or a chart is opened from the library (it touches the scene, so it cannot run
    /// here): their methods are compiled here.
    /// </summary>
    private static readonly Type[] SceneSide =
        [typeof(MainScript), typeof(GatesMgr), typeof(CenterMgr), typeof(HDMgr), typeof(ChartRules), typeof(SaveLoadScript), typeof(LoadChart)];

    /// <summary>Starts the warm-up with the ephemeris files of <paramref name="ephemerisFolder"/>.</summary>
    public static Task Begin(string ephemerisFolder) => Task.Run(() => Run(ephemerisFolder));

    /// <summary>Compiles the type's own methods that need no type arguments.</summary>
    private static void Compile(Type type)
    {
        const BindingFlags own = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var method in type.GetMethods(own))
        {
            if (method.IsAbstract || method.ContainsGenericParameters) continue;
            try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException) { }
        }
        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
            if (!nested.ContainsGenericParameters) Compile(nested);
    }

    internal static void Run(string ephemerisFolder)
    {
        EphemerisWrapper.UseLibraryOnThisThread(ephemerisFolder);
        try
        {
            MainScript.CheckBirth(Birth, () => null);
            var birth = MainScript.ReadBirth(Birth);
            foreach (var pass in Passes)
                PassResult.Compute(pass, birth.Utc, (birth.Year, birth.Month, birth.Day), birth.Local);
            foreach (var type in SceneSide) Compile(type);
        }
        catch (Exception e)
        {
            // Only time is at stake: the real calculation reports its own failures.
            Log.Info("calculation warm-up: " + e.Message);
        }
        finally
        {
            EphemerisWrapper.ReleaseLibraryOnThisThread();
        }
    }
}

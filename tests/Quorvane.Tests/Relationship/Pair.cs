using Quorvane.Platform;
using Quorvane.Tests.Engine;

namespace Quorvane.Tests.Relationship;

/// <summary>
/// Two partners' activation lists in a settings store of their own, and a pop-up component to
/// analyse them. A partner's list is written the way the composite calculation stores it: 28
/// entries, the empty slots 10 and 24 "0".
/// </summary>
internal sealed class Pair : IDisposable
{
    // Entries a partner's further activations go to (all but the Suns, the Design Moon and the empty slots).
    private static readonly int[] FreeSlots =
        { 1, 2, 3, 4, 5, 6, 7, 8, 9, 11, 12, 13, 16, 17, 18, 19, 20, 21, 22, 23, 25, 26, 27 };

    private readonly TempFolder _folder = new();
    private readonly IDisposable _scope;

    public SettingsStore Store { get; }
    public PopUpLoadText Report { get; } = new();

    public Pair(string[] first, string[] second, string? name1 = "Ada", string? name2 = "Ben")
    {
        Store = SettingsStore.InFolder(_folder.Path);
        _scope = Settings.Use(Store);
        Store.SetStringArray("CompositeBlackGates", first);
        Store.SetStringArray("CompositeRedGates", second);
        if (name1 != null) Store.SetString("CompName1", name1);
        if (name2 != null) Store.SetString("CompName2", name2);
    }

    /// <summary>
    /// A partner's list: the Personality Sun, the Design Sun and the Design Moon, then any further
    /// activation texts; the remaining entries hold "0".
    /// </summary>
    public static string[] Person(string personalitySun, string designSun, string designMoon, params string[] more)
    {
        var list = Enumerable.Repeat("0", 28).ToArray();
        list[0] = personalitySun;
        list[14] = designSun;
        list[15] = designMoon;
        for (int i = 0; i < more.Length; i++) list[FreeSlots[i]] = more[i];
        return list;
    }

    /// <summary>Runs the whole relationship report (analysis, scores, text) and returns the component with its results.</summary>
    public PopUpLoadText Analyse()
    {
        Report.GetCompositeRelationship("English");
        return Report;
    }

    public void Dispose()
    {
        _scope.Dispose();
        _folder.Dispose();
    }
}

namespace Quorvane;

public sealed partial class SaveLoadScript
{
    // The sample people (one record each, the same in every file that holds them).
    internal static readonly ChartRecord Orvim = new("Orvim", "4", "17", "1978", "6:45", "United States", "Denver, CO");
    internal static readonly ChartRecord Solvanne = new("Solvanne", "9", "2", "1983", "14:20", "Norway", "Oslo, 12");
    internal static readonly ChartRecord Ilvessa = new("Ilvessa", "12", "11", "1991", "8:05", "Canada", "Toronto, 08");
    internal static readonly ChartRecord Torvek = new("Torvek", "7", "29", "1987", "21:30", "Austria", "Vienna, 09");
    internal static readonly ChartRecord Ludko = new("Ludko", "1", "8", "1975", "3:15", "Portugal", "Lisbon");
    internal static readonly ChartRecord Yrsela = new("Yrsela", "5", "23", "1996", "17:50", "Czechia", "Prague");
    internal static readonly ChartRecord Marenka = new("Marenka", "10", "4", "1969", "11:00", "Portugal", "Porto, 17");

    /// <summary>The sample files of each folder, in the order they are written.</summary>
    internal static readonly (ChartKind Kind, string Name, ChartRecord[] People)[] Samples =
    [
        (ChartKind.Natal, "Orvim", [Orvim]),
        (ChartKind.Natal, "Solvanne", [Solvanne]),
        (ChartKind.Natal, "Ilvessa", [Ilvessa]),
        (ChartKind.Natal, "Torvek", [Torvek]),
        (ChartKind.Composite, "Ilvessa and Torvek", [Torvek, Ilvessa]),
        (ChartKind.Composite, "Solvanne and Orvim", [Orvim, Solvanne]),
        (ChartKind.Group, "Ilvessa-Torvek-Orvim-Solvanne", [Torvek, Ilvessa, Orvim, Solvanne]),
        (ChartKind.Group, "Ludkane", [Ludko, Yrsela, Marenka]),
    ];

    /// <summary>
    /// Seeds each chart folder that does not exist yet with its samples. The folder's existence is
    /// the only record that it was seeded: a folder that exists is left alone, so deleted samples
    /// stay deleted. (Sample composites have no relationship-type line.)
    /// </summary>
    public static void PrepareCharts()
    {
        lock (SeedLock) // the seeding of an opening list may still run on another thread
        {
            foreach (var kind in ChartFiles.Kinds)
            {
                if (ChartFiles.FolderExists(kind)) continue;
                ChartFiles.EnsureFolder(kind);
                foreach (var sample in Samples.Where(s => s.Kind == kind))
                    ChartFiles.Write(kind, sample.Name, sample.People.SelectMany(p => p.Lines()));
            }
        }
    }

    private static readonly object SeedLock = new();
}

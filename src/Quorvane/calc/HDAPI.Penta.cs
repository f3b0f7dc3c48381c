namespace Quorvane;

public static partial class HDAPI
{
    /// <summary>The fourteen gates of the penta's seven channels, as texts; the flag order of <see cref="GetPersonPenta"/>.</summary>
    public static readonly string[] pentaGates = ["31", "8", "33", "45", "7", "1", "13", "21", "15", "2", "46", "5", "14", "29"];

    /// <summary>
    /// The penta flags of one birth: 14 texts, item j "1" when any of the person's 28 activations
    /// stands in gate <see cref="pentaGates"/>[j], else "0". <paramref name="pCity"/> is a place text as
    /// the time-zone lookup takes it; fails as <see cref="GetNatalChartGates"/> does.
    /// </summary>
    public static string[] GetPersonPenta(string pCity, string pYear, string pMonth, string pDay, string pTime)
    {
        var flags = Enumerable.Repeat("0", pentaGates.Length).ToArray();
        foreach (var activation in GetNatalChartGates(pCity, pYear, pMonth, pDay, pTime))
        {
            int dot = activation.IndexOf('.');
            string gate = dot < 0 ? activation : activation[..dot];
            int j = Array.IndexOf(pentaGates, gate);
            if (j >= 0) flags[j] = "1";
        }
        return flags;
    }
}

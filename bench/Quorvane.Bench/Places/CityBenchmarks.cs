using BenchmarkDotNet.Attributes;
using Quorvane.Platform;

namespace Quorvane.Bench.Places;

/// <summary>Reading the packaged city table at start (goal: under 300 ms).</summary>
[MemoryDiagnoser, MedianColumn]
public class CityTableReadBenchmarks
{
    private string _text = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _text = Resources.LoadText(CitiesScript.ResourcePath);
    }

    /// <summary>The places alone, as a plain list: what a table without an index costs.</summary>
    [Benchmark(Baseline = true)]
    public int PlacesOnly() => CityTable.ReadPlaces(_text).Count;

    /// <summary>The places and the search index.</summary>
    [Benchmark]
    public int PlacesAndIndex() => CityTable.Parse(_text).Places.Count;

    /// <summary>What the start handler does: the resource file, the places and the index.</summary>
    [Benchmark]
    public int ResourceFileToTable() => CityTable.Parse(Resources.LoadText(CitiesScript.ResourcePath)).Places.Count;
}

/// <summary>The place search over the packaged table (goal: under 2 ms median), against the plain scan and sort.</summary>
[MemoryDiagnoser, MedianColumn]
public class CitySearchBenchmarks
{
    private readonly CitiesScript _cities = new();

    [Params("s", "ber", "springfield, united", "san, mex")]
    public string Text { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        CitiesScript.LoadCityTable(() => Resources.LoadText(CitiesScript.ResourcePath));
    }

    [Benchmark(Baseline = true)]
    public int PlainScanAndSort() => CityScan.Search(CitiesScript.cityList, Text).Count;

    /// <summary>The search as the place field calls it, log lines included.</summary>
    [Benchmark]
    public int GetCitiesByString() => _cities.GetCitiesByString(Text).Count;
}

using BenchmarkDotNet.Attributes;
using Quorvane.Platform;

namespace Quorvane.Bench;

/// <summary>
/// The chart library's costs that a user feels: opening a group chart of 20,000 people on the
/// energy chart (nine rows of bars), and one settings write (lock, read of the file, merge,
/// temporary file forced to disk, rename, folder forced to disk) of a store of 60 settings.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LibraryBench
{
    private const int BarPeople = 9;
    private string _folder = null!;
    private Scene _scene = null!;
    private MainEnergyScript _energy = null!;
    private string[] _group = null!;
    private SettingsStore _settings = null!;
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        _folder = BenchFolder.WithEphemeris();
        EphemerisWrapper.ApplicationPlatform = "Device";
        EphemerisWrapper.setEphePath(_folder);
        Log.WriteToConsole = false;

        _scene = new Scene();
        _scene.MakeGlobal();
        var panel = _scene.CreateObject("EnergyChart");
        for (int person = 1; person <= BarPeople; person++)
            for (int n = 1; n <= 7; n++)
            {
                var bar = _scene.CreateObject($"Bar{person}-{n}", panel);
                bar.Tag = MainEnergyScript.BarsTag;
                bar.AddComponent<Slider>();
            }
        _energy = panel.AddComponent<MainEnergyScript>();
        _scene.Start();

        // Births in universal time: no place lookup, only the chart work.
        _group = Enumerable.Range(0, 20_000)
            .SelectMany(i => new[] { "P" + i, (1 + i % 12).ToString(), (1 + i % 28).ToString(), (1950 + i % 60).ToString(), "12:00", "", "UTC" })
            .ToArray();

        _settings = new SettingsStore(Path.Combine(_folder, SettingsStore.FileName));
        for (int i = 0; i < 60; i++) _settings.SetString("Key" + i, new string('x', 100));
        _settings.Save();
    }

    [Benchmark]
    public int EnergyChartOfTwentyThousandPeople()
    {
        _energy.PopulateEnergyChart(_group);
        return _energy.People.Length;
    }

    [Benchmark]
    public void SettingsSave()
    {
        _settings.SetInt("Round", ++_round);
        _settings.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BenchFolder.Remove(_folder);
    }
}

/*
 * Runs CitiesScript as a component in a scene, from a small city table written to a temporary
 * resource folder. Starting the scene loads the table into the static city list, which HDAPI then
 * uses to find time zones and convert local times. A second test ticks the scene with a back key
 * press and checks the device's quit request.
 */
using Quorvane.Platform;

namespace Quorvane.Tests.Places;

/// <summary>
/// The city list is static, so classes that load it share a collection, which keeps xUnit from
/// running them in parallel.
/// </summary>
[Collection(CityListCollection.Name)]
public sealed class CitiesScriptSceneTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quorvane-places-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private Scene SceneWithCitySearch()
    {
        var file = Path.Combine(_root, CitiesScript.ResourcePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, PlaceTables.Text(
            ("Lyon", "France", "84", 522969, "Europe/Paris"),
            ("Lima", "Peru", "15", 7737002, "America/Lima")));
        var scene = new Scene();
        var background = scene.CreateObject("Background");
        background.Tag = "BackGround";
        background.AddComponent<CitiesScript>();
        return scene;
    }

    [Fact]
    public void At_start_the_table_is_read_from_its_resource_and_serves_the_place_lookup()
    {
        var scene = SceneWithCitySearch();
        using var resources = Resources.Use(new ResourceStore(_root));
        using var log = new LogCapture();

        scene.Start();

        Assert.Equal(["Lima", "Lyon"], CitiesScript.cityList.Select(c => c.Name).OrderBy(n => n));
        Assert.Matches(@"^list - Loaded 2 cities in \d+ms$", log.Lines.Single(l => l.StartsWith("list - Loaded")));
        // The lookup goes through the current scene to the object tagged BackGround. Once this
        // block ends, the same call throws a Place error.
        using (scene.MakeCurrent())
        {
            Assert.Equal("America/Lima", HDAPI.GetTimeZone("lima, 15, peru", false));
            // Lima is five hours behind UTC, so 12:00 there is 17:00 UTC.
            Assert.Equal(new DateTime(2020, 1, 1, 17, 0, 0, DateTimeKind.Utc), HDAPI.GetUTCDateTime("Lima, 15, Peru", "2020", "1", "1", "12:00"));
        }
        var none = Assert.Throws<ChartInputException>(() => HDAPI.GetTimeZone("Lima, 15, Peru", false));
        Assert.Equal(ChartInputKind.Place, none.Kind);
        Assert.Contains("BackGround", none.Message);
    }

    [Fact]
    public void The_back_key_quits_the_app()
    {
        var scene = SceneWithCitySearch();
        var device = new Device();
        using var resources = Resources.Use(new ResourceStore(_root));
        using var useDevice = Device.Use(device);

        // A frame without the key comes first, to show that merely running does not quit.
        scene.Tick(0.02);
        Assert.False(device.QuitRequested);
        scene.Input.PressBack();
        scene.Tick(0.02);

        Assert.True(device.QuitRequested);
    }
}

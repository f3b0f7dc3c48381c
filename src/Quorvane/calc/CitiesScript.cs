using System.Diagnostics;
using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// The city search, on the scene object tagged "BackGround": reads the city table when the scene
/// starts, finds the places that match what the user typed, finds a chosen place's time zone,
/// and quits the app when the back key goes down.
/// </summary>
public class CitiesScript : Component
{
    /// <summary>The answer of a time-zone lookup that finds no place.</summary>
    public const string CityNotFound = "CityNotFound";

    /// <summary>The text resource of the city table.</summary>
    public const string ResourcePath = "TextAssets/Cities/CitiesResourcesFull";

    // The loaded table: one per process, or a test flow's own (UseTable).
    private static readonly Ambient<CityTable> s_tableAmbient = new(() => CityTable.Empty);
    private static CityTable Table { get => s_tableAmbient.Value; set => s_tableAmbient.Set(value); }

    /// <summary>Gives this flow its own city table until disposed (tests).</summary>
    internal static IDisposable UseTable(CityTable table) => s_tableAmbient.Use(table);

    /// <summary>The process-wide list of places, in the order of the table's lines.</summary>
    public static IReadOnlyList<City> cityList => Table.Places;

    /// <summary>The tag of the scene object that holds the city search.</summary>
    public const string HolderTag = "BackGround";

    // The place last picked from the result list for each place field, with the text it wrote.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, Tuple<string, City>> s_picks = new();

    /// <summary>
    /// Remembers the place picked from the result list for a place field (its label), with the
    /// text the pick wrote: several places may share name, code and country, and only the row
    /// tells which of them the user meant.
    /// </summary>
    public static void RememberPick(object field, string text, City place) => s_picks.AddOrUpdate(field, Tuple.Create(text, place));

    /// <summary>The zone of the place last picked for a field, while the field still holds the text the pick wrote; else null.</summary>
    public static string? PickedZone(object? field, string text) =>
        field != null && s_picks.TryGetValue(field, out var pick) && pick.Item1 == text ? pick.Item2.TimeZone : null;

    /// <summary>The city search of the first object tagged "BackGround" in the current scene, or null.</summary>
    public static CitiesScript? FindInScene() => Scene.Current?.FindWithTag(HolderTag)?.GetComponent<CitiesScript>();

    private static Task<string?>? s_text;
    private static Task<CityTable>? s_parsed;

    /// <summary>
    /// Starts reading and parsing the table's text on another thread (the app calls this before
    /// its window opens), so that the start call finds it done; the start call still logs and
    /// fails as it would have, and waits when the work is not done yet.
    /// </summary>
    public static void BeginLoading()
    {
        if (s_text != null) return;
        var store = Resources.Current;
        s_text = Task.Run(() => store.TryLoadText(ResourcePath));
        s_parsed = s_text.ContinueWith(t => t.Result is { } text ? CityTable.Parse(text) : CityTable.Empty,
            TaskContinuationOptions.ExecuteSynchronously);
    }

    public override void Start()
    {
        var (text, parsed) = (s_text, s_parsed);
        (s_text, s_parsed) = (null, null); // a later start reads the table again
        if (text == null || parsed == null) { LoadCityTable(() => Resources.TryLoadText(ResourcePath)); return; }
        LoadCityTable(() => text.GetAwaiter().GetResult(), _ => parsed.GetAwaiter().GetResult());
    }

    /// <summary>The back key quits the app from any screen, without asking.</summary>
    public override void Update()
    {
        if (Scene.Input.BackKeyDown) Device.Current.Quit();
    }

    /// <summary>
    /// Reads the table's text into the process-wide list (replacing what an earlier start read)
    /// and logs how many places it holds and how long loading and reading took. A missing
    /// resource (null text) leaves the list as it is.
    /// </summary>
    internal static void LoadCityTable(Func<string?> loadText) => LoadCityTable(loadText, CityTable.Parse);

    private static void LoadCityTable(Func<string?> loadText, Func<string, CityTable> parse)
    {
        var watch = Stopwatch.StartNew();
        var text = loadText();
        if (text == null)
            Log.Error("list - The city table resource \"" + ResourcePath + "\" is missing");
        else
            Table = parse(text);
        Log.Info("list - Loaded " + Table.Places.Count + " cities in " + WholeMs(watch) + "ms");
    }

    internal static void LoadCityTable(string? text) => LoadCityTable(() => text);

    /// <summary>
    /// The places (at most 50) that match a search text split at commas: one part matches the
    /// start of the name or the country, largest population first; two parts the name and the
    /// country or region code, largest first; three parts the name, region code and country, in
    /// table order; four or more parts nothing. Tests ignore case (ordinal); an empty part
    /// matches everything.
    /// </summary>
    public List<City> GetCitiesByString(string paramString)
    {
        ArgumentNullException.ThrowIfNull(paramString);
        Log.Info("GetCitiesByString: " + paramString);
        var watch = Stopwatch.StartNew();
        var found = Table.Search(paramString);
        Log.Info("list - Found " + found.Count + " cities in " + WholeMs(watch) + "ms");
        return found;
    }

    /// <summary>
    /// The time-zone id of the first place in table order with this name, country and, unless
    /// <paramref name="padmincode"/> is empty, administrative code (ignoring case; a full US state
    /// name is turned into its code); "CityNotFound" when there is none.
    /// </summary>
    public string GetTimeZoneByCountryCityAdmin(string pcity, string pcountry, string padmincode)
    {
        ArgumentNullException.ThrowIfNull(pcity);
        ArgumentNullException.ThrowIfNull(pcountry);
        ArgumentNullException.ThrowIfNull(padmincode);
        Log.Info("GetTimeZoneByCountryCityAdmin: " + pcity + ", " + pcountry + ", " + padmincode);
        var watch = Stopwatch.StartNew();
        string city = pcity.Trim(), country = pcountry.Trim();
        string? admin = null;
        if (padmincode.Length != 0)
        {
            admin = padmincode.Trim();
            if (country == "United States" && admin.Length > 2) admin = GetShortUSState(admin);
        }
        var zone = Table.FindTimeZone(city, country, admin) ?? CityNotFound;
        Log.Info("list - Found " + zone + " in " + WholeMs(watch) + "ms");
        return zone;
    }

    /// <summary>The two-letter code of a US state's name (any letter case); "" when no state has that name.</summary>
    public string GetShortUSState(string longstate)
    {
        ArgumentNullException.ThrowIfNull(longstate);
        var states = HDConstants.USStates;
        var wanted = longstate.ToLowerInvariant();
        var code = "";
        for (int row = 0; row < states.GetLength(0); row++)
        {
            if (states[row, 1].ToLowerInvariant() == wanted)
            {
                code = states[row, 0];
                break;
            }
        }
        Log.Info("long/short state: " + longstate + ":" + code);
        return code;
    }

    private static long WholeMs(Stopwatch watch) => (long)watch.Elapsed.TotalMilliseconds;
}

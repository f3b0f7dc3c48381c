using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// The energy chart of a group: for each person (up to nine) one bar per penta channel, full
/// when the person activates both gates of the channel, half full from the side of the one gate
/// activated, empty when neither.
/// </summary>
public partial class MainEnergyScript : Component
{
    /// <summary>The tag of the bars; each bar is a slider named "Bar" + person digit + "-" + channel number.</summary>
    public const string BarsTag = "EnergyBars";

    /// <summary>The flag indexes (into <see cref="HDAPI.pentaGates"/>) of the upper and lower gate of channels 1 to 7.</summary>
    private static readonly (int Upper, int Lower)[] Channels = [(0, 4), (1, 5), (2, 6), (3, 7), (8, 11), (9, 12), (10, 13)];

    /// <summary>Every bar of the scene, collected when the scene starts.</summary>
    public GameObject[] EnergyBars = [];

    /// <summary>The people list last given (seven chart-record lines a person).</summary>
    public string[] People = [];

    /// <summary>The panel that shows the bars; shown when a group is given.</summary>
    public GameObject? EnergyPanel;

    public override void Start()
    {
        EnergyBars = Scene.FindGameObjectsWithTag(BarsTag);
    }

    /// <summary>
    /// Fills the bars for the people of one group: seven texts a person, an incomplete last person
    /// ignored. Every person's chart is worked out before a bar changes, so a person whose birth
    /// cannot be worked out (a place without a time zone) fails the whole group with the bars, the
    /// panel and the people list as they were.
    /// </summary>
    public void PopulateEnergyChart(string[] People)
    {
        if (People.Length < 7)
        {
            this.People = People;
            return;
        }
        int count = People.Length / 7;
        // Only the people that have bars are worked out: a group file of thousands of people
        // would otherwise hold the screen up for seconds with charts that are never drawn.
        int shown = Math.Min(count, PeopleWithBars());
        var flagsOf = new string[shown][];
        for (int p = 0; p < shown; p++)
        {
            var person = People.AsSpan(p * 7, 7);
            string name = person[0], month = person[1], day = person[2], year = person[3], time = person[4];
            string? country = SaveLoadScript.CorrectForOldCountries(person[5]);
            string city = person[6];
            // A place without a country (such as "UTC") is looked up as it stands.
            string place = string.IsNullOrEmpty(country) ? city : city + ", " + country;

            flagsOf[p] = HDAPI.GetPersonPenta(place, year, month, day, time);
            Log.Info("Penta: " + p + ", " + name + string.Join(",", flagsOf[p]));
        }

        this.People = People;
        EnergyPanel?.SetActive(true);
        for (int p = 0; p < shown; p++)
        {
            var flags = flagsOf[p];
            string prefix = "Bar" + (p + 1) + "-";
            foreach (var bar in EnergyBars)
            {
                if (bar.Name.Contains(prefix))
                {
                    for (int n = 1; n <= Channels.Length; n++)
                    {
                        if (bar.Name != prefix + n) continue;
                        var (upper, lower) = Channels[n - 1];
                        UpdateBar(bar, flags[upper] == "1", flags[lower] == "1");
                    }
                }
                // Bars of persons beyond the group are emptied, whatever the group's size.
                if (bar.Name.Length > 3 && char.IsDigit(bar.Name[3]) && count < bar.Name[3] - '0')
                    UpdateBar(bar, false, false);
            }
        }
    }

    /// <summary>How many people the bars can show: the highest person number in a bar's name ("Bar3-5" is person 3).</summary>
    private int PeopleWithBars()
    {
        int most = 0;
        foreach (var bar in EnergyBars)
        {
            var name = bar.Name;
            int dash = name.IndexOf('-');
            if (name.StartsWith("Bar", StringComparison.Ordinal) && dash > 3 && int.TryParse(name.AsSpan(3, dash - 3), out int person))
                most = Math.Max(most, person);
        }
        return most;
    }

    /// <summary>Sets one bar: full for both gates, half from the right for the upper one alone, half from the left for the lower one alone, else empty.</summary>
    public void UpdateBar(GameObject Bar, bool UpperGate, bool LowerGate)
    {
        Log.Info(Bar.Name + " " + UpperGate + " " + LowerGate);
        var slider = Bar.GetComponent<Slider>();
        if (slider == null) return;
        if (UpperGate && LowerGate)
            slider.Set(1f, notify: true);
        else if (UpperGate)
        {
            slider.FillDirection = FillDirection.RightToLeft;
            slider.Set(0.5f, notify: true);
        }
        else if (LowerGate)
        {
            slider.FillDirection = FillDirection.LeftToRight;
            slider.Set(0.5f, notify: true);
        }
        else
            slider.Set(0f, notify: true);
    }
}

/// <summary>On the group list's grid: the energy chart that the group rows hand their people to.</summary>
public sealed class EnergyScriptPlaceholder : Component
{
    public MainEnergyScript? MES;
}

/// <summary>On the back button to the library: closes the energy chart when the button goes down, as the button switches itself then.</summary>
public sealed class EnergyChartClose : Component
{
    public GameObject? EnergyPanel;

    public override void OnPress(bool isDown)
    {
        if (isDown) EnergyPanel?.SetActive(false);
    }
}

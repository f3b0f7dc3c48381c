using System.Collections;
using System.Globalization;
using System.Text;
using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// The live transits: a countdown label with the local date and clock, the transit chart of the
/// chart instance on the same object (recalculated every minute while its drawing is shown small,
/// as in the menu) and the channels the transits define within the next 24 hours. The forecast
/// keeps its own gate and channel arrays; it writes neither the chart instance nor any setting.
/// </summary>
public partial class UpdateCurrentTransit
{
    /// <summary>Milliseconds before the first recalculation after the scene starts.</summary>
    public const int FirstDelay = 350;

    /// <summary>Milliseconds between later recalculations.</summary>
    public const int RefreshDelay = 60000;

    /// <summary>Hours the forecast looks ahead, one moment per hour.</summary>
    public const int ForecastHours = 24;

    /// <summary>Seconds the forecast waits before it works.</summary>
    public const double ForecastWait = 1;

    /// <summary>Seconds the channel panel takes to fade in after a recalculation.</summary>
    public const double FadeSeconds = 0.2;

    /// <summary>The countdown's target: local midnight starting this day.</summary>
    public static readonly DateTime CountdownTarget = new(2027, 1, 22, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>Row of <see cref="HDConstants.ChartDetails"/> with the forecast's heading ("Next 24 hours").</summary>
    public const int ForecastHeadingRow = 32;

    /// <summary>Milliseconds that must pass before the next recalculation: 350 from start, then 60000.</summary>
    public int LapsedMilisseconds;

    /// <summary>The countdown label.</summary>
    public Label? TimerLabel;

    /// <summary>The forecast label.</summary>
    public Label? ChannelForecastLabel;

    /// <summary>Root of the drawn transit chart; its horizontal scale tells whether it is shown small.</summary>
    public GameObject? HDUI;

    /// <summary>The chart's channel panel, faded in at each recalculation.</summary>
    public Panel? ChannelsPannel;

    /// <summary>Local clock time of the start or of the last recalculation.</summary>
    public DateTime DateTimeNow;

    /// <summary>The forecast list being built.</summary>
    public string ChannelForecast = "";

    /// <summary>Gate flags by gate number (index 0 takes the empty slot); the red ones are only cleared.</summary>
    public readonly int[] BlackGates = new int[ChartRules.GateFlagLength];
    public readonly int[] RedGates = new int[ChartRules.GateFlagLength];

    /// <summary>Centre flags (only cleared).</summary>
    public readonly int[] DefinedCenters = new int[ChartRules.CenterCount];

    /// <summary>Channel flags by row of <see cref="HDConstants.Channels"/>.</summary>
    public readonly int[] DefinedChannels = new int[ChartRules.ChannelCount];

    /// <summary>Gate number of each transit body slot (items 0 to 13 used).</summary>
    public readonly int[] BlackGatesInput = new int[ChartRules.ListLength];

    /// <summary>Longitude and activation text of each transit body slot.</summary>
    public readonly double[] BlackDesign = new double[ChartRules.Slots];
    public readonly string[] BlackDesignGates = Enumerable.Repeat("0", ChartRules.Slots).ToArray();

    // The universal clock time of DateTimeNow. Elapsed time is measured on the universal clock,
    // so a daylight-saving change of the local clock neither stalls nor hurries the refresh.
    private DateTime _lastUtc;

    public override void Start()
    {
        var device = Device.Current;
        DateTimeNow = device.Now;
        _lastUtc = device.UtcNow;
        LapsedMilisseconds = FirstDelay;
    }

    public override void Update()
    {
        var device = Device.Current;
        if (TimerLabel != null) TimerLabel.Text = CountdownText(device.Clock);

        if (IsShownSmall() && (device.UtcNow - _lastUtc).TotalMilliseconds > LapsedMilisseconds)
        {
            DateTimeNow = device.Now;
            _lastUtc = device.UtcNow;
            Chart().CalculateHD();
            LapsedMilisseconds = RefreshDelay;
            if (ChannelsPannel != null) TweenAlpha.Begin(ChannelsPannel.GameObject, FadeSeconds, 1f);
        }

        if (!ForecastCalculated && IsShownSmall())
        {
            ForecastCalculated = true;
            CalculateForecast();
        }
    }

    /// <summary>
    /// Whether the chart is drawn small: its horizontal scale is neither of the layout's two
    /// full-size scales (1, and 0.8 on tall screens). Without a drawing nothing is shown.
    /// </summary>
    public bool IsShownSmall()
    {
        if (HDUI == null) return false;
        float x = HDUI.LocalScale.X;
        return x != 1f && x != 0.8f;
    }

    /// <summary>The chart instance on this object, which the recalculation runs.</summary>
    private MainScript Chart() =>
        GetComponent<MainScript>()
        ?? throw new InvalidOperationException($"The live transits on '{GameObject.Name}' have no chart instance on their object.");

    // ---- Countdown ----------------------------------------------------------------------------

    /// <summary>
    /// The countdown text: the whole days (toward zero) from now to local midnight starting
    /// 22 January 2027 ("N0" in the current culture), " days to 2027", then the local date
    /// ("MMM d, yyyy") and clock ("HH:mm:ss") on their own lines.
    /// </summary>
    public static string CountdownText(IClock clock)
    {
        var culture = CultureInfo.CurrentCulture;
        var local = clock.Now;
        int days = (LocalToUniversal(CountdownTarget, clock) - clock.UtcNow).Days;
        return days.ToString("N0", culture) + " days to 2027\n"
            + local.ToString("MMM d, yyyy", culture) + "\n"
            + local.ToString("HH:mm:ss", culture);
    }

    /// <summary>
    /// The universal moment of a local clock time: through the system's zone when the clock is
    /// the system's, else with the clock's own present offset (a test clock has no zone).
    /// </summary>
    public static DateTime LocalToUniversal(DateTime local, IClock clock)
    {
        local = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        if (clock is SystemClock)
        {
            var zone = TimeZoneInfo.Local;
            // A skipped local time has no moment; the offset just before it is taken.
            if (!zone.IsInvalidTime(local)) return TimeZoneInfo.ConvertTimeToUtc(local, zone);
            return DateTime.SpecifyKind(local - zone.GetUtcOffset(local.AddHours(-3)), DateTimeKind.Utc);
        }
        var offset = DateTime.SpecifyKind(clock.Now, DateTimeKind.Unspecified) - DateTime.SpecifyKind(clock.UtcNow, DateTimeKind.Unspecified);
        return DateTime.SpecifyKind(local - offset, DateTimeKind.Utc);
    }

    // ---- Forecast -----------------------------------------------------------------------------

    /// <summary>Starts the forecast routine: after a one-second wait it lists the coming channels.</summary>
    public void CalculateForecast() => StartCoroutine(ForecastRoutine());

    private IEnumerator ForecastRoutine()
    {
        yield return new WaitForSeconds(ForecastWait);
        WorkOutForecast();
    }

    /// <summary>
    /// Lists each channel that the transits define at one of the 24 whole hours from now, once,
    /// at its first hour and in row order within an hour, with its name in the stored language,
    /// and shows the list under its heading (or nothing when no channel is defined).
    /// </summary>
    public void WorkOutForecast()
    {
        string language = HDConstants.DisplayLanguage;
        // An unknown language text has index 0, whose columns hold no names: English stands in.
        int index = Math.Max(1, HDConstants.GetLanguageIndex(language));
        var names = HDConstants.ChannelNames;
        var listed = new bool[ChartRules.ChannelCount];
        var forecast = new StringBuilder();
        ChannelForecast = "";
        var start = Device.Current.UtcNow;
        for (int h = 0; h < ForecastHours; h++)
        {
            DefineChannelsAt(start.AddHours(h));
            for (int j = 0; j < ChartRules.ChannelCount; j++)
            {
                if (DefinedChannels[j] != 1 || listed[j]) continue;
                forecast.Append(names[j, 0]).Append('/').Append(names[j, 1]).Append(' ')
                    .Append(HDAPI.ConditionalReverse(names[j, 1 + index], language)).Append('\n');
                listed[j] = true;
            }
        }
        ChannelForecast = forecast.ToString();

        if (ChannelForecastLabel == null) return;
        ChannelForecastLabel.Text = ChannelForecast.Length > 0
            ? HDAPI.ConditionalReverse(HDConstants.ChartDetails[ForecastHeadingRow, index], language) + "\n" + ChannelForecast
            : "";
    }

    /// <summary>The transit side's gates and channels at one universal moment, in the forecast's own arrays.</summary>
    public void DefineChannelsAt(DateTime moment)
    {
        Array.Clear(BlackGates, 1, 64);
        Array.Clear(RedGates, 1, 64);
        Array.Clear(DefinedCenters);
        Array.Clear(DefinedChannels);

        // Seconds are dropped; the minutes count as a fraction of the hour.
        double jd = EphemerisWrapper.getJD(moment.Year, moment.Month, moment.Day, moment.Minute / 60.0 + moment.Hour, Constants.SE_GREG_CAL);
        for (int b = Constants.SE_SUN; b <= Constants.SE_TRUE_NODE; b++)
        {
            BlackDesign[b] = EphemerisWrapper.getPlanetAngle(b, jd)[0];
            BlackDesignGates[b] = EphemerisWrapper.getGateForPlanetAngle(BlackDesign[b], b);
            if (b == Constants.SE_SUN) Opposite(12, b);
            if (b == Constants.SE_TRUE_NODE) Opposite(13, b);
        }

        if (Device.Current.Platform != RuntimePlatform.OSXEditor)
            for (int s = 0; s < ChartRules.Slots; s++)
                if (s != 10) BlackGatesInput[s] = ChartRules.GateNumber(BlackDesignGates[s]);
        BlackGatesInput[10] = 0;

        for (int s = 0; s < ChartRules.Slots; s++) BlackGates[BlackGatesInput[s]] = 1;
        var channels = HDConstants.Channels;
        for (int j = 0; j < ChartRules.ChannelCount; j++)
        {
            int a = channels[j, 0], b = channels[j, 1];
            if ((BlackGates[a] == 1 || RedGates[a] == 1) && (BlackGates[b] == 1 || RedGates[b] == 1))
                DefinedChannels[j] = 1;
        }
    }

    private void Opposite(int slot, int body)
    {
        BlackDesign[slot] = HDConstants.getOppositeAngle(BlackDesign[body]);
        BlackDesignGates[slot] = EphemerisWrapper.getGateForPlanetAngle(BlackDesign[slot], body);
    }
}

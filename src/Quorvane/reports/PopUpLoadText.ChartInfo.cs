using System.Globalization;
using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// The chart info report (a summary of the chart shown last, by chart kind) and the small
/// panel of the natal chart's three return dates.
/// </summary>
public partial class PopUpLoadText
{
    /// <summary>The return dates of the info report and the return-dates panel, in this order, with their title rows.</summary>
    public static readonly (string Key, int Row)[] ReturnDateKeys =
    {
        ("SaturnReturn1JD", 8), ("UranusOppositionJD", 9), ("ChironReturnJD", 10),
    };

    /// <summary>Return chart kinds: the explanation text's suffix and the key of the return moment's Julian day.</summary>
    public static readonly IReadOnlyDictionary<string, (string Suffix, string Key)> ReturnCharts =
        new Dictionary<string, (string, string)>(StringComparer.Ordinal)
        {
            ["ReturnChartSaturn"] = ("/Returns/SaturnReturn", "SaturnReturn1JD"),
            ["ReturnChartChiron"] = ("/Returns/ChironReturn", "ChironReturnJD"),
            ["ReturnChartUranus"] = ("/Returns/UranusOpposition", "UranusOppositionJD"),
            ["ReturnChartSolar"] = ("/Returns/SolarReturn", "SolarReturnJD"),
        };

    public const string DatePattern = "MMM d, yyyy", DateTimePattern = "HH:mm, MMM d, yyyy";

    /// <summary>Fills <see cref="TextList"/> with the chart info report of the current chart in <paramref name="language"/>.</summary>
    public void ShowChartInfo(string language)
    {
        var list = TextList;
        void Add(string paragraph) => list?.Add(paragraph);
        bool hebrew = language == "Hebrew";
        int column = HDConstants.GetLanguageIndex(language);
        string Row(int r) => HDConstants.ChartDetails[r, column];
        string P(string x) => HDAPI.ProcessSentence(x, language);
        string TimeLine(int row, string time) => hebrew ? time + P(Row(row)) : P(Row(row)) + time;

        list?.Clear();
        Add("[b]" + Settings.GetString("Name") + "[/b]");
        Add("");

        string kind = Settings.GetString("Calculation");
        if (kind is "Natal" or "TransitOverlayChart")
        {
            Add(P(Row(0)));
            Add(TimeLine(1, Settings.GetString("NatalTime")));
            Add(Settings.GetString("Location"));

            string cross = Settings.GetString("Cross");
            if (cross.Length > 0)
            {
                Add("");
                Add(cross);
            }

            if (kind == "TransitOverlayChart")
            {
                Add("");
                Add(P(Row(3)));
                Add(TimeLine(4, Settings.GetString("CurrentTransitTime")));
            }

            string channels = Settings.GetString("Channels");
            if (channels.Length > 0)
            {
                Add("");
                Add(P(Row(5)));
                foreach (var part in channels.Split(','))
                {
                    int r = ParseChannelRow(part);
                    var names = HDConstants.ChannelNames;
                    string gates = names[r, 0] + "-" + names[r, 1];
                    string name = names[r, 1 + column];
                    Add(hebrew ? HDAPI.TurnForDisplay(name) + " " + gates : gates + " " + name);
                }
            }

            Add("");
            Add(P(Row(6) + HDConstants.GetDiet(Settings.GetString("DesignSunColor"), language)));
            Add(P(Row(7) + HDConstants.GetEnvironment(Settings.GetString("DesignNodeColor"), language)));

            Add("");
            foreach (var (key, row) in ReturnDateKeys)
            {
                string date = ReturnDate(key, DatePattern);
                Add(hebrew ? date + " :" + HDAPI.TurnForDisplay(Row(row)) : Row(row) + ": " + date);
            }

            Add("");
            string lifePath = Settings.GetString("LifePath");
            Add(hebrew ? lifePath + " :" + HDAPI.TurnForDisplay(Row(11)) : Row(11) + lifePath);
        }
        else if (kind == "CompositeChart")
        {
            Add(GetCompositeRelationship(language));
        }
        else if (ReturnCharts.TryGetValue(kind, out var ret))
        {
            Add("UTC: " + ReturnDate(ret.Key, DateTimePattern));
            Add("");
            ProcessTextList(LoadReportText(language, ret.Suffix), language);
        }
        // Live transits show only the chart's name; any other kind (none shown yet) likewise.
    }

    /// <summary>Writes the three return dates of the natal chart into <see cref="PopUpLabel"/> and fades its panel in.</summary>
    public void ShowReturnDates(string language)
    {
        bool hebrew = language == "Hebrew";
        int column = HDConstants.GetLanguageIndex(language);
        var lines = new List<string>(ReturnDateKeys.Length);
        foreach (var (key, row) in ReturnDateKeys)
        {
            string date = ReturnDate(key, DateTimePattern);
            string title = HDConstants.ChartDetails[row, column];
            lines.Add(hebrew ? date + " :" + HDAPI.TurnForDisplay(title) : title + ": " + date);
        }
        if (PopUpLabel != null)
        {
            PopUpLabel.Alignment = hebrew ? TextAlignment.Right : TextAlignment.Left;
            PopUpLabel.Text = string.Join("\n", lines);
        }
        FadeInPanel();
    }

    /// <summary>
    /// The date text of the Julian day stored under <paramref name="key"/>. A key that is empty
    /// or holds no number (no dates stored yet) is an error that ends the report.
    /// </summary>
    public static string ReturnDate(string key, string pattern)
    {
        string text = Settings.GetString(key);
        if (!MainScript.TryParseJulianDay(text, out double jd))
            throw new FormatException("The return date \"" + key + "\" holds no Julian day: \"" + text + "\".");
        return EphemerisWrapper.ConvertJulianToDateTime(jd, pattern);
    }

    /// <summary>A channel index of the setting "Channels"; anything but a row of the channel table is an error.</summary>
    private static int ParseChannelRow(string part)
    {
        if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int r)
            || r < 0 || r >= HDConstants.ChannelNames.GetLength(0))
            throw new FormatException("The defined channel \"" + part + "\" is no channel index.");
        return r;
    }
}

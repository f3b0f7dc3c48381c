using System.Globalization;
using System.Numerics;
using System.Text;
using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// The reports that explain one element of the drawn chart: a centre (its text, the list of its
/// activated gates and a pulse of the tapped centre), a planet, the line of a planet's activation,
/// the chart's definition, type, authority and profile, and the help text.
/// Each report takes what it works on as arguments and answers true when its text is in the list
/// and the pop-up should be shown, false when the report ended without showing anything (the
/// reason is logged). The pop-up's press handler calls them with its own references.
/// </summary>
public partial class PopUpLoadText
{
    /// <summary>Folder of every explanation text; the language key follows.</summary>
    public const string TextAssetsRoot = "TextAssets/";

    /// <summary>Period of a tapped centre's pulse, in seconds, and how much it swells at most.</summary>
    public const float PulseSeconds = 1.2f, PulseGrowth = 0.05f;

    /// <summary>The pulse's curve: up to 0.8 of the growth at 0.4 of the period, back to rest at the end.</summary>
    public static AnimationCurve PulseCurve() =>
        new(new Keyframe(0, 0), new Keyframe(0.4f, 0.8f), new Keyframe(1, 0));

    private const string NL = "\n";

    /// <summary>The language whose texts stand in for a language whose text is missing.</summary>
    private const string EnglishTexts = ExplanationTexts.English;

    /// <summary>Gate word (title of a gate entry) and gate-list header per language; null where a language has no gate word.</summary>
    private static readonly Dictionary<string, (string? GateWord, string Header)> GateLiterals = new(StringComparer.Ordinal)
    {
        ["English"] = ("[b]Gate ", "[b]Activated gates:[/b]"),
        ["Russian"] = ("[b]Ворота ", "[b]Активированный воротами:[/b]"),
        ["Spanish"] = ("[b]Puerta ", "[b]Puertas activadas:[/b]"),
        ["French"] = ("[b]Porte ", "[b]Portes activées:[/b]"),
        ["German"] = ("[b]Tor ", "[b]Aktivierte Tore:[/b]"),
        ["Italian"] = ("[b]Porta ", "[b]Porte attivate:[/b]"),
        ["Korean"] = ("[b]문 ", "[b]활성화 된 게이트 :[/b]"),
        ["Japanese"] = ("[b]ゲート ", "[b]アクティブゲート:[/b]"),
        ["Turkish"] = ("[b]Kapı ", "[b]Aktif kapılar:[/b]"),
        ["Dutch"] = ("[b]Poort ", "[b]Actieve poorten:[/b]"),
        ["Portuguese"] = ("[b]Portão ", "[b]Portões ativos:[/b]"),
        ["Chinese"] = (null, "[b]蓋茨激活[/b]"),
        ["Hebrew"] = (null, "[b]שערים פעילים[/b]"),
    };

    // ---- The dispatcher's hooks: each report with this element's references ------------------

    partial void ShowCenterReport(string language, ref bool shown) => shown = CentreReport(GO, TextList, language);
    partial void ShowPlanetReport(string language, ref bool shown) => shown = PlanetReport(GO, TextList, language);
    partial void ShowGateReport(string language, ref bool shown) => shown = GateReport(GateLabel, TextList, language);
    partial void ShowDefinitionReport(string language, ref bool shown) => shown = DefinitionReport(TextList, language);
    partial void ShowTypeReport(string language, ref bool shown) => shown = TypeReport(TextList, language);
    partial void ShowAuthorityReport(string language, ref bool shown) => shown = AuthorityReport(TextList, language);
    partial void ShowProfileReport(string language, ref bool shown) => shown = ProfileReport(ProfileLabel, TextList, language);
    partial void ShowHelpReport(string language, ref bool shown) => shown = HelpReport(TextList, language);

    /// <summary>The activated gates of this element's centre, for language key <paramref name="Lang"/>.</summary>
    public string GetGatesText(string Lang) => GetGatesText(GO, Lang);

    // ---- Reports ------------------------------------------------------------------------------

    /// <summary>The centre report: starts the centre's pulse, then shows its text and its activated gates.</summary>
    public static bool CentreReport(GameObject? centre, TextList? list, string language)
    {
        StartPulse(centre);
        if (centre == null) { Log.Error("Centre report: no centre object"); return false; }
        var text = ReadReportText(ExplanationTexts.Centers, centre.Name, language, out var textLanguage);
        if (text == null || list == null) return false;
        list.Clear();
        AddTextLines(list, text, textLanguage);
        list.Add(GetGatesText(centre, language));
        return true;
    }

    /// <summary>The planet report: the text of the planet object's name.</summary>
    public static bool PlanetReport(GameObject? planet, TextList? list, string language)
    {
        if (planet == null) { Log.Error("Planet report: no planet object"); return false; }
        return ShowResource(list, ExplanationTexts.Planets, planet.Name, language);
    }

    /// <summary>The chart's definition, type or authority report, named by the stored English property.</summary>
    public static bool DefinitionReport(TextList? list, string language) =>
        ShowResource(list, ExplanationTexts.Definitions, Settings.GetString("Definition"), language);

    public static bool TypeReport(TextList? list, string language) =>
        ShowResource(list, ExplanationTexts.Types, Settings.GetString("Type"), language);

    public static bool AuthorityReport(TextList? list, string language) =>
        ShowResource(list, ExplanationTexts.Authorities, Settings.GetString("Authority"), language);

    /// <summary>The profile report: the stored profile without its "/" (1/3 Investigating Martyr reads "13 Investigating Martyr").</summary>
    public static bool ProfileReport(Label? profileLabel, TextList? list, string language)
    {
        if (profileLabel != null) Log.Info(profileLabel.Text.Replace("/", ":"));
        return ShowResource(list, ExplanationTexts.Profiles, ExplanationTexts.ProfileTextName(Settings.GetString("Profile")), language);
    }

    /// <summary>The help text, as one paragraph with its own line breaks and mark-up; a right-to-left help text is turned line by line.</summary>
    public static bool HelpReport(TextList? list, string language)
    {
        var text = ReadReportText(ExplanationTexts.Misc, ExplanationTexts.Help, language, out var textLanguage);
        if (text == null || list == null) return false;
        list.Clear();
        list.Add(HDAPI.ConditionalReverse(text, textLanguage));
        return true;
    }

    /// <summary>
    /// The gate line report of a planet activation label ("41.3"): gate number and short name, the
    /// line's name with its exalted / detriment suffix read off the label's marker, then the gate's
    /// description. An activation text without "." or whose gate is not a gate number ends the
    /// report after the list was cleared.
    /// </summary>
    public static bool GateReport(Label? gateLabel, TextList? list, string language)
    {
        if (list == null) return false;
        list.Clear();
        if (gateLabel == null) { Log.Error("Gate report: no activation label"); return false; }
        var activation = gateLabel.Text;
        int dot = activation.IndexOf('.');
        if (dot < 0) { Log.Error("Gate report: \"" + activation + "\" is no activation text"); return false; }
        string gatePart = activation[..dot];
        int second = activation.IndexOf('.', dot + 1);
        string linePart = second < 0 ? activation[(dot + 1)..] : activation[(dot + 1)..second];
        if (!int.TryParse(gatePart, NumberStyles.Integer, CultureInfo.InvariantCulture, out int gate) || gate < 1 || gate > 64)
        {
            Log.Error("Gate report: \"" + activation + "\" names no gate");
            return false;
        }

        int column = HDConstants.GetLanguageIndex(language);
        string lineName = "", fixing = "";
        var ichings = HDConstants.IChings;
        for (int row = 0; row < ichings.GetLength(0); row++)
        {
            if (ichings[row, 0] != gatePart || ichings[row, 1] != linePart) continue;
            lineName = ichings[row, 3 + column];
            fixing = FixingSuffix(gateLabel, column, language);
            break;
        }

        var names = GateNameTable(language);
        if (names == null) { list.Add(""); return true; }
        string g = names[gate - 1, 0], s = names[gate - 1, 1], d = names[gate - 1, 2];
        string w = HDConstants.ChartDetails[31, column];
        string lineText = w + " " + linePart + " - " + lineName + fixing + NL + NL + d;
        string text = language switch
        {
            "Chinese" => g + " - " + s + NL + lineText,
            "Hebrew" => HDAPI.ProcessSentence(g + " - " + s + NL + lineText, "Hebrew"),
            _ => GateLiterals.TryGetValue(language, out var lit) && lit.GateWord != null
                ? lit.GateWord + g + "[/b] - " + s + NL + lineText
                : "",
        };
        list.Add(text);
        return true;
    }

    /// <summary>
    /// The activated gates of a centre (character 1 of the centre object's name is its centre
    /// number) in the current chart, as one paragraph; the empty text when none is active or the
    /// language has no gate texts.
    /// </summary>
    public static string GetGatesText(GameObject? centre, string Lang)
    {
        if (centre == null || centre.Name.Length < 2) return "";
        string c = centre.Name[1].ToString();
        var active = ActiveGateTexts();

        var list = new StringBuilder();
        var names = GateNameTable(Lang);
        GateLiterals.TryGetValue(Lang, out var lit);
        var centerInGates = HDConstants.CenterInGates;
        for (int row = 0; row < centerInGates.GetLength(0); row++)
        {
            if (centerInGates[row, 0].ToString(CultureInfo.InvariantCulture) != c) continue;
            int gate = centerInGates[row, 1];
            if (!active.Contains(gate.ToString(CultureInfo.InvariantCulture))) continue;
            if (names == null) continue;
            string g = names[gate - 1, 0], s = names[gate - 1, 1], d = names[gate - 1, 2];
            string entry = Lang switch
            {
                "Chinese" => g + " - " + s + NL + d,
                "Hebrew" => HDAPI.ProcessSentence(g + " - " + s + NL + d, "Hebrew"),
                _ => lit.GateWord != null ? lit.GateWord + g + " - " + s + "[/b]" + NL + d : "",
            };
            if (entry.Length == 0) continue;
            if (list.Length > 0) list.Append(NL + NL);
            list.Append(entry);
        }
        return list.Length == 0 ? "" : NL + HDAPI.ConditionalReverse(lit.Header, Lang) + NL + list;
    }

    // ---- Parts shared by the reports ------------------------------------------------------------

    /// <summary>
    /// The gate numbers (as texts) that the current chart's lists activate: the natal chart's full
    /// activations (the mean node included), both people of a composite or return chart, and the
    /// lists as stored for every other kind.
    /// </summary>
    internal static HashSet<string> ActiveGateTexts()
    {
        var black = new List<string>(Settings.GetStringArray("BlackGates"));
        var red = new List<string>(Settings.GetStringArray("RedGates"));
        string calculation = Settings.GetString("Calculation");
        if (calculation == "Natal")
        {
            var full = Settings.GetStringArray("FullNatalGates");
            for (int i = 0; i < 14; i++)
            {
                if (i < full.Length) Put(black, i, full[i]);
                if (i + 14 < full.Length) Put(red, i, full[i + 14]);
            }
        }
        if (calculation == "CompositeChart" || calculation.Contains("ReturnChart", StringComparison.Ordinal))
        {
            black = new List<string>(Settings.GetStringArray("CompositeBlackGates"));
            red = new List<string>(Settings.GetStringArray("CompositeRedGates"));
        }
        var active = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in black.Concat(red))
        {
            int dot = item.IndexOf('.');
            active.Add(dot < 0 ? item : item[..dot]);
        }
        return active;
    }

    private static void Put(List<string> list, int index, string value)
    {
        while (list.Count <= index) list.Add("");
        list[index] = value;
    }

    /// <summary>The suffix of an exalted, detriment or both-marked line, from the label's marker sprite.</summary>
    private static string FixingSuffix(Label gateLabel, int column, string language)
    {
        string mode = "Normal";
        var go = gateLabel.GameObject;
        if (go.ChildCount > 0 && go.GetChild(0).ActiveSelf)
        {
            var sprite = go.GetChild(0).GetComponent<Sprite>();
            mode = (sprite?.SpriteName ?? "").Replace("Red", "").Replace("Black", "");
        }
        int row = mode switch { "Exalted" => 16, "Detriment" => 17, "Both" => 18, _ => -1 };
        return row < 0 ? "" : HDAPI.ConditionalReverse(HDConstants.ChartDetails[row, column], language);
    }

    /// <summary>The gate-name table of a language key, or null for a text that is no language key.</summary>
    internal static string[,]? GateNameTable(string? language) => language switch
    {
        "English" => HDConstants.GateNames,
        "Russian" => HDConstants.GateNames_Russian,
        "Chinese" => HDConstants.GateNames_Chinese,
        "Spanish" => HDConstants.GateNames_Spanish,
        "French" => HDConstants.GateNames_French,
        "German" => HDConstants.GateNames_German,
        "Italian" => HDConstants.GateNames_Italian,
        "Korean" => HDConstants.GateNames_Korean,
        "Japanese" => HDConstants.GateNames_Japanese,
        "Turkish" => HDConstants.GateNames_Turkish,
        "Hebrew" => HDConstants.GateNames_Hebrew,
        "Dutch" => HDConstants.GateNames_Dutch,
        "Portuguese" => HDConstants.GateNames_Portuguese,
        _ => null,
    };

    /// <summary>Reads a report's text, clears the list and adds the text's lines, the first one bold.</summary>
    private static bool ShowResource(TextList? list, string folder, string name, string language)
    {
        var text = ReadReportText(folder, name, language, out var textLanguage);
        if (text == null || list == null) return false;
        list.Clear();
        AddTextLines(list, text, textLanguage);
        return true;
    }

    /// <summary>
    /// The explanation text "TextAssets/LANGUAGE/FOLDER/NAME". A language that lacks the text (or
    /// that is no language key) shows the English text instead, and the gap is logged; null (logged
    /// as an error) when the English text is missing too, or when the name is not one plain file
    /// name, so that nothing from settings or object names can reach outside its folder.
    /// <paramref name="textLanguage"/> tells the language the text is written in (English for a
    /// stand-in, so that it is not turned right to left).
    /// </summary>
    public static string? ReadReportText(string folder, string name, string language, out string textLanguage)
    {
        textLanguage = language;
        if (!IsPlainName(name))
        {
            Log.Error("Report text: \"" + name + "\" is no text name in " + folder);
            return null;
        }
        if (HDConstants.GetLanguageIndex(language) > 0)
        {
            var own = Resources.TryLoadText(TextAssetsRoot + language + "/" + folder + "/" + name);
            if (own != null) return own;
            if (language == EnglishTexts)
            {
                Log.Error("Report text missing: " + TextAssetsRoot + language + "/" + folder + "/" + name);
                return null;
            }
        }
        string englishPath = TextAssetsRoot + EnglishTexts + "/" + folder + "/" + name;
        var english = Resources.TryLoadText(englishPath);
        if (english == null)
        {
            Log.Error("Report text missing: " + TextAssetsRoot + language + "/" + folder + "/" + name + " and " + englishPath);
            return null;
        }
        // Every language ships its own texts, so only a text that no language key names (none set)
        // reads the English one as a matter of course; a language's missing file is a packaging fault.
        if (HDConstants.GetLanguageIndex(language) > 0)
            Log.Error("Report text missing: " + TextAssetsRoot + language + "/" + folder + "/" + name + "; showing " + englishPath);
        textLanguage = EnglishTexts;
        return english;
    }

    private static bool IsPlainName(string name) =>
        name.Length > 0 && name != "." && name != ".." && name.IndexOfAny(['/', '\\', ':', '\0']) < 0;

    /// <summary>
    /// Adds a text's lines to the list, one paragraph a line (split at "\n"), each passed through the
    /// right-to-left line breaking for Hebrew; the first line is bold. Does not clear the list.
    /// </summary>
    internal static void AddTextLines(TextList list, string content, string language)
    {
        var lines = content.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var text = HDAPI.ProcessSentence(lines[i], language);
            list.Add(i == 0 ? "[b]" + text + "[/b]" : text);
        }
    }

    /// <summary>
    /// Starts a centre's endless pulse, unless it is pulsing already (a tween still playing, also
    /// one that was just told to finish its cycle), so that a second tap lets the pulse end.
    /// </summary>
    public static void StartPulse(GameObject? centre)
    {
        if (centre == null) return;
        var tween = centre.GetComponent<TweenScale>();
        if (tween != null && tween.IsPlaying) return;
        tween ??= centre.AddComponent<TweenScale>();
        var rest = centre.LocalScale;
        tween.From = rest;
        tween.To = new Vector3(rest.X + PulseGrowth, rest.Y + PulseGrowth, rest.Z);
        tween.Duration = PulseSeconds;
        tween.Style = TweenStyle.Loop;
        tween.Curve = PulseCurve();
        tween.Enabled = true;
        tween.Play();
    }
}

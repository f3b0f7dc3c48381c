using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// The explanation pop-up of a chart element. Every element that explains itself (a centre, a
/// planet, a planet's activation label, a property label, the chart info and help buttons)
/// carries one, and <see cref="condition"/> says what a release on it does. The instances that
/// show a report share one pop-up panel with a scrolling text list; each holds references to
/// it. This file holds the shared fields, the dispatch of a release, the showing of a report,
/// the scroll reset and the line splitting of text resources; the report kinds live in their
/// own files.
/// </summary>
public partial class PopUpLoadText : Component
{
    /// <summary>What a release on the element does. The member name is also the usage event's item id.</summary>
    public enum Condition
    {
        FadeIn = 0,
        FadeIn_Planet = 1,
        FadeIn_Gate = 2,
        FadeOut = 3,
        FadeIn_Mode = 4,
        FadeIn_Definition = 5,
        FadeIn_Info = 6,
        FadeIn_Help = 7,
        FadeIn_Type = 8,
        FadeIn_Authority = 9,
        FadeIn_Profile = 10,
        FadeIn_Composites = 11,
        FadeIn_Returns = 12,
        Calc_BAF = 13,
    }

    /// <summary>The pop-up fades in over this long and out over <see cref="FadeOutSeconds"/>.</summary>
    public const double FadeInSeconds = 0.5, FadeOutSeconds = 0.2;

    /// <summary>Tag of the centre objects, whose pulse every release stops after its current cycle.</summary>
    public const string CentersTag = "Centers";

    /// <summary>The language whose text resources stand in for a language that lacks one.</summary>
    public const string FallbackLanguage = "English";

    /// <summary>The label of the return-dates panel.</summary>
    public Label? PopUpLabel;

    /// <summary>The pop-up whose transparency is faded (for the composite and return-date kinds, the panel they open).</summary>
    public Panel? PopUpPanel;

    /// <summary>For a centre, the centre's object; for a planet, the planet's object. Its name names the text resource.</summary>
    public GameObject? GO;

    /// <summary>The report's paragraphs; the label that shows them is the first child of its object.</summary>
    public TextList? TextList;

    /// <summary>The scroll bar of the text list.</summary>
    public ScrollBar? ScrollBar;

    /// <summary>For a gate report, the planet activation label (its first child is the fixing marker).</summary>
    public Label? GateLabel;

    /// <summary>The profile label, whose text the profile report logs.</summary>
    public Label? ProfileLabel;

    /// <summary>The sliders of the three relationship scores (bonding, attraction, friendship), 0 to 1.</summary>
    public Slider? BondingSlider, AttractionSlider, FriendshipSlider;

    /// <summary>The report kind.</summary>
    public Condition condition;

    /// <summary>Set when a drag starts on the element; the release that ends the drag clears it instead of acting.</summary>
    public bool Dragging;

    /// <summary>Cleared whenever new text is shown; the next frame resets the scroll bar and sets it again.</summary>
    public bool ScrollReset;

    public override void Start() => Dragging = false;

    public override void OnDragStart() => Dragging = true;

    public override void OnDragEnd() { }

    /// <summary>
    /// The report dispatcher: acts when the finger comes up on the element, unless a drag ran.
    /// A disabled component (one that only holds a relationship analysis) ignores the finger.
    /// </summary>
    public override void OnPress(bool isDown)
    {
        if (isDown || !Enabled) return;
        if (Dragging)
        {
            Dragging = false;
            return;
        }

        string language = HDConstants.DisplayLanguage;
        StopCenterPulses();
        if (TextList?.DisplayLabel is { } label)
            label.Alignment = language == "Hebrew" ? TextAlignment.Right : TextAlignment.Left;

        if (condition == Condition.FadeOut)
        {
            PopUpFadeOut();
            return;
        }

        Analytics.LogUsageEvent(AnalyticsTag.PopUpContentType, condition.ToString());
        Run(condition, language);
    }

    /// <summary>Runs the action of a report kind in <paramref name="language"/> (after the common steps).</summary>
    private void Run(Condition kind, string language)
    {
        bool shown = false;
        switch (kind)
        {
            case Condition.FadeIn: ShowCenterReport(language, ref shown); break;
            case Condition.FadeIn_Planet: ShowPlanetReport(language, ref shown); break;
            case Condition.FadeIn_Gate: ShowGateReport(language, ref shown); break;
            case Condition.FadeIn_Definition: ShowDefinitionReport(language, ref shown); break;
            case Condition.FadeIn_Type: ShowTypeReport(language, ref shown); break;
            case Condition.FadeIn_Authority: ShowAuthorityReport(language, ref shown); break;
            case Condition.FadeIn_Profile: ShowProfileReport(language, ref shown); break;
            case Condition.FadeIn_Help: ShowHelpReport(language, ref shown); break;
            case Condition.FadeIn_Info:
                ShowChartInfo(language);
                shown = true;
                break;
            case Condition.FadeIn_Composites:
                FadeInPanel();
                return;
            case Condition.FadeIn_Returns:
                ShowReturnDates(language);
                return;
            // FadeIn_Mode and Calc_BAF only count the release.
            default:
                return;
        }
        if (shown) ShowReport();
    }

    // The element reports (centre, planet, gate line, definition, type, authority, profile and
    // help) are written beside this file. Each fills TextList and sets shown when the report is
    // ready to be shown; one that is not built in leaves the pop-up as it is.
    partial void ShowCenterReport(string language, ref bool shown);
    partial void ShowPlanetReport(string language, ref bool shown);
    partial void ShowGateReport(string language, ref bool shown);
    partial void ShowDefinitionReport(string language, ref bool shown);
    partial void ShowTypeReport(string language, ref bool shown);
    partial void ShowAuthorityReport(string language, ref bool shown);
    partial void ShowProfileReport(string language, ref bool shown);
    partial void ShowHelpReport(string language, ref bool shown);

    /// <summary>The common end of a report: the scroll bar goes back to the top next frame and the pop-up fades in.</summary>
    public void ShowReport()
    {
        ScrollReset = false;
        FadeInPanel();
    }

    /// <summary>Fades the pop-up in from its current alpha, leaving the scroll position alone.</summary>
    private void FadeInPanel()
    {
        if (PopUpPanel != null) TweenAlpha.Begin(PopUpPanel.GameObject, FadeInSeconds, 1);
    }

    /// <summary>Fades the pop-up out (from its current alpha to 0).</summary>
    public void PopUpFadeOut()
    {
        if (PopUpPanel != null) TweenAlpha.Begin(PopUpPanel.GameObject, FadeOutSeconds, 0);
    }

    /// <summary>Every pulsing centre finishes its current cycle, ends at its rest scale and stops.</summary>
    private void StopCenterPulses()
    {
        foreach (var centre in Scene.FindGameObjectsWithTag(CentersTag))
        {
            var pulse = centre.GetComponent<TweenScale>();
            if (pulse != null) pulse.Style = TweenStyle.Once;
        }
    }

    /// <summary>The scroll reset: once after new text, the scroll bar goes to the top.</summary>
    public override void Update()
    {
        if (ScrollReset) return;
        if (ScrollBar != null)
        {
            ScrollBar.Value = 0;
            ScrollBar.ForceUpdate();
            ScrollBar.FitTo(TextList?.DisplayLabel);
        }
        ScrollReset = true;
    }

    /// <summary>
    /// Adds a text resource's lines to <see cref="TextList"/>, one paragraph a line, the first
    /// one bold; each line is turned for right-to-left languages. The list is not cleared here.
    /// A carriage return before a line feed stays at the end of its line.
    /// </summary>
    public void ProcessTextList(string Content, string Language)
    {
        if (TextList != null) AddTextLines(TextList, Content, Language);
    }

    /// <summary>
    /// The explanation text "TextAssets/" + <paramref name="language"/> + <paramref name="suffix"/>
    /// (the suffix starts with "/"). A language without that text shows the English one; the
    /// stand-in is logged. Throws <see cref="ResourceNotFoundException"/> when the English text
    /// is missing too.
    /// </summary>
    public static string LoadReportText(string language, string suffix)
    {
        string path = "TextAssets/" + language + suffix;
        var text = Resources.TryLoadText(path);
        if (text != null) return text;
        string english = "TextAssets/" + FallbackLanguage + suffix;
        if (english == path) return Resources.LoadText(path);
        Log.Error("Text resource " + path + " is missing; showing " + english);
        return Resources.LoadText(english);
    }
}

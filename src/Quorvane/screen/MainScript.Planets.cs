/*
 * Shows the result of a calculation: it turns the panels, sliders and labels of the chart screen
 * on or off for the kind of chart, writes the names and summary, stores the summary as settings
 * and fills the planet labels. FillPlanetPanels drives it from calculationType and the gate arrays
 * of the class, so both must be set before it runs. Labels are reached in groups of thirteen,
 * whose rows PanelSlots maps to body slots. Each group is filled first and marked second, because
 * the markers are worked out from the label texts.
 */
using System.Globalization;
using System.Numerics;
using Quorvane.Platform;

namespace Quorvane;

/// <summary>The planet panels and the chart summary that the centre instance fills after a calculation.</summary>
public partial class MainScript
{
    // General planet panel: the first chart's Personality (black) and Design (red) activations.
    public Label? SunBlack, EarthBlack, MoonBlack, NorthNodeBlack, SouthNodeBlack, MercuryBlack, VenusBlack,
        MarsBlack, JupiterBlack, SaturnBlack, UranusBlack, NeptuneBlack, PlutoBlack;
    public Label? SunRed, EarthRed, MoonRed, NorthNodeRed, SouthNodeRed, MercuryRed, VenusRed,
        MarsRed, JupiterRed, SaturnRed, UranusRed, NeptuneRed, PlutoRed;

    // Composite planet panel: the second chart's activations.
    public Label? SunBlackComp, EarthBlackComp, MoonBlackComp, NorthNodeBlackComp, SouthNodeBlackComp, MercuryBlackComp,
        VenusBlackComp, MarsBlackComp, JupiterBlackComp, SaturnBlackComp, UranusBlackComp, NeptuneBlackComp, PlutoBlackComp;
    public Label? SunRedComp, EarthRedComp, MoonRedComp, NorthNodeRedComp, SouthNodeRedComp, MercuryRedComp,
        VenusRedComp, MarsRedComp, JupiterRedComp, SaturnRedComp, UranusRedComp, NeptuneRedComp, PlutoRedComp;

    // Transits planet panel.
    public Label? SunTransit, EarthTransit, MoonTransit, NorthNodeTransit, SouthNodeTransit, MercuryTransit,
        VenusTransit, MarsTransit, JupiterTransit, SaturnTransit, UranusTransit, NeptuneTransit, PlutoTransit;

    /// <summary>Chart name and transit moment.</summary>
    public Label? NameLabel, TimeLabel;

    /// <summary>The natal chart's type, definition, inner authority and profile.</summary>
    public Label? ModeLabel, DefinitionLabel, AuthorityLabel, ProfileLabel;

    /// <summary>The natal chart's incarnation cross.</summary>
    public Label? CrossLabel;

    /// <summary>The two names of a composite or return chart.</summary>
    public Label? CompositeChartLabel;

    /// <summary>Shown with the natal, composite, return and overlay screens.</summary>
    public GameObject? TOButton;

    /// <summary>The two legends of two-chart screens.</summary>
    public GameObject? BlueLabel, GreenLabel;

    public Slider? TimeTravelSlider, OverlayTimeTravelSlider;
    /// <summary>
    /// Shown for a composite chart alone; return charts share the composite panel but hide these
    /// three.
    /// </summary>
    public Slider? BondingSlider, AttractionSlider, FriendshipSlider;

    /// <summary>Body slots of the panel rows: Sun, Earth, Moon, North Node, South Node, Mercury ... Pluto.</summary>
    public static readonly int[] PanelSlots = { 0, 12, 1, 11, 13, 2, 3, 4, 5, 6, 7, 8, 9 };

    /// <summary>
    /// Each array must keep the row order of PanelSlots, since FillGroup pairs the two by index:
    /// row 1 is Earth and takes slot 12. Moving one label here without its slot would show another
    /// planet's gate. An unknown suffix throws.
    /// </summary>
    private Label?[] Group(string suffix) => suffix switch
    {
        "Black" => [SunBlack, EarthBlack, MoonBlack, NorthNodeBlack, SouthNodeBlack, MercuryBlack, VenusBlack, MarsBlack, JupiterBlack, SaturnBlack, UranusBlack, NeptuneBlack, PlutoBlack],
        "Red" => [SunRed, EarthRed, MoonRed, NorthNodeRed, SouthNodeRed, MercuryRed, VenusRed, MarsRed, JupiterRed, SaturnRed, UranusRed, NeptuneRed, PlutoRed],
        "BlackComp" => [SunBlackComp, EarthBlackComp, MoonBlackComp, NorthNodeBlackComp, SouthNodeBlackComp, MercuryBlackComp, VenusBlackComp, MarsBlackComp, JupiterBlackComp, SaturnBlackComp, UranusBlackComp, NeptuneBlackComp, PlutoBlackComp],
        "RedComp" => [SunRedComp, EarthRedComp, MoonRedComp, NorthNodeRedComp, SouthNodeRedComp, MercuryRedComp, VenusRedComp, MarsRedComp, JupiterRedComp, SaturnRedComp, UranusRedComp, NeptuneRedComp, PlutoRedComp],
        "Transit" => [SunTransit, EarthTransit, MoonTransit, NorthNodeTransit, SouthNodeTransit, MercuryTransit, VenusTransit, MarsTransit, JupiterTransit, SaturnTransit, UranusTransit, NeptuneTransit, PlutoTransit],
        _ => throw new ArgumentOutOfRangeException(nameof(suffix)),
    };

    /// <summary>
    /// The month name comes from the culture passed with it, so the stored text changes with the
    /// device's culture: 14:05 on 7 March 1985 gives "14:05, Mar 7, 1985" in English.
    /// </summary>
    private const string DatePattern = "HH:mm, MMM d, yyyy";

    /// <summary>
    /// Every kind sets the visibility of every panel and slider, on or off, because the same screen
    /// objects are reused and would otherwise keep what the previous chart left showing.
    /// </summary>
    partial void FillPlanetPanels()
    {
        var kind = calculationType;
        bool returns = kind is CalculationType.ReturnChartSaturn or CalculationType.ReturnChartChiron
            or CalculationType.ReturnChartUranus or CalculationType.ReturnChartSolar;
        // Return charts count as composite from here on: they too show two charts, with the second
        // one's planets and both names.
        bool composite = kind == CalculationType.CompositeChart || returns;
        bool transits = kind == CalculationType.Transits;
        bool overlay = kind == CalculationType.TransitOverlayChart;
        bool natal = kind == CalculationType.Natal;
        // Table texts follow the chosen display language while dates follow the current culture,
        // so the two can differ on one screen.
        string language = HDConstants.DisplayLanguage;
        var culture = CultureInfo.CurrentCulture;

        // Rotation and relayout.
        AutoExpandBackground.UpdateRotation(transits || overlay ? "Lock" : "Unlock");
        // Transits and overlay leave the stored orientation as it is.
        if (natal || composite) AutoExpandBackground.OldScreenOrientation = ScreenOrientation.Unknown;

        // Names.
        if (NameLabel != null)
        {
            // Transits have no person, so a table text stands in for the name; a two-chart screen
            // blanks this label because CompositeChartLabel carries both names.
            if (transits) NameLabel.Text = HDAPI.ConditionalReverse(ChartDetail(19, language), language);
            else if (composite) NameLabel.Text = "";
            else NameLabel.Text = Text(UIName);
        }

        // Panel anchors.
        float y = AutoExpandBackground.YOffset;
        // Chooses between two sets of fixed offsets for transits and overlay; the natal position
        // is computed instead. Composite and return charts match neither branch below, so their
        // panels stay where the last chart put them.
        bool tall = AutoExpandBackground.ThisPhoneHasNotch;
        if (natal && InfoPanel != null)
        {
            SetAnchor(InfoPanel, AutoExpandBackground.InfoPanelXPortrait + AutoExpandBackground.XOffset, y);
            Log.Info("before: MainScript: " + AnchorX(InfoPanel).ToString(CultureInfo.InvariantCulture));
        }
        else if (transits || overlay)
        {
            if (TransitsPlanetsPanel != null) SetAnchor(TransitsPlanetsPanel, tall ? 110 : 145, y);
            if (InfoPanel != null) SetAnchor(InfoPanel, tall ? 280 : 350, y);
            // Only on notched phones are the sliders moved; elsewhere they keep the anchor they
            // already have.
            if (tall && transits && TimeTravelSlider != null) SetAnchor(TimeTravelSlider.GameObject, -140, -460);
            if (tall && overlay && OverlayTimeTravelSlider != null) SetAnchor(OverlayTimeTravelSlider.GameObject, 240, -530);
        }

        // What is shown for the kind.
        GeneralPlanetsPanel?.SetActive(!transits);
        // The overlay shows this panel beside the general one, transits show it alone.
        TransitsPlanetsPanel?.SetActive(transits || overlay);
        CompositePlanetsPanel?.SetActive(composite);
        TimeTravelSlider?.GameObject.SetActive(transits);
        OverlayTimeTravelSlider?.GameObject.SetActive(overlay);
        if (TimeLabel != null)
        {
            TimeLabel.GameObject.SetActive(transits || overlay);
            if (transits || overlay)
            {
                // DeltaHours shifts the shown moment from now and may cross a date: at 22:00 on 3
                // March, a shift of 5 shows 4 March, 03:00.
                var moment = Device.Current.Now.AddHours(DeltaHours);
                TimeLabel.Text = moment.ToString("MMM d, yyyy", culture) + "\n" + moment.ToString("HH:mm", culture);
            }
        }
        foreach (var label in new[] { ModeLabel, DefinitionLabel, AuthorityLabel, ProfileLabel, CrossLabel })
            label?.GameObject.SetActive(natal);
        TOButton?.SetActive(!transits);
        BlueLabel?.SetActive(composite || overlay);
        GreenLabel?.SetActive(composite || overlay);
        if (CompositeChartLabel != null)
        {
            CompositeChartLabel.GameObject.SetActive(composite);
            // The second chart's name comes first, then the first chart's.
            if (composite) CompositeChartLabel.Text = Text(UINameComp) + " - " + Text(UIName);
        }
        foreach (var slider in new[] { BondingSlider, AttractionSlider, FriendshipSlider })
            slider?.GameObject.SetActive(kind == CalculationType.CompositeChart);

        // Summary and settings keys.
        if (natal)
        {
            // Right-to-left names are turned for display like every other table text.
            if (ModeLabel != null) ModeLabel.Text = HDAPI.ConditionalReverse(GetHumanDesignType(language), language);
            if (DefinitionLabel != null) DefinitionLabel.Text = HDAPI.ConditionalReverse(GetDefinition(language), language);
            if (AuthorityLabel != null) AuthorityLabel.Text = HDAPI.ConditionalReverse(GetInnerAuthority(language), language);
            if (ProfileLabel != null) ProfileLabel.Text = HDAPI.ConditionalReverse(GetProfile(language), language);
            // Stored in English whatever language the labels show, so these values stay the same
            // when the display language changes.
            Settings.SetString("Definition", GetDefinition("English"));
            Settings.SetString("Type", GetHumanDesignType("English"));
            Settings.SetString("Authority", GetInnerAuthority("English"));
            Settings.SetString("Name", Text(UIName));
            Settings.SetString("Profile", GetProfile("English"));
            // One text serves both label and setting, so "Cross" is stored in the display
            // language, unlike the English values above.
            var cross = GetIncarnationCross(language);
            if (CrossLabel != null) CrossLabel.Text = cross;
            Settings.SetString("Cross", cross);
            // Stores zero-based row numbers: flags 0, 1, 0, 1 give "1,3".
            Settings.SetString("Channels", DefinedChannelList(DefinedChannels));
            Settings.SetString("NatalTime", NatalMoment(Text(UIyear), Text(UImonth), Text(UIday), Text(UItime)).ToString(DatePattern, culture));
            Settings.SetString("UTC", Device.Current.UtcNow.ToString(DatePattern, culture));
            Settings.SetString("Location", Text(UIcity));
        }
        else if (transits)
        {
            Settings.SetString("Name", NameLabel?.Text ?? "");
            Settings.SetString("CurrentTransitTime", Device.Current.Now.ToString(DatePattern, culture));
        }
        else if (composite)
        {
            // Holds the joined text just built for the label; the two names are also stored singly
            // below.
            Settings.SetString("Name", CompositeChartLabel?.Text ?? "");
            Settings.SetString("CompName1", Text(UIName));
            Settings.SetString("CompName2", Text(UINameComp));
        }
        else if (overlay)
        {
            Settings.SetString("Name", Text(UIName));
            Settings.SetString("CurrentTransitTime", Device.Current.Now.ToString(DatePattern, culture));
        }

        // Planet labels and their fixing markers.
        if (natal)
        {
            // A single chart is read from the two design arrays, one per colour, with no offset.
            FillGroup("Black", k => BlackDesignGates[k]);
            FillGroup("Red", k => RedDesignGates[k]);
            MarkGroup("Black", "Black");
            MarkGroup("Red", "Red");
        }
        else if (transits)
        {
            // Transits have one set of activations, taken from the black array, and so use the
            // black marker sprites.
            FillGroup("Transit", k => BlackDesignGates[k]);
            MarkGroup("Transit", "Black");
        }
        else if (overlay)
        {
            // In the two-chart kinds the black input array holds the whole first chart: slots 0 to
            // 13 are its black activations and 14 to 27 its red ones. Red Earth is therefore 12 +
            // 14 = 26. The red input array holds the other chart, here the transits, of which only
            // the first 14 slots are read.
            FillGroup("Black", k => BlackGatesInputWDecimals[k]);
            FillGroup("Red", k => BlackGatesInputWDecimals[k + 14]);
            FillGroup("Transit", k => RedGatesInputWDecimals[k]);
            MarkGroup("Black", "Black");
            MarkGroup("Red", "Red");
            MarkGroup("Transit", "Black");
        }
        else if (composite)
        {
            FillGroup("Black", k => BlackGatesInputWDecimals[k]);
            FillGroup("Red", k => BlackGatesInputWDecimals[k + 14]);
            // The second chart uses the same layout in the red input array, so its black and red
            // halves are again 14 apart.
            FillGroup("BlackComp", k => RedGatesInputWDecimals[k]);
            FillGroup("RedComp", k => RedGatesInputWDecimals[k + 14]);
            MarkGroup("Black", "Black");
            MarkGroup("Red", "Red");
            MarkGroup("BlackComp", "Black");
            MarkGroup("RedComp", "Red");
        }
    }

    private void FillGroup(string group, Func<int, string> activation)
    {
        // Row i takes the activation of slot PanelSlots[i], so the arrays are indexed by body slot
        // and not by row. A label that is not assigned is skipped before its activation is read.
        var labels = Group(group);
        for (int i = 0; i < labels.Length; i++)
            if (labels[i] != null) labels[i]!.Text = activation(PanelSlots[i]);
    }

    private void MarkGroup(string group, string blackOrRed)
    {
        // Reads back the text FillGroup wrote; run before it, the markers would describe the
        // previous chart.
        foreach (var label in Group(group))
            if (label != null) UpdatePlanetSpeed(blackOrRed, label, label.Text);
    }

    /// <summary>Shows the fixing marker of a planet label for its activation's line mode, or hides it.</summary>
    public void UpdatePlanetSpeed(string BlackOrWhite, Label PlanetLabel, string PlanetGate)
    {
        var go = PlanetLabel.GameObject;
        // The marker is the label's first child; a label without children has none and is left
        // alone.
        if (go.ChildCount == 0) return;
        var marker = go.GetChild(0);
        var mode = GetLineMode(false, PlanetGate);
        // The sprite name is colour plus mode, such as "RedExalted". Any other mode, null
        // included, hides the marker, which may still be showing from an earlier chart.
        if (mode is "Exalted" or "Detriment" or "Both")
        {
            var sprite = marker.GetComponent<Sprite>();
            if (sprite != null)
            {
                sprite.SpriteName = BlackOrWhite + mode;
                sprite.MakePixelPerfect();
            }
            marker.SetActive(true);
        }
        else
        {
            marker.SetActive(false);
        }
    }

    /// <summary>The defined channel rows in ascending order joined by ",".</summary>
    public static string DefinedChannelList(int[] definedChannels) =>
        string.Join(",", Enumerable.Range(0, definedChannels.Length).Where(i => definedChannels[i] == 1));

    /// <summary>The entered birth moment (day texts may carry "|").</summary>
    public static DateTime NatalMoment(string year, string month, string day, string time)
    {
        // The time needs an hour and a minute around a colon; anything after the minute is ignored
        // and seconds are 0. With "1985", "3", "7|" and "14:05" the result is 7 March 1985, 14:05.
        // Text that is not a number, or a date that does not exist, throws, which ends
        // FillPlanetPanels before the planet labels are filled.
        var parts = time.Split(':');
        var inv = CultureInfo.InvariantCulture;
        return new DateTime(int.Parse(year, inv), int.Parse(month, inv), int.Parse(day.Replace("|", ""), inv),
            int.Parse(parts[0], inv), int.Parse(parts[1], inv), 0);
    }

    /// <summary>
    /// A language index below 1 falls back to column 1, so column 0 is never shown.
    /// </summary>
    private static string ChartDetail(int row, string language) =>
        HDConstants.ChartDetails[row, Math.Max(1, HDConstants.GetLanguageIndex(language))];

    private static void SetAnchor(GameObject go, float x, float y)
    {
        // An object without an anchor stays where it is.
        var anchor = go.GetComponent<Anchor>();
        if (anchor != null) anchor.PixelOffset = new Vector2(x, y);
    }

    /// <summary>
    /// Gives 0 for an object without an anchor as well as for a true offset of 0; used for the log
    /// only.
    /// </summary>
    private static float AnchorX(GameObject go) => go.GetComponent<Anchor>()?.PixelOffset.X ?? 0f;
}

using Quorvane.Platform;

namespace Quorvane;

public static partial class MainScene
{
    /// <summary>
    /// The screen objects that the chart instances work on: the drawings, the planet panels with
    /// their labels, the summary's labels, legends and sliders, the title, the notification panel
    /// and the chart form. The build fills it as it makes those objects; <see cref="Connect"/> then
    /// hands the same set to every chart instance, the one way an instance learns its screen.
    /// </summary>
    public sealed class ChartScreen
    {
        public GameObject? Chart, ChartLeft, ChartRight, ComplexChannel, ComplexChannelLeft, ComplexChannelRight;
        public GameObject? GeneralPanel, CompositePanel, TransitsPanel, InfoPanel;
        /// <summary>The planet labels by their field name ("SunBlack", "PlutoTransit" ...).</summary>
        public readonly Dictionary<string, Label> PlanetLabels = new();
        public Label? NameLabel, TimeLabel, ModeLabel, DefinitionLabel, AuthorityLabel, ProfileLabel, CrossLabel, CompositeChartLabel;
        public GameObject? TOButton, BlueLabel, GreenLabel;
        public Slider? TimeTravelSlider, OverlayTimeTravelSlider, BondingSlider, AttractionSlider, FriendshipSlider;
        public AuraScript? Aura;

        /// <summary>Gives a chart instance its screen: a side instance its own drawing, a centre instance all of it.</summary>
        public void Connect(MainScript instance, Parts parts)
        {
            // An instance that checks another form (the library's edit card) keeps that form and draws nothing.
            if (instance.UIName != null && instance.UIName != parts.Name.Label) return;
            instance.UIName = parts.Name.Label; instance.UIday = parts.Day.Label; instance.UImonth = parts.Month.Label;
            instance.UIyear = parts.Year.Label; instance.UItime = parts.Time.Label; instance.UIcity = parts.Place.Label;
            instance.UINameComp = parts.NameComp; instance.UIdayComp = parts.DayComp; instance.UImonthComp = parts.MonthComp;
            instance.UIyearComp = parts.YearComp; instance.UItimeComp = parts.TimeComp; instance.UIcityComp = parts.CityComp;
            // The returns routine that a calculation with a natal pass starts searches the solar return of the typed year.
            instance.YearLabel = parts.SolarYear;
            instance.PopupPanelNotifications = parts.Notification;
            instance.PopUpLabelNotifications = parts.NotificationText;
            switch (instance.HDInstance)
            {
                case MainScript.HDUIInstance.Left:
                    instance.HDUI = ChartLeft;
                    instance.ComplexChannel = ComplexChannelLeft;
                    return;
                case MainScript.HDUIInstance.Right:
                    instance.HDUI = ChartRight;
                    instance.ComplexChannel = ComplexChannelRight;
                    return;
            }
            instance.HDUI = Chart;
            instance.ComplexChannel = ComplexChannel;
            instance.HDUI_Left = ChartLeft;
            instance.HDUI_Right = ChartRight;
            instance.GeneralPlanetsPanel = GeneralPanel;
            instance.CompositePlanetsPanel = CompositePanel;
            instance.TransitsPlanetsPanel = TransitsPanel;
            instance.InfoPanel = InfoPanel;
            foreach (var (field, label) in PlanetLabels)
                (typeof(MainScript).GetField(field) ?? throw new InvalidOperationException("MainScript has no planet label " + field))
                    .SetValue(instance, label);
            instance.NameLabel = NameLabel; instance.TimeLabel = TimeLabel;
            instance.ModeLabel = ModeLabel; instance.DefinitionLabel = DefinitionLabel;
            instance.AuthorityLabel = AuthorityLabel; instance.ProfileLabel = ProfileLabel;
            instance.CrossLabel = CrossLabel; instance.CompositeChartLabel = CompositeChartLabel;
            instance.TOButton = TOButton; instance.BlueLabel = BlueLabel; instance.GreenLabel = GreenLabel;
            instance.TimeTravelSlider = TimeTravelSlider; instance.OverlayTimeTravelSlider = OverlayTimeTravelSlider;
            instance.BondingSlider = BondingSlider; instance.AttractionSlider = AttractionSlider; instance.FriendshipSlider = FriendshipSlider;
            instance.AS = Aura;
        }
    }
}

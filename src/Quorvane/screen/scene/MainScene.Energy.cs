using Quorvane.Platform;
using static Quorvane.UiKit;

namespace Quorvane;

public static partial class MainScene
{
    /// <summary>The energy chart stands above the drawn charts and the form, below the tab bar and the library card.</summary>
    private const int EnergyDepth = FormDepth + 8;

    /// <summary>How many people of a group the energy chart has bars for.</summary>
    public const int EnergyPeople = 9;

    /// <summary>The gates of the seven penta channels, as the column heads show them.</summary>
    private static readonly string[] EnergyChannelHeads = ["31-7", "8-1", "33-13", "45-21", "15-5", "2-14", "46-29"];

    private const float EnergyBarWidth = 100, EnergyBarHeight = 30, EnergyRowHeight = 70;

    /// <summary>
    /// The energy chart of a group: a panel with a row of seven bars (one per penta channel) for
    /// each of nine people, each bar a slider tagged for the energy chart and named by person and
    /// channel. Hidden until a group row hands it its people; going back to the library hides it.
    /// </summary>
    private static void BuildEnergy(Scene scene, Parts parts)
    {
        var panel = Obj(scene, "EnergyChart", null, 0, 80);
        panel.AddComponent<Panel>().Depth = EnergyDepth;
        float height = EnergyPeople * EnergyRowHeight + 170;
        // The energy chart is a screen of its own: its backdrop hides the chart screen and keeps taps from it.
        Shade(scene, panel, Paper).HitTarget = true;
        Box(scene, "Frame", panel, 0, 0, 1000, height, Paper, depth: 0);
        float top = height / 2;
        Text(scene, "EnergyTitle", panel, 0, top - 40, 900, 50, "Group energy", 36, Ink, TextAlignment.Center);

        float firstX = -300, step = EnergyBarWidth + 20;
        float headY = top - 100;
        for (int n = 0; n < EnergyChannelHeads.Length; n++)
            Text(scene, "Channel" + (n + 1), panel, firstX + n * step, headY, EnergyBarWidth + 10, 36, EnergyChannelHeads[n], 24, Dim,
                TextAlignment.Center);

        var names = new Label[EnergyPeople];
        for (int person = 1; person <= EnergyPeople; person++)
        {
            float y = headY - person * EnergyRowHeight;
            var name = Text(scene, "Person" + person, panel, -480, y, 115, 40, person.ToString(System.Globalization.CultureInfo.InvariantCulture),
                22, Ink, TextAlignment.Left, pivot: Pivot.Left);
            name.Wrap = false;
            name.ClipToBox = true;
            names[person - 1] = name;
            for (int n = 1; n <= EnergyChannelHeads.Length; n++)
            {
                var track = Box(scene, "Bar" + person + "-" + n, panel, firstX + (n - 1) * step, y, EnergyBarWidth, EnergyBarHeight,
                    FieldEdge, depth: 2);
                var fill = Box(scene, "Fill", track.GameObject, 0, 0, EnergyBarWidth, EnergyBarHeight, Accent, depth: 3);
                track.GameObject.Tag = MainEnergyScript.BarsTag;
                var slider = track.GameObject.AddComponent<Slider>();
                slider.Foreground = fill;
                // The bars show the group; a finger does not move them.
                track.HitTarget = false;
                fill.HitTarget = false;
            }
        }
        panel.AddComponent(new EnergyNames { Energy = parts.Energy, Rows = names });
        panel.SetActive(false);
        parts.EnergyPanel = panel;
        parts.Energy.EnergyPanel = panel;
        // Leaving for the library, by its back button or its tab button, closes it, so no other chart opens under it.
        parts.BackToLoad.AddComponent(new EnergyChartClose { EnergyPanel = panel });
        parts.LibraryButton.AddComponent(new EnergyChartClose { EnergyPanel = panel });
    }
}

public static partial class MainScene
{
    /// <summary>The sample screen with the library opened and its first group chart opened from its row.</summary>
    public static void BuildSampleEnergyChart(Scene scene)
    {
        var parts = BuildSampleParts(scene);
        parts.Background.AddComponent(new SampleTaps { Targets = { parts.LibraryButton } });
        parts.Background.AddComponent(new SampleRowTap { Grid = parts.GroupList, Frame = 12 });
    }
}

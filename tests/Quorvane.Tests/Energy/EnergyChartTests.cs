/*
 * Gives groups of people, as flat lists of seven texts each, to the energy chart and reads back
 * the sliders, either by tapping through the library or by calling PopulateEnergyChart. The
 * expected bars come from HDAPI: Gates lists what a birth activates, and AssertBarsOf compares
 * that with the gate pairs in Channels. Several tests first fill the bars with 1, so that a bar
 * set to 0 can be told from one left untouched. PentaFlagsTests checks the flags of GetPersonPenta
 * against the same activations.
 */
using Quorvane.Platform;
using Quorvane.Tests.Lists;

namespace Quorvane.Tests.Energy;

/// <summary>The energy chart on the real main screen, opened from the library's group list or handed people directly.</summary>
public class EnergyChartTests : ListsScreen
{
    // Births in universal time: no city lookup.
    private static readonly string[] Ines = ["Ines", "6", "15", "1985", "13:30", "", "UTC"];
    /// <summary>
    /// The seven texts are name, month, day, year, time, country and place. HDAPI takes place,
    /// year, month, day and time, hence the index order 6, 3, 1, 2, 4 in Gates.
    /// </summary>
    private static readonly string[] Marek = ["Marek", "11", "2", "1931", "0:05", "", "UTC"];
    private static readonly string[] Odile = ["Odile", "2", "28", "2010", "23:59", "", "UTC"];

    /// <summary>
    /// Entry n - 1 belongs to bar n. Which gate is upper and which is lower matters, because it
    /// decides the side a half bar fills from.
    /// </summary>
    private static readonly (int Upper, int Lower)[] Channels = [(31, 7), (8, 1), (33, 13), (45, 21), (15, 5), (2, 14), (46, 29)];

    /// <summary>The gates a UTC birth activates, read from its full activation texts.</summary>
    private static HashSet<int> Gates(string[] person) =>
        HDAPI.GetNatalChartGates(person[6], person[3], person[1], person[2], person[4])
            .Select(t => int.Parse(t.Split('.')[0], System.Globalization.CultureInfo.InvariantCulture)).ToHashSet();

    /// <summary>
    /// Both numbers count from 1, as in "Bar1-1". Single makes a missing or doubled bar fail the
    /// test.
    /// </summary>
    private Slider Bar(int person, int channel) =>
        Parts.EnergyPanel.Children.Single(c => c.Name == $"Bar{person}-{channel}").GetComponent<Slider>()!;

    /// <summary>
    /// Sets the bars without notifying, so the preparation triggers no Changed handlers.
    /// </summary>
    private void FillEveryBar(float value)
    {
        for (int p = 1; p <= MainScene.EnergyPeople; p++)
            for (int n = 1; n <= 7; n++) Bar(p, n).Set(value, notify: false);
    }

    /// <summary>Each bar of the person shows both, one side of, or neither of the channel's gates.</summary>
    private void AssertBarsOf(int person, string[] record)
    {
        var gates = Gates(record);
        for (int n = 1; n <= 7; n++)
        {
            var (upper, lower) = Channels[n - 1];
            bool u = gates.Contains(upper), l = gates.Contains(lower);
            var bar = Bar(person, n);
            // With channel 1, gates 31 and 7 together give 1, only one of them gives 0.5, and
            // neither gives 0.
            Assert.Equal(u && l ? 1f : u || l ? 0.5f : 0f, bar.Value);
            // The direction is checked only for half bars: upper alone fills from the right, lower
            // alone from the left. Full and empty bars keep whatever direction they had.
            if (u != l) Assert.Equal(u ? FillDirection.RightToLeft : FillDirection.LeftToRight, bar.FillDirection);
        }
    }

    /// <summary>
    /// Checks from this person to the last row. A number above EnergyPeople would check nothing.
    /// </summary>
    private void AssertEmpty(int fromPerson)
    {
        for (int p = fromPerson; p <= MainScene.EnergyPeople; p++)
            for (int n = 1; n <= 7; n++) Assert.Equal(0f, Bar(p, n).Value);
    }

    [Fact]
    public void A_group_row_shows_the_energy_chart_with_a_bar_per_person_and_channel_and_empties_the_rest()
    {
        Assert.Equal(MainScene.EnergyPeople * 7, Parts.Energy.EnergyBars.Length);
        Assert.All(Parts.Energy.EnergyBars, b => Assert.Equal(MainEnergyScript.BarsTag, b.Tag));
        Assert.False(Parts.EnergyPanel.ActiveSelf);
        // Leftovers from an earlier group are imitated here; rows 4 and up must be back at 0 after
        // a group of three.
        FillEveryBar(1f);

        WriteChart(ChartKind.Group, "Trio", [.. Ines, .. Marek, .. Odile]);
        OpenLibrary();
        Tap(Row(Parts.GroupList, "Trio"));
        Settle();

        Assert.True(Parts.EnergyPanel.ActiveInHierarchy);
        Assert.Equal(0f, Parts.LibraryPanel.Alpha);
        AssertBarsOf(1, Ines);
        AssertBarsOf(2, Marek);
        AssertBarsOf(3, Odile);
        AssertEmpty(4);

        // Going back to the library closes the energy chart.
        Tap(Parts.BackToLoad);
        Settle();
        Assert.False(Parts.EnergyPanel.ActiveSelf);
    }

    [Fact]
    public void Opening_the_library_from_the_tab_bar_closes_the_energy_chart_so_a_natal_chart_opens_uncovered()
    {
        WriteChart(ChartKind.Group, "Pair", [.. Ines, .. Marek]);
        WriteChart(ChartKind.Natal, "Anna", Anna);
        OpenLibrary();
        Tap(Row(Parts.GroupList, "Pair"));
        Settle();
        Assert.True(Parts.EnergyPanel.ActiveSelf);

        // The library is opened again while the energy chart is still showing, without going
        // through BackToLoad, so this route has to close the panel by itself.
        OpenLibrary();
        Tap(Row(Parts.NatalList, "Anna"));
        Settle();
        // The stored name shows that the tap really loaded the natal chart, not merely that the
        // energy panel went away.
        Assert.Equal("Anna", Settings.GetString("Name"));
        Assert.False(Parts.EnergyPanel.ActiveSelf);
    }

    [Fact]
    public void Too_short_a_list_changes_no_bar_and_an_incomplete_last_person_is_ignored()
    {
        FillEveryBar(1f);
        // Six texts are one short of a single person, so the call must return before it touches a
        // bar or shows the panel.
        Parts.Energy.PopulateEnergyChart(Ines[..6]);
        Assert.All(Parts.Energy.EnergyBars, b => Assert.Equal(1f, b.GetComponent<Slider>()!.Value));
        Assert.False(Parts.EnergyPanel.ActiveSelf);

        // Sixteen texts: two people, the last two texts (a would-be third person) ignored.
        Parts.Energy.PopulateEnergyChart([.. Ines, .. Marek, .. Odile[..2]]);
        AssertBarsOf(1, Ines);
        AssertBarsOf(2, Marek);
        // Row 3 goes to 0 instead of keeping its old 1: 16 texts hold two whole people, and the
        // two left over count as nobody.
        AssertEmpty(3);
    }

    [Fact]
    public void Eight_people_set_their_own_bars_and_the_ninth_row_is_emptied()
    {
        FillEveryBar(1f);
        // Neighbouring rows hold different people, so results written one row too high or too low
        // are compared with the wrong birth.
        var group = new[] { Ines, Marek, Odile, Ines, Marek, Odile, Ines, Marek };
        Parts.Energy.PopulateEnergyChart([.. group.SelectMany(p => p)]);
        for (int p = 0; p < group.Length; p++) AssertBarsOf(p + 1, group[p]);
        AssertEmpty(9);
    }

    [Fact]
    public void A_person_whose_place_has_no_zone_fails_the_group_and_changes_no_bar()
    {
        FillEveryBar(1f);
        string[] lost = ["Lost", "6", "15", "1985", "13:30", "Atlantis", "Nowhere, XX"];
        // Ines is valid and comes before the failing person. Her row can only stay at 1 if no bar
        // is changed until the whole group has been worked out.
        Assert.Throws<ChartInputException>(() => Parts.Energy.PopulateEnergyChart([.. Ines, .. lost, .. Marek]));
        // Neither the people before the failure nor those after it show anything of the new group.
        for (int p = 1; p <= 3; p++)
            for (int n = 1; n <= 7; n++) Assert.Equal(1f, Bar(p, n).Value);
        Assert.False(Parts.EnergyPanel.ActiveSelf);
    }

    [Fact]
    public void An_old_country_name_is_looked_up_by_its_current_name()
    {
        // The city table knows the country only by its current name.
        Assert.Throws<ChartInputException>(() => HDAPI.GetPersonPenta("Prague, Czech Republic", "1996", "5", "23", "17:50"));
        FillEveryBar(1f);
        // Country and place are separate texts here. The chart has to swap the country for its
        // current name and look up "Prague, Czechia", the name used for the expected flags below.
        string[] old = ["Vera", "5", "23", "1996", "17:50", "Czech Republic", "Prague"];
        Parts.Energy.PopulateEnergyChart(old);
        var flags = HDAPI.GetPersonPenta("Prague, Czechia", "1996", "5", "23", "17:50");
        for (int n = 1; n <= 7; n++)
        {
            // A gate's position in pentaGates is also the position of its flag. A gate missing
            // from pentaGates would give -1 and make the flag lookup fail.
            var (upper, lower) = (Array.IndexOf(HDAPI.pentaGates, Channels[n - 1].Upper.ToString()),
                Array.IndexOf(HDAPI.pentaGates, Channels[n - 1].Lower.ToString()));
            float expected = flags[upper] == "1" && flags[lower] == "1" ? 1f : flags[upper] == "1" || flags[lower] == "1" ? 0.5f : 0f;
            Assert.Equal(expected, Bar(1, n).Value);
        }
        AssertEmpty(2);
    }

    [Theory]
    [InlineData(true, true, 1f, FillDirection.TopToBottom)]
    [InlineData(true, false, 0.5f, FillDirection.RightToLeft)]
    [InlineData(false, true, 0.5f, FillDirection.LeftToRight)]
    [InlineData(false, false, 0f, FillDirection.TopToBottom)]
    public void A_bar_is_full_half_from_the_side_of_its_one_gate_or_empty(bool upper, bool lower, float value, FillDirection direction)
    {
        var bar = Bar(1, 1);
        bar.FillDirection = FillDirection.TopToBottom;
        // 0.25 is none of the expected values and TopToBottom is neither half-bar direction, so an
        // update that does nothing cannot pass. Changed is subscribed to afterwards, which leaves
        // only UpdateBar's own notification to be counted.
        bar.Set(0.25f, notify: false);
        int notified = 0;
        bar.Changed += () => notified++;

        Parts.Energy.UpdateBar(bar.GameObject, upper, lower);

        Assert.Equal(value, bar.Value);
        // Both gates and neither leave the fill direction as it was.
        Assert.Equal(direction, bar.FillDirection);
        // Exactly one notification is due in each of the four cases, the full and empty bars
        // included.
        Assert.Equal(1, notified);
    }

    [Fact]
    public void A_group_larger_than_the_chart_works_out_only_the_people_it_shows()
    {
        // 20,000 people; from the tenth on, none has a place with a zone. Only the nine with bars are
        // worked out, so the chart fills at once and the people it cannot show cost nothing.
        string[] lost = ["Lost", "6", "15", "1985", "13:30", "Atlantis", "Nowhere, XX"];
        // Nine valid people come first, then 19,991 whose place fails: 140,000 texts in all.
        // Working out even the tenth person would throw ChartInputException and fail the test.
        var group = Enumerable.Range(0, MainScene.EnergyPeople).SelectMany(_ => Ines)
            .Concat(Enumerable.Range(0, 20_000 - MainScene.EnergyPeople).SelectMany(_ => lost)).ToArray();

        Parts.Energy.PopulateEnergyChart(group);

        for (int p = 1; p <= MainScene.EnergyPeople; p++) AssertBarsOf(p, Ines);
    }

    [Fact]
    public void A_group_row_with_a_person_whose_birth_cannot_be_worked_out_says_so_as_the_other_rows_do()
    {
        Settings.SetString("Language", "Dutch");
        string[] lost = ["Lost", "6", "15", "1985", "13:30", "Atlantis", "Nowhere, XX"];
        WriteChart(ChartKind.Group, "Trio", [.. Ines, .. lost, .. Marek]);
        OpenLibrary();
        Tap(Row(Parts.GroupList, "Trio"));
        Settle();

        // The expected text is built for the Place kind in the language set above, so both the
        // kind of failure and the language must reach the notification.
        Assert.Equal(MainScript.InputFailureMessage(ChartInputKind.Place, "Dutch"), Parts.NotificationText.Text);
        Assert.Equal(1f, Parts.Notification.Alpha);
        Assert.Equal(1f, Parts.LibraryPanel.Alpha); // the chart screen is not brought up
        Assert.False(Parts.BackToLoad.ActiveSelf);
        Assert.False(Parts.EnergyPanel.ActiveSelf); // nor the bars, half of them new
        for (int n = 1; n <= 7; n++) Assert.Equal(0f, Bar(1, n).Value);
        // The failure is shown to the user as a message and must not also surface as a scene
        // error.
        Assert.Empty(Scene.Errors);
    }
}

public class PentaFlagsTests
{
    [Theory]
    [InlineData("1985", "6", "15", "13:30")]
    [InlineData("1931", "11", "2", "0:05")]
    [InlineData("2010", "2", "28", "23:59")]
    public void A_flag_is_set_exactly_for_each_penta_gate_among_the_births_activations(string year, string month, string day, string time)
    {
        // The gate number is the part before the first dot. A set is enough, since a flag only
        // says whether the gate occurs at all.
        var gates = HDAPI.GetNatalChartGates("UTC", year, month, day, time)
            .Select(t => (int)double.Parse(t.Split('.')[0], System.Globalization.CultureInfo.InvariantCulture)).ToHashSet();
        var flags = HDAPI.GetPersonPenta("UTC", year, month, day, time);
        // The order is part of the check, because the flags carry no gate numbers: flags[0]
        // belongs to gate 31, flags[4] to gate 7.
        int[] penta = [31, 8, 33, 45, 7, 1, 13, 21, 15, 2, 46, 5, 14, 29];
        Assert.Equal(penta.Select(g => gates.Contains(g) ? "1" : "0"), flags);
    }
}

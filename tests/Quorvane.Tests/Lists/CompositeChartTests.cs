using Quorvane.Platform;

namespace Quorvane.Tests.Lists;

/// <summary>Composite creation from the partner list, saving and loading composites, the relationship type.</summary>
public sealed class CompositeChartTests : ListsScreen
{
    private SaveLoadScript Save => Parts.CompositeSave.GetComponent<SaveLoadScript>()!;
    private SaveLoadScript Show => Parts.CompositeShow.GetComponent<SaveLoadScript>()!;

    /// <summary>
    /// Both natal files exist before a test body runs, so they can be picked as partners and the
    /// natal folder is not seeded with samples. The composite folder is not created here.
    /// </summary>
    public CompositeChartTests()
    {
        WriteChart(ChartKind.Natal, "Anna", Anna);
        WriteChart(ChartKind.Natal, "Tomas", Tomas);
    }

    [Theory]
    [InlineData("Tomas", "Anna")]
    [InlineData("Anna", "Tomas")]
    public void Confirming_and_saving_writes_the_pair_and_draws_the_composite(string inForm, string picked)
    {
        var one = inForm == "Anna" ? Anna : Tomas;
        var two = picked == "Anna" ? Anna : Tomas;
        FillForm(one);
        Pick(picked);

        // The picked partner is named before the person in the form, in the same order as the file
        // name.
        Assert.Equal($"[b]{picked} and {inForm}[/b]\n\n", Parts.CompositeConfirmText.Text);
        Assert.Equal(1f, Parts.CompositeConfirm.Alpha);
        Assert.Equal(0f, Parts.PartnerPanel.Alpha);
        Assert.Equal(inForm, Parts.PersonOne.Text);
        Assert.Equal(picked, Parts.PersonTwo.Text);

        Parts.CompositeRelType.Value = "Friend";
        Tap(Parts.CompositeSave);
        Settle();

        string name = picked + " and " + inForm;
        Assert.Equal([.. one, .. two, "Friend"], Lines(ChartKind.Composite, name));
        Assert.Contains($"write Composite {name}.hd", Cloud.Requests);
        Assert.Equal("CompositeChart", Settings.GetString("Calculation"));
        Assert.Equal(inForm, Settings.GetString("CompName1"));
        Assert.Equal(picked, Settings.GetString("CompName2"));
        Assert.Equal(two[0], Parts.NameComp.Text);
        Assert.Equal(two[6] + ", " + two[5], Parts.CityComp.Text);
        Assert.Equal(0f, Parts.CompositeConfirm.Alpha);
        Assert.Equal(1f, Parts.SecondPerson.Alpha);
        // The partner list was filled again after the save.
        Assert.Equal(["Anna", "Tomas"], RowNames(Parts.PartnerList).Order());

        // Saving the same pair again replaces the file without a question.
        Parts.CompositeRelType.Value = "Partner";
        FillForm(one);
        Pick(picked);
        Tap(Parts.CompositeSave);
        Assert.Equal("Partner", Lines(ChartKind.Composite, name)[14]);
    }

    /// <summary>
    /// The place is taken apart and joined again: the blank before the comma in "Linz , Austria" is
    /// lost, and "Linz" without a comma comes back as the bare separator.
    /// </summary>
    [Theory]
    [InlineData("Linz, 04, Austria", "Linz, 04, Austria")]
    [InlineData("Linz , Austria", "Linz, Austria")]
    [InlineData("Linz", ", ")]
    public void Showing_without_saving_fills_person_two_and_writes_nothing(string place, string expected)
    {
        FillForm(Tomas);
        Parts.Place.Label!.Text = place;
        Save.PersonTwo!.Text = "Anna";
        // False means show without saving, so neither a file nor an upload may result.
        Show.CreateAndLaunchCompositeChart(false);

        Assert.Equal(expected, Parts.Place.Label.Text);
        Assert.Equal(["Anna", "3", "14", "1990", "9:30", "Berlin, 16, Germany"],
            new[] { Parts.NameComp, Parts.MonthComp, Parts.DayComp, Parts.YearComp, Parts.TimeComp, Parts.CityComp }.Select(l => l.Text));
        // GetFiles throws on a missing folder, so its existence is tested first.
        Assert.False(Directory.Exists(Folder(ChartKind.Composite)) && Directory.GetFiles(Folder(ChartKind.Composite)).Any(f => f.Contains("Anna and")));
        Assert.Empty(Cloud.Requests);
    }

    [Fact]
    public void Person_two_takes_todays_country_name_into_the_new_file()
    {
        // The file holds an older country name; the composite and the form must both show
        // "Czechia" in its place.
        WriteChart(ChartKind.Natal, "Petra", "Petra", "5", "6", "1970", "8:00", "Czech Republic", "Prague");
        FillForm(Tomas);
        Save.PersonOne!.Text = "Tomas";
        Save.PersonTwo!.Text = "Petra";
        // This script is wired by hand with no relationship-type drop-down, unlike the one on the
        // save button, to reach the case of an empty type.
        var store = new SaveLoadScript { NameLabel = Parts.Name.Label, MonthLabel = Parts.Month.Label, DayLabel = Parts.Day.Label,
            YearLabel = Parts.Year.Label, TimeLabel = Parts.Time.Label, CityLabel = Parts.Place.Label, PersonOne = Save.PersonOne,
            PersonTwo = Save.PersonTwo, NameLabelComp = Parts.NameComp, MonthLabelComp = Parts.MonthComp, DayLabelComp = Parts.DayComp,
            YearLabelComp = Parts.YearComp, TimeLabelComp = Parts.TimeComp, CityLabelComp = Parts.CityComp, CloudStoreScript = Cloud };
        Scene.CreateObject("store").AddComponent(store);
        store.CreateAndLaunchCompositeChart(true);

        // Without a relationship-type drop-down the type is empty.
        Assert.Equal([.. Tomas, "Petra", "5", "6", "1970", "8:00", "Czechia", "Prague", ""], Lines(ChartKind.Composite, "Petra and Tomas"));
        Assert.Equal("Prague, Czechia", Parts.CityComp.Text);
        Assert.Equal("", store.LoadChart_Composite("Petra and Tomas"));
    }

    [Fact]
    public void A_missing_partner_file_changes_neither_form_nor_folders()
    {
        FillForm(Tomas);
        Save.PersonOne!.Text = "Tomas";
        Save.PersonTwo!.Text = "Nobody";
        // The partner is read before anything is changed, so the exception leaves the form, the
        // folder and the cloud as they were.
        Assert.Throws<FileNotFoundException>(() => Save.CreateAndLaunchCompositeChart(true));
        Assert.Equal("Vienna, 09, Austria", Parts.Place.Label!.Text);
        Assert.Equal("", Parts.NameComp.Text);
        Assert.False(File.Exists(Path.Combine(Folder(ChartKind.Composite), "Nobody and Tomas.hd")));
        Assert.Empty(Cloud.Requests);
    }

    [Fact]
    public void Storing_a_type_for_a_sample_composite_adds_line_15_and_keeps_the_rest()
    {
        // The composite folder does not exist yet, so this call writes the sample pairs, which
        // have 14 lines and no type.
        SaveLoadScript.PrepareCharts();
        const string sample = "Solvanne and Orvim";
        var before = Lines(ChartKind.Composite, sample);
        Assert.Equal(14, before.Length);
        Assert.Null(Save.LoadChart_Composite(sample));

        Save.UpdateCompositeChartType(sample, "Colleague");

        Assert.Equal([.. before, "Colleague"], Lines(ChartKind.Composite, sample));
        Assert.Equal("Colleague", Save.LoadChart_Composite(sample));
        Assert.Equal([$"write Composite {sample}.hd"], Cloud.Requests);
        // Updating needs an existing file; an unknown name throws instead of creating one.
        Assert.Throws<FileNotFoundException>(() => Save.UpdateCompositeChartType("Nobody and Tomas", "Friend"));
    }
}

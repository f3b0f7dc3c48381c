/*
 * Library lists are exercised through the screen that ListsScreen provides: chart files are put on
 * disk, the card is opened so that its lists fill, and rows or buttons are tapped. The files have
 * to exist before the opening, because a chart folder that is missing at that point gets filled
 * with sample charts. Settle is called after a tap whose effect fades in or out, before alphas and
 * visible buttons are checked. Outcomes are read from the labels, the settings, the files on disk
 * and the requests recorded by the cloud store.
 */
using Quorvane.Platform;

namespace Quorvane.Tests.Lists;

/// <summary>The library card's lists on the real screen: filling, filter, opening rows, delete mode.</summary>
public sealed class ChartListTests : ListsScreen
{
    /// <summary>
    /// The records share Anna's details and differ in the first line, the name, which is what the
    /// rows and the filter go by.
    /// </summary>
    private void WriteNatalNames(params string[] names)
    {
        foreach (var name in names) WriteChart(ChartKind.Natal, name, [name, .. Anna.Skip(1)]);
    }

    /// <summary>
    /// The match is a substring without regard to case: "an" is found at the start of Anna, at the
    /// end of Brian and inside Joanna, but not in Tomas.
    /// </summary>
    [Theory]
    [InlineData("an", new[] { "Anna", "Brian", "Joanna" })]
    [InlineData("AN", new[] { "Anna", "Brian", "Joanna" })]
    [InlineData("", new[] { "Anna", "Brian", "Joanna", "Tomas" })]
    [InlineData("zz", new string[0])]
    public void The_filter_keeps_the_natal_charts_whose_name_holds_it(string filter, string[] expected)
    {
        WriteNatalNames("Anna", "Joanna", "Brian", "Tomas");
        // The filter is set before the card opens, so this covers the first fill; typing into an
        // open card is tested separately.
        Parts.ListFilter.Value = filter;
        OpenLibrary();

        Assert.Equal(expected, RowNames(Parts.NatalList).Order().ToArray());
        foreach (var row in Parts.NatalList.Children) Assert.Equal(row.Name, row.GetComponent<Label>()!.Text);
        Assert.Equal(filter.Length > 0, Parts.ListFilterClear.ActiveSelf);
        // Folders that did not exist were seeded with the samples; the existing natal folder was not.
        Assert.Equal(["Ilvessa and Torvek", "Solvanne and Orvim"], Directory.GetFiles(Folder(ChartKind.Composite)).Select(Path.GetFileNameWithoutExtension).Order());
        // The group folder was seeded, so the expected number of rows is worked out from its files
        // with the same case-blind match.
        Assert.Equal(ChartFiles.List(ChartKind.Group).Count(n => n.Contains(filter, StringComparison.OrdinalIgnoreCase)), Parts.GroupList.ChildCount);
    }

    [Fact]
    public void Typing_in_the_filter_refills_and_the_partner_list_ignores_it()
    {
        WriteNatalNames("Anna", "Joanna", "Brian", "Tomas");
        OpenLibrary();
        Assert.Equal(4, Parts.NatalList.ChildCount);
        // Changing the value is enough to refill the list; the card is not opened again.
        Parts.ListFilter.Value = "jo";
        Assert.Equal(["Joanna"], RowNames(Parts.NatalList));
        Parts.ListFilter.Value = "";
        Assert.Equal(4, Parts.NatalList.ChildCount);
        Assert.False(Parts.ListFilterClear.ActiveSelf);

        // The filter still holds "an" when the partner list opens, yet Tomas must be among the
        // partners.
        Parts.ListFilter.Value = "an";
        Tap(Parts.LibraryClose);
        Settle();
        Tap(Parts.CompositeButton);
        Settle();
        Assert.Equal(["Anna", "Brian", "Joanna", "Tomas"], RowNames(Parts.PartnerList).Order());
        // Partner rows look like natal rows but carry another chart type, which makes a tap choose
        // the second person instead of opening a chart.
        Assert.All(Parts.PartnerList.Children, r => Assert.Equal(LoadChart.ChartType.CreateComposite, r.GetComponent<LoadChart>()!.charttype));
    }

    [Fact]
    public void A_natal_row_opens_its_chart_after_a_drag_only_on_the_next_tap()
    {
        WriteChart(ChartKind.Natal, "Anna", Anna);
        OpenLibrary();

        // A press that moved by 60 counts as scrolling, so its release must neither calculate nor
        // fill the form.
        Tap(Row(Parts.NatalList, "Anna"), dragBy: 60);
        Assert.False(Settings.HasKey("Calculation"));
        Assert.Equal("", Parts.Name.Label!.Text);

        Tap(Row(Parts.NatalList, "Anna"));
        Settle();
        Assert.Equal("Natal", Settings.GetString("Calculation"));
        Assert.Equal("Anna", Settings.GetString("Name"));
        // The place field joins the last two lines of the record in reverse: "Berlin, 16" and then
        // "Germany".
        Assert.Equal("Berlin, 16, Germany", Parts.Place.Label!.Text);
        // The card fades away and the back button that leads back to it shows.
        Assert.Equal(0f, Parts.LibraryPanel.Alpha);
        Assert.True(Parts.BackToLoad.ActiveSelf);
        Assert.False(Parts.BackToMain.ActiveSelf);
        Assert.Equal(0f, Parts.SecondPerson.Alpha);

        // The fields go on from the loaded chart, and filling them opened no place search.
        Assert.Equal("Anna", Parts.Name.Value);
        Assert.False(Parts.PlacePanel.ActiveSelf);
        // Typing adds to the value the field itself holds. Had loading changed just the label, the
        // text would not become "Annax".
        Parts.Name.Type("x");
        Assert.Equal("Annax", Parts.Name.Label!.Text);

        Tap(Parts.BackToLoad);
        Settle();
        Assert.Equal(1f, Parts.LibraryPanel.Alpha);
        Assert.True(Parts.BackToMain.ActiveSelf);
        Assert.False(Parts.BackToLoad.ActiveSelf);
    }

    /// <summary>
    /// The empty string gives a file of 15 lines whose last is blank, null a file of 14 lines; both
    /// count as a missing type.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData(null, true)]
    [InlineData("Friend", false)]
    public void A_composite_row_opens_the_pair_and_asks_for_a_missing_relationship_type(string? type, bool asks)
    {
        // The person from the form comes first in the file although the file name puts that person
        // last, so Tomas is person one of "Anna and Tomas".
        string[] lines = [.. Tomas, .. Anna];
        WriteChart(ChartKind.Composite, "Anna and Tomas", type == null ? lines : [.. lines, type]);
        OpenLibrary();
        // A leftover value from earlier use, which the prompt has to reset to "Prefer not to say".
        Parts.RelTypeList.Value = "Family";

        Tap(Row(Parts.CompositeList, "Anna and Tomas"));
        Settle();

        Assert.Equal("CompositeChart", Settings.GetString("Calculation"));
        Assert.Equal("Tomas", Parts.Name.Label!.Text);
        Assert.Equal("Vienna, 09, Austria", Parts.Place.Label!.Text);
        Assert.Equal("Vienna, 09, Austria", Parts.Place.Value);
        Assert.Equal("Anna", Parts.NameComp.Text);
        Assert.Equal("Berlin, 16, Germany", Parts.CityComp.Text);
        Assert.Equal(1f, Parts.SecondPerson.Alpha);
        Assert.Equal(asks ? 1f : 0f, Parts.RelTypePanel.Alpha);
        if (!asks) return;
        Assert.Equal("Anna and Tomas", Parts.RelTypeName.Text);
        Assert.Equal("Prefer not to say", Parts.RelTypeList.Value);

        // The answer is stored as line 15 and uploaded.
        Parts.RelTypeList.Value = "Partner";
        Tap(Parts.RelTypeSave);
        Settle();
        Assert.Equal([.. lines, "Partner"], Lines(ChartKind.Composite, "Anna and Tomas"));
        Assert.Contains("write Composite Anna and Tomas.hd", Cloud.Requests);
        Assert.Equal(0f, Parts.RelTypePanel.Alpha);
    }

    [Fact]
    public void On_a_first_opening_the_samples_are_written_off_the_main_thread_and_the_lists_fill_once_they_are()
    {
        // Lets the seeding really run beside the scene, so that the second opening can arrive
        // while it is still under way.
        Scene.BackgroundWorkAllowed = true;
        Tap(Parts.LibraryButton);
        // A second list opening while the first still seeds.
        Parts.CompositeButton.GetComponent<SaveLoadScript>()!.RunAction(SaveLoadScript.ConditionTypes.LoadCompositePanelCharts);
        var until = DateTime.UtcNow.AddSeconds(20);
        // Ticking between the short sleeps lets the scene take in finished work; the deadline of
        // 20 seconds keeps a stuck job from looping for ever.
        while (Scene.HasBackgroundWork && DateTime.UtcNow < until) { Thread.Sleep(5); Scene.Tick(0.01); }
        Settle();

        Assert.Empty(Scene.Errors);
        Assert.Equal(["Ilvessa", "Orvim", "Solvanne", "Torvek"], RowNames(Parts.NatalList).Order(StringComparer.Ordinal));
        Assert.Equal(["Ilvessa and Torvek", "Solvanne and Orvim"], RowNames(Parts.CompositeList).Order(StringComparer.Ordinal));
        Assert.Equal(2, RowNames(Parts.GroupList).Count);
        Assert.Equal(4, RowNames(Parts.PartnerList).Count);
        // Two openings during one seeding must still leave four natal files, with nothing written
        // twice under another name.
        Assert.Equal(4, ChartFiles.List(ChartKind.Natal).Count);
    }

    [Fact]
    public void A_row_tapped_while_the_card_still_fades_in_takes_the_card_away()
    {
        WriteChart(ChartKind.Natal, "Anna", Anna);
        Tap(Parts.LibraryButton);
        // A twentieth of a second leaves the fade-in unfinished, so the tap starts a fade-out
        // against it.
        Scene.Tick(0.05);
        Tap(Row(Parts.NatalList, "Anna"));
        // Forty frames of 0.02 make 0.8 seconds in small steps, so that two competing fades would
        // both get to act; the fade-out has to win.
        Scene.TickFrames(40, 0.02);
        Assert.Equal("Anna", Settings.GetString("Name"));
        Assert.Equal(0f, Parts.LibraryPanel.Alpha);
    }

    [Fact]
    public void A_group_row_hands_its_people_to_the_energy_chart_and_calculates_nothing()
    {
        // A group file is its people's seven-line records one after another, here 14 lines, and
        // they are handed on in that order.
        WriteChart(ChartKind.Group, "Pair", [.. Anna, .. Tomas]);
        OpenLibrary();
        Tap(Row(Parts.GroupList, "Pair"));
        Settle();
        Assert.Equal([.. Anna, .. Tomas], Parts.Energy.People);
        Assert.False(Settings.HasKey("Calculation"));
        Assert.True(Parts.BackToLoad.ActiveSelf);
        Assert.Equal(0f, Parts.LibraryPanel.Alpha);
    }

    [Fact]
    public void A_row_whose_file_went_missing_brings_nothing_up()
    {
        WriteChart(ChartKind.Natal, "Anna", Anna);
        OpenLibrary();
        // The file is deleted after the list was filled, so the row is still there to be tapped.
        File.Delete(Path.Combine(Folder(ChartKind.Natal), "Anna.hd"));
        // With throwing switched off the scene collects the exception in Errors, and the test can
        // go on to look at the screen.
        Scene.ThrowOnError = false;
        Tap(Row(Parts.NatalList, "Anna"));
        Settle();
        Assert.Contains(Scene.Errors, e => e is FileNotFoundException);
        Assert.False(Parts.BackToLoad.ActiveSelf);
        Assert.Equal(1f, Parts.LibraryPanel.Alpha);
    }

    /// <summary>
    /// "J. Doe" has a dot of its own, so a name cut at its first dot would miss the file, the row
    /// or the cloud document.
    /// </summary>
    [Theory]
    [InlineData(ChartKind.Natal, "Anna")]
    [InlineData(ChartKind.Natal, "J. Doe")]
    [InlineData(ChartKind.Composite, "Anna and Tomas")]
    public void Deleting_removes_the_file_the_row_and_the_cloud_document(ChartKind kind, string name)
    {
        // Brian is the bystander: his file must survive the deletion in each case.
        WriteChart(ChartKind.Natal, "Brian", [.. Anna]);
        WriteChart(kind, name, kind == ChartKind.Natal ? Anna : [.. Tomas, .. Anna, ""]);
        OpenLibrary();
        var grid = kind == ChartKind.Natal ? Parts.NatalList : Parts.CompositeList;
        var edit = kind == ChartKind.Natal ? Parts.NatalEdit : Parts.CompositeEdit;

        Tap(edit.GameObject);
        // The first child of a row is its delete control, and the first child of that is the
        // button that deletes. Two taps are therefore needed, one to reveal the button and one to
        // use it.
        var control = Row(grid, name).GetChild(0);
        Assert.True(control.ActiveSelf);
        Assert.False(control.GetChild(0).ActiveSelf);
        Tap(control);
        Assert.True(control.GetChild(0).ActiveSelf);
        Assert.Equal("Delete", control.GetChild(0).Name);
        Tap(control.GetChild(0));

        Assert.False(File.Exists(Path.Combine(Folder(kind), name + ".hd")));
        Assert.DoesNotContain(name, RowNames(grid));
        // Comparing the whole request list also shows that preparing the files and opening the
        // card sent nothing.
        Assert.Equal([$"delete {kind} {name}"], Cloud.Requests);
        Assert.True(File.Exists(Path.Combine(Folder(ChartKind.Natal), "Brian.hd")));
    }

    [Fact]
    public void Edit_then_done_shows_and_hides_every_delete_control()
    {
        WriteNatalNames("Anna", "Brian", "Tomas");
        OpenLibrary();
        var edit = Parts.NatalEdit;
        bool Shown(GameObject row) => row.GetChild(0).ActiveSelf;

        Tap(edit.GameObject);
        Assert.All(Parts.NatalList.Children, r => Assert.True(Shown(r)));
        // The flag reads opposite to the screen: false while the controls are shown and true once
        // they are hidden. It tells what the next tap will do.
        Assert.False(edit.DeleteVisible);
        Assert.False(edit.ButtonLabel!.ActiveSelf);
        Assert.True(edit.ButtonLabelDone!.ActiveSelf);

        Tap(edit.GameObject);
        Assert.All(Parts.NatalList.Children, r => Assert.False(Shown(r)));
        Assert.True(edit.DeleteVisible);
        Assert.True(edit.ButtonLabel.ActiveSelf);
        Assert.False(edit.ButtonLabelDone.ActiveSelf);

        // A refill makes rows as the template has them; the labels keep what they show.
        Tap(edit.GameObject);
        OpenLibrary();
        Assert.All(Parts.NatalList.Children, r => Assert.False(Shown(r)));
        Assert.True(edit.ButtonLabelDone.ActiveSelf);
        // Done is still showing over rows whose controls are hidden; a tap under Reset brings the
        // Edit label back from that state.
        edit.condition = EnableDelete.Condition.Reset;
        Tap(edit.GameObject);
        Assert.True(edit.ButtonLabel.ActiveSelf);
    }

    [Fact]
    public void Edit_on_an_empty_list_changes_nothing()
    {
        // An existing but empty folder is not seeded with samples, which is how the list comes to
        // have no rows.
        Directory.CreateDirectory(Folder(ChartKind.Natal));
        OpenLibrary();
        Tap(Parts.NatalEdit.GameObject);
        Assert.True(Parts.NatalEdit.ButtonLabel!.ActiveSelf);
        Assert.False(Parts.NatalEdit.ButtonLabelDone!.ActiveSelf);
    }

    [Fact]
    public void The_dummy_panel_copies_person_one_and_only_on_release()
    {
        // A scene of its own with hand-made labels is enough here, as the copy needs nothing from
        // the library card.
        var scene = new Scene();
        Label L(string text) => scene.CreateObject("l").AddComponent(new Label { Text = text });
        var fill = scene.CreateObject("b").AddComponent(new FillDummyPanel
        {
            UIName = L("Anna"), UImonth = L("3"), UIday = L("14"), UIyear = L("1990"), UItime = L("9:30"), UIcity = L("Berlin, 16, Germany"),
            dpUIName = L(""), dpUImonth = L(""), dpUIday = L(""), dpUIyear = L(""), dpUItime = L(""), dpUIcity = L(""),
        });
        fill.OnPress(true);
        Assert.Equal("", fill.dpUIName!.Text);
        fill.OnPress(false);
        Assert.Equal(["Anna", "3", "14", "1990", "9:30", "Berlin, 16, Germany"],
            new[] { fill.dpUIName, fill.dpUImonth, fill.dpUIday, fill.dpUIyear, fill.dpUItime, fill.dpUIcity }.Select(l => l!.Text));
    }
}

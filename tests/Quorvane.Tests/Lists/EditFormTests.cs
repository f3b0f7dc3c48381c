using Quorvane.Platform;

namespace Quorvane.Tests.Lists;

/// <summary>Renaming and editing a saved chart from the screen: the natal list's edit mode, the edit card, its save.</summary>
public sealed class EditFormTests : ListsScreen
{
    public EditFormTests()
    {
        WriteChart(ChartKind.Natal, "Anna", Anna);
        WriteChart(ChartKind.Natal, "Tomas", Tomas);
    }

    private static string[] Files() => Directory.GetFiles(Folder(ChartKind.Natal)).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    private void TapHit(GameObject go)
    {
        var p = Screen.CentreOf(go);
        Assert.Equal(go.Name, Scene.HitTest(p)?.Name); // nothing covers it
        Tap(go);
    }

    /// <summary>Opens the library, switches the natal list to its edit mode and taps the row's Edit button.</summary>
    private void EditFromList(string name)
    {
        OpenLibrary();
        if (!Parts.NatalEdit.ButtonLabelDone!.ActiveSelf) TapHit(Parts.NatalEdit.GameObject);
        TapHit(Row(Parts.NatalList, name).FindPath("DeleteMode/EditRow")!);
        Settle();
    }

    [Fact]
    public void Saving_the_edit_card_under_a_new_name_renames_the_chart_file_list_and_cloud_document()
    {
        EditFromList("Anna");

        Assert.Equal(1f, Parts.EditPanel.Alpha);
        Assert.Equal(("Anna", "3", "14", "1990", "9:30", "Berlin, 16, Germany"),
            (Parts.EditName.Value, Parts.EditMonth.Value, Parts.EditDay.Value, Parts.EditYear.Value, Parts.EditTime.Value, Parts.EditPlace.Value));
        Assert.False(Parts.EditPlaceSearch.CityPickerPanel.ActiveSelf); // filling the card starts no place search
        Assert.Equal("Anna", Parts.OldName.Text);

        Screen.Type(Parts.EditName, " Maria");
        Parts.EditTime.Value = "9:45";
        TapHit(Parts.EditSave.GameObject);
        Settle();

        Assert.Equal(["Anna Maria.hd", "Tomas.hd"], Files());
        Assert.Equal(["Anna Maria", "3", "14", "1990", "9:45", "Germany", "Berlin, 16"], Lines(ChartKind.Natal, "Anna Maria"));
        Assert.Equal(["delete Natal Anna", "write Natal Anna Maria.hd"], Cloud.Requests);
        Assert.Equal("\n" + HDConstants.ChartDetails[33, 1], Parts.NotificationText.Text);
        Assert.Equal(0f, Parts.EditPanel.Alpha);
        Assert.Equal("", Parts.OldName.Text); // the edit is over
        Assert.Contains("Anna Maria", RowNames(Parts.NatalList));
        Assert.DoesNotContain("Anna", RowNames(Parts.NatalList));
        Assert.Equal(("Anna Maria", "9:45"), (Parts.Name.Value, Parts.Time.Value)); // the chart form shows the chart as saved
    }

    [Fact]
    public void Editing_Anna_then_saving_Tomas_from_the_form_never_deletes_Anna()
    {
        // Edit Anna and save her unchanged: the card asks, Replace replaces Anna.hd and deletes nothing.
        EditFromList("Anna");
        TapHit(Parts.EditSave.GameObject);
        Settle();
        Assert.Equal(1f, Parts.EditOverwritePrompt.Alpha);
        TapHit(Parts.EditOverwriteConfirm.GameObject);
        Settle();
        Assert.Equal(["Anna.hd", "Tomas.hd"], Files());
        Assert.Equal(["write Natal Anna.hd"], Cloud.Requests);
        Assert.Equal(0f, Parts.EditPanel.Alpha);

        // Open Tomas from the list, change his time, Save, Replace.
        Parts.NotificationText.Text = "";
        Parts.Notification.Alpha = 0;
        OpenLibrary();
        TapHit(Row(Parts.NatalList, "Tomas"));
        Settle();
        Assert.Equal(("Natal", "Tomas"), (Settings.GetString("Calculation"), Settings.GetString("Name")));
        Parts.Time.Value = "22:30";
        TapHit(Parts.SaveButton.GameObject);
        Settle();
        TapHit(Parts.OverwriteConfirm.GameObject);
        Settle();

        Assert.Equal(["Anna.hd", "Tomas.hd"], Files());
        Assert.Equal(Anna, Lines(ChartKind.Natal, "Anna"));
        Assert.Equal("22:30", Lines(ChartKind.Natal, "Tomas")[4]);
        Assert.Equal(["write Natal Anna.hd", "write Natal Tomas.hd"], Cloud.Requests);
    }

    [Fact]
    public void A_cancelled_edit_or_a_birth_the_card_refuses_renames_nothing()
    {
        EditFromList("Anna");
        Parts.EditName.Value = "Renamed";
        Parts.EditYear.Value = "19x0";
        TapHit(Parts.EditSave.GameObject);
        Settle();
        Assert.Contains("21:50", Parts.NotificationText.Text); // the date-and-time message
        Assert.Equal(1f, Parts.EditPanel.Alpha);
        Assert.Equal("Anna", Parts.OldName.Text);              // the edit goes on

        Parts.Notification.Alpha = 0;
        TapHit(Parts.EditCancel);
        Settle();
        Assert.Equal(0f, Parts.EditPanel.Alpha);
        Assert.Equal("", Parts.OldName.Text);

        // A chart form save under another name after the cancelled edit writes a new chart only.
        TapHit(Parts.LibraryClose);
        Settle();
        Parts.Name.Value = "Renamed";
        TapHit(Parts.SaveButton.GameObject);
        Settle();
        Assert.Equal(["Anna.hd", "Renamed.hd", "Tomas.hd"], Files());
        Assert.DoesNotContain(Cloud.Requests, r => r.StartsWith("delete", StringComparison.Ordinal));
    }

    [Fact]
    public void Renaming_onto_an_existing_chart_asks_first_and_replacing_leaves_one_chart()
    {
        EditFromList("Anna");
        Parts.EditName.Value = "Tomas";
        TapHit(Parts.EditSave.GameObject);
        Settle();
        Assert.Equal(1f, Parts.EditOverwritePrompt.Alpha);
        Assert.Equal(["Anna.hd", "Tomas.hd"], Files());

        TapHit(Parts.EditOverwriteKeep);
        Settle();
        Assert.Equal(["Anna.hd", "Tomas.hd"], Files());
        Assert.Equal("Anna", Parts.OldName.Text); // still editing Anna

        TapHit(Parts.EditSave.GameObject);
        Settle();
        TapHit(Parts.EditOverwriteConfirm.GameObject);
        Settle();
        Assert.Equal(["Tomas.hd"], Files());
        Assert.Equal(["Tomas", .. Anna[1..]], Lines(ChartKind.Natal, "Tomas"));
        Assert.Equal(["delete Natal Anna", "write Natal Tomas.hd"], Cloud.Requests);
    }
}

using Quorvane.Platform;

namespace Quorvane.Tests.Lists;

/// <summary>
/// Composites that cannot be made draw nothing and say why; a composite never silently replaces
/// the file of another pair whose names join to the same file name.
/// </summary>
public sealed class CompositeFailureTests : ListsScreen
{
    public CompositeFailureTests()
    {
        WriteChart(ChartKind.Natal, "Anna", Anna);
        WriteChart(ChartKind.Natal, "Tomas", Tomas);
    }

    /// <summary>What the screen shows of the current chart: its kind, its two names and the second person's form.</summary>
    private (string, string, string, string, float) Shown() =>
        (Settings.GetString("Calculation"), Settings.GetString("CompName1"), Settings.GetString("CompName2"), Parts.NameComp.Text,
            Parts.SecondPerson.Alpha);

    private static string Message(int row) => "\n" + HDConstants.ChartDetails[row, HDConstants.GetLanguageIndex("Italian")];

    public static TheoryData<string, string, int> Failures => new()
    {
        // What breaks, the button, and the message row.
        { "partner file gone", "save", LibraryMessages.UnreadableChartRow },
        { "partner file gone", "show", LibraryMessages.UnreadableChartRow },
        { "partner file is a folder", "save", LibraryMessages.UnreadableChartRow },
        { "person one refused", "save", LibraryMessages.SeparatorNameRow },
        { "composite name too long", "save", LibraryMessages.TooLongNameRow },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_composite_that_cannot_be_made_shows_its_message_and_draws_nothing(string breaks, string button, int row)
    {
        Settings.SetString("Language", "Italian");
        // A composite of Tomas with Anna is on the screen; its partner labels are Anna's.
        FillForm(Tomas);
        Pick("Anna");
        Tap(Parts.CompositeShow);
        Settle();
        var before = Shown();
        Assert.Equal(("CompositeChart", "Tomas", "Anna", "Anna", 1f), before);
        // Then a natal chart of someone else, with the second person's form hidden.
        FillForm(["Petra", "5", "6", "1970", "8:00", "Austria", "Linz, 04"]);
        Tap(Parts.NatalButton.GameObject);
        Settle();
        before = Shown();
        var filesBefore = Directory.GetFiles(Folder(ChartKind.Composite)).Order().ToArray();

        Pick("Tomas");
        switch (breaks)
        {
            case "partner file gone":
                File.Delete(Path.Combine(Folder(ChartKind.Natal), "Tomas.hd"));
                break;
            case "partner file is a folder":
                File.Delete(Path.Combine(Folder(ChartKind.Natal), "Tomas.hd"));
                Directory.CreateDirectory(Path.Combine(Folder(ChartKind.Natal), "Tomas.hd"));
                break;
            case "person one refused":
                Parts.PersonOne.Text = "Pe/tra";
                break;
            case "composite name too long":
                Parts.PersonOne.Text = new string('ä', 125); // a natal name of 253 bytes, a composite name of 262
                break;
        }
        Parts.NotificationText.Text = "";
        Tap(button == "save" ? Parts.CompositeSave : Parts.CompositeShow);
        Settle();

        Assert.Equal(Message(row), Parts.NotificationText.Text);
        Assert.Equal(1f, Parts.Notification.Alpha);
        Assert.Equal(before, Shown()); // no composite calculated, the second person's form still hidden
        Assert.Equal(filesBefore, Directory.GetFiles(Folder(ChartKind.Composite)).Order().ToArray());
        Assert.DoesNotContain(Cloud.Requests, r => r.StartsWith("write Composite", StringComparison.Ordinal));

        // Once the message is put away, the next composite that can be made is made and drawn as usual.
        Parts.Notification.Alpha = 0;
        if (Directory.Exists(Path.Combine(Folder(ChartKind.Natal), "Tomas.hd"))) Directory.Delete(Path.Combine(Folder(ChartKind.Natal), "Tomas.hd"));
        WriteChart(ChartKind.Natal, "Tomas", Tomas);
        FillForm(Anna);
        Pick("Tomas");
        Tap(Parts.CompositeShow);
        Settle();
        Assert.Equal(("CompositeChart", "Anna", "Tomas", "Tomas", 1f), Shown());
    }

    [Fact]
    public void A_pair_whose_names_join_to_the_file_of_another_pair_is_saved_only_after_the_question()
    {
        WriteChart(ChartKind.Natal, "Anna and Bob", [.. Anna[..0], "Anna and Bob", .. Anna[1..]]);
        WriteChart(ChartKind.Natal, "Bob and Tomas", [.. Tomas[..0], "Bob and Tomas", .. Tomas[1..]]);

        // "Anna and Bob" picked with Tomas in the form: the file "Anna and Bob and Tomas".
        FillForm(Tomas);
        Pick("Anna and Bob");
        Tap(Parts.CompositeSave);
        Settle();
        const string file = "Anna and Bob and Tomas";
        var first = Lines(ChartKind.Composite, file);
        Assert.Equal(("Tomas", "Anna and Bob"), (first[0], first[7]));

        // "Anna" picked with "Bob and Tomas" in the form: the same file name, another pair.
        FillForm([.. Tomas[..0], "Bob and Tomas", .. Tomas[1..]]);
        Pick("Anna");
        Cloud.Requests.Clear();
        var shown = Shown();
        Tap(Parts.CompositeSave);
        Settle();
        Assert.Equal(1f, Parts.CompositeOverwritePrompt.Alpha);
        Assert.Equal(first, Lines(ChartKind.Composite, file));
        Assert.Equal(shown, Shown());
        Assert.Empty(Cloud.Requests);

        // Keep leaves the first pair; asking again and replacing saves and draws the second.
        Tap(Parts.CompositeOverwriteKeep);
        Settle();
        Assert.Equal(0f, Parts.CompositeOverwritePrompt.Alpha);
        Assert.Equal(first, Lines(ChartKind.Composite, file));

        Pick("Anna");
        Tap(Parts.CompositeSave);
        Settle();
        Tap(Parts.CompositeOverwriteConfirm);
        Settle();
        var second = Lines(ChartKind.Composite, file);
        Assert.Equal(("Bob and Tomas", "Anna"), (second[0], second[7]));
        Assert.Equal(0f, Parts.CompositeOverwritePrompt.Alpha);
        Assert.Equal(("CompositeChart", "Bob and Tomas", "Anna", "Anna", 1f), Shown());
        Assert.Equal([$"write Composite {file}.hd"], Cloud.Requests);

        // The same pair saved again replaces its file without a question.
        Pick("Anna");
        Tap(Parts.CompositeSave);
        Settle();
        Assert.Equal(0f, Parts.CompositeOverwritePrompt.Alpha);
    }
}

/*
 * Exercises the save/load script through a form of bare labels, without the main screen. A press
 * or a direct call to SaveChart or LoadChart acts on the label texts, and the tests compare the
 * exact file text, the panels' alphas and the recorded cloud and analytics calls. Saving takes two
 * steps when the name is taken: CheckIfExists only shows the prompt, and Save then writes. OldName
 * links editing to saving, since a name that differs from it turns the save into a rename.
 */
using Quorvane.Platform;
using Kind = Quorvane.SaveLoadScript.ConditionTypes;

namespace Quorvane.Tests.Library;

/// <summary>Saving a natal chart from the form (overwrite prompt, rename, refused names), loading it back, the edit form.</summary>
public sealed class SaveLoadTests : IDisposable
{
    private readonly LibraryKit _kit = new();
    private readonly LibraryForm _form;

    public SaveLoadTests()
    {
        // The form's objects are built inside the kit's scene, so the kit comes first, and the
        // scene starts only once the script has its labels and panels.
        _form = new LibraryForm(_kit);
        _kit.Scene.Start();
    }

    public void Dispose() => _kit.Dispose();

    private string Saved(string name) => File.ReadAllText(_kit.PathIn("Charts", name + ".hd"));

    /// <summary>
    /// A place counts only with three comma-separated parts, which are trimmed: "  Springfield ,IL
    /// ,  United States " gives "United States" and then "Springfield, IL". With two or four parts
    /// both place lines are left out and the file ends after the time.
    /// </summary>
    [Theory]
    [InlineData("Springfield, IL, United States", "German", "Anna\n3\n14\n1990\n9:05\nUnited States\nSpringfield, IL\n")]
    [InlineData("  Springfield ,IL ,  United States ", "Hebrew", "Anna\n3\n14\n1990\n9:05\nUnited States\nSpringfield, IL\n")]
    [InlineData("Berlin, Germany", "English", "Anna\n3\n14\n1990\n9:05\n")]
    [InlineData("a, b, c, d", "", "Anna\n3\n14\n1990\n9:05\n")]
    public void Save_of_a_new_name_writes_the_file_at_once_shows_the_notice_and_tells_cloud_and_analytics(string place, string language, string expected)
    {
        // An empty language leaves the setting untouched, and the English text is then expected.
        if (language != "") Settings.SetString("Language", language);
        _form.Fill("Anna", "3", "14", "1990", "9:05", place);
        _form.Press(_kit, Kind.CheckIfExists);

        Assert.Equal(expected, Saved("Anna"));
        Assert.Equal("\n" + HDConstants.ChartDetails[33, HDConstants.GetLanguageIndex(language == "" ? "English" : language)], _form.Notice.Text);
        // The notice must show the text of the table row, not the row's number.
        Assert.DoesNotContain("33", _form.Notice.Text);
        Assert.Equal(1f, _form.NoticePanel.Alpha);
        Assert.Equal(0f, _form.OverwritePanel.Alpha);
        Assert.Equal(["write Natal Anna.hd"], _kit.Cloud.Requests);
        Assert.Equal(["Natal Chart"], _kit.Analytics.ItemIds("Save Chart"));
    }

    [Fact]
    public void Saving_under_an_existing_name_only_asks_and_the_file_changes_when_the_prompt_is_confirmed()
    {
        _form.Fill("Anna", "3", "14", "1990", "9:05", "Brno, 78, Czechia");
        _form.Press(_kit, Kind.CheckIfExists);
        // Clears the traces of the first save, so what is seen next belongs to the second press.
        _form.NoticePanel.Alpha = 0;
        _kit.Cloud.Requests.Clear();

        _form.Year.Text = "1991";
        _form.Press(_kit, Kind.CheckIfExists);
        Assert.Equal(1f, _form.OverwritePanel.Alpha);
        Assert.Equal(0f, _form.NoticePanel.Alpha);
        // The form already says 1991, but the file must keep 1990 until the prompt is answered.
        Assert.Contains("\n1990\n", Saved("Anna"));
        Assert.Empty(_kit.Cloud.Requests);

        // Save does not ask about an existing file, so this press replaces it straight away.
        _form.Press(_kit, Kind.Save); // the prompt's confirming button
        Assert.Equal("Anna\n3\n14\n1991\n9:05\nCzechia\nBrno, 78\n", Saved("Anna"));
        Assert.Equal(1f, _form.NoticePanel.Alpha);
        Assert.Equal(["write Natal Anna.hd"], _kit.Cloud.Requests);
    }

    /// <summary>
    /// The old file is removed when OldName is filled, differs from the new name and still exists.
    /// The comparison minds case, so "anna" to "Anna" is a rename; there the delete must precede
    /// the write, or on a file system that ignores case it would remove the new chart.
    /// </summary>
    [Theory]
    [InlineData("Anna", "Anna", true, new[] { "Anna.hd" }, new[] { "write Natal Anna.hd" })]           // saved unchanged
    [InlineData("Anna", "Tomas", true, new[] { "Tomas.hd" }, new[] { "delete Natal Anna", "write Natal Tomas.hd" })]
    [InlineData("Anna", "Tomas", false, new[] { "Tomas.hd" }, new[] { "write Natal Tomas.hd" })]      // old file gone already
    [InlineData("", "Tomas", false, new[] { "Tomas.hd" }, new[] { "write Natal Tomas.hd" })]          // never edited
    [InlineData("anna", "Anna", true, new[] { "Anna.hd" }, new[] { "delete Natal anna", "write Natal Anna.hd" })]
    public void A_save_under_a_name_other_than_the_edited_one_is_a_rename(string oldName, string newName, bool oldExists,
        string[] filesAfter, string[] cloud)
    {
        // The old file is written without place lines, so finding "Czechia" at the end proves new
        // contents even when the name is unchanged.
        if (oldExists) ChartFiles.Write(ChartKind.Natal, oldName, [oldName, "3", "14", "1990", "9:05"]);
        _form.Fill(newName, "3", "14", "1990", "9:05", "Brno, 78, Czechia");
        _form.OldName.Text = oldName;

        Assert.True(_form.Script.SaveChart());

        var files = Directory.GetFiles(_kit.PathIn("Charts", "")).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(filesAfter, files);
        Assert.Equal(cloud, _kit.Cloud.Requests);
        Assert.Contains("Czechia", Saved(newName));
    }

    /// <summary>
    /// Slash, backslash and line break share one message, and an empty name has its own. A line
    /// break would also split the name over two lines of a file that is read by line position.
    /// </summary>
    [Theory]
    [InlineData("../Outside", "", LibraryMessages.SeparatorNameRow)]
    [InlineData("a/b", "German", LibraryMessages.SeparatorNameRow)]
    [InlineData("a\\b", "Hebrew", LibraryMessages.SeparatorNameRow)]
    [InlineData("two\nlines", "Korean", LibraryMessages.SeparatorNameRow)]
    [InlineData("", "Japanese", LibraryMessages.EmptyNameRow)]
    public void A_name_that_cannot_be_a_file_name_saves_nothing_and_says_why_in_the_chosen_language(string name, string language, int row)
    {
        if (language != "") Settings.SetString("Language", language);
        _form.Fill(name, "3", "14", "1990", "9:05", "Brno, 78, Czechia");
        // Both actions are tried because Save skips the question about an existing file and has to
        // refuse the name by itself.
        foreach (var action in new[] { Kind.CheckIfExists, Kind.Save })
        {
            // Emptied so that the second action cannot pass on the message left by the first.
            _form.Notice.Text = "";
            _form.Press(_kit, action);
            Assert.Equal("\n" + HDConstants.ChartDetails[row, HDConstants.GetLanguageIndex(language == "" ? "English" : language)], _form.Notice.Text);
            Assert.Equal(1f, _form.NoticePanel.Alpha);
        }
        Assert.DoesNotContain(_kit.Everything(), p => p.EndsWith(".hd"));
        // Looks one level above the storage folder, where "../Outside" would land if resolved from
        // that folder. Resolved from Charts it would land in the storage folder, which the check
        // on Everything covers.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(_kit.Storage)!, "Outside.hd"));
        Assert.Empty(_kit.Cloud.Requests);
        Assert.Empty(_kit.Analytics.ItemIds("Save Chart"));
    }

    [Fact]
    public void Only_the_finger_going_down_on_an_enabled_button_acts()
    {
        _form.Fill("Anna", "3", "14", "1990", "9:05", "Brno, 78, Czechia");
        _form.Script.condition = Kind.Save;
        // A release on an enabled button and a press on a disabled one must both write nothing;
        // the same press after enabling writes, which shows that the form was fit to save
        // throughout.
        _form.Script.OnPress(false);
        _form.Script.Enabled = false;
        _form.Script.OnPress(true);
        Assert.False(ChartFiles.Exists(ChartKind.Natal, "Anna"));
        _form.Script.Enabled = true;
        _form.Script.OnPress(true);
        Assert.True(ChartFiles.Exists(ChartKind.Natal, "Anna"));
    }

    /// <summary>
    /// The cases cover two outdated country names, Windows line ends with no final line break, and
    /// a file of five lines. In the last, city and country are both empty, so joining them leaves
    /// just ", ".
    /// </summary>
    [Theory]
    [InlineData("Anna\n3\n14\n1990\n9:05\nCzech Republic\nBrno, 78\n", "Brno, 78, Czechia")]
    [InlineData("Anna\n3\n14\n1990\n9:05\nHong Kong S.A.R., China\nKowloon\n", "Kowloon, Hong Kong")]
    [InlineData("Anna\r\n3\r\n14\r\n1990\r\n9:05\r\nNorway\r\nOslo, 12", "Oslo, 12, Norway")]
    [InlineData("Anna\n3\n14\n1990\n9:05\n", ", ")]
    public void Loading_fills_person_one_of_the_form_with_todays_country_names_and_leaves_the_file_alone(string text, string place)
    {
        _kit.Put("Charts", "Anna.hd", text);
        // Fills the second person's labels, to show that loading touches person one alone.
        _form.NameComp.Text = "Partner";
        _form.CityComp.Text = "Oslo, 12, Norway";

        Assert.True(_form.Script.LoadChart("Anna"));

        Assert.Equal(("Anna", "3", "14", "1990", "9:05", place),
            (_form.Name.Text, _form.Month.Text, _form.Day.Text, _form.Year.Text, _form.Time.Text, _form.City.Text));
        Assert.Equal(("Partner", "Oslo, 12, Norway"), (_form.NameComp.Text, _form.CityComp.Text));
        // The country is corrected only on its way into the form; the file keeps the old name
        // until the chart is saved again.
        Assert.Equal(text, File.ReadAllText(_kit.PathIn("Charts", "Anna.hd")));
    }

    [Fact]
    public void Loading_a_missing_or_refused_chart_is_an_error_and_leaves_the_form()
    {
        // Known values to compare with: a load that fails must not have overwritten the name.
        _form.Fill("Tomas", "1", "2", "1980", "3:04", "Oslo, 12, Norway");
        // Any kind of IOException will do for the missing file, while the refused name must give
        // exactly InvalidChartNameException, even though its path leads back into the Charts
        // folder.
        Assert.ThrowsAny<IOException>(() => _form.Script.LoadChart("Nobody"));
        Assert.Throws<InvalidChartNameException>(() => _form.Script.LoadChart("../Charts/Tomas"));
        Assert.Equal("Tomas", _form.Name.Text);
    }

    [Fact]
    public void A_group_file_loads_as_all_its_lines()
    {
        // Each line holds its own number, so the first and last entries show that nothing was
        // dropped or shifted and that the final line break adds no empty entry.
        _kit.Put("EnergyCharts", "Group.hd", string.Concat(Enumerable.Range(1, 21).Select(i => i + "\n")));
        var lines = _form.Script.LoadChart_Energy("Group");
        Assert.Equal(21, lines.Count);
        Assert.Equal(3, lines.Count / ChartFiles.RecordLines);
        Assert.Equal(("1", "21"), (lines[0], lines[^1]));
    }

    /// <summary>
    /// Only a complete match is replaced: different case or a trailing space leaves the text as it
    /// was, and null comes back as null.
    /// </summary>
    [Theory]
    [InlineData("Hong Kong S.A.R., China", "Hong Kong")]
    [InlineData("Czech Republic", "Czechia")]
    [InlineData("czech republic", "czech republic")]
    [InlineData("Czech Republic ", "Czech Republic ")]
    [InlineData("Norway", "Norway")]
    [InlineData(null, null)]
    public void Old_country_names_are_corrected_exactly(string? country, string? expected) =>
        Assert.Equal(expected, SaveLoadScript.CorrectForOldCountries(country));
}

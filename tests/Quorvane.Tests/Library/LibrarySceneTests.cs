/*
 * Drives the library through the whole main screen, where layout, menu and place search can get in
 * the way of a button. Tests set form values, tap through a helper that first checks the button is
 * uncovered, let the scene run on, and then read chart files, panel alphas, settings and the links
 * the device recorded. The last test instead attaches a separate edit script to the screen's real
 * place input, to show that filling it from code does not open the place list.
 */
using Quorvane.Platform;
using Quorvane.Tests.Screen;

namespace Quorvane.Tests.Library;

/// <summary>The library's buttons on the real main screen, driven by a finger and the keyboard.</summary>
public sealed class LibrarySceneTests : IDisposable
{
    /// <summary>
    /// The opener does nothing, so a tapped mail button opens no mail program; the tests read the
    /// links from the device's OpenedLinks.
    /// </summary>
    private readonly MainScreenHarness _screen = new(linkOpener: _ => { });

    public void Dispose() => _screen.Dispose();

    private string ChartFile(string name) => File.ReadAllText(Path.Combine(_screen.Folder, "Charts", name + ".hd"));

    private void OpenMenu()
    {
        // The tick before the tap gives a menu that is still closing time to finish; the one after
        // gives it time to open, since Tap demands that a button be reachable at its centre.
        _screen.Scene.Tick(1);
        Tap(_screen.Parts.Menu.GameObject);
        _screen.Scene.Tick(1);
    }

    private void Tap(GameObject go)
    {
        // The hit test runs at the centre of the target and compares names, so a panel lying over
        // the button, or no hit there, fails the test before the tap is sent.
        var p = _screen.CentreOf(go);
        Assert.Equal(go.Name, _screen.Scene.HitTest(p)?.Name); // nothing covers the button
        _screen.Tap(go);
    }

    private void Settle() => _screen.Tick(0.6);

    private void FillForm(string day = "15")
    {
        _screen.Parts.Name.Value = "Ada";
        _screen.Parts.Day.Value = day;
        _screen.Parts.Month.Value = "6";
        _screen.Parts.Year.Value = "1985";
        _screen.Parts.Time.Value = "14:30";
        _screen.Parts.Place.Value = "Berlin, 16, Germany";
        // A changed place value can open the place list two ticks later, as the last test shows
        // with "Berl". Letting those ticks pass and then hiding the list keeps it from staying
        // over the buttons.
        _screen.Tick();
        _screen.Tick();
        _screen.Parts.PlacePanel.SetActive(false);
    }

    [Fact]
    public void Save_writes_the_chart_asks_before_replacing_it_and_keep_or_replace_answer_the_prompt()
    {
        FillForm();
        Tap(_screen.Parts.SaveButton.GameObject);
        Settle();
        // The file has one value a line: name, month, day, year, time, country, city with code.
        // "Berlin, 16, Germany" is thus split, its last part going before the other two.
        Assert.Equal("Ada\n6\n15\n1985\n14:30\nGermany\nBerlin, 16\n", ChartFile("Ada"));
        Assert.Equal("\n" + HDConstants.ChartDetails[33, 1], _screen.Parts.NotificationText.Text);
        Assert.Equal(1f, _screen.Parts.Notification.Alpha);
        // Hidden by hand so that the next check proves the second save showed no notice, and the
        // final one proves the confirmed save did.
        _screen.Parts.Notification.Alpha = 0;

        _screen.Parts.Year.Value = "1986";
        Tap(_screen.Parts.SaveButton.GameObject);
        Settle();
        Assert.Equal(1f, _screen.Parts.OverwritePrompt.Alpha);
        Assert.Equal(0f, _screen.Parts.Notification.Alpha);
        Tap(_screen.Parts.OverwriteKeep);
        Settle();
        Assert.Equal(0f, _screen.Parts.OverwritePrompt.Alpha);
        // Keeping leaves 1985 in the file while the form still holds 1986, so the next save meets
        // the same conflict and asks again.
        Assert.Contains("\n1985\n", ChartFile("Ada"));

        Tap(_screen.Parts.SaveButton.GameObject);
        Settle();
        Tap(_screen.Parts.OverwriteConfirm.GameObject);
        Settle();
        Assert.Contains("\n1986\n", ChartFile("Ada"));
        Assert.Equal(0f, _screen.Parts.OverwritePrompt.Alpha);
        Assert.Equal(1f, _screen.Parts.Notification.Alpha);
    }

    [Fact]
    public void A_birth_the_form_refuses_is_not_saved_and_its_message_stands()
    {
        // Gives 31 February. The missing Charts folder shows that the save stopped before it
        // created anything on disk.
        FillForm(day: "31");
        _screen.Parts.Month.Value = "2";
        Tap(_screen.Parts.SaveButton.GameObject);
        Settle();
        Assert.False(Directory.Exists(Path.Combine(_screen.Folder, "Charts")));
        Assert.Contains("21:50", _screen.Parts.NotificationText.Text);
    }

    [Fact]
    public void A_loaded_sample_calculates_and_the_backup_button_mails_the_saved_charts()
    {
        // Seeds the samples, because the Charts folder does not exist yet; Torvek is one of them.
        SaveLoadScript.PrepareCharts();
        Assert.True(_screen.Parts.SaveButton.LoadChart("Torvek"));
        Assert.Equal("Vienna, 09, Austria", _screen.Parts.Place.Label!.Text);
        Tap(_screen.Parts.NatalButton.GameObject);
        Assert.Equal(("Natal", "Torvek"), (Settings.GetString("Calculation"), Settings.GetString("Name")));

        // The mail and image buttons are in the menu, which each of them closes.
        OpenMenu();
        Tap(_screen.Parts.BackupMail.GameObject);
        // The body is percent-escaped, so it is unescaped before the chart's line is looked for.
        // That line has its own order: name, time, date, country, city, code.
        var link = Assert.Single(_screen.Device.OpenedLinks);
        Assert.StartsWith("mailto:?subject=Quorvane%20Backup&body=", link);
        Assert.Contains("Torvek, 21:30, Jul 29, 1987, Austria, Vienna, 09\n", Uri.UnescapeDataString(link));

        OpenMenu();
        Tap(_screen.Parts.SupportMail.GameObject);
        // The backup link is still in the list, so the support link is the last entry. The
        // comparison is exact, down to the lower-case "%5b" for the opening bracket.
        Assert.StartsWith("mailto:" + SendEmail.DefaultSupportAddress + "?subject=About%20Quorvane%20%5b", _screen.Device.OpenedLinks[^1]);

        OpenMenu();
        Tap(_screen.Parts.SaveImageButton.GameObject);
        Settle();
        Assert.Equal(SaveImage.DisabledNotice, _screen.Parts.NotificationText.Text);
    }

    [Fact]
    public void Filling_an_edit_form_sets_its_fields_and_the_old_name_without_a_place_search()
    {
        // An edit form whose place field is the screen's real place input with its search.
        var scriptObject = _screen.Scene.CreateObject("EditButton");
        var edit = scriptObject.AddComponent<SaveLoadScript>();
        // The six labels are the source the edit press copies from, in the order in which they are
        // assigned to the script below.
        var source = new[] { "Ada", "6", "15", "1985", "14:30", "Berlin, 16, Germany" }
            .Select(t => { var l = _screen.Scene.CreateObject("l", scriptObject).AddComponent<Label>(); l.Text = t; return l; }).ToArray();
        (edit.NameLabel, edit.MonthLabel, edit.DayLabel, edit.YearLabel, edit.TimeLabel, edit.CityLabel) =
            (source[0], source[1], source[2], source[3], source[4], source[5]);
        var inputs = Enumerable.Range(0, 4).Select(_ => _screen.Scene.CreateObject("i", scriptObject).AddComponent<TextInput>()).ToArray();
        (edit.NameLabel2, edit.DayLabel2, edit.YearLabel2, edit.TimeLabel2) = (inputs[0], inputs[1], inputs[2], inputs[3]);
        edit.MonthLabel2 = _screen.Scene.CreateObject("m", scriptObject).AddComponent<PopupList>();
        edit.MonthLabel2.Items = Enumerable.Range(1, 12).Select(m => m.ToString()).ToList();
        edit.CityLabel2 = _screen.Parts.Place;
        edit.OldName = _screen.Parts.OldName;
        edit.condition = SaveLoadScript.ConditionTypes.Edit;
        // Gives the device a landscape setting beforehand, so the portrait request checked below
        // has to come from the edit press.
        _screen.Device.AutorotateToLandscapeLeft = true;

        edit.OnPress(true);
        // The same two ticks that open the list for typed text further down, so a closed list here
        // means no search and not merely a late one.
        _screen.Scene.Tick(0.02);
        _screen.Scene.Tick(0.02);

        Assert.Equal(["Ada", "15", "1985", "14:30"], inputs.Select(i => i.Value));
        Assert.Equal("6", edit.MonthLabel2.Value);
        Assert.Equal("Berlin, 16, Germany", _screen.Parts.Place.Value);
        Assert.False(_screen.Parts.PlacePanel.ActiveSelf);
        // The search has to be switched on again after the fill, or later typing would find
        // nothing.
        Assert.True(_screen.Parts.PlaceSearch.EnableCallBack);
        Assert.Equal("Ada", _screen.Parts.OldName.Text);
        Assert.Equal(ScreenOrientation.Portrait, _screen.Device.RequestedOrientation);

        // The same text typed by the user does search.
        _screen.Parts.Place.Value = "Berl";
        _screen.Scene.Tick(0.02);
        _screen.Scene.Tick(0.02);
        Assert.True(_screen.Parts.PlacePanel.ActiveSelf);
    }
}

using System.Globalization;
using Quorvane.Platform;
using Quorvane.Tests.Engine;

namespace Quorvane.Tests.Library;

/// <summary>The library's buttons on the real main screen, driven by a finger and the keyboard.</summary>
public sealed class LibrarySceneTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly List<IDisposable> _scopes = new();
    private readonly Scene _scene = new();
    private readonly Device _device;
    private readonly MainScene.Parts _parts;
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public LibrarySceneTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        _device = new Device
        {
            StorageFolder = _dir.Path,
            Platform = RuntimePlatform.LinuxPlayer,
            Clock = new ManualClock(new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc)),
            SensorOrientation = ScreenOrientation.Portrait,
            LinkOpener = _ => { },
        };
        AutoExpandBackground.OldScreenOrientation = ScreenOrientation.Unknown;
        _scopes.Add(Device.Use(_device));
        _scopes.Add(Settings.Use(SettingsStore.InFolder(_dir.Path)));
        _scopes.Add(Resources.Use(new ResourceStore()));
        _scopes.Add(_scene.MakeCurrent());
        _scene.ThrowOnError = true;
        _parts = MainScene.Build(_scene);
        _scene.Start();
        _scene.Tick(0.02);
    }

    public void Dispose()
    {
        for (int i = _scopes.Count - 1; i >= 0; i--) _scopes[i].Dispose();
        CultureInfo.CurrentCulture = _culture;
        EphemerisWrapper.setEphePath(TestSetup.EpheFolder);
        _dir.Dispose();
    }

    private string ChartFile(string name) => File.ReadAllText(Path.Combine(_dir.Path, "Charts", name + ".hd"));

    private void Tap(GameObject go)
    {
        var r = go.GetComponent<Widget>()!.CanvasRect;
        var (x, y) = (r.X + r.Width / 2, r.Y + r.Height / 2);
        Assert.Equal(go.Name, _scene.HitTest(new Vector2(x, y))?.Name); // nothing covers the button
        _scene.Input.PointerDown(x, y);
        _scene.Tick(0.02);
        _scene.Input.PointerUp(x, y);
        _scene.Tick(0.02);
    }

    private void Settle() => _scene.Tick(0.6);

    private void FillForm(string day = "15")
    {
        _parts.Name.Value = "Ada";
        _parts.Day.Value = day;
        _parts.Month.Value = "6";
        _parts.Year.Value = "1985";
        _parts.Time.Value = "14:30";
        _parts.Place.Value = "Berlin, 16, Germany";
        _scene.Tick(0.02);
        _scene.Tick(0.02);
        _parts.PlacePanel.SetActive(false);
    }

    [Fact]
    public void Save_writes_the_chart_asks_before_replacing_it_and_keep_or_replace_answer_the_prompt()
    {
        FillForm();
        Tap(_parts.SaveButton.GameObject);
        Settle();
        Assert.Equal("Ada\n6\n15\n1985\n14:30\nGermany\nBerlin, 16\n", ChartFile("Ada"));
        Assert.Equal("\n" + HDConstants.ChartDetails[33, 1], _parts.NotificationText.Text);
        Assert.Equal(1f, _parts.Notification.Alpha);
        _parts.Notification.Alpha = 0;

        _parts.Year.Value = "1986";
        Tap(_parts.SaveButton.GameObject);
        Settle();
        Assert.Equal(1f, _parts.OverwritePrompt.Alpha);
        Assert.Equal(0f, _parts.Notification.Alpha);
        Tap(_parts.OverwriteKeep);
        Settle();
        Assert.Equal(0f, _parts.OverwritePrompt.Alpha);
        Assert.Contains("\n1985\n", ChartFile("Ada"));

        Tap(_parts.SaveButton.GameObject);
        Settle();
        Tap(_parts.OverwriteConfirm.GameObject);
        Settle();
        Assert.Contains("\n1986\n", ChartFile("Ada"));
        Assert.Equal(0f, _parts.OverwritePrompt.Alpha);
        Assert.Equal(1f, _parts.Notification.Alpha);
    }

    [Fact]
    public void A_birth_the_form_refuses_is_not_saved_and_its_message_stands()
    {
        FillForm(day: "31");
        _parts.Month.Value = "2";
        Tap(_parts.SaveButton.GameObject);
        Settle();
        Assert.False(Directory.Exists(Path.Combine(_dir.Path, "Charts")));
        Assert.Contains("21:50", _parts.NotificationText.Text);
    }

    [Fact]
    public void A_loaded_sample_calculates_and_the_backup_button_mails_the_saved_charts()
    {
        SaveLoadScript.PrepareCharts();
        Assert.True(_parts.SaveButton.LoadChart("Torvek"));
        Assert.Equal("Vienna, 09, Austria", _parts.Place.Label!.Text);
        Tap(_parts.NatalButton.GameObject);
        Assert.Equal(("Natal", "Torvek"), (Settings.GetString("Calculation"), Settings.GetString("Name")));

        Tap(_parts.BackupMail.GameObject);
        var link = Assert.Single(_device.OpenedLinks);
        Assert.StartsWith("mailto:?subject=Quorvane%20Backup&body=", link);
        Assert.Contains("Torvek, 21:30, Jul 29, 1987, Austria, Vienna, 09\n", Uri.UnescapeDataString(link));

        Tap(_parts.SupportMail.GameObject);
        Assert.StartsWith("mailto:" + SendEmail.DefaultSupportAddress + "?subject=About%20Quorvane%20%5b", _device.OpenedLinks[^1]);

        Tap(_parts.SaveImageButton.GameObject);
        Settle();
        Assert.Equal(SaveImage.DisabledNotice, _parts.NotificationText.Text);
    }

    [Fact]
    public void Filling_an_edit_form_sets_its_fields_and_the_old_name_without_a_place_search()
    {
        // An edit form whose place field is the screen's real place input with its search.
        var scriptObject = _scene.CreateObject("EditButton");
        var edit = scriptObject.AddComponent<SaveLoadScript>();
        var source = new[] { "Ada", "6", "15", "1985", "14:30", "Berlin, 16, Germany" }
            .Select(t => { var l = _scene.CreateObject("l", scriptObject).AddComponent<Label>(); l.Text = t; return l; }).ToArray();
        (edit.NameLabel, edit.MonthLabel, edit.DayLabel, edit.YearLabel, edit.TimeLabel, edit.CityLabel) =
            (source[0], source[1], source[2], source[3], source[4], source[5]);
        var inputs = Enumerable.Range(0, 4).Select(_ => _scene.CreateObject("i", scriptObject).AddComponent<TextInput>()).ToArray();
        (edit.NameLabel2, edit.DayLabel2, edit.YearLabel2, edit.TimeLabel2) = (inputs[0], inputs[1], inputs[2], inputs[3]);
        edit.MonthLabel2 = _scene.CreateObject("m", scriptObject).AddComponent<PopupList>();
        edit.MonthLabel2.Items = Enumerable.Range(1, 12).Select(m => m.ToString()).ToList();
        edit.CityLabel2 = _parts.Place;
        edit.OldName = _parts.OldName;
        edit.condition = SaveLoadScript.ConditionTypes.Edit;
        _device.AutorotateToLandscapeLeft = true;

        edit.OnPress(true);
        _scene.Tick(0.02);
        _scene.Tick(0.02);

        Assert.Equal(["Ada", "15", "1985", "14:30"], inputs.Select(i => i.Value));
        Assert.Equal("6", edit.MonthLabel2.Value);
        Assert.Equal("Berlin, 16, Germany", _parts.Place.Value);
        Assert.False(_parts.PlacePanel.ActiveSelf);
        Assert.True(_parts.PlaceSearch.EnableCallBack);
        Assert.Equal("Ada", _parts.OldName.Text);
        Assert.Equal(ScreenOrientation.Portrait, _device.RequestedOrientation);

        // The same text typed by the user does search.
        _parts.Place.Value = "Berl";
        _scene.Tick(0.02);
        _scene.Tick(0.02);
        Assert.True(_parts.PlacePanel.ActiveSelf);
    }
}

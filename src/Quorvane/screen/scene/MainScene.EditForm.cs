using System.Globalization;
using System.Numerics;
using Quorvane.Platform;
using static Quorvane.UiKit;

namespace Quorvane;

public static partial class MainScene
{
    /// <summary>Depths: the edit card above the library card and its pop-ups, its prompt above the notification panel.</summary>
    private const int EditDepth = FormDepth + 29, EditPromptDepth = FormDepth + 46;

    /// <summary>The months the edit form offers; a chart's month text that is none of them is kept as it stands.</summary>
    public static readonly string[] EditMonths = Enumerable.Range(1, 12).Select(m => m.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// The chart library's edit form and the questions the library asks beside the chart form's
    /// own. In the natal list's edit mode every row shows an "Edit" button: it opens the row's
    /// chart in the chart form and fills the edit card from it, which remembers the name the
    /// edit began with. Saving the card under another name renames the chart (its old file and
    /// cloud document go once the new file is written); saving or cancelling ends the edit, so
    /// the old name never outlives it and no other save can turn into a rename. Also wired
    /// here: the composite confirmation's question before it replaces a file of another pair,
    /// and the notification panel for the library's failures on the confirmation buttons, the
    /// group list and the backup mail.
    /// </summary>
    private static void BuildEditForm(Scene scene, Parts parts)
    {
        var (card, panel) = Card(scene, "EditPanel", 0, 120, 960, 720, Accent, EditDepth, inset: 8);
        parts.EditPanel = panel;
        Text(scene, "Title", card, -200, 300, 500, 60, "[b]Edit chart[/b]", 36, Accent, depth: 2);

        void Caption(string text, float x, float y) => Text(scene, text + "Caption", card, x, y, 220, 30, text, 22, Dim, depth: 2);
        Caption("Name", -330, 230);
        parts.EditName = Input(scene, "NameLabel2", card, -30, 190, 820, 56, 28, limit: 60);
        Caption("Day", -330, 130);
        parts.EditDay = Input(scene, "DayLabel2", card, -390, 90, 100, 56, 28, limit: 2);
        Caption("Month", -210, 130);
        parts.EditMonth = DropDown(scene, "MonthLabel2", card, -265, 90, 120, 56, EditMonths, "1", 28, 48, depth: 3);
        Caption("Year", -90, 130);
        parts.EditYear = Input(scene, "YearLabel2", card, -120, 90, 150, 56, 28, limit: 4);
        Caption("Time (21:50)", 60, 130);
        parts.EditTime = Input(scene, "TimeLabel2", card, 40, 90, 140, 56, 28, limit: 5);
        Caption("Place", -330, 30);
        parts.EditPlace = Input(scene, "CityLabel2", card, -40, -10, 800, 56, 26, limit: 120);
        var search = PlaceSearch(scene, card, parts.EditPlace, new Vector2(-40, -10), 800, EditDepth + 1);
        search.CS = parts.Cities;
        parts.EditPlaceSearch = search;

        // The name the edit began with: this card's alone.
        var oldName = Text(scene, "OldName", card, 0, 0, 10, 10, "", 10, Ink);
        oldName.GameObject.SetActive(false);
        parts.OldName = oldName;

        // The card's own check of the birth it saves (the chart form's check reads the chart form).
        var check = Obj(scene, "EditCheck", card).AddComponent<MainScript>();
        check.UIName = parts.EditName.Label; check.UImonth = parts.EditMonth.Label; check.UIday = parts.EditDay.Label;
        check.UIyear = parts.EditYear.Label; check.UItime = parts.EditTime.Label; check.UIcity = parts.EditPlace.Label;
        check.PopupPanelNotifications = parts.Notification;
        check.PopUpLabelNotifications = parts.NotificationText;

        // The overwrite prompt of the card, above the notification panel.
        var (promptObject, prompt) = Card(scene, "EditOverwritePrompt", 0, 100, 760, 300, Accent, EditPromptDepth, inset: 8);
        promptObject.Tag = "PanelsDialogs";
        Text(scene, "Question", promptObject, 0, 50, 700, 140,
            "A chart with this name is saved already.\nReplace it?", 28, Ink, TextAlignment.Center, depth: 2);
        var replace = ButtonFace(scene, "Replace", promptObject, -150, -80, 240, 80, "Replace", 30, Accent, Paper, depth: 2);
        replace.GameObject.AddComponent<FadeOutOnRelease>().Target = prompt;
        var keep = ButtonFace(scene, "Keep", promptObject, 150, -80, 240, 80, "Keep", 30, FieldEdge, Ink, depth: 2);
        keep.GameObject.AddComponent<FadeOutOnRelease>().Target = prompt;
        parts.EditOverwritePrompt = prompt;
        parts.EditOverwriteKeep = keep.GameObject;

        SaveLoadScript CardStore(GameObject go, SaveLoadScript.ConditionTypes condition)
        {
            var store = go.AddComponent(new SaveLoadScript
            {
                condition = condition,
                NameLabel = parts.EditName.Label, MonthLabel = parts.EditMonth.Label, DayLabel = parts.EditDay.Label,
                YearLabel = parts.EditYear.Label, TimeLabel = parts.EditTime.Label, CityLabel = parts.EditPlace.Label,
                OldName = oldName, NotificationLabel = parts.NotificationText, PopUpPanel = parts.Notification,
                PopUpPanelOverwrite = prompt, ChartInstance = check,
            });
            store.Saved += () => EndEditAfterSave(parts);
            return store;
        }
        var save = ButtonFace(scene, "EditSave", card, 200, -270, 220, 80, "[b]Save[/b]", 30, Accent, Paper, depth: 3);
        parts.EditSave = CardStore(save.GameObject, SaveLoadScript.ConditionTypes.CheckIfExists);
        parts.EditOverwriteConfirm = CardStore(replace.GameObject, SaveLoadScript.ConditionTypes.Save);
        var cancel = ButtonFace(scene, "EditCancel", card, -200, -270, 220, 80, "Cancel", 30, FieldEdge, Ink, depth: 3);
        cancel.GameObject.AddComponent(new EndEdit { OldName = oldName, EditPanel = panel, PlacePanel = search.CityPickerPanel });
        parts.EditCancel = cancel.GameObject;

        // The store that fills the card: the chart form's labels in, the card's fields out.
        var fill = Obj(scene, "EditFill", card).AddComponent(new SaveLoadScript
        {
            condition = SaveLoadScript.ConditionTypes.Edit,
            NameLabel2 = parts.EditName, MonthLabel2 = parts.EditMonth, DayLabel2 = parts.EditDay, YearLabel2 = parts.EditYear,
            TimeLabel2 = parts.EditTime, CityLabel2 = parts.EditPlace, OldName = oldName,
        });
        SetFormLabels(fill, parts);

        // In the natal list's edit mode each row shows an Edit button beside its delete switch.
        var control = parts.NatalRowTemplate.FindChild("DeleteMode") ?? throw new InvalidOperationException("The natal row has no delete-mode control.");
        var edit = ButtonFace(scene, "EditRow", control, -270, 0, 140, 50, "Edit", 26, Accent, Paper, depth: 8);
        edit.GameObject.AddComponent(new DeleteChart { condition = DeleteChart.Condition.Edit });
        edit.GameObject.AddComponent(new EditChartRow
        {
            EditForm = fill, EditPanel = panel, NotificationLabel = parts.NotificationText, PopUpPanel = parts.Notification,
        });

        WireLibraryNotices(scene, parts);
    }

    /// <summary>After the card saved its chart: the chart form shows it as saved, the card closes and the lists show the new name.</summary>
    private static void EndEditAfterSave(Parts parts)
    {
        parts.Name.Label!.Text = parts.EditName.Value;
        parts.Month.Label!.Text = parts.EditMonth.Value;
        parts.Day.Label!.Text = parts.EditDay.Value;
        parts.Year.Label!.Text = parts.EditYear.Value;
        parts.Time.Label!.Text = parts.EditTime.Value;
        parts.Place.Label!.Text = parts.EditPlace.Value;
        FormInputs.Sync(parts.Name.Label, parts.Month.Label, parts.Day.Label, parts.Year.Label, parts.Time.Label, parts.Place.Label);
        parts.EditPlaceSearch.CityPickerPanel.SetActive(false);
        TweenAlpha.Begin(parts.EditPanel.GameObject, MenuPopUp.FadeOutSeconds, 0);
        parts.ListsStore.RunAction(SaveLoadScript.ConditionTypes.LoadAllCharts);
    }

    /// <summary>
    /// The library's failures that are told on the notification panel from buttons built
    /// elsewhere: the composite confirmation (with its question before replacing another pair's
    /// file), the group list and the backup mail.
    /// </summary>
    private static void WireLibraryNotices(Scene scene, Parts parts)
    {
        var (promptObject, prompt) = Card(scene, "CompositeOverwritePrompt", 0, 100, 760, 340, Accent, EditPromptDepth, inset: 8);
        promptObject.Tag = "PanelsDialogs";
        Text(scene, "Question", promptObject, 0, 60, 700, 160,
            "A composite chart of another pair is saved under this name.\nReplace it?", 28, Ink, TextAlignment.Center, depth: 2);
        var replace = ButtonFace(scene, "Replace", promptObject, -150, -100, 240, 80, "Replace", 30, Accent, Paper, depth: 2);
        var keep = ButtonFace(scene, "Keep", promptObject, 150, -100, 240, 80, "Keep", 30, FieldEdge, Ink, depth: 2);
        keep.GameObject.AddComponent<FadeOutOnRelease>().Target = prompt;
        parts.CompositeOverwritePrompt = prompt;
        parts.CompositeOverwriteKeep = keep.GameObject;

        // Replacing saves the pair as the confirmation's save button does, then draws it.
        var saveStore = parts.CompositeSave.GetComponent<SaveLoadScript>()!;
        var store = replace.GameObject.AddComponent(new SaveLoadScript
        {
            condition = SaveLoadScript.ConditionTypes.CreateAndLoadCompositeChart, ReplaceOtherPair = true,
            RelTypeDropDown = saveStore.RelTypeDropDown, PersonOne = saveStore.PersonOne, PersonTwo = saveStore.PersonTwo,
            LoadChartsGrid_Comp = saveStore.LoadChartsGrid_Comp, LoadChartsGridGR_Comp = saveStore.LoadChartsGridGR_Comp,
            ListItemTemplate = saveStore.ListItemTemplate,
        });
        SetFormLabels(store, parts);
        ChartInstance(replace.GameObject, parts, MainScript.CalculationType.CompositeChart);
        replace.GameObject.AddComponent(new MenuPopUp { PopUpPanel = prompt, condition = MenuPopUp.Condition.FadeOut });
        replace.GameObject.AddComponent(new MenuPopUp { PopUpPanel = parts.SecondPerson, condition = MenuPopUp.Condition.FadeInComposites });
        parts.CompositeOverwriteConfirm = replace.GameObject;

        foreach (var button in new[] { parts.CompositeSave, parts.CompositeShow, replace.GameObject })
        {
            var s = button.GetComponent<SaveLoadScript>()!;
            s.NotificationLabel = parts.NotificationText;
            s.PopUpPanel = parts.Notification;
            s.PopUpPanelOverwrite = prompt;
        }

        var group = parts.GroupList.GetComponent<SaveLoadScript>()!;
        group.NotificationLabel = parts.NotificationText;
        group.PopUpPanel = parts.Notification;

        parts.BackupMail.NotificationLabel = parts.NotificationText;
        parts.BackupMail.PopUpPanel = parts.Notification;
    }
}

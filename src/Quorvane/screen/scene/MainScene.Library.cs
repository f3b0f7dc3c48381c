using Quorvane.Platform;
using static Quorvane.UiKit;

namespace Quorvane;

public static partial class MainScene
{
    /// <summary>
    /// The chart library's controls: the save button on the chart form (form check, then save or
    /// the overwrite prompt), the prompt with its replace and keep buttons, and a row of the menu
    /// with the backup mail, the support mail and the save-image button.
    /// </summary>
    private static void BuildLibrarySave(Scene scene, Parts parts)
    {
        var form = scene.Find("ChartForm") ?? throw new InvalidOperationException("The chart form is built first.");

        SaveLoadScript Library(GameObject go, SaveLoadScript.ConditionTypes condition)
        {
            var script = go.AddComponent<SaveLoadScript>();
            script.condition = condition;
            script.NameLabel = parts.Name.Label; script.MonthLabel = parts.Month.Label; script.DayLabel = parts.Day.Label;
            script.YearLabel = parts.Year.Label; script.TimeLabel = parts.Time.Label; script.CityLabel = parts.Place.Label;
            // No old name: a save of the chart form is never a rename (only the edit card renames).
            script.NotificationLabel = parts.NotificationText;
            script.PopUpPanel = parts.Notification;
            script.ChartInstance = parts.NatalButton;
            return script;
        }

        // The overwrite prompt, above the notification panel.
        var promptObject = Obj(scene, "PopUpPanelOverwrite", null, 0, 100);
        promptObject.Tag = "PanelsDialogs";
        var prompt = promptObject.AddComponent<Panel>();
        prompt.Depth = FormDepth + 45;
        prompt.Alpha = 0;
        Box(scene, "Frame", promptObject, 0, 0, 760, 300, Accent, depth: 0);
        Box(scene, "Face", promptObject, 0, 0, 752, 292, Paper, depth: 1);
        Text(scene, "Question", promptObject, 0, 50, 700, 140,
            "A chart with this name is saved already.\nReplace it?", 28, Ink, TextAlignment.Center, depth: 2);
        var replace = ButtonFace(scene, "Replace", promptObject, -150, -80, 240, 80, "Replace", 30, Accent, Paper, depth: 2);
        parts.OverwriteConfirm = Library(replace.GameObject, SaveLoadScript.ConditionTypes.Save);
        replace.GameObject.AddComponent<FadeOutOnRelease>().Target = prompt;
        var keep = ButtonFace(scene, "Keep", promptObject, 150, -80, 240, 80, "Keep", 30, FieldEdge, Ink, depth: 2);
        keep.GameObject.AddComponent<FadeOutOnRelease>().Target = prompt;
        parts.OverwritePrompt = prompt;
        parts.OverwriteKeep = keep.GameObject;

        var save = ButtonFace(scene, "SaveButton", form, 185, 70, 110, 56, "Save", 26, Accent, Paper, depth: 2);
        parts.SaveButton = Library(save.GameObject, SaveLoadScript.ConditionTypes.CheckIfExists);
        parts.SaveButton.PopUpPanelOverwrite = prompt;

        // In the menu, under its two places: backup mail, support mail, save image.
        var menu = parts.MenuPanel.GameObject;
        var backup = ButtonFace(scene, "BackupButton", menu, 0, 0, 240, 80, "Backup", 28, FieldEdge, Ink, depth: 4);
        parts.BackupMail = backup.GameObject.AddComponent<SendEmail>();
        parts.BackupMail.emailtype = SendEmail.EmailType.BackupEmail;
        var support = ButtonFace(scene, "SupportButton", menu, 0, 0, 240, 80, "Support", 28, FieldEdge, Ink, depth: 4);
        parts.SupportMail = support.GameObject.AddComponent<SendEmail>();
        parts.SupportMail.emailtype = SendEmail.EmailType.SystemEmail;
        var image = ButtonFace(scene, "SaveImageButton", menu, 0, 0, 240, 80, "Image", 28, FieldEdge, Ink, depth: 4);
        parts.SaveImageButton = image.GameObject.AddComponent<SaveImage>();
        parts.SaveImageButton.NotificationLabel = parts.NotificationText;
        parts.SaveImageButton.PopUpPanel = parts.Notification;
        parts.MenuPanel.GameObject.GetComponent<MenuSlots>()!.Row = [backup.GameObject, support.GameObject, image.GameObject];
        foreach (var button in new[] { backup, support, image })
            button.GameObject.AddComponent(new MenuPopUp { PopUpPanel = parts.MenuPanel, condition = MenuPopUp.Condition.FadeOut });
    }
}

/// <summary>Fades a panel out when the finger comes up on this button (a prompt's answer).</summary>
public sealed class FadeOutOnRelease : Component
{
    public Panel? Target;

    public override void OnPress(bool isDown)
    {
        if (!isDown && Target != null && Target.Alpha > 0) TweenAlpha.Begin(Target.GameObject, 0.2, 0);
    }
}

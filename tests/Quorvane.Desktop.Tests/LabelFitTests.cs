using Quorvane.Desktop.Fonts;
using Quorvane.Desktop.Text;
using Quorvane.Platform;

namespace Quorvane.Desktop.Tests;

/// <summary>
/// Every fixed label of the main screen fits its box in every language, measured with the
/// metrics of the window's fonts: no word runs past the box's width, the lines fit its height,
/// and a Hebrew label keeps to the lines it was written with (a wrap would put its lines in the
/// wrong order, since it is turned for a left-to-right layout).
/// </summary>
public class LabelFitTests
{
    private static readonly Lazy<IGlyphMetrics> Metrics = new(FontLibrary.OpenMetrics);

    public static TheoryData<string> Languages => new(Quorvane.HDConstants.LanguageKeys);

    private static TextBlock Layout(string text, float size, float width) =>
        TextLayout.Layout(text, size, width, TextAlign.Left, Metrics.Value, wrap: width > 0);

    // Ideographs are as wide bold as regular; the other scripts' bold letters are wider.
    [Theory]
    [InlineData("[b]Wwwwww Mmmmmm[/b]", true)]
    [InlineData("plain [b]Bold Middle[/b] plain", true)]
    [InlineData("[b]Поиск карты[/b]", true)]
    [InlineData("[b]הגדרות[/b] 12", true)]
    [InlineData("[b]チャートを保存[/b]", false)]
    public void A_box_sized_to_its_bold_text_holds_it_on_one_line(string text, bool boldIsWider)
    {
        using (Label.UseMeasure((t, size, width) =>
        {
            var block = Layout(t, size, width);
            return new System.Numerics.Vector2(block.Width, block.Height);
        }))
        {
            var label = new GameObject("Caption").AddComponent<Label>();
            label.Text = text;
            label.FontSize = 40;
            label.Wrap = false;
            var size = label.TextSize;
            float plain = Layout(Label.StripMarkup(text), 40, 0).Width;
            Assert.True(boldIsWider ? size.X > plain : size.X >= plain, $"{text}: measured {size.X:0.0}, the same text not bold is {plain:0.0}");

            label.Wrap = true;
            label.SetSize(size.X, size.Y);
            var drawn = Layout(label.Text, label.FontSize, label.Width);
            Assert.Equal(1, drawn.Lines);
            Assert.True(drawn.Width <= label.Width + 0.01f, $"{text}: drawn {drawn.Width:0.0} wide in a box of {label.Width:0.0}");
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_fixed_label_fits_its_box(string language)
    {
        var folder = Directory.CreateTempSubdirectory("quorvane-fit-").FullName;
        try
        {
            using var measure = Label.UseMeasure((text, size, width) =>
            {
                var block = Layout(text, size, width);
                return new System.Numerics.Vector2(block.Width, block.Height);
            });
            using var device = Device.Use(new Device { StorageFolder = folder, ScreenWidth = 1080, ScreenHeight = 1920 });
            using var settings = Settings.Use(SettingsStore.InFolder(folder));
            using var resources = Resources.Use(new ResourceStore());
            Settings.SetString("Language", language);
            var scene = new Scene();
            using var current = scene.MakeCurrent();
            Quorvane.MainScene.Build(scene);
            scene.Start();
            scene.Tick(0.02);

            var faults = new List<string>();
            foreach (var label in scene.Root.GetComponentsInChildren<Label>())
            {
                if (label.GetComponent<Localize>() == null) continue;
                var text = Label.StripMarkup(label.Text);
                var wrapped = Layout(label.Text, label.FontSize, label.Wrap ? label.Width : 0);
                // A bold caption's words are measured bold, as they are drawn.
                bool bold = label.Text.StartsWith(Markup.BoldOn, StringComparison.Ordinal);
                var words = text.Split(' ', '\n').Where(w => w.Length > 0);
                var widest = words.Max(w => Layout(bold ? Markup.BoldOn + w + Markup.BoldOff : w, label.FontSize, 0).Width);
                int lines = text.Split('\n').Length;
                string where = $"\"{text.Replace("\n", "\\n")}\" ({label.GameObject.Name}, {label.Width:0} x {label.Height:0} at {label.FontSize})";
                if (widest > label.Width + 0.5f) faults.Add($"{where}: a word is {widest:0} wide");
                else if (wrapped.Height > label.Height + 0.5f) faults.Add($"{where}: {wrapped.Lines} lines are {wrapped.Height:0} high");
                else if (language == "Hebrew" && wrapped.Lines != lines) faults.Add($"{where}: wraps into {wrapped.Lines} lines");
            }
            // The choices of a localised drop-down list fit its face on one line.
            foreach (var list in scene.Root.GetComponentsInChildren<PopupList>().Where(p => p.Localized))
                foreach (var item in list.Items.Select(list.ItemText))
                    if (Layout(item, list.Label!.FontSize, 0).Width > list.Label.Width + 0.5f)
                        faults.Add($"\"{item}\" ({list.GameObject.Name}, {list.Label.Width:0} at {list.Label.FontSize}): too wide for the list");
            Assert.True(faults.Count == 0, $"{language}: labels that do not fit:\n" + string.Join("\n", faults));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

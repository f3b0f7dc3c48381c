using System.Text.RegularExpressions;
using Quorvane.Platform;

namespace Quorvane.Desktop.Tests;

/// <summary>
/// A centre report and the help text in the languages of other scripts: the texts are that
/// language's own (no English left), and the window draws them with real glyphs.
/// </summary>
[Collection(AppWindow.Display)]
public class ReportLanguageWindowTests
{
    private const int Width = 540, Height = 960;
    private const float Scale = Width / MainScene.DesignWidth;

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var language in new[] { "Russian", "Chinese", "Japanese", "Korean", "Hebrew" })
            foreach (var scene in new[] { "sample-popup", "sample-help" })
                data.Add(language, scene);
        return data;
    }

    // A word of four or more Latin letters; the app's name is the one such word any text may hold.
    private static readonly Regex LatinWord = new("[A-Za-z]{4,}");

    /// <summary>The sample screen run headless with the report open: the pop-up's text and its place.</summary>
    private static (IReadOnlyList<string> Paragraphs, RectF Box) Headless(string language, string sceneName)
    {
        var parts = SampleScreen.Headless(language, Width, Height, parts =>
        {
            var target = sceneName == "sample-help"
                ? parts.HelpInfoButton
                : parts.Chart.GetComponent<CenterMgr>()!.m_SacralDefined!;
            parts.Background.AddComponent(new Quorvane.Desktop.Scenes.LateTap { Target = target });
        }, frames: 150, frameSeconds: 1 / 60.0);
        return (parts.PopUpText.Paragraphs.ToList(), parts.PopUpText.GameObject.GetComponent<Widget>()!.CanvasRect);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_report_reads_in_the_chosen_language_with_real_glyphs(string language, string sceneName)
    {
        var (paragraphs, box) = Headless(language, sceneName);
        var text = string.Join("\n", paragraphs).Replace("[b]", "").Replace("[/b]", "");
        Assert.True(text.Length > 400, $"{language} {sceneName}: the report holds {text.Length} characters");
        var english = LatinWord.Matches(text).Select(m => m.Value).Where(w => w != "Quorvane").ToList();
        Assert.True(english.Count == 0, $"{language} {sceneName}: Latin words left: {string.Join(", ", english)}");

        var (picture, output) = SampleScreen.Window(sceneName, language, Width, Height, frames: 150);
        Assert.DoesNotContain("no glyph for U+", output);
        Assert.DoesNotContain("Report text missing", output);

        int ink = 0;
        for (int y = (int)(box.Y * Scale); y < (int)((box.Y + box.Height) * Scale) && y < picture.Height; y++)
            for (int x = (int)(box.X * Scale); x < (int)((box.X + box.Width) * Scale) && x < picture.Width; x++)
                if (x >= 0 && y >= 0 && picture.Luminance(x, y) < 100) ink++;
        Assert.True(ink > 2000, $"{language} {sceneName}: only {ink} pixels of text in the pop-up");
    }
}

using Quorvane.Platform;
using static Quorvane.Desktop.Scenes.SceneKit;

namespace Quorvane.Desktop.Scenes;

/// <summary>
/// The glyph test: one row per language (black on white), and a last row of characters that
/// no font has, drawn as the missing-glyph boxes, for the tests to compare against. Rows are
/// laid out in canvas units of the 1080x1920 canvas.
/// </summary>
public static class LanguageScene
{
    public const float Left = 40, Top = 60, RowHeight = 128, RowWidth = 1000;
    public const int FontSize = 52;

    /// <summary>Characters of the private use area: no font has them.</summary>
    public const string MissingGlyphs = "\uE000\uE001\uE002";

    public static IReadOnlyList<string> Languages => LanguageSamples.All.Select(s => s.Language).ToList();

    /// <summary>The canvas rectangle of row <paramref name="index"/> (the last one, after the languages, is the missing-glyph row).</summary>
    public static RectF Row(int index) => new(Left, Top + index * RowHeight, RowWidth, RowHeight);

    public static void Build(Scene scene)
    {
        scene.CanvasWidth = 1080;
        scene.CanvasHeight = 1920;
        Box(scene, null, "Background", new RectF(-2000, -1000, 5080, 3920), Color.White, depth: -100);
        var all = LanguageSamples.All;
        for (int i = 0; i < all.Length; i++)
        {
            var label = TextLabel(scene, null, all[i].Language, Row(i), all[i].Text, FontSize, Color.Black, pivot: Pivot.Left);
            label.Wrap = false;
        }
        TextLabel(scene, null, "Missing", Row(all.Length), MissingGlyphs, FontSize, Color.Black, pivot: Pivot.Left).Wrap = false;
    }
}

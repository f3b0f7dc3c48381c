using Quorvane.Platform;
using static Quorvane.Desktop.Scenes.SceneKit;

namespace Quorvane.Desktop.Scenes;

/// <summary>
/// The symbol test: the planet panel's glyphs, black on white, one label per glyph as the panel
/// has them (so each is loaded on its own when first shown), in a regular and a bold row, then
/// one character that no font has, drawn as the missing-glyph box for the tests to compare
/// against. Cells are in canvas units of the 1080x1920 canvas.
/// </summary>
public static class SymbolScene
{
    public const float Left = 20, Top = 60, CellWidth = 80, RowHeight = 128;
    public const int FontSize = 52;

    /// <summary>The planet glyphs, in the panel's order.</summary>
    public static IReadOnlyList<string> Glyphs => Quorvane.MainScene.PanelBodies.Select(b => b.Glyph).ToList();

    /// <summary>Rows: 0 the glyphs in regular, 1 in bold, 2 the missing-glyph reference.</summary>
    public const int RegularRow = 0, BoldRow = 1, MissingRow = 2;

    /// <summary>A character of the private use area: no font has it.</summary>
    public const string MissingGlyph = "\uE000";

    /// <summary>The canvas rectangle of the cell in column <paramref name="column"/> of row <paramref name="row"/>.</summary>
    public static RectF Cell(int row, int column) => new(Left + column * CellWidth, Top + row * RowHeight, CellWidth, RowHeight);

    public static void Build(Scene scene)
    {
        scene.CanvasWidth = 1080;
        scene.CanvasHeight = 1920;
        Box(scene, null, "Background", new RectF(-2000, -1000, 5080, 3920), Color.White, depth: -100);
        var glyphs = Glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            TextLabel(scene, null, $"Regular{i}", Cell(RegularRow, i), glyphs[i], FontSize, Color.Black, pivot: Pivot.Left).Wrap = false;
            TextLabel(scene, null, $"Bold{i}", Cell(BoldRow, i), $"[b]{glyphs[i]}[/b]", FontSize, Color.Black, pivot: Pivot.Left).Wrap = false;
        }
        TextLabel(scene, null, "Missing", Cell(MissingRow, 0), MissingGlyph, FontSize, Color.Black, pivot: Pivot.Left).Wrap = false;
    }
}

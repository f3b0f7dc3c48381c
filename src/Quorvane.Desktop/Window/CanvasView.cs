using Quorvane.Platform;

namespace Quorvane.Desktop.Window;

/// <summary>
/// How the scene's virtual canvas lies on the window. The canvas keeps its design height and
/// takes the app screen's shape (its width follows the screen's width to height ratio), so it
/// fills the screen exactly; one canvas unit is <see cref="Scale"/> window pixels.
/// </summary>
internal readonly record struct CanvasView(PixelRect Screen, float Scale, float CanvasWidth, float CanvasHeight)
{
    /// <summary>Fits the canvas to the screen and gives the scene its new canvas size.</summary>
    public static CanvasView Fit(PixelRect screen, Scene scene, float designHeight)
    {
        float height = designHeight > 0 ? designHeight : 1920;
        float scale = screen.Height > 0 ? screen.Height / height : 1;
        float width = screen.Height > 0 ? height * screen.Width / screen.Height : height;
        scene.CanvasHeight = height;
        scene.CanvasWidth = width;
        return new CanvasView(screen, scale, width, height);
    }

    /// <summary>A window point (pixels) on the canvas (y down, origin top-left).</summary>
    public Vector2 ToCanvas(Vector2 window) => new((window.X - Screen.X) / Scale, (window.Y - Screen.Y) / Scale);

    /// <summary>A canvas rectangle in window pixels, rounded outwards.</summary>
    public PixelRect ToWindow(RectF canvas)
    {
        int x0 = (int)MathF.Floor(Screen.X + canvas.X * Scale), y0 = (int)MathF.Floor(Screen.Y + canvas.Y * Scale);
        int x1 = (int)MathF.Ceiling(Screen.X + canvas.Right * Scale), y1 = (int)MathF.Ceiling(Screen.Y + canvas.Bottom * Scale);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}

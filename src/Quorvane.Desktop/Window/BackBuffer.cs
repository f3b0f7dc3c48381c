using Raylib_cs;

namespace Quorvane.Desktop.Window;

/// <summary>
/// Whether the window's back buffer still holds the frame last shown when the next frame
/// begins. Where it does, a frame needs to put only what changed onto it; elsewhere every frame
/// copies the whole picture. Not every setup says so (the software renderer offers no query of
/// a buffer's age, and the window's configuration leaves the swap undefined), so it is tried
/// once: two frames of slightly different near-black are shown one after the other and the back
/// buffer is read. It keeps the last frame when it holds the second colour at every point looked
/// at; a buffer that trades places with the shown one holds the first, and one that is cleared
/// or left undefined holds anything.
/// </summary>
internal static class BackBuffer
{
    private static readonly (byte R, byte G, byte B) First = (1, 2, 3), Second = (3, 1, 2);

    /// <summary>Tries it on the open window (outside a frame); the back buffer then holds near-black.</summary>
    public static unsafe bool KeepsLastFrame()
    {
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        if (width <= 0 || height <= 0) return false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        foreach (var (r, g, b) in new[] { First, Second })
        {
            Rlgl.ClearColor(r, g, b, 255);
            Rlgl.ClearScreenBuffers();
            Raylib.SwapScreenBuffer();
        }
        byte* pixels = Rlgl.ReadScreenPixels(width, height);
        if (pixels == null) return false;
        try
        {
            // A grid of points over the whole window, edges included.
            const int Steps = 8;
            for (int i = 0; i <= Steps; i++)
                for (int j = 0; j <= Steps; j++)
                {
                    int x = (width - 1) * i / Steps, y = (height - 1) * j / Steps;
                    byte* p = pixels + ((long)y * width + x) * 4;
                    if (p[0] != Second.R || p[1] != Second.G || p[2] != Second.B) return false;
                }
            return true;
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
    }
}

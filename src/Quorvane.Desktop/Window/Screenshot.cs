using Raylib_cs;

namespace Quorvane.Desktop.Window;

/// <summary>Writes what the window shows as a PNG file.</summary>
internal static class Screenshot
{
    /// <summary>
    /// Reads the frame being drawn (call before the frame is shown, after everything is drawn)
    /// and writes it to <paramref name="path"/>: first to a temporary file beside it, then
    /// renamed, so a reader never sees half a file.
    /// </summary>
    public static void Write(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        // The image writer picks the format by extension, so the temporary name ends in .png too.
        var temporary = Path.Combine(folder, $".{Path.GetFileNameWithoutExtension(full)}.{Environment.ProcessId}.tmp.png");
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, temporary))
                throw new IOException($"could not write the screenshot {full}");
            File.Move(temporary, full, overwrite: true);
        }
        finally
        {
            Raylib.UnloadImage(image);
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }
}

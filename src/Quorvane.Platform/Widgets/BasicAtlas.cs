namespace Quorvane.Platform;

/// <summary>
/// A small atlas made by code for plain shapes: "White" (a solid square to tint), "Disc" (an
/// antialiased round spot) and "Frame" (a square outline). Registered in the resources under
/// <see cref="Name"/> by the desktop host, and by a scene that draws plain boxes when the host
/// has not (<see cref="EnsureRegistered"/>).
/// </summary>
public static class BasicAtlas
{
    public const string Name = "Basic";
    public const string White = "White", Disc = "Disc", Frame = "Frame";

    private const int Size = 64;

    /// <summary>Registers the atlas with a store that does not have it yet.</summary>
    public static void EnsureRegistered(ResourceStore store)
    {
        if (store.LoadAtlas(Name) == null) store.RegisterAtlas(Create());
    }

    public static Atlas Create()
    {
        // Three cells side by side, each 64x64; the solid one is used from its middle so that
        // bilinear sampling never reaches a transparent neighbour.
        int width = Size * 3;
        var rgba = new byte[width * Size * 4];
        void Put(int x, int y, float alpha)
        {
            int i = (y * width + x) * 4;
            rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
            rgba[i + 3] = (byte)Math.Clamp(MathF.Round(alpha * 255), 0, 255);
        }
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                Put(x, y, 1);
                // disc: coverage of the pixel by a circle of radius 30 around the cell centre
                float dx = x + 0.5f - Size / 2f, dy = y + 0.5f - Size / 2f;
                Put(Size + x, y, Math.Clamp(30.5f - MathF.Sqrt(dx * dx + dy * dy), 0, 1));
                bool edge = x < 4 || y < 4 || x >= Size - 4 || y >= Size - 4;
                Put(2 * Size + x, y, edge ? 1 : 0);
            }
        }
        var atlas = new Atlas(Name);
        atlas.SetPixels(width, Size, rgba);
        atlas.Add(new SpriteFrame(White, 16, 16, 32, 32));
        atlas.Add(new SpriteFrame(Disc, Size, 0, Size, Size));
        atlas.Add(new SpriteFrame(Frame, 2 * Size, 0, Size, Size));
        return atlas;
    }
}

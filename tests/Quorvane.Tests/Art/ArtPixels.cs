using System.Numerics;

namespace Quorvane.Tests.Art;

/// <summary>Reads sprite pixels at bodygraph positions and names their colour roughly.</summary>
internal static class ArtPixels
{
    public static ArtColor At(ArtSprite s, Vector2 p)
    {
        int x = (int)MathF.Floor(p.X - s.Frame.X), y = (int)MathF.Floor(s.Frame.Top - p.Y);
        return s.Image.GetPixel(x, y);
    }

    /// <summary>"black", "red", "white", "blue", "green", "clear" or "other".</summary>
    public static string Kind(ArtColor c)
    {
        if (c.A < 40) return "clear";
        if (c.A < 230) return "other";
        if (c.R < 60 && c.G < 60 && c.B < 60) return "black";
        if (c.R > 235 && c.G > 235 && c.B > 235) return "white";
        if (c.R > 170 && c.G < 90 && c.B < 90) return "red";
        if (c.B > 150 && c.R < 90 && c.G < 140) return "blue";
        if (c.G > 120 && c.R < 80 && c.B < 130) return "green";
        return "other";
    }

    /// <summary>Colour kinds a half's code must show: one for a plain half, two for a banded one.</summary>
    public static string[] Expected(string code) => code.ToLowerInvariant() switch
    {
        "bb" => ["black"],
        "rr" => ["red"],
        "rb" => ["red", "black"],
        "ww" => ["white"],
        "bl" => ["blue"],
        "gg" or "gr" => ["green"],
        "gb" => ["green", "blue"],
        _ => throw new ArgumentException(code),
    };

    /// <summary>
    /// The kinds seen along a stroke's centre line around a point, over a stretch longer than
    /// one band pair.
    /// </summary>
    public static HashSet<string> KindsAround(ArtSprite s, Vector2 mid, Vector2 dir)
    {
        var seen = new HashSet<string>();
        dir = Vector2.Normalize(dir);
        for (float t = -6; t <= 6; t += 1) seen.Add(Kind(At(s, mid + dir * t)));
        seen.Remove("other"); // smoothing between bands
        return seen;
    }
}

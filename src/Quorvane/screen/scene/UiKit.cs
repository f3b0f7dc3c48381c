using System.Numerics;
using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// Small builders for the screen description, in world units of the canvas (origin at its
/// centre, y up). Plain boxes use the "UI" atlas: one white sprite tinted by the widget colour.
/// </summary>
internal static class UiKit
{
    public const string Atlas = "UI";
    public const string White = "White";

    public static readonly Color Paper = Color.FromRgba(248, 246, 240);
    public static readonly Color Ink = Color.FromRgba(34, 34, 38);
    public static readonly Color Dim = Color.FromRgba(110, 110, 118);
    public static readonly Color Field = Color.FromRgba(255, 255, 255);
    public static readonly Color FieldEdge = Color.FromRgba(196, 190, 178);
    public static readonly Color Accent = Color.FromRgba(150, 92, 48);
    public static readonly Color Design = Color.FromRgba(200, 38, 43);
    public static readonly Color Personality = Color.FromRgba(28, 28, 28);

    /// <summary>Registers the plain white sprite the boxes are drawn with.</summary>
    public static void RegisterAtlas(ResourceStore store)
    {
        var atlas = new Atlas(Atlas);
        var pixels = new byte[8 * 8 * 4];
        Array.Fill(pixels, (byte)255);
        atlas.SetPixels(8, 8, pixels);
        atlas.Add(new SpriteFrame(White, 2, 2, 4, 4));
        store.RegisterAtlas(atlas);
    }

    public static GameObject Obj(Scene scene, string name, GameObject? parent, float x = 0, float y = 0)
    {
        var go = scene.CreateObject(name, parent);
        go.LocalPosition = new Vector3(x, y, 0);
        return go;
    }

    public static Sprite Box(Scene scene, string name, GameObject? parent, float x, float y, float w, float h, Color color,
        int depth = 0, Pivot pivot = Pivot.Center)
    {
        var go = Obj(scene, name, parent, x, y);
        var s = go.AddComponent<Sprite>();
        s.AtlasName = Atlas;
        s.SpriteName = White;
        s.Pivot = pivot;
        s.SetSize(w, h);
        s.Color = color;
        s.Depth = depth;
        return s;
    }

    public static Label Text(Scene scene, string name, GameObject? parent, float x, float y, float w, float h, string text,
        int size, Color color, TextAlignment alignment = TextAlignment.Left, int depth = 5, Pivot pivot = Pivot.Center)
    {
        var go = Obj(scene, name, parent, x, y);
        var l = go.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        l.Alignment = alignment;
        l.Pivot = pivot;
        l.SetSize(w, h);
        l.Depth = depth;
        return l;
    }

    /// <summary>A boxed text input whose label (a child) holds the typed text.</summary>
    public static TextInput Input(Scene scene, string name, GameObject? parent, float x, float y, float w, float h, int size,
        int depth = 2, int limit = 0)
    {
        var frame = Box(scene, name, parent, x, y, w, h, FieldEdge, depth);
        Box(scene, "Face", frame.GameObject, 0, 0, w - 4, h - 4, Field, depth + 1);
        var label = Text(scene, name + "Label", frame.GameObject, 12 - w / 2, 0, w - 24, h - 8, "", size, Ink,
            depth: depth + 2, pivot: Pivot.Left);
        label.Wrap = false;
        label.ClipToBox = true;
        var input = frame.GameObject.AddComponent<TextInput>();
        input.Label = label;
        input.CharacterLimit = limit;
        return input;
    }

    /// <summary>A button face with a centred caption.</summary>
    public static Sprite ButtonFace(Scene scene, string name, GameObject? parent, float x, float y, float w, float h, string caption,
        int size, Color face, Color text, int depth = 2)
    {
        var box = Box(scene, name, parent, x, y, w, h, face, depth);
        Text(scene, "Caption", box.GameObject, 0, 0, w - 10, h - 6, caption, size, text, TextAlignment.Center, depth + 1);
        var button = box.GameObject.AddComponent<Button>();
        button.DefaultColor = face;
        return box;
    }

    public static T With<T>(this T component, Action<T> set) where T : Component
    {
        set(component);
        return component;
    }
}

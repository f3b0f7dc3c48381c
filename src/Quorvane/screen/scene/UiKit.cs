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
        // A fixed caption follows the chosen language.
        ScreenLabels.Bind(l, text);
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

    /// <summary>A drop-down list: a boxed face whose label shows the chosen item.</summary>
    public static PopupList DropDown(Scene scene, string name, GameObject? parent, float x, float y, float w, float h,
        IEnumerable<string> items, string value, int size, float itemHeight, int depth)
    {
        var face = Box(scene, name, parent, x, y, w, h, FieldEdge, depth);
        // The face shows the list's value, which the list itself writes: no caption binding.
        var label = Text(scene, "Value", face.GameObject, 0, 0, w - 20, h - 10, "", size, Ink, TextAlignment.Center, depth + 1);
        label.Text = value;
        var list = face.GameObject.AddComponent<PopupList>();
        list.Label = label;
        list.FontSize = size;
        list.ItemHeight = itemHeight;
        list.Items = items.ToList();
        // A list of fixed choices shows them in the chosen language; its values stay the keys.
        list.Localized = list.Items.All(i => ScreenLabels.KeyOf(i) is { Bold: false });
        list.Value = value;
        return list;
    }

    /// <summary>A vertical scroll bar with its thumb, for a text list beside it.</summary>
    public static ScrollBar VerticalBar(Scene scene, string name, GameObject parent, float x, float y, float height, int depth)
    {
        var track = Box(scene, name, parent, x, y, 14, height, Color.FromRgba(236, 232, 222), depth);
        var thumb = Box(scene, "Thumb", track.GameObject, 0, 0, 14, height, Accent, depth + 1);
        thumb.HitTarget = false;
        var bar = track.GameObject.AddComponent<ScrollBar>();
        bar.Thumb = thumb;
        bar.BarSize = 0.3f;
        return bar;
    }

    /// <summary>
    /// A card that fades in over the screen: a hidden panel over a shade that catches the finger,
    /// so nothing under the card is touched, with an edge and a paper face.
    /// </summary>
    public static (GameObject Holder, Panel Panel) Card(Scene scene, string name, float x, float y, float w, float h,
        Color edge, int panelDepth, float inset)
    {
        var holder = Obj(scene, name, null, x, y);
        var panel = holder.AddComponent<Panel>();
        panel.Depth = panelDepth;
        panel.Alpha = 0;
        Shade(scene, holder).HitTarget = true;
        Box(scene, "Frame", holder, 0, 0, w, h, edge, depth: 0).HitTarget = true;
        Box(scene, "Face", holder, 0, 0, w - inset, h - inset, Paper, depth: 1).HitTarget = false;
        return (holder, panel);
    }

    /// <summary>
    /// A dimmed area over the whole screen, under a card: it takes every tap that misses the card,
    /// so nothing beneath is touched while the card is shown.
    /// </summary>
    public static Sprite Shade(Scene scene, GameObject parent, Color? color = null) =>
        Box(scene, "Shade", parent, 0, 0, 8000, 4000, color ?? Color.FromRgba(20, 20, 24, 110), depth: -1);

    public static T With<T>(this T component, Action<T> set) where T : Component
    {
        set(component);
        return component;
    }
}

/*
 * Turns canvas rectangles into placed widgets: each builder creates an object, sets up its sprite
 * or label, then converts a canvas point to world space and on to the parent's local space.
 * Rectangles are canvas coordinates even for children, so a parent must stand in its place before
 * its children are built.
 */
using Quorvane.Desktop.Rendering;
using Quorvane.Platform;

namespace Quorvane.Desktop.Scenes;

/// <summary>Small helpers for building the host's own scenes in canvas coordinates (y down, origin top-left).</summary>
internal static class SceneKit
{
    /// <summary>Puts the object so that a top-left-pivoted widget of it covers the canvas rectangle.</summary>
    public static void PlaceAt(Scene scene, GameObject go, RectF canvas)
    {
        var world = scene.CanvasToWorld(new Vector2(canvas.X, canvas.Y));
        // Directly under the root the world point serves as the local one, which relies on the
        // root being unmoved and unscaled.
        var parent = go.Parent is { } p && p != scene.Root ? p.WorldToLocal(world) : world;
        go.LocalPosition = new Vector3(parent.X, parent.Y, 0);
    }

    public static Sprite Box(Scene scene, GameObject? parent, string name, RectF canvas, Color color, int depth = 0,
        string sprite = BasicAtlas.White)
    {
        var go = scene.CreateObject(name, parent);
        var s = go.AddComponent<Sprite>();
        s.AtlasName = BasicAtlas.Name;
        s.SpriteName = sprite;
        // PlaceAt puts the object's origin on the rectangle's top-left corner, so another pivot
        // would shift the sprite.
        s.Pivot = Pivot.TopLeft;
        s.SetSize(canvas.Width, canvas.Height);
        s.Color = color;
        s.Depth = depth;
        PlaceAt(scene, go, canvas);
        return s;
    }

    public static Label TextLabel(Scene scene, GameObject? parent, string name, RectF canvas, string text, int size, Color color,
        TextAlignment alignment = TextAlignment.Left, int depth = 1, Pivot pivot = Pivot.TopLeft)
    {
        var go = scene.CreateObject(name, parent);
        var l = go.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        l.Alignment = alignment;
        l.Pivot = pivot;
        l.SetSize(canvas.Width, canvas.Height);
        l.Depth = depth;
        // The object must sit where its pivot falls in the rectangle: for (60, 760, 460, 80), Left
        // gives (60, 800) and Center (290, 800). Pivots not listed get the top-left corner.
        var (fx, fy) = pivot switch
        {
            Pivot.Left => (0f, 0.5f),
            Pivot.Center => (0.5f, 0.5f),
            _ => (0f, 0f),
        };
        var anchorPoint = new Vector2(canvas.X + fx * canvas.Width, canvas.Y + fy * canvas.Height);
        var world = scene.CanvasToWorld(anchorPoint);
        var local = go.Parent is { } p && p != scene.Root ? p.WorldToLocal(world) : world;
        go.LocalPosition = new Vector3(local.X, local.Y, 0);
        return l;
    }

    /// <summary>Makes the back key (Escape) end the app, as the app's own screen does.</summary>
    public sealed class QuitOnBack : Component
    {
        public override void Update()
        {
            if (Scene.Input.BackKeyDown) Device.Current.Quit();
        }
    }
}

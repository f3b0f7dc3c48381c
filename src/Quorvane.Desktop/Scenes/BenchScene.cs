using System.Globalization;
using Quorvane.Platform;
using static Quorvane.Desktop.Scenes.SceneKit;

namespace Quorvane.Desktop.Scenes;

/// <summary>
/// A screen full of widgets for measuring frame times: a grid of 6 x 26 cells (a sprite and a
/// label each: a language's own name and a number, some bold), a long paragraph text clipped to its
/// box, and sliders whose values move every frame so that nothing is static.
/// </summary>
internal static class BenchScene
{
    public static void Build(Scene scene)
    {
        scene.CanvasWidth = 1080;
        scene.CanvasHeight = 1920;
        Box(scene, null, "Background", new RectF(-2000, -1000, 5080, 3920), Color.FromRgba(24, 28, 38), depth: -100);
        var samples = LanguageSamples.All;
        int n = 0;
        for (int row = 0; row < 26; row++)
        {
            for (int col = 0; col < 6; col++, n++)
            {
                var cell = new RectF(12 + col * 178, 12 + row * 52, 170, 46);
                var box = Box(scene, null, $"Cell{n}", cell, Color.FromRgba((byte)(40 + col * 12), 50, (byte)(70 + row * 4)));
                // The language's own name and a number: short enough to stay inside the cell.
                var name = samples[n % samples.Length].Text.Split(':', '：')[0];
                if (samples[n % samples.Length].Language == "Hebrew") name = samples[n % samples.Length].Text.Split(':')[^1].Trim();
                var text = $"{name} {n}";
                var label = TextLabel(scene, box.GameObject, "Text", cell with { X = cell.X + 6, Width = cell.Width - 12 },
                    n % 5 == 0 ? $"[b]{text}[/b]" : text, 22, Color.White, pivot: Pivot.Left, depth: 1);
                label.Wrap = false;
            }
        }
        var paragraph = string.Join(" ", Enumerable.Repeat(string.Join(" ", samples.Select(s => s.Text)), 3));
        var list = TextLabel(scene, null, "Paragraphs", new RectF(12, 1372, 1056, 380), paragraph, 26, Color.FromRgba(220, 222, 230));
        list.ClipToBox = true;
        for (int i = 0; i < 3; i++)
        {
            var track = Box(scene, null, $"Slider{i}", new RectF(12, 1770 + i * 48, 1056, 36), Color.FromRgba(70, 76, 90));
            var fill = Box(scene, track.GameObject, "Fill", new RectF(12, 1770 + i * 48, 1056, 36), Color.FromRgba(80, 170, 255), depth: 1);
            var slider = track.GameObject.AddComponent<Slider>();
            slider.Foreground = fill;
            track.GameObject.AddComponent<Sweep>().Phase = i * 0.3;
        }
        var clock = TextLabel(scene, null, "Clock", new RectF(12, 1372, 1056, 40), "", 26, Color.White, TextAlignment.Right);
        clock.GameObject.AddComponent<FrameCounter>().Label = clock;
    }

    private sealed class Sweep : Component
    {
        public double Phase { get; set; }

        public override void Update()
        {
            if (GetComponent<Slider>() is { } s) s.Value = (float)(0.5 + 0.5 * Math.Sin(Scene.Time * 2 + Phase));
        }
    }

    private sealed class FrameCounter : Component
    {
        public Label? Label { get; set; }

        public override void Update()
        {
            if (Label != null) Label.Text = Scene.FrameCount.ToString(CultureInfo.InvariantCulture);
        }
    }
}

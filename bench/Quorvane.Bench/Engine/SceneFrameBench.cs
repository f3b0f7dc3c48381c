/*
 * Setup builds a fixed tree of panels with 100 sprites each, and every benchmark then runs one
 * scene operation on that same tree. Only Tick advances the scene; the others query it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvane.Platform;

namespace Quorvane.Bench.Engine;

/// <summary>A frame, a draw list and a hit test on a scene the size of the chart screen (three bodygraphs).</summary>
[MemoryDiagnoser]
public class SceneFrameBench
{
    private Scene _scene = null!;

    [Params(600, 2000)]
    public int Widgets;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene();
        // The constant seed gives the same positions in every run, so results stay comparable.
        var rng = new Random(1);
        // Whole groups only: 600 gives 6 panels, and a count that is no multiple of 100 would lose
        // its remainder.
        for (int g = 0; g < Widgets / 100; g++)
        {
            var group = _scene.CreateObject("group" + g);
            group.AddComponent<Panel>().Alpha = 0.9f;
            group.LocalScale = new Vector3(0.8f, 0.8f, 1);
            for (int i = 0; i < 100; i++)
            {
                var go = _scene.CreateObject("w" + i, group);
                // Tags 34 of each 100 widgets, so FindByTag returns 204 for 600.
                go.Tag = i % 3 == 0 ? "GatesDefined" : "";
                go.LocalPosition = new Vector3(rng.Next(-500, 500), rng.Next(-900, 900), 0);
                go.AddComponent(new Sprite { Width = 40, Height = 40, HitTarget = i % 4 == 0 });
            }
        }
        _scene.Start();
    }

    [Benchmark]
    public void Tick() => _scene.Tick(1 / 60.0);

    [Benchmark]
    public int DrawList() => _scene.GetDrawList().Count;

    [Benchmark]
    public GameObject? HitTest() => _scene.HitTest(new Vector2(540, 960));

    [Benchmark]
    public int FindByTag() => _scene.FindGameObjectsWithTag("GatesDefined").Length;
}

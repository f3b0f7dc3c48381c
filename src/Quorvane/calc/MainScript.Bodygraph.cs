using Quorvane.Platform;

namespace Quorvane;

public partial class MainScript
{
    /// <summary>Undefines every gate and centre of the drawing and clears the gate, channel and centre flags.</summary>
    public void ResetHDChart()
    {
        var (gates, centers) = RequireBodygraph();
        for (int g = 1; g <= 64; g++) gates.Undefine(g);
        for (int c = 0; c < 9; c++) centers.Undefine(c);
        Array.Clear(BlackGates, 1, 64);
        Array.Clear(RedGates, 1, 64);
        Array.Clear(DefinedCenters);
        Array.Clear(DefinedChannels);
    }

    /// <summary>
    /// Sets the gate flags of both sides from the int lists, defines the activated gates, derives
    /// the defined channels and centres, and sets the atlases of the complex channel and of the
    /// role's channel drawings from how their gates are activated.
    /// </summary>
    public void UpdateHDChart()
    {
        var (gates, centers) = RequireBodygraph();
        var kind = calculationType;
        bool twoChart = ChartRules.IsTwoChartKind(kind);

        var (blackItems, redItems) = ChartRules.FlagItems(kind);
        ChartRules.SetFlags(BlackGates, BlackGatesInput, blackItems);
        ChartRules.SetFlags(RedGates, RedGatesInput, redItems);

        for (int g = 1; g <= 64; g++)
            if (BlackGates[g] == 1) gates.Define(g);
        for (int g = 1; g <= 64; g++)
            if (RedGates[g] == 1) gates.Define(g);

        if (ComplexChannel != null)
        {
            var codes = ChartRules.ComplexCodes(BlackGates, RedGates, twoChart);
            var sprite = ComplexChannel.GetComponent<Sprite>();
            if (sprite != null)
            {
                SetAtlas(sprite, ChartRules.ComplexAtlasName(codes, twoChart));
                sprite.SpriteName = ChartRules.ComplexSpriteName(codes);
                sprite.MakePixelPerfect();
            }
        }

        var channelCodes = ChartRules.DefineChannels(BlackGates, RedGates, twoChart, DefinedChannels, DefinedCenters);

        for (int c = 0; c < 9; c++)
        {
            if (DefinedCenters[c] == 1) centers.Define(c);
            else centers.Undefine(c);
        }

        var drawings = HDInstance switch
        {
            HDUIInstance.Right => RightChannels,
            HDUIInstance.Left => LeftChannels,
            _ => CenterChannels,
        };
        foreach (var drawing in drawings)
        {
            int row = ChartRules.ChannelRowOfDrawing(drawing.Name);
            if (row < 0) continue;
            var sprite = drawing.GetComponent<Sprite>();
            if (sprite != null) SetAtlas(sprite, "CH-" + channelCodes[row]);
        }
        Resources.Current.UnloadUnusedAtlases();
    }

    /// <summary>
    /// Sets the atlas of that name on a sprite, or none when the resources have no such atlas.
    /// An atlas not made yet is drawn in the background where the scene allows it: the sprite keeps
    /// its picture until the new one is ready (unless it was given another atlas meanwhile).
    /// </summary>
    private static void SetAtlas(Sprite sprite, string atlasName)
    {
        var resources = Resources.Current;
        int ticket = AtlasTickets.GetOrCreateValue(sprite).Value += 1;
        if (resources.IsAtlasLoaded(atlasName) || Scene.Current is not { BackgroundWorkAllowed: true } scene)
        {
            sprite.Atlas = resources.LoadAtlas(atlasName);
            return;
        }
        scene.RunInBackground(() => resources.LoadAtlas(atlasName), atlas =>
        {
            if (AtlasTickets.TryGetValue(sprite, out var latest) && latest.Value == ticket)
                sprite.Atlas = atlas;
        });
    }

    /// <summary>How often each sprite was given an atlas, so that only the latest request is applied.</summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Sprite, System.Runtime.CompilerServices.StrongBox<int>> AtlasTickets = new();

    /// <summary>The gate and centre holders of the instance's drawing; a drawing without them is an error of the scene.</summary>
    private (GatesMgr Gates, CenterMgr Centers) RequireBodygraph()
    {
        var gates = m_HDMgr?.Gates;
        var centers = m_HDMgr?.Centers;
        if (gates == null || centers == null)
            throw new InvalidOperationException($"The chart instance on '{GameObject.Name}' has no bodygraph (HDMgr with CenterMgr and GatesMgr) to draw into.");
        return (gates, centers);
    }
}

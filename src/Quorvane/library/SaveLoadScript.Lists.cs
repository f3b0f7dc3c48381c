using Quorvane.Platform;

namespace Quorvane;

/// <summary>The chart lists: rows made from the chart files of one folder each.</summary>
public sealed partial class SaveLoadScript
{
    /// <summary>Refills the natal, composite and group lists, keeping the charts whose name holds the filter text.</summary>
    public void LoadAllCharts()
    {
        try
        {
            PrepareCharts();
            string filter = FilterChartsInput?.Value ?? "";
            Log.Info("Path to charts: " + ChartFiles.FolderPath(ChartKind.Natal));
            FillList(ChartKind.Natal, LoadChartsGridGR, LoadChartsGrid, ListItemTemplate, filter);
            FillList(ChartKind.Composite, LoadChartsGridGR_Comp, LoadChartsGrid_Comp, ListItemTemplate_Comp, filter);
            FillList(ChartKind.Group, LoadChartsGridGR_Energy, LoadChartsGrid_Energy, ListItemTemplate_Energy, filter);
        }
        finally
        {
            LoadChartsGridGR?.Reposition();
        }
    }

    /// <summary>Refills the composite partner list with every natal chart; no filter applies.</summary>
    public void LoadCompositeAllCharts()
    {
        PrepareCharts();
        FillList(ChartKind.Natal, LoadChartsGridGR_Comp, LoadChartsGrid_Comp, ListItemTemplate, "");
    }

    partial void OnLoadAllCharts() => AfterSeeding(() =>
    {
        LoadAllCharts();
        LoadChartsGridGR?.Reposition();
        LoadChartsGridGR_Comp?.Reposition();
        LoadChartsGridGR_Energy?.Reposition();
    });

    partial void OnLoadCompositePanelCharts() => AfterSeeding(() =>
    {
        LoadCompositeAllCharts();
        LoadChartsGridGR_Comp?.Reposition();
    });

    /// <summary>
    /// Fills the lists once the folders are seeded. Seeding forces every sample file to disk
    /// (tens of milliseconds on the first opening of a list); where the scene works in the
    /// background that is done off the main thread and the lists fill when it is done, as the
    /// panel fades in. The fill seeds again on the main thread, which does nothing once the
    /// folders exist and reports a failure as it always did.
    /// </summary>
    private void AfterSeeding(Action fill)
    {
        if (ChartFiles.Kinds.All(ChartFiles.FolderExists) || Scene.Current is not { BackgroundWorkAllowed: true } scene)
        {
            fill();
            return;
        }
        scene.RunInBackground(() =>
        {
            try { PrepareCharts(); }
            catch (Exception e) when (LibraryMessages.IsStorageFailure(e)) { } // the fill reports it
            return true;
        }, _ => fill(), this);
    }

    private static void FillList(ChartKind kind, Grid? grid, GameObject? parent, GameObject? template, string filter)
    {
        var names = ChartFiles.List(kind);
        if (grid != null) ClearRows(grid.GameObject);
        if (parent != null && parent != grid?.GameObject) ClearRows(parent);
        if (parent == null || template == null) return;
        foreach (var name in names)
        {
            if (filter.Length > 0 && !name.Contains(filter, StringComparison.OrdinalIgnoreCase)) continue;
            AddRow(parent, template, name);
            grid?.Reposition();
        }
    }

    private static void ClearRows(GameObject holder)
    {
        while (holder.ChildCount > 0) holder.GetChild(0).Destroy();
    }

    /// <summary>Adds a row for a chart: a copy of the template, named and labelled by the chart's name.</summary>
    public static GameObject AddRow(GameObject parent, GameObject template, string name)
    {
        var row = parent.Scene!.Instantiate(template, parent, true);
        row.Name = name;
        var label = row.GetComponent<Label>();
        if (label != null) label.Text = name;
        return row;
    }
}

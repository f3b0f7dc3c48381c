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

    partial void OnLoadAllCharts()
    {
        LoadAllCharts();
        LoadChartsGridGR?.Reposition();
        LoadChartsGridGR_Comp?.Reposition();
        LoadChartsGridGR_Energy?.Reposition();
    }

    partial void OnLoadCompositePanelCharts()
    {
        LoadCompositeAllCharts();
        LoadChartsGridGR_Comp?.Reposition();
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

using Quorvane.Platform;

namespace Quorvane;

/// <summary>The chart lists: rows made from the chart files of one folder each.</summary>
public partial class SaveLoadScript
{
    /// <summary>The chart name of a file: its name without ".hd".</summary>
    public static string ChartNameOf(string file) => Path.GetFileNameWithoutExtension(file);

    /// <summary>The ".hd" files of a chart folder in listing order (no sorting).</summary>
    public static IEnumerable<string> ChartFilesIn(string folder) =>
        Directory.EnumerateFiles(Path.Combine(Device.Current.StorageFolder, folder))
            .Where(f => f.EndsWith(".hd", StringComparison.Ordinal));

    /// <summary>Refills the natal, composite and group lists, keeping the files whose name holds the filter text.</summary>
    public void LoadAllCharts()
    {
        try
        {
            PrepareCharts();
            string filter = FilterChartsInput?.Value ?? "";
            Log.Info("Path to charts: " + Path.Combine(Device.Current.StorageFolder, "Charts"));
            FillList("Charts", LoadChartsGridGR, LoadChartsGrid, ListItemTemplate, filter);
            FillList("CompCharts", LoadChartsGridGR_Comp, LoadChartsGrid_Comp, ListItemTemplate_Comp, filter);
            FillList("EnergyCharts", LoadChartsGridGR_Energy, LoadChartsGrid_Energy, ListItemTemplate_Energy, filter);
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
        FillList("Charts", LoadChartsGridGR_Comp, LoadChartsGrid_Comp, ListItemTemplate, "");
    }

    private static void FillList(string folder, Grid? grid, GameObject? parent, GameObject? template, string filter)
    {
        var files = ChartFilesIn(folder).ToList();
        if (grid != null) ClearRows(grid.GameObject);
        if (parent != null && parent != grid?.GameObject) ClearRows(parent);
        if (parent == null || template == null) return;
        foreach (var file in files)
        {
            string name = ChartNameOf(file);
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

namespace Quorvane;

/// <summary>
/// What the chart library asks of the cloud copy of the user's charts. Every request returns at
/// once, is not awaited, reports no failure and does nothing while no user is signed in.
/// </summary>
public interface ICloudChartStore
{
    /// <summary>Merges the chart file at <paramref name="path"/> into the user's cloud documents.</summary>
    void CreateOrUpdateCloudChart(ChartKind kind, string path);

    /// <summary>Deletes the cloud document of the chart of this name.</summary>
    void DeleteCloudChart(ChartKind kind, string name);
}

/// <summary>The store used until the cloud service is running: nobody is signed in, so nothing happens.</summary>
public sealed class SignedOutCloudChartStore : ICloudChartStore
{
    public static readonly SignedOutCloudChartStore Instance = new();

    public void CreateOrUpdateCloudChart(ChartKind kind, string path) { }

    public void DeleteCloudChart(ChartKind kind, string name) { }
}

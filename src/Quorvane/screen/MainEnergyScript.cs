using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// The energy chart of a group. Holds the people list it was last given (seven chart-record
/// lines a person); its bars come with the energy chart screen.
/// </summary>
public partial class MainEnergyScript : Component
{
    public string[] People = [];

    public void PopulateEnergyChart(string[] People)
    {
        this.People = People;
        Log.Info("Energy chart of " + People.Length / 7 + " people");
    }
}

/// <summary>On the group list's grid: the energy chart that the group rows hand their people to.</summary>
public sealed class EnergyScriptPlaceholder : Component
{
    public MainEnergyScript? MES;
}

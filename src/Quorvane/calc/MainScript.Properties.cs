using Quorvane.Platform;

namespace Quorvane;

public partial class MainScript
{
    // The chart's properties, read from the state the instance's last calculation left. The
    // texts come from the reference tables in the column of the language asked for, as stored.

    public string GetHumanDesignType(string Language) =>
        ChartRules.TableText(HDConstants.Types, ChartRules.TypeRow(DefinedCenters, DefinedChannels), Language);

    public string GetDefinition(string Language) =>
        ChartRules.TableText(HDConstants.Definitions, ChartRules.DefinitionRow(DefinedChannels), Language);

    public int GetDefinitionCount(string[] ConnectedCentersParameter, int CenterLevel) =>
        ChartRules.DefinitionCount(ConnectedCentersParameter, CenterLevel);

    public string GetInnerAuthority(string Language) =>
        ChartRules.TableText(HDConstants.Authorities, ChartRules.AuthorityRow(DefinedCenters, DefinedChannels), Language);

    public string GetProfile(string Language)
    {
        var profile = ChartRules.Profile(BlackDesignGates[0], RedDesignGates[0], Language);
        Log.Info("Profile " + profile);
        return profile;
    }

    public string GetIncarnationCross(string Language)
    {
        var key = ChartRules.ProfileKey(BlackDesignGates[0], RedDesignGates[0]);
        var angle = ChartRules.CrossAngle(key);
        string pSun = ChartRules.GatePart(BlackDesignGates[0]), pEarth = ChartRules.GatePart(BlackDesignGates[12]);
        string dSun = ChartRules.GatePart(RedDesignGates[0]), dEarth = ChartRules.GatePart(RedDesignGates[12]);
        var cross = ChartRules.Cross(angle, pSun, pEarth, dSun, dEarth);
        Log.Info("GatesArray " + pSun + "," + pEarth + "," + dSun + "," + dEarth + " moniprofile " + key + "cross " + cross);
        return cross;
    }

    public string GetMode() => ChartRules.Mode(DefinedChannels);

    /// <summary>"Exalted", "Detriment", "Both" or "Normal" for an activation text of this chart (<paramref name="IncludeRed"/> is not used).</summary>
    public string GetLineMode(bool IncludeRed, string IChing) =>
        ChartRules.LineMode(IChing, GetGateValue, ChartRules.MarkColumns(calculationType));

    /// <summary>The activation text of a body slot in a planet-panel column of this chart's kind.</summary>
    public string GetGateValue(int PlanetNo, int ColumnType) =>
        ChartRules.GateValue(calculationType, BlackGatesInputWDecimals, RedGatesInputWDecimals, PlanetNo, ColumnType);
}

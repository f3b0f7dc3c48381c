using Quorvane.Platform;

namespace Quorvane;

/// <summary>Writes the app's store letter and version into the label of its object when the scene starts.</summary>
public sealed class VersionPopulate : Component
{
    public override void Start() => UpdateVersionLabel();

    /// <summary>
    /// The label becomes the store letter ("s" for Samsung, "g" for Google) followed by the
    /// version; with any other store name the label keeps its text.
    /// </summary>
    public void UpdateVersionLabel()
    {
        var text = VersionText(HDConstants.AppStore, HDConstants.HDVersion);
        if (text == null) return;
        var label = GetComponent<Label>()
            ?? throw new InvalidOperationException($"{nameof(VersionPopulate)} on '{Name}' needs a label on its object.");
        label.Text = text;
    }

    /// <summary>The label text for a store name and version, or null for a store without a letter.</summary>
    public static string? VersionText(string appStore, string version) => appStore switch
    {
        "Samsung" => "s" + version,
        "Google" => "g" + version,
        _ => null,
    };
}

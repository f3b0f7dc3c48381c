using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// Keeps the chart form's text inputs in step with their labels after the library wrote the
/// labels, so that typing in a field afterwards goes on from the loaded text instead of the
/// text typed before. The place field's search stays off while its text is set.
/// </summary>
public static class FormInputs
{
    public static void Sync(params Label?[] labels)
    {
        foreach (var label in labels)
        {
            var holder = label?.GameObject.Parent;
            var input = holder?.GetComponent<TextInput>();
            if (label == null || input == null || input.Label != label || input.Value == label.Text) continue;
            var search = holder!.GetComponent<CityInput>();
            bool searching = search?.EnableCallBack ?? false;
            if (search != null) search.EnableCallBack = false;
            try
            {
                input.Value = label.Text;
            }
            finally
            {
                if (search != null) search.EnableCallBack = searching;
            }
        }
    }
}

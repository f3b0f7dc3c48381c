using Quorvane.Platform;

namespace Quorvane;

/// <summary>The list filter's clear button: shown while the filter holds text.</summary>
public sealed class FilterCharts : Component
{
    public GameObject? ClearBtn;

    public void InputCharacterChange()
    {
        var input = GetComponent<TextInput>();
        ClearBtn?.SetActive(!string.IsNullOrEmpty(input?.Value));
    }
}

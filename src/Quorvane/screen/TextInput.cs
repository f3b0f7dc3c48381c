using Quorvane.Platform;

// The about box keeps its own namespace: in Quorvane its name would hide the engine's text field.
namespace Quorvane.Navigation;

/// <summary>
/// The about box: a tap reads the packaged about text into the text list and, on the next
/// frame, puts the scroll bar back at the top. The release that ends a drag (a scroll) only
/// clears the drag flag.
/// </summary>
public sealed class TextInput : Component
{
    /// <summary>The packaged text resource that the box shows.</summary>
    public const string AboutResource = "TextAssets/Misc/About";

    /// <summary>The scrollable text list and its scroll bar.</summary>
    public TextList? TextList;
    public ScrollBar? ScrollBar;

    /// <summary>False until the scroll bar was reset after new text (so also before the first frame).</summary>
    public bool ScrollReset;

    /// <summary>Set when a drag starts on the box.</summary>
    public bool Dragging;

    public override void OnPress(bool isDown)
    {
        if (isDown) return;
        if (!Dragging)
        {
            var text = Resources.LoadText(AboutResource);
            if (TextList != null)
            {
                TextList.Clear();
                TextList.Add(text);
            }
            ScrollReset = false;
        }
        else if (Enabled)
        {
            Dragging = false;
        }
    }

    public override void OnDragStart() => Dragging = true;

    public override void Update()
    {
        if (ScrollReset) return;
        if (ScrollBar != null)
        {
            ScrollBar.Value = 0;
            ScrollBar.ForceUpdate();
            ScrollBar.FitTo(TextList?.DisplayLabel);
        }
        ScrollReset = true;
    }
}

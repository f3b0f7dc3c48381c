using Quorvane.Platform;

namespace Quorvane.Desktop.Scenes;

/// <summary>
/// A sample screen that goes on, once the sample birth is calculated and its return dates are
/// stored, to work that a frame-time run should see: "sample-language" picks German from the
/// language list and then English again.
/// </summary>
internal static class TimingScenes
{
    /// <summary>Frame of the first pick: the return dates are stored about a second after the birth is calculated.</summary>
    private const int ActFrame = 100;

    public static void BuildSampleLanguage(Scene scene)
    {
        var parts = MainScene.BuildSampleParts(scene);
        parts.Background.AddComponent(new PickOnFrames { List = parts.Languages, Picks = { (ActFrame, "German"), (ActFrame + 60, "English") } });
    }

    /// <summary>Picks list items by language key on given frames, as a tap on the open list's row does.</summary>
    private sealed class PickOnFrames : Component
    {
        public PopupList List = null!;
        public List<(int Frame, string Key)> Picks = new();
        private int _frame;

        public override void Update()
        {
            _frame++;
            foreach (var (frame, key) in Picks)
            {
                if (frame != _frame) continue;
                int index = LoadLanguage.DisplayNames.ToList().FindIndex(d => d.Key == key);
                if (index >= 0) List.Select(index);
            }
        }
    }
}

using Quorvane.Platform;

namespace Quorvane;

public static partial class MainScene
{
    /// <summary>
    /// The main screen with a sample birth entered and calculated on its first frames, as a
    /// person would: the form filled, the place picked from the search, the button released.
    /// </summary>
    public static void BuildSample(Scene scene) => BuildSampleParts(scene);

    /// <summary>The same, returning the screen's parts.</summary>
    public static Parts BuildSampleParts(Scene scene)
    {
        var parts = Build(scene);
        parts.Background.AddComponent(new SampleBirth { Parts = parts });
        return parts;
    }

    /// <summary>Fills the form with a sample birth and calculates it once the city table is read.</summary>
    public sealed class SampleBirth : Component
    {
        public Parts Parts = null!;
        private int _frame;

        public override void Update()
        {
            _frame++;
            if (_frame == 1)
            {
                Parts.Name.Value = "Ada Sample";
                Parts.Day.Value = "15";
                Parts.Month.Value = "6";
                Parts.Year.Value = "1985";
                Parts.Time.Value = "14:30";
                Parts.Place.Value = "Berlin";
            }
            else if (_frame == 3)
            {
                var row = Parts.PlaceGrid.Children.FirstOrDefault(r => r.Name == "Berlin");
                row?.GetComponent<CityPopulateEditFields>()?.OnPress(false);
                Parts.NatalButton.OnPress(false);
                Enabled = false;
            }
        }
    }
}

using Quorvane.Platform;

namespace Quorvane;

public static partial class MainScene
{
    /// <summary>
    /// Fills the form with a sample birth and calculates it once the city table is read, as a
    /// person would: the form filled, the place picked from the search, the button released.
    /// </summary>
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

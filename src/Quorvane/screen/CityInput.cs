using System.Collections;
using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// The birth-place field of a chart form (on the place input itself). Every change of its text
/// searches the city table and fills the result grid with one row per place; the rows are shown
/// at the end of the frame. Bind <see cref="UpdateCityGrid"/> to the input's change event.
/// </summary>
public class CityInput : Component
{
    /// <summary>Name and label of the one row of a search that finds nothing.</summary>
    public const string NotFoundRowName = "CityNotFound";
    public const string NotFoundRowText = "City not found";

    /// <summary>The city search that holds the city table.</summary>
    public CitiesScript CS = null!;

    /// <summary>The result panel, shown while the field holds text.</summary>
    public GameObject CityPickerPanel = null!;

    /// <summary>The object under which the result rows are added.</summary>
    public GameObject CityGrid = null!;

    /// <summary>The grid layout of <see cref="CityGrid"/>.</summary>
    public Grid CityGrid_GR = null!;

    /// <summary>The row copied for each result: it carries a label and a <see cref="CityPopulateEditFields"/>.</summary>
    public GameObject ListItemTemplate = null!;

    /// <summary>The clear button, shown while the field holds text.</summary>
    public GameObject ClearBtn = null!;

    /// <summary>The scroll view around the grid.</summary>
    public ScrollView ScrollView = null!;

    /// <summary>The search runs only while this is true: from the scene's start on, except while the chart library writes the field.</summary>
    public bool EnableCallBack;

    public override void Start() => EnableCallBack = true;

    /// <summary>The input's change handler: searches for the field's text and rebuilds the result rows.</summary>
    public void UpdateCityGrid()
    {
        if (!EnableCallBack) return;
        var input = GetComponent<TextInput>()
            ?? throw new InvalidOperationException($"{nameof(CityInput)} on '{Name}' sits on no text input.");
        var text = input.Value;

        if (text.Length == 0)
        {
            // The rows of the last search stay under the hidden panel.
            CityPickerPanel.SetActive(false);
            ClearBtn.SetActive(false);
            CityGrid_GR.Reposition();
            ScrollView.ResetPosition();
            return;
        }

        CityPickerPanel.SetActive(true);
        ClearBtn.SetActive(true);
        var places = CS.GetCitiesByString(text);

        while (CityGrid.ChildCount > 0) Destroy(CityGrid.GetChild(0));

        if (places.Count == 0)
        {
            AddRow(NotFoundRowName, NotFoundRowText, null);
        }
        else
        {
            foreach (var place in places)
                AddRow(place.Name, place.Name + ", " + place.AdminCode + ", " + place.Country, place);
        }

        CityGrid_GR.Reposition();
        ScrollView.ResetPosition();
        StartCoroutine(nameof(EnableGridItems));
    }

    // A row starts inactive; EnableGridItems shows it at the end of the frame.
    private void AddRow(string name, string text, City? place)
    {
        var row = Scene.Instantiate(ListItemTemplate, CityGrid, active: false);
        row.Name = name;
        var label = row.GetComponent<Label>() ?? row.GetComponentInChildren<Label>()
            ?? throw new InvalidOperationException($"The place row template '{ListItemTemplate.Name}' has no label.");
        label.Text = text;
        var chooser = row.GetComponent<CityPopulateEditFields>()
            ?? throw new InvalidOperationException($"The place row template '{ListItemTemplate.Name}' has no {nameof(CityPopulateEditFields)}.");
        chooser.Place = place;
    }

    /// <summary>Waits for the end of the frame, then shows every row and lays the grid out again.</summary>
    public IEnumerator EnableGridItems()
    {
        yield return WaitForEndOfFrame.Instance;
        for (int i = 0; i < CityGrid.ChildCount; i++) CityGrid.GetChild(i).SetActive(true);
        CityGrid_GR.Reposition();
        ScrollView.ResetPosition();
    }
}

/// <summary>On the result grid (the rows' parent): writes a chosen place into the field and closes the result panel.</summary>
public class CityGridPlaceHolder : Component
{
    /// <summary>The place input that receives the chosen place.</summary>
    public TextInput CityLabel = null!;

    /// <summary>The result panel, hidden after a choice.</summary>
    public GameObject CityPanel = null!;

    /// <summary>
    /// Sets the field to City + ", " + Country (which runs the field's search again) and hides
    /// the result panel.
    /// </summary>
    public void PopulateCityCountryLabels(string City, string Country)
    {
        CityLabel.Value = City + ", " + Country;
        CityPanel.SetActive(false);
    }
}

/// <summary>
/// On each result row: a tap (finger up without a drag) writes the row's place into the field
/// as name, administrative code and country joined by ", ". A drag over the row followed by
/// the release chooses nothing.
/// </summary>
public class CityPopulateEditFields : Component
{
    public bool Dragging;

    /// <summary>
    /// The place the row stands for; null on the "City not found" row. The field is written
    /// from this record rather than from the row's label, whose commas cannot tell a comma in
    /// a name or a country from the separators.
    /// </summary>
    public City? Place;

    public override void OnPress(bool isDown)
    {
        if (isDown) return;
        if (!Dragging)
        {
            if (Place == null) return;
            var holder = GameObject.Parent?.GetComponent<CityGridPlaceHolder>()
                ?? throw new InvalidOperationException($"The place row '{Name}' is not under a {nameof(CityGridPlaceHolder)}.");
            holder.PopulateCityCountryLabels(Place.Name.Trim() + ", " + Place.AdminCode.Trim(), Place.Country.Trim());
            // The calculation reads the field's label; the row's own place gives the zone.
            var field = (object?)holder.CityLabel.Label ?? holder.CityLabel;
            CitiesScript.RememberPick(field, holder.CityLabel.Label?.Text ?? holder.CityLabel.Value, Place);
        }
        else if (Enabled)
        {
            Dragging = false;
        }
    }

    public override void OnDragStart() => Dragging = true;
}

/// <summary>On the clear button: empties the place field when the finger comes up (drags are not considered).</summary>
public class CityClearInput : Component
{
    /// <summary>The place input that it empties.</summary>
    public TextInput CityInput = null!;

    public override void OnPress(bool isDown)
    {
        if (!isDown) CityInput.Value = "";
    }
}

/*
 * Checks the place field of a chart form from typing to the chosen place and its time zone.
 * CityFieldScene wires the field, clear button, result panel and row template by hand and writes
 * the city table to a folder of its own. Each change of the text runs CityInput.UpdateCityGrid,
 * which fills the grid with rows; a tapped row writes its place into the field, and that is a
 * change of text again. The tests drive this with taps, keys and frames. The first frame starts
 * the scene, and until then text changes are ignored.
 */
using Quorvane.Platform;
using Quorvane.Tests.Engine;
using Quorvane.Tests.Places;

namespace Quorvane.Tests.Screen;

/// <summary>
/// A chart form's place field with its result panel, scroll view, grid, row template and clear
/// button, over a small city table read by the city search at the scene's start.
/// </summary>
internal sealed class CityFieldScene : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly IDisposable _settings;
    private readonly IDisposable _resources;

    public readonly Scene Scene = new();
    public readonly TextInput Input;
    public readonly CityInput Field;
    public readonly GameObject Picker, Grid, ClearBtn, Template;
    public readonly ScrollView Scroll;

    /// <summary>Whether the rows were active, as seen by a component's per-frame call.</summary>
    public readonly List<bool[]> RowsSeenDuringFrames = new();

    public CityFieldScene(string cityTable)
    {
        _settings = Settings.Use(SettingsStore.InFolder(_dir.Path));
        // The file must be there before the first frame, as the city search reads it at the
        // scene's start. Its folder is made first because WriteAllText creates none.
        var file = Path.Combine(_dir.Path, "resources", CitiesScript.ResourcePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, cityTable);
        _resources = Resources.Use(new ResourceStore(Path.Combine(_dir.Path, "resources")));

        var background = Scene.CreateObject("BackGround");
        background.Tag = CitiesScript.HolderTag;
        var cities = background.AddComponent<CitiesScript>();

        var inputObject = Scene.CreateObject("UIcity");
        inputObject.LocalPosition = new Vector3(0, 700, 0);
        inputObject.AddComponent(new Label { Width = 600, Height = 80 });
        Input = inputObject.AddComponent<TextInput>();
        Field = inputObject.AddComponent<CityInput>();
        // Runs the search inside each change of the text, whether typed, assigned by a test or
        // written by a tapped row.
        Input.Changed += Field.UpdateCityGrid;

        ClearBtn = Scene.CreateObject("ClearBtn");
        ClearBtn.LocalPosition = new Vector3(400, 700, 0);
        ClearBtn.AddComponent(new Sprite { Width = 80, Height = 80 });
        ClearBtn.AddComponent<CityClearInput>().CityInput = Input;
        ClearBtn.SetActive(false);

        Picker = Scene.CreateObject("CityPickerPanel");
        Picker.AddComponent<Panel>();
        Picker.SetActive(false);
        var view = Scene.CreateObject("ScrollView", Picker);
        view.LocalPosition = new Vector3(0, 300, 0);
        view.AddComponent(new Widget { Width = 600, Height = 600, Pivot = Pivot.Top, HitTarget = false });
        Scroll = view.AddComponent<ScrollView>();
        Grid = Scene.CreateObject("CityGrid", view);
        // Rows run downwards from here. The view hangs from y 300 and the grid lies 40 lower, so
        // row 0 is at 260 and row 2 at 260 - 2 x 60 = 140, still inside the view's height of 600.
        Grid.LocalPosition = new Vector3(0, -40, 0);
        var layout = Grid.AddComponent(new Quorvane.Platform.Grid { CellHeight = 60 });
        var holder = Grid.AddComponent<CityGridPlaceHolder>();
        holder.CityLabel = Input;
        holder.CityPanel = Picker;

        Template = Scene.CreateObject("CityRowTemplate");
        Template.AddComponent(new Label { Width = 560, Height = 50 });
        Template.AddComponent<CityPopulateEditFields>();
        Template.SetActive(false);

        Field.CS = cities;
        Field.CityPickerPanel = Picker;
        Field.CityGrid = Grid;
        Field.CityGrid_GR = layout;
        Field.ListItemTemplate = Template;
        Field.ClearBtn = ClearBtn;
        Field.ScrollView = Scroll;

        Scene.CreateObject("Probe").AddComponent(new Probe(this));
        // An exception in a component comes out of the frame and fails the test at once.
        Scene.ThrowOnError = true;
    }

    public List<GameObject> Rows => Grid.Children.ToList();
    public List<string> RowTexts => Rows.Select(r => r.GetComponent<Label>()!.Text).ToList();

    public void Frame() => Scene.Tick(0.02);

    public void TapAt(Vector2 world)
    {
        Scene.Down(world.X, world.Y);
        Scene.Up(world.X, world.Y);
        Frame();
    }

    public void Tap(GameObject go) => TapAt(go.GetComponent<Widget>()!.WorldRect.Center);

    /// <summary>Taps the field (the keyboard then types into it) and types the text in one frame.</summary>
    public void Type(string text)
    {
        // The tap runs a frame of its own. On a new scene that frame performs the start, which
        // turns the callback on, so the text typed next is searched for even in a test that never
        // called Frame.
        if (!Input.IsSelected) Tap(Input.GameObject);
        Scene.Input.TypeText(text);
        Frame();
    }

    public void Dispose()
    {
        _resources.Dispose();
        _settings.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Its Update runs inside the frame and so sees the rows before the end of the frame switches
    /// them on; a check after Tick could not tell the two moments apart.
    /// </summary>
    private sealed class Probe(CityFieldScene owner) : Component
    {
        public override void Update() => owner.RowsSeenDuringFrames.Add(owner.Rows.Select(r => r.ActiveSelf).ToArray());
    }
}

[Collection(CityListCollection.Name)]
public sealed class CityInputTests
{
    // 3 real-looking "Ber" places and 52 small ones: 55 match "Ber", more than one search shows.
    private static readonly string Table = PlaceTables.Text(
        new[]
        {
            ("Berlin", "Germany", "16", 3426354, "Europe/Berlin"),
            ("Bergen", "Norway", "46", 213585, "Europe/Oslo"),
            ("Bern", "Switzerland", "BE", 121631, "Europe/Zurich"),
        }
        .Concat(Enumerable.Range(0, 52).Select(i => ($"Bera {i:D2}", "Testland", "T1", 1000 - i, "Etc/UTC")))
        .ToArray()) + PlaceTextTests.Fixture;

    /// <summary>
    /// Of the 55 matches a search shows 50. Rows follow population: Bera 00 has 1000 and each later
    /// Bera one fewer, so those places appear in the order of their numbers.
    /// </summary>
    [Fact]
    public void Typing_fills_the_grid_with_the_largest_places_first_shown_at_the_end_of_the_frame()
    {
        using var s = new CityFieldScene(Table);
        s.Frame();
        s.Tap(s.Input.GameObject);
        s.RowsSeenDuringFrames.Clear();

        s.Scene.Input.TypeText("Ber");
        s.Frame();

        Assert.Equal(50, s.Rows.Count);
        Assert.Equal(["Berlin, 16, Germany", "Bergen, 46, Norway", "Bern, BE, Switzerland", "Bera 00, T1, Testland"], s.RowTexts.Take(4));
        Assert.Equal(["Berlin", "Bergen", "Bern"], s.Rows.Take(3).Select(r => r.Name));
        Assert.All(s.RowsSeenDuringFrames.Single(), active => Assert.False(active));
        Assert.All(s.Rows, r => Assert.True(r.ActiveSelf));
        // The step is the grid's cell height, from 0 for the first row to -60 x 49 = -2940 for the
        // last.
        Assert.Equal(Enumerable.Range(0, 50).Select(i => -60f * i), s.Rows.Select(r => r.LocalPosition.Y));
        Assert.Equal(0, s.Scroll.DragAmount);
        Assert.True(s.Picker.ActiveSelf);
        Assert.True(s.ClearBtn.ActiveSelf);
        Assert.False(s.Template.ActiveSelf);
    }

    /// <summary>
    /// Going from "Be" to "B" still leaves a text to search for, and 50 rows. The empty text brings
    /// no new rows: the ones found for "B" stay the same live objects under a hidden panel.
    /// </summary>
    [Fact]
    public void Erasing_the_text_hides_the_panel_and_the_clear_button_and_keeps_the_old_rows()
    {
        using var s = new CityFieldScene(Table);
        s.Type("Be");
        s.Scene.Input.Backspace();
        s.Frame();
        Assert.Equal("B", s.Input.Value);
        var rows = s.Rows;
        Assert.Equal(50, rows.Count);

        s.Scene.Input.Backspace();
        s.Frame();

        Assert.Equal("", s.Input.Value);
        Assert.False(s.Picker.ActiveSelf);
        Assert.False(s.ClearBtn.ActiveSelf);
        Assert.Equal(rows, s.Rows);
        Assert.All(rows, r => Assert.False(r.IsDestroyed));
    }

    /// <summary>
    /// The second text is Bern's full row text with one more part. It must not fall back to the
    /// place that matches its beginning.
    /// </summary>
    [Theory]
    [InlineData("Xyz")]
    [InlineData("Bern, BE, Switzerland, Europe")]
    public void A_search_that_finds_nothing_shows_one_row_that_chooses_nothing(string typed)
    {
        using var s = new CityFieldScene(Table);
        s.Type(typed);
        var row = Assert.Single(s.Rows);
        Assert.Equal(("CityNotFound", "City not found"), (row.Name, s.RowTexts[0]));
        Assert.True(row.ActiveSelf);

        s.Tap(row);

        Assert.Equal(typed, s.Input.Value);
        Assert.True(s.Picker.ActiveSelf);
        Assert.Same(row, Assert.Single(s.Rows));
    }

    /// <summary>
    /// Names and countries may hold commas themselves: "Bristol, City of, ENG, United Kingdom" has
    /// four parts for three values. The written text must still lead to its own place, not to the
    /// plain Bristol beside it, so cutting at commas by position would fail here.
    /// </summary>
    [Theory]
    // typed, row tapped, field afterwards, its time zone
    [InlineData("Berl", 0, "Berlin, 16, Germany", "Europe/Berlin")]
    [InlineData("Ber", 2, "Bern, BE, Switzerland", "Europe/Zurich")]
    [InlineData("Seoul", 0, "Seoul, 11, Korea, Republic of", "Asia/Seoul")]
    [InlineData("Bristol", 1, "Bristol, City of, ENG, United Kingdom", "Zone/BristolCity")]
    [InlineData("Bristol", 0, "Bristol, ENG, United Kingdom", "Zone/Bristol")]
    [InlineData("Gwangju", 0, "Gwangju, North, 29, Korea, Republic of", "Zone/GwangjuNorth")]
    public void Tapping_a_row_writes_its_place_which_the_calculation_finds_again(string typed, int index, string field, string zone)
    {
        using var s = new CityFieldScene(Table);
        s.Type(typed);
        Assert.Equal(field, s.RowTexts[index]);

        s.Tap(s.Rows[index]);

        Assert.Equal(field, s.Input.Value);
        Assert.False(s.Picker.ActiveSelf);
        Assert.True(s.ClearBtn.ActiveSelf);
        // HDAPI is called from the test and not from a component in a frame, so the scene is made
        // current for the calls.
        using (s.Scene.MakeCurrent())
        {
            Assert.Equal(zone, HDAPI.GetTimeZone(s.Input.Value, false));
            Assert.Equal(zone, HDAPI.GetTimeZone(s.Input.Value, true));
        }
    }

    // Two places with one name, code and country but different zones, as the city table has them.
    private static readonly string Twins = PlaceTables.Text(
        ("Midway", "United States", "FL", 3000, "America/Chicago"),
        ("Midway", "United States", "FL", 2000, "America/New_York"),
        ("Midland", "United States", "TX", 1000, "America/Chicago"));

    /// <summary>
    /// Both rows read the same, so only the remembered pick can tell them apart. Row 1 is New
    /// York's, four hours behind UTC in July, hence 16:00. A space added at the end makes the text
    /// differ from the picked one, and the first match, Chicago's at five hours behind, gives
    /// 17:00.
    /// </summary>
    [Theory]
    // 12:00 local on 1 July 1985: 17:00 UTC in Chicago's zone, 16:00 UTC in New York's.
    [InlineData(0, null, "1985-07-01 17:00")]
    [InlineData(1, null, "1985-07-01 16:00")]
    // Once the text is changed the pick no longer speaks for it; the table's first match does.
    [InlineData(1, "Midway, FL, United States ", "1985-07-01 17:00")]
    public void A_place_picked_from_the_list_keeps_its_own_zone(int row, string? retyped, string expectedUtc)
    {
        using var s = new CityFieldScene(Twins);
        s.Type("Midway");
        Assert.Equal(["Midway, FL, United States", "Midway, FL, United States"], s.RowTexts);
        s.Tap(s.Rows[row]);
        if (retyped != null) s.Input.Value = retyped;

        var label = s.Input.Label!;
        // The zone is asked for with the text as it stands now, so that a pick made for a
        // different text can be ruled out.
        var texts = new MainScript.BirthTexts(label.Text, "1985", "7", "1", "12:00") { PickedZone = CitiesScript.PickedZone(label, label.Text) };
        using (s.Scene.MakeCurrent())
        {
            Assert.Null(MainScript.CheckBirth(texts));
            Assert.Equal(expectedUtc, MainScript.ReadBirth(texts).Utc.ToString("yyyy-MM-dd HH:mm"));
        }
    }

    /// <summary>
    /// The tapped row changes the field to "Berlin, 16, Germany", which searches again and cuts 50
    /// rows to one. That row counts as active although the panel is hidden, because ActiveSelf is
    /// an object's own flag and not its parent's.
    /// </summary>
    [Fact]
    public void Writing_the_chosen_place_searches_again_for_the_whole_text()
    {
        using var s = new CityFieldScene(Table);
        s.Type("Ber");
        s.Tap(s.Rows[0]);

        Assert.Equal(["Berlin, 16, Germany"], s.RowTexts);
        Assert.All(s.Rows, r => Assert.True(r.ActiveSelf));
    }

    /// <summary>
    /// The press and the release are at the same point on the row, so just the move of 40 between
    /// them makes this a drag.
    /// </summary>
    [Fact]
    public void A_drag_that_ends_on_a_row_chooses_nothing_and_the_next_tap_does()
    {
        using var s = new CityFieldScene(Table);
        s.Type("Berg");
        var row = Assert.Single(s.Rows);
        var at = row.GetComponent<Widget>()!.WorldRect.Center;

        s.Scene.Down(at.X, at.Y);
        s.Scene.Move(at.X + 40, at.Y);
        s.Scene.Up(at.X, at.Y);
        s.Frame();

        Assert.Equal("Berg", s.Input.Value);
        Assert.True(s.Picker.ActiveSelf);
        // The mark has to be gone once the drag is over, or the next tap on this row would be
        // ignored too.
        Assert.False(row.GetComponent<CityPopulateEditFields>()!.Dragging);

        s.Tap(row);
        Assert.Equal("Bergen, 46, Norway", s.Input.Value);
        Assert.False(s.Picker.ActiveSelf);
    }

    [Fact]
    public void The_clear_button_empties_the_field_and_hides_the_panel_and_itself()
    {
        using var s = new CityFieldScene(Table);
        s.Type("Bern");
        s.Tap(s.Rows[0]);
        Assert.True(s.ClearBtn.ActiveSelf);

        s.Tap(s.ClearBtn);

        Assert.Equal("", s.Input.Value);
        Assert.False(s.Picker.ActiveSelf);
        Assert.False(s.ClearBtn.ActiveSelf);
    }

    [Fact]
    public void Without_the_callback_a_new_text_leaves_the_grid_and_the_panels_alone()
    {
        using var s = new CityFieldScene(Table);
        // Before the scene starts the callback is off.
        s.Input.Value = "Berlin";
        Assert.False(s.Field.EnableCallBack);
        Assert.Empty(s.Rows);
        Assert.False(s.Picker.ActiveSelf);

        s.Frame();
        Assert.True(s.Field.EnableCallBack);
        s.Input.Value = "Bern";
        s.Frame();
        var rows = s.Rows;

        // The field still takes both texts, but neither the search for the new one nor the hiding
        // that an empty text normally causes may happen.
        s.Field.EnableCallBack = false;
        s.Input.Value = "Paris, 11, France";
        s.Frame();
        s.Input.Value = "";
        s.Frame();

        Assert.Equal(rows, s.Rows);
        Assert.Equal(["Bern, BE, Switzerland"], s.RowTexts);
        Assert.True(s.Picker.ActiveSelf);
        Assert.True(s.ClearBtn.ActiveSelf);

        s.Field.EnableCallBack = true;
        s.Input.Value = "Paris, 11, France";
        // Read with no frame in between: rows are built within the text change itself, and only
        // their switching on waits for the end of a frame.
        Assert.Equal(["Paris, 11, France"], s.RowTexts);
    }
}

using System.Numerics;
using Quorvane.Platform;
using static Quorvane.UiKit;

namespace Quorvane;

public static partial class MainScene
{
    /// <summary>Depths: the library card above the header, its pop-ups above the card, all below the place list.</summary>
    private const int LibraryDepth = FormDepth + 12, PartnerDepth = FormDepth + 24, ConfirmDepth = FormDepth + 26,
        RelTypeDepth = FormDepth + 28;

    /// <summary>The relationship types offered after a composite is made or opened without one.</summary>
    public static readonly string[] RelationshipTypes =
        [SaveLoadScript.DefaultRelationshipType, "Partner", "Friend", "Family", "Colleague"];

    private const float RowWidth = 860, ListRowHeight = 60;

    /// <summary>
    /// The chart library's lists and the two-person charts. A "Charts" button on the tab bar opens
    /// the library card: a filter, then the natal, composite and group lists, whose rows open
    /// their chart and bring the chart screen back with the back button that returns to the
    /// card. Below the chart form stand the composite button (which offers the natal charts as
    /// the second person and confirms the pair), the four return buttons with the solar-return
    /// year, and the second person's form, which stays hidden until a composite or return
    /// fills it.
    /// </summary>
    private static void BuildLists(Scene scene, Parts parts)
    {
        BuildSecondPerson(scene, parts);
        BuildLibraryCard(scene, parts);
        BuildRelationshipQuestion(scene, parts);
        BuildCompositeCreation(scene, parts);
        BuildReturnButtons(scene, parts);
        WireListStores(scene, parts);
    }

    /// <summary>The second person's labels (composite partner or return moment), under the chart form, hidden at first.</summary>
    private static void BuildSecondPerson(Scene scene, Parts parts)
    {
        var form = parts.Name.GameObject.Parent!;
        var holder = Obj(scene, "SecondPersonForm", form, 0, -345);
        var panel = holder.AddComponent<Panel>();
        panel.Alpha = 0;
        Label Field(string name, float x, float w, TextAlignment align = TextAlignment.Left) =>
            Text(scene, name, holder, x, 0, w, 44, "", 22, Ink, align, depth: 2);
        // Left and right of the chart's head, which stands in the middle below the form.
        Text(scene, "Caption", holder, -488, 0, 64, 44, "With:", 18, Dim, depth: 2);
        parts.NameComp = Field("UINameComp", -350, 210);
        parts.DayComp = Field("UIdayComp", -222, 40, TextAlignment.Right);
        parts.MonthComp = Field("UImonthComp", -180, 40, TextAlignment.Right);
        parts.YearComp = Field("UIyearComp", -122, 70, TextAlignment.Right);
        // The time label holds the moment as the calculation reads it ("21:8"); the one shown pads the minutes ("21:08").
        parts.TimeComp = Field("UItimeComp", 140, 80, TextAlignment.Right);
        var shownTime = Field("UItimeCompShown", 140, 80, TextAlignment.Right);
        parts.TimeComp.Enabled = false;
        shownTime.GameObject.AddComponent(new PaddedTime { Source = parts.TimeComp, Shown = shownTime });
        parts.CityComp = Field("UIcityComp", 360, 300);
        parts.CountryComp = Field("UIcountryComp", 360, 300);
        parts.CountryComp.GameObject.SetActive(false);
        parts.SecondPerson = panel;

        // A natal chart has no second person: its button hides the form again.
        parts.NatalButton.GameObject.AddComponent(new MenuPopUp { PopUpPanel = panel, condition = MenuPopUp.Condition.FadeOut });
    }

    /// <summary>The library card with its filter and the three lists, and the button that opens it.</summary>
    private static void BuildLibraryCard(Scene scene, Parts parts)
    {
        var card = Obj(scene, "LoadPanel", null);
        var panel = card.AddComponent<Panel>();
        panel.Depth = LibraryDepth;
        panel.Alpha = 0;
        parts.LibraryPanel = panel;
        const float width = 980, height = 1560, y = 20;
        // The shade keeps taps from the chart screen under the card.
        Shade(scene, card).HitTarget = true;
        var frame = Box(scene, "Frame", card, 0, y, width, height, FieldEdge, depth: 0);
        frame.HitTarget = true;
        Box(scene, "Face", card, 0, y, width - 4, height - 4, Paper, depth: 1).HitTarget = false;
        Text(scene, "Title", card, -250, y + height / 2 - 50, 400, 60, "[b]Charts[/b]", 40, Accent, depth: 2);
        var close = ButtonFace(scene, "Close", card, width / 2 - 55, y + height / 2 - 50, 70, 70, "×", 40, Paper, Ink, depth: 3);
        close.GameObject.AddComponent(new MenuPopUp { PopUpPanel = panel, condition = MenuPopUp.Condition.FadeOut });
        parts.LibraryClose = close.GameObject;

        // The filter: it narrows the lists as it is typed; its clear button shows while it holds text.
        parts.ListFilter = Input(scene, "FilterCharts", card, -60, y + height / 2 - 130, 760, 56, 28, limit: 60);
        var clear = ButtonFace(scene, "FilterClear", card, 360, y + height / 2 - 130, 56, 56, "×", 34, FieldEdge, Ink, depth: 6);
        clear.GameObject.AddComponent<CityClearInput>().CityInput = parts.ListFilter;
        clear.GameObject.SetActive(false);
        parts.ListFilterClear = clear.GameObject;
        var filter = parts.ListFilter.GameObject.AddComponent(new FilterCharts { ClearBtn = clear.GameObject });
        parts.ListFilter.Changed += filter.InputCharacterChange;

        float top = y + height / 2 - 190;
        parts.NatalList = ListSection(scene, card, "Natal", "Natal charts", top, 560, out var natalEdit);
        parts.CompositeList = ListSection(scene, card, "Composite", "Composite charts", top - 640, 400, out var compositeEdit);
        parts.GroupList = ListSection(scene, card, "Group", "Group charts", top - 1120, 220, out _);
        parts.NatalEdit = natalEdit!;
        parts.CompositeEdit = compositeEdit!;

        parts.NatalRowTemplate = RowTemplate(scene, "NatalRow", LoadChart.ChartType.Natal, DeleteChart.Condition.Delete);
        parts.CompositeRowTemplate = RowTemplate(scene, "CompositeRow", LoadChart.ChartType.Composite, DeleteChart.Condition.DeleteComposite);
        parts.GroupRowTemplate = RowTemplate(scene, "GroupRow", LoadChart.ChartType.Energy, null);

        // The energy chart that the group rows hand their people to.
        parts.Energy = parts.Chart.AddComponent<MainEnergyScript>();

        // The button that opens the library: on the tab bar, beside the menu button.
        var bar = scene.Find("TabBar") ?? throw new InvalidOperationException("The tab bar is missing.");
        float x = -TabWidth / 2 - 3 * (TabWidth + 10);
        var open = ButtonFace(scene, "ChartsTabButton", bar, x, 0, TabWidth, TabHeight, "Charts", 28, TabManager.NotSelectedColor, Ink);
        parts.ListsStore = open.GameObject.AddComponent(new SaveLoadScript { condition = SaveLoadScript.ConditionTypes.LoadAllCharts });
        open.GameObject.AddComponent(new MenuPopUp { PopUpPanel = panel, condition = MenuPopUp.Condition.FadeInComposites });
        // The chart tab stands under the card, so that an opened chart is there when the card goes.
        open.GameObject.AddComponent(new TabManager
        {
            activetab = TabManager.ActiveTab.Tab1, Tab1 = parts.Tab1, Tab2 = parts.Tab2, Panel1 = parts.ChartTab, Panel2 = parts.AboutTab,
        });
        open.GameObject.AddComponent(new AnalyticsTag { condition = AnalyticsTag.Condition.LoadChart });
        parts.LibraryButton = open.GameObject;
        parts.ListFilter.Changed += () => parts.ListsStore.RunAction(SaveLoadScript.ConditionTypes.LoadAllCharts);

        // The back button that leads back to the card stands above the chart tab, where an opened chart shows.
        var backHolder = Obj(scene, "LibraryBack", null);
        backHolder.AddComponent<Panel>().Depth = TabBarDepth;
        var back = parts.BackToLoad;
        back.SetParent(backHolder);
        back.AddComponent(new MenuPopUp { PopUpPanel = panel, condition = MenuPopUp.Condition.FadeInComposites });
        back.AddComponent(new UpdateBackButton { Back2Panel = UpdateBackButton.BackToPanel.MainPanel });
    }

    /// <summary>A titled list on the card: a scroll view over a grid, with an Edit/Done button for the deletable lists.</summary>
    private static GameObject ListSection(Scene scene, GameObject card, string name, string title, float top, float height,
        out EnableDelete? edit)
    {
        Text(scene, name + "Title", card, -200, top, 500, 44, "[b]" + title + "[/b]", 30, Ink, depth: 2);
        var view = Box(scene, name + "ScrollView", card, 0, top - 30 - height / 2, RowWidth + 20, height, Field, depth: 2);
        view.HitTarget = true;
        var scroll = view.GameObject.AddComponent<ScrollView>();
        scroll.Clip = true;
        var gridObject = Obj(scene, name + "Grid", view.GameObject, 0, height / 2 - ListRowHeight / 2 - 5);
        var grid = gridObject.AddComponent<Grid>();
        grid.Arrangement = GridArrangement.Vertical;
        grid.CellWidth = RowWidth;
        grid.CellHeight = ListRowHeight + 4;
        edit = null;
        if (name == "Group") return gridObject;

        var button = ButtonFace(scene, name + "Edit", card, RowWidth / 2 - 70, top, 140, 50, "", 26, FieldEdge, Ink, depth: 3);
        var editLabel = Text(scene, "Edit", button.GameObject, 0, 0, 130, 44, "Edit", 26, Ink, TextAlignment.Center, depth: 4);
        var doneLabel = Text(scene, "Done", button.GameObject, 0, 0, 130, 44, "[b]Done[/b]", 26, Accent, TextAlignment.Center, depth: 4);
        doneLabel.GameObject.SetActive(false);
        edit = button.GameObject.AddComponent(new EnableDelete
        {
            LoadChartsGridGR = grid, ButtonLabel = editLabel.GameObject, ButtonLabelDone = doneLabel.GameObject,
        });
        return gridObject;
    }

    /// <summary>
    /// A list row: the label with the chart's name (the row itself, which opens the chart), then
    /// the delete-mode switch as the first child with the delete button as its first child, both
    /// hidden, then the row's face.
    /// </summary>
    private static GameObject RowTemplate(Scene scene, string name, LoadChart.ChartType kind, DeleteChart.Condition? delete)
    {
        var row = Text(scene, name, null, 0, 0, RowWidth, ListRowHeight, "", 28, Ink, depth: 6);
        row.Wrap = false;
        row.ClipToBox = true;
        row.GameObject.AddComponent(new LoadChart { charttype = kind });
        if (delete != null)
        {
            var control = ButtonFace(scene, "DeleteMode", row.GameObject, RowWidth / 2 - 40, 0, 60, 50, "−", 34, Color.FromRgba(236, 214, 206), Design, depth: 7);
            control.GameObject.AddComponent(new DeleteChart { condition = DeleteChart.Condition.ShowDeleteButton });
            var button = ButtonFace(scene, "Delete", control.GameObject, -110, 0, 140, 50, "Delete", 26, Design, Paper, depth: 8);
            button.GameObject.AddComponent(new DeleteChart { condition = delete.Value });
            button.GameObject.SetParent(control.GameObject, 0);
            button.GameObject.SetActive(false);
            control.GameObject.SetActive(false);
        }
        Box(scene, "Face", row.GameObject, 0, 0, RowWidth, ListRowHeight, Color.FromRgba(246, 242, 234), depth: 5).HitTarget = false;
        row.GameObject.SetActive(false);
        return row.GameObject;
    }

    /// <summary>The question for the relationship type of a composite chart that has none.</summary>
    private static void BuildRelationshipQuestion(Scene scene, Parts parts)
    {
        var (holder, panel) = Card(scene, "RelTypePanel", 0, 100, 760, 420, Accent, RelTypeDepth, inset: 8);
        Text(scene, "Question", holder, 0, 150, 700, 50, "How are they related?", 30, Ink, TextAlignment.Center, depth: 2);
        parts.RelTypeName = Text(scene, "RelNameLabel", holder, 0, 90, 700, 50, "", 28, Accent, TextAlignment.Center, depth: 2);
        var list = DropDown(scene, "RelTypeDropDown", holder, 0, 0, 420, 60, RelationshipTypes,
            SaveLoadScript.DefaultRelationshipType, 28, 56, depth: 3);
        parts.RelTypeList = list;
        var save = ButtonFace(scene, "RelTypeSave", holder, 0, -130, 240, 80, "[b]Save[/b]", 30, Accent, Paper, depth: 3);
        save.GameObject.AddComponent(new SaveLoadScript
        {
            condition = SaveLoadScript.ConditionTypes.UpdateCompositeChartType, RelNameLabel = parts.RelTypeName, RelTypeDropDown = list,
        });
        save.GameObject.AddComponent(new MenuPopUp { PopUpPanel = panel, condition = MenuPopUp.Condition.FadeOut });
        parts.RelTypeSave = save.GameObject;
        parts.RelTypePanel = panel;
    }

    /// <summary>The composite button, the partner list it opens and the confirmation of the pair.</summary>
    private static void BuildCompositeCreation(Scene scene, Parts parts)
    {
        var form = parts.Name.GameObject.Parent!;

        // The partner list: every natal chart, offered as the second person.
        var (holder, panel) = Card(scene, "CompositePartnerPanel", 0, 0, 900, 1100, FieldEdge, PartnerDepth, inset: 4);
        Text(scene, "Title", holder, -60, 500, 700, 50, "[b]Composite with…[/b]", 34, Accent, depth: 2);
        var close = ButtonFace(scene, "Close", holder, 395, 500, 70, 70, "×", 40, Paper, Ink, depth: 3);
        close.GameObject.AddComponent(new MenuPopUp { PopUpPanel = panel, condition = MenuPopUp.Condition.FadeOut });
        var view = Box(scene, "ScrollView", holder, 0, -40, RowWidth + 20, 960, Field, depth: 2);
        view.HitTarget = true;
        view.GameObject.AddComponent<ScrollView>().Clip = true;
        var gridObject = Obj(scene, "PartnerGrid", view.GameObject, 0, 480 - ListRowHeight / 2 - 5);
        var grid = gridObject.AddComponent<Grid>();
        grid.CellWidth = RowWidth;
        grid.CellHeight = ListRowHeight + 4;
        parts.PartnerPanel = panel;
        parts.PartnerList = gridObject;
        parts.PartnerRowTemplate = RowTemplate(scene, "PartnerRow", LoadChart.ChartType.CreateComposite, null);

        // The confirmation: the pair, with "save and show" (which asks for the relationship type) and "show".
        var (confirmHolder, confirm) = Card(scene, "CompositeConfirmPanel", 0, 100, 800, 460, Accent, ConfirmDepth, inset: 8);
        parts.CompositeConfirmText = Text(scene, "PopUpLabel", confirmHolder, 0, 140, 740, 120, "", 32, Ink, TextAlignment.Center, depth: 2);
        parts.PersonOne = Text(scene, "PersonOne", confirmHolder, 0, 0, 10, 10, "", 10, Ink);
        parts.PersonTwo = Text(scene, "PersonTwo", confirmHolder, 0, 0, 10, 10, "", 10, Ink);
        parts.PersonOne.GameObject.SetActive(false);
        parts.PersonTwo.GameObject.SetActive(false);
        var relType = DropDown(scene, "RelTypeDropDown", confirmHolder, 0, 40, 420, 60, RelationshipTypes,
            SaveLoadScript.DefaultRelationshipType, 28, 56, depth: 3);
        parts.CompositeRelType = relType;
        parts.CompositeConfirm = confirm;

        GameObject ConfirmButton(string name, float x, string caption, SaveLoadScript.ConditionTypes action)
        {
            var face = ButtonFace(scene, name, confirmHolder, x, -130, 320, 90, caption, 30, Accent, Paper, depth: 3);
            face.GameObject.AddComponent(new SaveLoadScript { condition = action, RelTypeDropDown = action == SaveLoadScript.ConditionTypes.CreateAndLoadCompositeChart ? relType : null });
            ChartInstance(face.GameObject, parts, MainScript.CalculationType.CompositeChart);
            face.GameObject.AddComponent(new MenuPopUp { PopUpPanel = confirm, condition = MenuPopUp.Condition.FadeOut });
            face.GameObject.AddComponent(new MenuPopUp { PopUpPanel = parts.SecondPerson, condition = MenuPopUp.Condition.FadeInComposites });
            return face.GameObject;
        }
        parts.CompositeSave = ConfirmButton("SaveComposite", -175, "[b]Save and show[/b]", SaveLoadScript.ConditionTypes.CreateAndLoadCompositeChart);
        parts.CompositeShow = ConfirmButton("ShowComposite", 175, "[b]Show[/b]", SaveLoadScript.ConditionTypes.LoadCompositeChart);

        // The composite button under the chart form opens the partner list.
        var button = ButtonFace(scene, "CompositeButton", form, -420, -168, 180, 50, "Composite", 26, FieldEdge, Ink, depth: 2);
        button.GameObject.AddComponent(new SaveLoadScript { condition = SaveLoadScript.ConditionTypes.LoadCompositePanelCharts });
        button.GameObject.AddComponent(new MenuPopUp { PopUpPanel = panel, condition = MenuPopUp.Condition.FadeInComposites });
        button.GameObject.AddComponent(new AnalyticsTag { condition = AnalyticsTag.Condition.Composite });
        parts.CompositeButton = button.GameObject;
    }

    /// <summary>The four return buttons and the solar-return year, under the chart form.</summary>
    private static void BuildReturnButtons(Scene scene, Parts parts)
    {
        var form = parts.Name.GameObject.Parent!;
        GameObject Return(string name, float x, string caption, SaveLoadScript.ConditionTypes action, MainScript.CalculationType kind)
        {
            var face = ButtonFace(scene, name, form, x, -168, 130, 50, caption, 26, FieldEdge, Ink, depth: 2);
            face.GameObject.AddComponent(new SaveLoadScript { condition = action });
            ChartInstance(face.GameObject, parts, kind);
            face.GameObject.AddComponent(new MenuPopUp { PopUpPanel = parts.SecondPerson, condition = MenuPopUp.Condition.FadeInComposites });
            face.GameObject.AddComponent(new AnalyticsTag { condition = AnalyticsTag.Condition.ReturnModule });
            return face.GameObject;
        }
        parts.SaturnButton = Return("SaturnReturn", -255, "Saturn", SaveLoadScript.ConditionTypes.SaturnReturn, MainScript.CalculationType.ReturnChartSaturn);
        parts.ChironButton = Return("ChironReturn", -115, "Chiron", SaveLoadScript.ConditionTypes.ChironReturn, MainScript.CalculationType.ReturnChartChiron);
        parts.UranusButton = Return("UranusOpposition", 25, "Uranus", SaveLoadScript.ConditionTypes.UranusOpposition, MainScript.CalculationType.ReturnChartUranus);
        parts.SolarButton = Return("SolarReturn", 165, "Solar", SaveLoadScript.ConditionTypes.SolarReturn, MainScript.CalculationType.ReturnChartSolar);
        parts.SolarYear = Input(scene, "SolarReturnYear", form, 300, -168, 130, 50, 28, limit: 4);
    }

    /// <summary>A centre chart instance of a kind, drawing into the centre chart like the natal button's.</summary>
    private static MainScript ChartInstance(GameObject go, Parts parts, MainScript.CalculationType kind)
    {
        var instance = go.AddComponent<MainScript>();
        instance.calculationType = kind;
        instance.HDInstance = MainScript.HDUIInstance.Center;
        instance.GraphPosition = MainScript.Position.NatalChart;
        instance.NatalNoValidation = false;
        parts.ListInstances.Add(instance);
        return instance;
    }

    /// <summary>
    /// Gives every library store its references, and each list's grid object what its rows use:
    /// its store, chart instance, back-button switch, cloud store holder, pop-up and animations.
    /// </summary>
    private static void WireListStores(Scene scene, Parts parts)
    {
        // The list grids carry what their rows open charts with.
        var natal = parts.NatalList;
        natal.AddComponent<SaveLoadScript>();
        ChartInstance(natal, parts, MainScript.CalculationType.Natal);
        var composite = parts.CompositeList;
        composite.AddComponent(new SaveLoadScript
        {
            RelNameLabel = parts.RelTypeName, RelTypeDropDown = parts.RelTypeList, PopUpPanelRelTypePanel = parts.RelTypePanel,
        });
        ChartInstance(composite, parts, MainScript.CalculationType.CompositeChart);
        var group = parts.GroupList;
        group.AddComponent<SaveLoadScript>();
        group.AddComponent(new EnergyScriptPlaceholder { MES = parts.Energy });
        foreach (var grid in new[] { natal, composite, group })
        {
            grid.AddComponent(new UpdateBackButton { Back2Panel = UpdateBackButton.BackToPanel.LoadPanel });
            grid.AddComponent<CloudChartStoreHolder>();
            grid.AddComponent(new PlayAnimation { Target = parts.LibraryPanel.GameObject, Clip = FadeOut(0.2f) });
            grid.AddComponent(new PlayAnimation { Target = parts.Chart, Clip = FadeIn(0.35f) });
            var second = grid == composite ? FadeIn(0.2f) : FadeOut(0.2f);
            grid.AddComponent(new PlayAnimation { Target = parts.SecondPerson.GameObject, Clip = second });
        }

        var partners = parts.PartnerList;
        partners.AddComponent(new SaveLoadScript
        {
            PersonOne = parts.PersonOne, PersonTwo = parts.PersonTwo, PopUpLabel = parts.CompositeConfirmText, PopUpPanel = parts.CompositeConfirm,
        });
        partners.AddComponent(new PopUpLoadText { PopUpPanel = parts.PartnerPanel });

        var open = parts.ListsStore;
        open.LoadChartsGrid = natal;
        open.LoadChartsGridGR = natal.GetComponent<Grid>();
        open.ListItemTemplate = parts.NatalRowTemplate;
        open.LoadChartsGrid_Comp = composite;
        open.LoadChartsGridGR_Comp = composite.GetComponent<Grid>();
        open.ListItemTemplate_Comp = parts.CompositeRowTemplate;
        open.LoadChartsGrid_Energy = group;
        open.LoadChartsGridGR_Energy = group.GetComponent<Grid>();
        open.ListItemTemplate_Energy = parts.GroupRowTemplate;
        open.FilterChartsInput = parts.ListFilter;

        // The partner list is filled by the composite button and again after a composite is saved.
        foreach (var store in new[] { parts.CompositeButton.GetComponent<SaveLoadScript>()!, parts.CompositeSave.GetComponent<SaveLoadScript>()! })
        {
            store.LoadChartsGrid_Comp = partners;
            store.LoadChartsGridGR_Comp = partners.GetComponent<Grid>();
            store.ListItemTemplate = parts.PartnerRowTemplate;
        }
        foreach (var store in new[] { parts.CompositeSave, parts.CompositeShow }.Select(b => b.GetComponent<SaveLoadScript>()!))
        {
            store.PersonOne = parts.PersonOne;
            store.PersonTwo = parts.PersonTwo;
        }
        foreach (var store in new[] { parts.SaturnButton, parts.ChironButton, parts.UranusButton, parts.SolarButton }.Select(b => b.GetComponent<SaveLoadScript>()!))
            store.YearLabelSolarReturn = parts.SolarYear;

        // Every store and chart instance reads and fills the same chart form labels.
        foreach (var store in scene.Root.GetComponentsInChildren<SaveLoadScript>()) SetFormLabels(store, parts);

        foreach (var back in scene.Root.GetComponentsInChildren<UpdateBackButton>())
        {
            back.MainPanel = parts.BackToMain;
            back.EditPanel = parts.BackToEdit;
            back.LoadPanel = parts.BackToLoad;
        }
    }

    private static void SetFormLabels(SaveLoadScript store, Parts parts)
    {
        store.NameLabel = parts.Name.Label; store.MonthLabel = parts.Month.Label; store.DayLabel = parts.Day.Label;
        store.YearLabel = parts.Year.Label; store.TimeLabel = parts.Time.Label; store.CityLabel = parts.Place.Label;
        store.NameLabelComp = parts.NameComp; store.MonthLabelComp = parts.MonthComp; store.DayLabelComp = parts.DayComp;
        store.YearLabelComp = parts.YearComp; store.TimeLabelComp = parts.TimeComp; store.CityLabelComp = parts.CityComp;
        store.CountryLabelComp = parts.CountryComp;
    }

    private static AnimationClip FadeOut(float seconds) =>
        new("FadeOut", seconds, new[] { new AnimationTrack("", AnimatedProperty.Alpha, new[] { (0f, Vector3.One), (seconds, Vector3.Zero) }) });
}

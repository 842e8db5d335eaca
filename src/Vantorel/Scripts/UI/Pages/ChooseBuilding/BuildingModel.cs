using System.Globalization;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// One building's card on the selection page: its name and description, its counts of elevators,
/// shafts and floors, an icon for every floor it starts with and, dimmed, for every floor its script
/// will add, and its best score (the box is hidden while there is none).
/// </summary>
public sealed class BuildingModel : SceneComponent, IPaletteListener
{
    public GameObject? floorIconPool;
    /// <summary>One floor icon: an image whose first child is the endless marker.</summary>
    public GameObject? floorIconPre;
    public Text? buildingName;
    public Text? tip;
    public Text? elevatorCount;
    public Text? shaftCount;
    public Text? floorCount;
    /// <summary>The best score; its parent is the best-score box.</summary>
    public Text? maxScoreCount;
    public BuildingData? buildingData;
    /// <summary>Shown in the best score's place while there is none: how far and how long the building grows.</summary>
    public GameObject? outlook;
    public Text? outlookText;
    /// <summary>The mark of the card centred in the view (the choice).</summary>
    public GameObject? chosenMark;

    public static string NoBestText => Strings.Get("select.noBest");
    public static readonly TextKey ChosenText = new("select.chosen");

    /// <summary>A touch of the accent over the card: pale by day, deep by night, the ink readable on both.</summary>
    public static Color ChosenTagFace => Color.Lerp(Theme.panel, Theme.accent, 0.15f).WithAlpha(1f);

    /// <summary>The chosen tag's face is a blend of the palette's, which the palette switch cannot map by role.</summary>
    public void OnPaletteChanged()
    {
        if (gameObject.FindDeep("ChosenTag")?.GetComponent<Image>() is { } face) face.color = ChosenTagFace;
    }

    /// <summary>The card is the one centred, which Choose plays.</summary>
    public bool IsChosen => chosenMark is { } mark && mark.activeSelf;

    public void SetChosen(bool chosen)
    {
        if (chosenMark != null && chosenMark.activeSelf != chosen) chosenMark.SetActive(chosen);
    }

    /// <summary>What the card says of a building without a best score: the floors it grows to and the days it takes, or that it never stops.</summary>
    public static string Outlook(BuildingData data)
    {
        var (floors, days) = Growth(data);
        if (days < 0) return Strings.Format("select.growsForever", ("floors", data.floors.Count.ToString(CultureInfo.InvariantCulture)));
        if (days == 0) return Strings.Format("select.noGrowth", ("floors", data.floors.Count.ToString(CultureInfo.InvariantCulture)));
        return Strings.Format("select.grows", ("floors", floors.ToString(CultureInfo.InvariantCulture)), ("days", days.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>The floors a building ends with and the day its last floor comes (one action a day); -1 days for one that grows without end.</summary>
    public static (int floors, int days) Growth(BuildingData data)
    {
        int floors = data.floors.Count, day = 0, last = 0;
        foreach (var action in data.actions)
        {
            if (action is RepeatAction_BuildingAction { repeatTimes: < 0 } endless)
                return endless.action.GetFloors() is null or { Count: > 0 } ? (floors, -1) : (floors, last);
            int times = action is RepeatAction_BuildingAction { repeatTimes: >= 2 } repeat ? repeat.repeatTimes - 1 : 1;
            var inner = action is RepeatAction_BuildingAction r ? r.action : action;
            for (int i = 0; i < times; i++)
            {
                day++;
                // A group holding a repeat without end grows for ever from this day on.
                if (inner.GetFloors() is not { } made) return (floors, -1);
                if (made.Count == 0) continue;
                floors += made.Count;
                last = day;
            }
        }
        return (floors, last);
    }

    /// <summary>Alpha of the icons of floors still to come: paler than the floors built, their ink outline still at 3:1 on the card.</summary>
    public const float DarkAlpha = 0.55f;

    public void Init(BuildingData buildingData, int maxScore)
    {
        // The tag's face is a blend of the palette in use, which a card made from the template lacks.
        OnPaletteChanged();
        if (maxScoreCount != null)
        {
            var box = maxScoreCount.gameObject.Parent ?? maxScoreCount.gameObject;
            box.SetActive(maxScore != 0);
            if (maxScore != 0) maxScoreCount.text = maxScore.ToString(CultureInfo.InvariantCulture);
        }
        outlook?.SetActive(maxScore == 0);
        if (outlookText != null && maxScore == 0) outlookText.text = Outlook(buildingData);
        this.buildingData = buildingData;
        if (buildingName != null) LocalizedText.BindRecord(buildingName, buildingData.nameKey, buildingData.buildingName);
        if (tip != null) LocalizedText.BindRecord(tip, buildingData.tipKey, buildingData.tip);
        if (elevatorCount != null) elevatorCount.text = buildingData.elevators.Count.ToString("D2", CultureInfo.InvariantCulture);
        if (shaftCount != null) shaftCount.text = buildingData.shaftCount.ToString("D2", CultureInfo.InvariantCulture);
        if (floorCount != null) floorCount.text = buildingData.floors.Count.ToString("D2", CultureInfo.InvariantCulture);
        foreach (var floor in buildingData.floors) AddIcon(floor, false, false);
        foreach (var action in buildingData.actions)
            if (!PreviewAction(action)) break;
    }

    public void AddIcon(FloorData floorData, bool isDark, bool isInfinite)
    {
        if (floorIconPre == null || floorIconPool == null) return;
        var icon = Instantiate(floorIconPre, floorIconPool);
        icon.name = floorData.name;
        var image = icon.GetComponent<Image>();
        if (image != null) image.sprite = floorData.floorIcon;
        if (isDark) icon.AddComponent<CanvasGroup>().alpha = DarkAlpha;
        if (!isInfinite && icon.ChildCount > 0) icon.GetChild(0).SetActive(false);
    }

    /// <summary>
    /// Adds the icons of the floors an action will add, in the order they come, as the building will
    /// unfold it day by day: groups member by member, a finite repeat as many times as it runs. A
    /// repeat without end shows the first floor it adds with the endless marker, and nothing after it
    /// can come. False once the preview has ended.
    /// </summary>
    private bool PreviewAction(BuildingAction? action)
    {
        switch (action)
        {
            case null:
                return true;
            case CreateFloor_BuildingAction create:
                if (create.floorData != null) AddIcon(create.floorData, true, false);
                return true;
            case ActionGroup_BuildingAction group:
                foreach (var member in group.actions)
                    if (!PreviewAction(member)) return false;
                return true;
            case RepeatAction_BuildingAction repeat when repeat.repeatTimes < 0:
                if (FirstFloor(repeat.action) is { } first) AddIcon(first, true, true);
                return false;
            case RepeatAction_BuildingAction repeat:
                for (int i = 1; i < repeat.repeatTimes; i++)
                    if (!PreviewAction(repeat.action)) return false;
                return true;
            default:
                var floors = action.GetFloors();
                if (floors != null)
                    foreach (var floor in floors) AddIcon(floor, true, false);
                return true;
        }
    }

    /// <summary>The first floor kind an action adds as it unfolds, or nothing when it adds none.</summary>
    private static FloorData? FirstFloor(BuildingAction? action, int depth = 0)
    {
        // The data check refuses actions that contain themselves; the depth only guards against a loop in unchecked data.
        if (depth > 64) return null;
        switch (action)
        {
            case CreateFloor_BuildingAction create:
                return create.floorData;
            case ActionGroup_BuildingAction group:
                foreach (var member in group.actions)
                    if (FirstFloor(member, depth + 1) is { } floor) return floor;
                return null;
            case RepeatAction_BuildingAction repeat:
                return repeat.repeatTimes < 0 || repeat.repeatTimes >= 2 ? FirstFloor(repeat.action, depth + 1) : null;
            case null:
                return null;
            default:
                var floors = action.GetFloors();
                return floors is { Count: > 0 } ? floors[0] : null;
        }
    }
}

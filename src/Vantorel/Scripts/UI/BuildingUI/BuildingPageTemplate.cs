using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// The building page's template, filling the whole window: the top bar (the building's name, the
/// status bar and the clock), the building view (floor rows with the shafts on their right part,
/// scrolling), the track buttons of the cars above it and of the floors on its right, and the
/// upgrade inventory along the bottom. Each part is built by its own builder.
/// </summary>
public static class BuildingPageTemplate
{
    public const float TopBarHeight = 96f;
    public const float CarButtonsHeight = 56f;
    public const float FloorButtonsWidth = 88f;
    public const float InventoryHeight = 112f;

    public static GameObject Build(AssetStore assets)
    {
        var (root, page) = PageRoot<BuildingUIManager>("BuildingPage");
        root.gameObject.AddComponent<PlayShortcuts>().page = page;
        var move = Fill(root, "Frame");
        page.movePart = move;

        // The building view takes what the bars leave.
        var area = RectTransform.Create("BuildingArea", move, Vector2.Zero, Vector2.One, Vector2.Zero);
        area.offsetMin = new Vector2(0, InventoryHeight);
        area.offsetMax = new Vector2(-FloorButtonsWidth, -(TopBarHeight + CarButtonsHeight));
        var (floorPool, shaftPool) = BuildingViewTemplate.Build(area, assets);
        page.floorPool = floorPool;
        page.shaftPool = shaftPool;
        page.carUI = CarPanelTemplate.Build(area, assets);

        var carButtons = RectTransform.Create("ElevatorTrackButtons", move, new Vector2(0, 1), new Vector2(1, 1), new Vector2(-FloorButtonsWidth, CarButtonsHeight), new Vector2(-FloorButtonsWidth / 2, -TopBarHeight), new Vector2(0.5f, 1f));
        page.elevatorTrackButtonsCanva = TrackButtonTemplate.Group(carButtons, horizontal: true, assets);
        // The zoom's buttons at the row's right end, over the shafts.
        BuildingViewTemplate.BuildZoomButtons(carButtons, area.gameObject.GetComponentInChildren<BuildingZoom>()!, assets);
        var floorButtons = RectTransform.Create("FloorTrackButtons", move, new Vector2(1, 0), new Vector2(1, 1), new Vector2(FloorButtonsWidth, -(TopBarHeight + InventoryHeight)), new Vector2(0, (InventoryHeight - TopBarHeight) / 2), new Vector2(1f, 0.5f));
        page.floorTrackButtonsCanva = TrackButtonTemplate.Group(floorButtons, horizontal: false, assets);

        var bottom = RectTransform.Create("Inventory", move, Vector2.Zero, new Vector2(1, 0), new Vector2(0, InventoryHeight), Vector2.Zero, new Vector2(0.5f, 0f));
        page.upgradOptionMenu = InventoryBarTemplate.Build(bottom, assets);
        page.upgradAwardUI = assets.Load<GameObject>(GameTemplates.UpgradAward).GetComponent<UpgradAwardUI>();
        // Rows, shafts and the buttons beside them look as unready as the page is while it comes in
        // (the top bar's buttons show it themselves).
        var drawer = page.carUI.GetComponent<RectTransform>()!.parent!;
        foreach (var part in new[] { area, drawer, carButtons, floorButtons, bottom }) part.gameObject.AddComponent<ReadyFade>();

        var top = RectTransform.Create("TopMenu", move, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, TopBarHeight), Vector2.Zero, new Vector2(0.5f, 1f));
        Img(top, Theme.panel);
        Img(RectTransform.Create("Rule", top, Vector2.Zero, new Vector2(1, 0), new Vector2(0, Theme.stroke), Vector2.Zero, new Vector2(0.5f, 0f)), Theme.line);
        page.topMenu = top;
        page.buildingName = Label(top, "BuildingName", "", Theme.title, Theme.ink, new Vector2(48, 20), new Vector2(520, 56), TextAnchor.MiddleLeft, FontWeight.Bold);
        StatusBarTemplate.Build(top, assets);
        // A save that fails is told just under the bar, over the top of the building view.
        SaveNoticeTemplate.Build(move, assets, new Vector2(0.5f, 1f), new Vector2(0, -(TopBarHeight + 2 * Theme.grid)), new Vector2(0.5f, 1f), atStart: false);
        // The run's first anger is told at the top of the building view, left of the car panel (and
        // drawn over it, should a narrow window bring them together).
        var anger = NoticeCardTemplate.Build(area, assets, "Anger", "Sprites/icons/anger", Theme.danger, AngerNoticeUI.Title, AngerNoticeUI.Body, 2 * Theme.grid);
        anger.showSeconds = AngerNoticeUI.ShowSeconds;
        anger.gameObject.AddComponent<AngerNoticeUI>().notice = anger;

        // The tutorial's lesson; the page removes it on every other building.
        var guide = root.gameObject.AddComponent<GuideManager>();
        guide.clickHandPre = assets.Load<GameObject>(GameTemplates.ClickHand);
        guide.promptPre = assets.Load<GameObject>(GameTemplates.GuidePrompt);
        guide.accelerateButton = top.gameObject.FindDeep("Speed2Button")?.GetComponent<Button>();
        guide.menuButton = top.gameObject.FindDeep("MenuButton")?.GetComponent<Button>();
        // The lesson's last card, in the same place.
        guide.endCard = NoticeCardTemplate.Build(area, assets, "LessonEnd", "Sprites/icons/check", Theme.good, GuideManager.EndTitle, GuideManager.EndBody, 2 * Theme.grid);
        guide.endCard.showSeconds = GuideManager.EndSeconds;

        page.floorPre = assets.Load<GameObject>(GameTemplates.FloorRow);
        page.shaftPre = assets.Load<GameObject>(GameTemplates.Shaft);
        page.trackButtonPre = assets.Load<GameObject>(GameTemplates.TrackButton);
        return root.gameObject;
    }
}

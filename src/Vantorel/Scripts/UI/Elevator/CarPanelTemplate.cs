using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// The car panel's drawer over the building page's view, built as part of the page: a white panel as
/// tall as the view at its right edge, sliding out by its pivot's x with a handle tab on its left
/// side. From the top the panel holds the car's letter and floor, the four switches and the state
/// icon, the wear gauge, the riders, the upgrades, then two regions for the stop list and the keypad.
/// The view gives way while the drawer is out, so the panel never covers the cars.
/// </summary>
public static class CarPanelTemplate
{
    public const float Width = 480f;
    public const float Padding = 24f;
    /// <summary>The handle's width outside the panel; the view always keeps this much free.</summary>
    public const float HandleOut = 32f;
    public static readonly Vector2 handleSize = new(40, 112);
    public const float KeySize = 48f;
    public const float StateSize = 56f;
    public const float KeypadHeight = 200f;
    /// <summary>Where the stop list's region begins, from the panel's top.</summary>
    public const float ScheduleTop = 320f;

    /// <summary>
    /// Builds the drawer beside <paramref name="view"/> (same parent, same place, drawn over it) and
    /// returns the panel. The drawer starts closed; the first car's choice opens it.
    /// </summary>
    public static CarUI Build(RectTransform view, AssetStore assets)
    {
        var parent = view.parent ?? throw new ArgumentException("The view needs a parent to put the drawer in.", nameof(view));
        var drawer = RectTransform.Create("CarDrawer", parent, view.anchorMin, view.anchorMax, Vector2.Zero);
        drawer.offsetMin = view.offsetMin;
        drawer.offsetMax = view.offsetMax;
        drawer.gameObject.AddComponent<RectMask>();

        // Anchored at the drawer's right edge: pivot x 1 lies inside, 0 lies past the edge and is clipped away.
        var panel = RectTransform.Create("CarPanel", drawer, new Vector2(1, 0), new Vector2(1, 1), new Vector2(Width, 0), Vector2.Zero, new Vector2(0f, 0.5f));
        var inset = drawer.gameObject.AddComponent<DrawerInset>();
        inset.area = view;
        inset.menu = panel;
        inset.handleWidth = HandleOut;

        var shadow = Img(RectTransform.Create("Shadow", panel, Vector2.Zero, Vector2.One, Vector2.Zero), Color.white);
        shadow.rectTransform.offsetMin = new Vector2(-16, -20);
        shadow.rectTransform.offsetMax = new Vector2(16, 12);
        shadow.sprite = assets.Load<Sprite>("Sprites/ui/shadow");
        shadow.type = ImageType.Sliced;
        shadow.raycastTarget = false;
        var back = Img(Fill(panel, "Back"), Theme.panel);
        back.sprite = assets.Load<Sprite>("Sprites/ui/panel");
        back.type = ImageType.Sliced;

        var car = panel.gameObject.AddComponent<CarUI>();
        Sprites(car, assets);
        Handle(panel, assets);
        Header(panel, car, assets);
        Wear(panel, car);
        Rule(panel, "HeadRule", 120);
        Riders(panel, car, assets);
        Upgrades(panel, car, assets);
        Rule(panel, "ListRule", ScheduleTop - 8);

        var schedule = RectTransform.Create("ScheduleRegion", panel, Vector2.Zero, Vector2.One, Vector2.Zero);
        schedule.offsetMin = new Vector2(Padding, Padding + KeypadHeight + Theme.grid);
        schedule.offsetMax = new Vector2(-Padding, -ScheduleTop);
        car.scheduleCanvas = ScheduleTemplate.Build(schedule, assets);
        var keypad = RectTransform.Create("KeypadRegion", panel, Vector2.Zero, new Vector2(1, 0), new Vector2(-2 * Padding, KeypadHeight), new Vector2(0, Padding), new Vector2(0.5f, 0f));
        var fit = panel.gameObject.AddComponent<KeypadFit>();
        fit.keypad = keypad;
        fit.schedule = schedule;
        fit.keys = OperationPanelTemplate.Build(keypad, assets);
        fit.padding = Padding;
        fit.tallest = KeypadHeight;

        // Last, so it lies over the panel's edge: an outline that turns red and pulses while the car is broken.
        var glow = Img(Fill(panel, "BrokenGlow"), Theme.panel);
        glow.sprite = assets.Load<Sprite>("Sprites/ui/frame");
        glow.type = ImageType.Sliced;
        glow.raycastTarget = false;
        glow.material = assets.Load<Material>(GlowEffect.MaterialPath);
        var effect = glow.gameObject.AddComponent<GlowEffect>();
        effect.image = glow;
        car.brokenGlow = effect;
        return car;
    }

    private static void Sprites(CarUI car, AssetStore assets)
    {
        Sprite Glyph(string name) => assets.Load<Sprite>("Sprites/carpanel/" + name);
        car.stopIcon = Glyph("state-stop");
        car.upIcon = Glyph("state-up");
        car.downIcon = Glyph("state-down");
        car.fixIcon = Glyph("state-fix");
        car.normalPassenegrModeIcon = Glyph("passenger-normal");
        car.forbiddenPassenegrModeIcon = Glyph("passenger-forbidden");
        car.track = Glyph("track-on");
        car.noTrack = Glyph("track-off");
        car.inReverse = Glyph("order-forward");
        car.reverse = Glyph("order-reverse");
        car.repaire = Glyph("repair-fix");
        car.noRepaire = Glyph("repair-none");
        car.autoRepaire = Glyph("repair-auto");
    }

    /// <summary>The tab on the panel's left side: a click opens or closes the drawer; it grows and brightens under the pointer.</summary>
    private static void Handle(RectTransform panel, AssetStore assets)
    {
        // It reaches a little under the panel, so that the two read as one piece; it grows leftwards.
        var tab = RectTransform.Create("DrawerHandle", panel, new Vector2(0, 0.5f), new Vector2(0, 0.5f), handleSize, new Vector2(handleSize.X - HandleOut, 0), new Vector2(1f, 0.5f));
        var group = tab.gameObject.AddComponent<CanvasGroup>();
        group.alpha = DragMenuHandler.RestAlpha;
        var face = Img(tab, Color.white);
        face.sprite = assets.Load<Sprite>("Sprites/ui/card");
        face.type = ImageType.Sliced;
        var grip = Img(Centred(tab, "Grip", new Vector2((HandleOut - 32) / 2, 20), new Vector2(32, 32)), Theme.ink);
        grip.sprite = assets.Load<Sprite>("Sprites/icons/drag-handle");
        grip.raycastTarget = false;
        var arrow = Img(Centred(tab, "Arrow", new Vector2((HandleOut - 32) / 2, 60), new Vector2(32, 32)), Theme.ink);
        arrow.raycastTarget = false;
        var handler = tab.gameObject.AddComponent<DragMenuHandler>();
        handler.menu = panel;
        handler.reactSize = 1.1f;
        handler.reactDuration = Theme.feedback;
        handler.dragDuration = 0.4f;
        handler.arrow = arrow;
        handler.openArrow = assets.Load<Sprite>("Sprites/icons/arrow-left");
        handler.closeArrow = assets.Load<Sprite>("Sprites/icons/arrow-right");
        arrow.sprite = handler.openArrow;
        var button = tab.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.onClick.AddListener(handler.ChangeState);
    }

    /// <summary>The letter on a plate in the car's colour, the floor, the four switches and the state icon.</summary>
    private static void Header(RectTransform panel, CarUI car, AssetStore assets)
    {
        var key = assets.Load<Sprite>("Sprites/ui/button");
        var badge = Img(Box(panel, "CarBadge", new Vector2(Padding, Padding), new Vector2(56, 56)), Theme.cars[0]);
        badge.sprite = key;
        badge.type = ImageType.Sliced;
        badge.raycastTarget = false;
        car.idBadge = badge;
        car.idText = Label(badge.rectTransform, "CarId", "", Theme.title, Theme.panel, Vector2.Zero, new Vector2(56, 56), TextAnchor.MiddleCenter, FontWeight.Bold);
        Label(panel, "FloorCaption", "楼层", Theme.caption, Theme.secondary, new Vector2(88, Padding - 2), new Vector2(72, 22));
        car.floorText = Label(panel, "CarFloor", "", Theme.heading, Theme.ink, new Vector2(88, 44), new Vector2(72, 36), TextAnchor.MiddleLeft, FontWeight.Bold);

        float y = Padding + (StateSize - KeySize) / 2;
        car.passenegrModeIcon = Switch(panel, "PassengerSwitch", new Vector2(168, y), key, car.ChangePassengerState);
        car.trackIcon = Switch(panel, "TrackSwitch", new Vector2(224, y), key, car.ChangeTrackState);
        car.reverseIcon = Switch(panel, "ReverseSwitch", new Vector2(280, y), key, car.ChangeReverseState);
        car.repaireIcon = Switch(panel, "RepairSwitch", new Vector2(336, y), key, car.ChangeRepaireState);

        var state = Box(panel, "CarStateBox", new Vector2(Width - Padding - StateSize, Padding), new Vector2(StateSize, StateSize));
        var ring = Img(state, Theme.line);
        ring.sprite = assets.Load<Sprite>("Sprites/ui/frame");
        ring.type = ImageType.Sliced;
        ring.raycastTarget = false;
        var icon = Img(Centred(state, "CarState", new Vector2(8, 8), new Vector2(40, 40)), CarUI.NormalStateColor);
        icon.raycastTarget = false;
        car.stateIcon = icon;
    }

    /// <summary>A switch: an ink key with a white glyph that shows the setting.</summary>
    private static Image Switch(RectTransform panel, string name, Vector2 topLeft, Sprite key, Action onClick)
    {
        var rt = Centred(panel, name, topLeft, new Vector2(KeySize, KeySize));
        var face = Img(rt, Theme.ink);
        face.sprite = key;
        face.type = ImageType.Sliced;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        ThemeFeedback.Attach(button, face);
        button.onClick.AddListener(onClick);
        var glyph = Img(Centred(rt, "Glyph", new Vector2(6, 6), new Vector2(36, 36)), Theme.panel);
        glyph.raycastTarget = false;
        return glyph;
    }

    /// <summary>The wear gauge: its fill grows from the left as the car wears and reddens towards the end.</summary>
    private static void Wear(RectTransform panel, CarUI car)
    {
        const float y = 88;
        Label(panel, "WearCaption", "磨损", Theme.caption, Theme.secondary, new Vector2(Padding, y), new Vector2(56, 24), TextAnchor.MiddleLeft);
        var track = Img(Box(panel, "WearTrack", new Vector2(88, y + 6), new Vector2(Width - Padding - 88, 12)), Theme.line);
        track.raycastTarget = false;
        var fill = Img(Fill(track.rectTransform, "WearFill"), CarUI.WearColor(0f));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        car.brokenFill = fill;
    }

    /// <summary>The riders as passenger cards in a row that scrolls sideways, and the car's load.</summary>
    private static void Riders(RectTransform panel, CarUI car, AssetStore assets)
    {
        const float y = 128;
        Label(panel, "RidersCaption", "乘客", Theme.caption, Theme.secondary, new Vector2(Padding, y), new Vector2(96, 24), TextAnchor.MiddleLeft);
        var weight = Img(Box(panel, "RidersLoadIcon", new Vector2(Width - Padding - 96, y), new Vector2(24, 24)), Theme.secondary);
        weight.sprite = assets.Load<Sprite>("Sprites/icons/weight");
        weight.raycastTarget = false;
        var load = Label(panel, "RidersLoad", "", Theme.small, Theme.secondary, new Vector2(Width - Padding - 68, y), new Vector2(68, 24), TextAnchor.MiddleRight);

        var viewport = Box(panel, "CarRiders", new Vector2(Padding, y + 28), new Vector2(Width - 2 * Padding, PassengerCardTemplate.size.Y));
        viewport.gameObject.AddComponent<RectMask>();
        Img(viewport, Color.clear);
        var cards = RectTransform.Create("RiderCards", viewport, Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero, new Vector2(0f, 0.5f));
        var layout = cards.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = Theme.grid;
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        layout.childAlignment = TextAnchor.MiddleLeft;
        cards.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = FitMode.PreferredSize;
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.content = cards;
        scroll.horizontal = true;
        scroll.vertical = false;

        var noRiders = Label(panel, "NoRiders", "车厢里没有乘客", Theme.small, Theme.secondary, new Vector2(Padding, y + 28), new Vector2(Width - 2 * Padding, PassengerCardTemplate.size.Y), TextAnchor.MiddleCenter);
        noRiders.raycastTarget = false;
        car.noRiders = noRiders.gameObject;
        var room = viewport.gameObject.AddComponent<PassengerRoomUI>();
        room.passengerPool = cards;
        room.capacityText = load;
        room.passengerPre = assets.Load<GameObject>(GameTemplates.PassengerCard);
    }

    /// <summary>The car's upgrades, one option per slot; a click on one takes it back to the inventory.</summary>
    private static void Upgrades(RectTransform panel, CarUI car, AssetStore assets)
    {
        const float y = 256;
        Label(panel, "UpgradesCaption", "升级", Theme.caption, Theme.secondary, new Vector2(Padding, y), new Vector2(56, UpgradOptionTemplate.optionSize.Y), TextAnchor.MiddleLeft);
        var options = Box(panel, "CarUpgrades", new Vector2(88, y), new Vector2(Width - Padding - 88, UpgradOptionTemplate.optionSize.Y));
        var layout = options.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = Theme.grid;
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        layout.childAlignment = TextAnchor.MiddleLeft;
        var list = options.gameObject.AddComponent<UpgradOptionUIManager>();
        list.optionPool = options;
        list.optionUIPre = assets.Load<GameObject>(GameTemplates.UpgradOption);
        car.upgradOptionUIManager = list;
        var noUpgrades = Label(panel, "NoUpgrades", "暂无升级", Theme.small, Theme.secondary, new Vector2(88, y), new Vector2(Width - Padding - 88, UpgradOptionTemplate.optionSize.Y), TextAnchor.MiddleLeft);
        noUpgrades.raycastTarget = false;
        car.noUpgrades = noUpgrades.gameObject;
    }

    private static void Rule(RectTransform panel, string name, float y) =>
        Img(Box(panel, name, new Vector2(Padding, y), new Vector2(Width - 2 * Padding, Theme.stroke)), Theme.line).raycastTarget = false;
}

using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// The start page's template: the title and the four buttons on the left (the save notices below
/// them, when there are any), and on the right a
/// building whose first shaft, on the window's vertical centre line, holds the car that follows
/// the pointer, and whose other shafts hold cars riding at random. The shafts run the window's whole
/// height, past its edges, so that they read as shafts going on above and below.
/// </summary>
public static class StartPageTemplate
{
    /// <summary>Top-left of the first button at the reference, and the step to the next.</summary>
    public static readonly Vector2 buttonsAt = new(160, 464);
    public const float ButtonStep = 80f;
    /// <summary>Where the save notices begin below the buttons, from the reference's top.</summary>
    public const float NoticeTop = 784f;
    public static readonly Vector2 carSize = new(80, 100);
    public const float ShaftWidth = 104f;
    /// <summary>Distance between shaft centres.</summary>
    public const float ShaftPitch = 168f;
    /// <summary>Decorative shafts beside the follower's.</summary>
    public const int RidingShafts = 4;
    /// <summary>How far the shafts and the building reach past the window's top and bottom edges.</summary>
    public const float Overhang = 24f;
    /// <summary>Height of one storey of the building drawn behind the shafts.</summary>
    public const float Storey = 135f;

    public static GameObject Build(AssetStore assets)
    {
        var button = assets.Load<Sprite>("Sprites/ui/button");
        var panel = assets.Load<Sprite>("Sprites/ui/panel");
        var shadow = assets.Load<Sprite>("Sprites/ui/shadow");
        var frame = assets.Load<Sprite>("Sprites/building/shaft-frame");
        var carSprite = assets.Load<Sprite>("Sprites/building/car");

        var (root, page) = PageRoot<StartCanva>("StartPage");

        // The moving part covers the whole canvas, so that the shafts reach its edges at any window shape.
        var move = Fill(root, "Frame");
        page.movePart = move;

        BuildBuilding(move, panel, shadow, button, frame, carSprite);

        var content = RectTransform.Create("Content", move, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), WidgetGallery.reference);
        // In a narrow window the title and the buttons keep their margin from the left edge.
        content.gameObject.AddComponent<SmallCanvasShift>().perUnit = new Vector2(0.5f, 0f);
        Label(content, "Name", "VANTOREL", Theme.small, Theme.accent, new Vector2(160, 224), new Vector2(640, 32), TextAnchor.MiddleLeft, FontWeight.Bold);
        Label(content, "Title", "万托雷尔", Theme.display, Theme.ink, new Vector2(160, 256), new Vector2(640, 96), TextAnchor.MiddleLeft, FontWeight.Bold);
        Label(content, "Subtitle", "当好一栋大楼的电梯调度员", Theme.heading, Theme.secondary, new Vector2(160, 360), new Vector2(640, 48), TextAnchor.MiddleLeft);

        var list = Box(content, "Buttons", buttonsAt, new Vector2(240, ButtonStep * 3 + 56));
        (string name, string text, bool primary)[] buttons =
        [
            ("Start", "开始", true),
            ("Continue", "继续", false),
            ("Setting", "设置", false),
            ("Quit", "退出", false),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = MakeButton(list, buttons[i].name, buttons[i].text, new Vector2(0, i * ButtonStep), buttons[i].primary, button);
            page.buttons.Add(b);
        }
        page.buttons[0].onClick.AddListener(page.StartButton);
        page.buttons[1].onClick.AddListener(page.ContinueButton);
        page.continueButton = page.buttons[1];
        page.buttons[2].onClick.AddListener(page.SettingButton);
        page.buttons[3].onClick.AddListener(page.Quit);
        SaveNoticeTemplate.Build(content, assets, new Vector2(0, 1), new Vector2(buttonsAt.X, -NoticeTop), new Vector2(0, 1), atStart: true);
        return root.gameObject;
    }

    /// <summary>
    /// The building: a white panel with a line at every storey, the follower's shaft on the centre
    /// line and the riding shafts to its right. Everything is placed from the canvas's centre.
    /// </summary>
    private static void BuildBuilding(RectTransform move, Sprite panel, Sprite shadow, Sprite well, Sprite frame, Sprite car)
    {
        const float padding = 24f;
        float width = ShaftPitch * RidingShafts + ShaftWidth + 2 * padding;
        float centreX = ShaftPitch * RidingShafts / 2f;
        var centre = new Vector2(0.5f, 0.5f);
        var shade = Img(Column(move, "BuildingShadow", centreX, width + 32), Color.white);
        shade.sprite = shadow;
        shade.type = ImageType.Sliced;
        shade.raycastTarget = false;
        var building = Column(move, "Building", centreX, width);
        var body = Img(building, Theme.panel);
        body.sprite = panel;
        body.type = ImageType.Sliced;
        body.raycastTarget = false;
        // Lines at every storey, enough for the tallest canvas the reference can fit in.
        for (int k = -8; k <= 8; k++)
        {
            var line = RectTransform.Create("Storey" + (k + 8).ToString("D2"), building, centre, centre,
                new Vector2(width - 2 * padding, Theme.stroke), new Vector2(0, k * Storey));
            Img(line, Theme.line).raycastTarget = false;
        }

        var follow = Shaft(move, "FollowShaft", 0f, well, frame);
        var follower = Car(follow, "FollowCar", car, Theme.CarColor('A'));
        follower.gameObject.AddComponent<Start_FollowElevator>();
        for (int i = 0; i < RidingShafts; i++)
        {
            var shaft = Shaft(move, "Shaft" + (i + 1), ShaftPitch * (i + 1), well, frame);
            Car(shaft, "Car", car, Theme.CarColor((char)('B' + i))).gameObject.AddComponent<Start_ElevatorMove>();
        }
    }

    /// <summary>A column as tall as the canvas plus the overhang, centred <paramref name="x"/> units right of the canvas's centre.</summary>
    private static RectTransform Column(RectTransform parent, string name, float x, float width) =>
        RectTransform.Create(name, parent, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(width, 2 * Overhang), new Vector2(x, 0));

    private static RectTransform Shaft(RectTransform parent, string name, float x, Sprite well, Sprite frame)
    {
        var shaft = Column(parent, name, x, ShaftWidth);
        var inside = Img(shaft, Theme.panel);
        inside.sprite = well;
        inside.type = ImageType.Sliced;
        inside.raycastTarget = false;
        var outline = Img(Fill(shaft, "Frame"), Theme.ink);
        outline.sprite = frame;
        outline.type = ImageType.Sliced;
        outline.raycastTarget = false;
        return shaft;
    }

    private static RectTransform Car(RectTransform shaft, string name, Sprite sprite, Color color)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var car = RectTransform.Create(name, shaft, centre, centre, carSize);
        var image = Img(car, color);
        image.sprite = sprite;
        image.raycastTarget = false;
        return car;
    }
}

using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// The widget gallery (<c>--gallery</c>): every kind of widget, working, in the theme's colours and
/// type sizes. It is the visual test bench: every new visual component is added here. Positions are
/// at the 1920 × 1080 reference, from the top-left corner of the gallery's frame, y down. The frame
/// is the whole reference, centred in the window; in a window of another shape the page fills the
/// room left around it.
/// </summary>
public static class WidgetGallery
{
    public static readonly Vector2 reference = CanvasScaler.ReferenceSize;
    public const float TileSize = 128f;
    public static readonly Vector2 imagesCard = new(64, 136);
    public static readonly Vector2 labelsCard = new(976, 136);
    public static readonly Vector2 controlsCard = new(64, 468);
    public static readonly Vector2 scrollCard = new(656, 468);
    public static readonly Vector2 fadersCard = new(1268, 468);
    /// <summary>Top-left of the non-interactable group, inside the faders card.</summary>
    public static readonly Vector2 lockedGroup = new(316, 88);
    /// <summary>Top-left and size of the slider, inside the controls card; its knob is as wide as it is tall.</summary>
    public static readonly Vector2 sliderAt = new(32, 488);
    public static readonly Vector2 sliderSize = new(400, 32);

    /// <summary>Centre of image tile <paramref name="i"/> (0 plain, 1 horizontal fill, 2 vertical, 3 radial, 4 glow, 5 pulsing glow).</summary>
    public static Vector2 TileCentre(int i) => imagesCard + new Vector2(32 + i * 140 + TileSize / 2, 88 + TileSize / 2);

    /// <summary>Centre of button <paramref name="i"/> (0 start, 1 settings, 2 disabled).</summary>
    public static Vector2 ButtonCentre(int i) => controlsCard + new Vector2(32 + 240 / 2, 88 + i * 80 + 56 / 2);

    /// <summary>Centre of group fader chip <paramref name="i"/> (alpha 1, 0.6, 0.3, pulsing).</summary>
    public static Vector2 FaderCentre(int i) => fadersCard + new Vector2(32 + 260 / 2, 88 + i * 84 + 64 / 2);

    /// <summary>Where a gallery position shows in a window of this size, in pixels from the window's top-left corner, y down.</summary>
    public static Vector2 ToWindow(Vector2 position, int width, int height)
    {
        float s = CanvasScaler.FitFactor(width, height, reference);
        return new Vector2((width - reference.X * s) / 2, (height - reference.Y * s) / 2) + position * s;
    }

    public static Canvas Build(GameHost host)
    {
        var assets = host.Assets;
        var panelSprite = assets.Load<Sprite>("Sprites/ui/panel");
        var buttonSprite = assets.Load<Sprite>("Sprites/ui/button");
        var chipSprite = assets.Load<Sprite>("Sprites/ui/chip");
        var shadowSprite = assets.Load<Sprite>("Sprites/ui/shadow");
        var pillSprite = assets.Load<Sprite>("Sprites/ui/pill");
        var knobSprite = assets.Load<Sprite>("Sprites/ui/knob");
        var glowMaterial = assets.Load<Material>("Material/UIGrow");

        var gallery = RectTransform.Create("Gallery", null);
        var canvas = gallery.gameObject.AddComponent<Canvas>();
        var scaler = gallery.gameObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = reference;
        Img(Fill(gallery, "Page"), Theme.page);
        // Everything else sits in the reference-sized frame at the window's centre.
        var root = RectTransform.Create("Frame", gallery, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), reference);

        Label(root, "Title", "控件一览 Widget gallery", Theme.title, Theme.ink, new Vector2(64, 40), new Vector2(1200, 64), weight: FontWeight.Bold);
        Label(root, "Subtitle", "每个控件都在这里工作 · every widget, working", Theme.small, Theme.secondary, new Vector2(64, 96), new Vector2(1200, 32));

        // Images: each fill, and glow.
        var images = Card(root, "Images", "图片 Images", imagesCard, new Vector2(880, 300), panelSprite, shadowSprite);
        string[] captions = ["普通 plain", "水平 60%", "垂直 40%", "径向 70%", "发光 glow", "脉冲 pulse"];
        for (int i = 0; i < 6; i++)
        {
            var tile = Box(images, $"Tile{i}", new Vector2(32 + i * 140, 88), new Vector2(TileSize, TileSize));
            if (i is 1 or 2 or 3) Img(Fill(tile, "Track"), Theme.line);
            var image = Img(i is 1 or 2 or 3 ? Fill(tile, "Fill") : tile, i switch { 1 => Theme.good, 2 => Theme.caution, _ => Theme.accent });
            switch (i)
            {
                case 1: image.type = ImageType.Filled; image.fillMethod = FillMethod.Horizontal; image.fillOrigin = 0; image.fillAmount = 0.6f; break;
                case 2: image.type = ImageType.Filled; image.fillMethod = FillMethod.Vertical; image.fillOrigin = 0; image.fillAmount = 0.4f; break;
                case 3: image.type = ImageType.Filled; image.fillMethod = FillMethod.Radial360; image.fillOrigin = 2; image.fillClockwise = true; image.fillAmount = 0.7f; break;
                case 4 or 5:
                    var material = new Material(glowMaterial);
                    material.SetFloat(GlowPulse.Property, 10f);
                    image.material = material;
                    if (i == 5) image.gameObject.AddComponent<GlowPulse>().image = image;
                    break;
            }
            Label(images, $"Caption{i}", captions[i], Theme.caption, Theme.secondary, new Vector2(32 + i * 140, 88 + TileSize + 10), new Vector2(TileSize, 28), TextAnchor.UpperCenter);
        }

        // Labels in the type scale, in Chinese and Latin letters.
        var labels = Card(root, "Labels", "文字 Labels", labelsCard, new Vector2(880, 300), panelSprite, shadowSprite);
        Label(labels, "Display", "电梯 08:15", Theme.display, Theme.ink, new Vector2(32, 72), new Vector2(820, 84), weight: FontWeight.Bold);
        Label(labels, "Heading", "乘客正在等待 Passengers waiting", Theme.heading, Theme.ink, new Vector2(32, 160), new Vector2(820, 40), weight: FontWeight.Bold);
        Label(labels, "Body", "第 03 天 · 已送达 042 人 · Day 03, 42 delivered", Theme.body, Theme.ink, new Vector2(32, 204), new Vector2(820, 32));
        Label(labels, "Small", "耐心快用完了 patience nearly gone", Theme.small, Theme.danger, new Vector2(32, 240), new Vector2(820, 28));
        Label(labels, "Caption", "说明文字 caption 18 — 0123456789", Theme.caption, Theme.secondary, new Vector2(32, 266), new Vector2(820, 28));

        // Buttons, toggles and a slider.
        var controls = Card(root, "Controls", "按钮 开关 滑块 Controls", controlsCard, new Vector2(560, 548), panelSprite, shadowSprite);
        var status = Label(controls, "Status", "点一下按钮 click a button", Theme.small, Theme.secondary, new Vector2(296, 100), new Vector2(240, 28));
        string[] buttonTexts = ["开始 Start", "设置 Settings", "不可用 Disabled"];
        for (int i = 0; i < 3; i++)
        {
            int n = i;
            int clicks = 0;
            var button = MakeButton(controls, $"Button{i}", buttonTexts[i], new Vector2(32, 88 + i * 80), i == 0, buttonSprite);
            button.onClick.AddListener(() =>
            {
                status.text = $"{buttonTexts[n]} ×{++clicks:D2}";
                // The window tests count clicks here.
                host.Log.Info($"Gallery: {buttonTexts[n]} clicked, {clicks} in all.");
            });
            if (i == 2) button.interactable = false;
        }
        string[] toggleTexts = ["音乐 Music", "全屏 Full screen"];
        for (int i = 0; i < 2; i++)
            MakeToggle(controls, $"Toggle{i}", toggleTexts[i], new Vector2(32, 340 + i * 56), i == 0, assets);
        var volume = Label(controls, "Volume", "", Theme.small, Theme.secondary, new Vector2(32, 452), new Vector2(240, 28));
        var slider = MakeSlider(controls, "Slider", sliderAt, sliderSize, pillSprite, knobSprite);
        slider.onValueChanged.AddListener(v => volume.text = $"音量 Volume {v:0}");
        slider.value = 60;

        // A scroll view (drag or wheel) over a list laid out by a vertical layout group; the view clips it.
        var scroll = Card(root, "Scroll", "滚动列表 Scroll view", scrollCard, new Vector2(580, 548), panelSprite, shadowSprite);
        var viewport = Box(scroll, "Viewport", new Vector2(32, 88), new Vector2(500, 428));
        Img(viewport, Theme.page);
        var content = RectTransform.Create("Content", viewport, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 0), Vector2.Zero, new Vector2(0.5f, 1f));
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 8;
        layout.padding = new RectOffset(12, 12, 12, 12);
        layout.childControlHeight = false;
        layout.childForceExpandHeight = false;
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 14; i++)
        {
            var row = RectTransform.Create($"Row{i + 1:D2}", content, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 48));
            var rowImage = Img(row, Theme.panel);
            rowImage.sprite = chipSprite;
            rowImage.type = ImageType.Sliced;
            Label(row, "Number", (i + 1).ToString("D2"), Theme.body, Theme.ink, new Vector2(16, 0), new Vector2(60, 48), TextAnchor.MiddleLeft);
            Label(row, "Name", i == 0 ? "大堂 Lobby" : $"办公室 Office {i + 1:D2}", Theme.body, Theme.secondary, new Vector2(80, 0), new Vector2(340, 48), TextAnchor.MiddleLeft);
            // A car chip: its colour inside an ink outline, and its letter, so that it reads without the colour too.
            var colour = Theme.cars[i % Theme.cars.Length];
            var chipOutline = Img(Box(row, "Car", new Vector2(436, 8), new Vector2(32, 32)), Theme.carOutline);
            chipOutline.sprite = chipSprite;
            chipOutline.type = ImageType.Sliced;
            var chipFill = Img(Box(chipOutline.rectTransform, "Fill", new Vector2(Theme.stroke, Theme.stroke), new Vector2(32 - 2 * Theme.stroke, 32 - 2 * Theme.stroke)), colour);
            chipFill.sprite = chipSprite;
            chipFill.type = ImageType.Sliced;
            Label(chipOutline.rectTransform, "Letter", ((char)('A' + i % Theme.cars.Length)).ToString(), Theme.caption, Theme.TextOn(colour), Vector2.Zero, new Vector2(32, 32), TextAnchor.MiddleCenter, FontWeight.Bold);
        }
        var view = viewport.gameObject.AddComponent<ScrollRect>();
        view.content = content;
        view.horizontal = false;
        view.scrollSensitivity = 56;
        var bar = Box(scroll, "Bar", new Vector2(540, 88), new Vector2(8, 428));
        var barImage = Img(bar, Theme.line);
        barImage.sprite = pillSprite;
        barImage.type = ImageType.Sliced;
        barImage.pixelsPerUnitMultiplier = 3;
        var thumb = RectTransform.Create("Thumb", bar, Vector2.Zero, Vector2.One, Vector2.Zero);
        var thumbImage = Img(thumb, Theme.secondary);
        thumbImage.sprite = pillSprite;
        thumbImage.type = ImageType.Sliced;
        thumbImage.pixelsPerUnitMultiplier = 3;
        var indicator = bar.gameObject.AddComponent<ScrollIndicator>();
        indicator.view = view;
        indicator.thumb = thumb;

        // Group faders: alpha, and a group that makes the widgets below it deaf.
        var faders = Card(root, "Faders", "渐隐 Group faders", fadersCard, new Vector2(588, 548), panelSprite, shadowSprite);
        float[] alphas = [1f, 0.6f, 0.3f, 1f];
        string[] faderTexts = ["不透明 alpha 1", "半透明 alpha 0.6", "淡 alpha 0.3", "呼吸 pulsing"];
        for (int i = 0; i < 4; i++)
        {
            var chip = Box(faders, $"Group{i}", new Vector2(32, 88 + i * 84), new Vector2(260, 64));
            var group = chip.gameObject.AddComponent<CanvasGroup>();
            group.alpha = alphas[i];
            var chipImage = Img(chip, Theme.accent);
            chipImage.sprite = chipSprite;
            chipImage.type = ImageType.Sliced;
            Label(chip, "Text", faderTexts[i], Theme.body, Theme.panel, Vector2.Zero, new Vector2(260, 64), TextAnchor.MiddleCenter);
            if (i == 3) chip.gameObject.AddComponent<GroupPulse>().group = group;
        }
        var locked = Box(faders, "Locked", lockedGroup, new Vector2(240, 220));
        locked.gameObject.AddComponent<CanvasGroup>().interactable = false;
        Label(locked, "Caption", "不可交互 not interactable", Theme.small, Theme.secondary, Vector2.Zero, new Vector2(240, 28));
        MakeButton(locked, "Button", "开始 Start", new Vector2(0, 48), true, buttonSprite)
            .onClick.AddListener(() => status.text = "不应发生 must not happen");
        MakeToggle(locked, "Toggle", "音乐 Music", new Vector2(0, 128), true, assets);
        return canvas;
    }
}

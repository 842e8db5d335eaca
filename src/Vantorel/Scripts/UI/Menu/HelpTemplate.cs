using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// The help panel's template: how to play, a line each; then the car panel's controls, each with
/// its icon on its key as the panel shows it, its name and what it does; and a button that closes it.
/// </summary>
public static class HelpTemplate
{
    public static readonly Vector2 cardSize = new(1024, 800);

    /// <summary>The car panel's controls: the picture on the key, the name, what it does.</summary>
    public static readonly (string sprite, string name, string what)[] carPanel =
    [
        ("Sprites/carpanel/passenger-normal", "载客", "熄灭后乘客不能上车，车上的照常下车"),
        ("Sprites/carpanel/track-on", "视图跟随", "开启后画面跟着这部电梯走"),
        ("Sprites/carpanel/order-forward", "停靠顺序", "按停靠列表正序或倒序运行"),
        ("Sprites/carpanel/repair-fix", "维修", "维修时电梯停下修复磨损；升级后可自动维修"),
        ("Sprites/carpanel/schedule-loop", "停靠方式", "循环：跑完从头再来；单程：到过就删去"),
        ("Sprites/icons/drag-handle", "面板把手", "点击收起或展开电梯面板"),
    ];

    public const string CarPanelHeading = "电梯面板";
    public const string CarPanelNote = "按钮填满为开，空心为关；指针停在按钮上会显示说明";
    public const float LineStep = 44f;
    public const float ItemStep = 72f;

    /// <summary>The panel's lines, in order.</summary>
    public static readonly string[] lines =
    [
        "选中一部电梯，再点击楼层，就把这一层加入它的停靠列表。",
        "拖动停靠站可以调整顺序；停靠列表可以循环运行，也可以单程运行。",
        "右键点击楼层，画面滑到那里；右键点击电梯，画面跟着它走。",
        "每天开始时挑选一项升级，再把升级从库存拖到电梯或楼层上。",
        "按住 Ctrl 转动滚轮，或按 + 和 - 键，缩放大楼；电梯按钮右边的按钮显示整栋大楼。",
        "乘客等得太久会生气，第三位乘客生气时游戏结束；屏幕边上的红色箭头指向快要生气的楼层。",
        "空格键暂停或继续；Esc 打开设置，或关闭最上面的窗口。",
    ];

    public static GameObject Build(AssetStore assets)
    {
        var (root, card, modal) = WindowTemplate.Build(assets, "HelpPanel", Tr("help.title"), cardSize);
        for (int i = 0; i < lines.Length; i++)
        {
            var line = Label(card, $"Line{i + 1}", lines[i], Theme.body, Theme.ink, new Vector2(64, 88 + i * LineStep), new Vector2(cardSize.X - 96, 32), TextAnchor.MiddleLeft);
            line.horizontalOverflow = HorizontalWrapMode.Wrap;
            // A dot in the accent colour leads each line.
            Img(Box(card, $"Dot{i + 1}", new Vector2(40, 88 + i * LineStep + 12), new Vector2(8, 8)), Theme.accent).sprite = assets.Load<Sprite>("Sprites/ui/knob");
        }
        CarPanel(card, assets, 88 + lines.Length * LineStep + 8);
        var ok = MakeButton(card, "Close", Tr("help.ok"), new Vector2(cardSize.X - 32 - 240, cardSize.Y - 32 - 56), true, assets.Load<Sprite>("Sprites/ui/button"));
        var close = ok.gameObject.AddComponent<CloseButton>();
        close.closeUI = root.gameObject;
        modal.onEscape = close.Close;
        return root.gameObject;
    }

    /// <summary>The car panel's controls in two columns under a heading, each key drawn as on the panel (on, filled).</summary>
    private static void CarPanel(RectTransform card, AssetStore assets, float top)
    {
        Img(Box(card, "CarPanelRule", new Vector2(32, top), new Vector2(cardSize.X - 64, Theme.stroke)), Theme.line);
        Label(card, "CarPanelHeading", CarPanelHeading, Theme.body, Theme.ink, new Vector2(32, top + 16), new Vector2(112, 32), TextAnchor.MiddleLeft, FontWeight.Bold);
        Label(card, "CarPanelNote", CarPanelNote, Theme.small, Theme.secondary, new Vector2(152, top + 16), new Vector2(cardSize.X - 184, 32), TextAnchor.MiddleLeft);
        var key = assets.Load<Sprite>("Sprites/ui/button");
        float columnWidth = (cardSize.X - 64) / 2;
        for (int i = 0; i < carPanel.Length; i++)
        {
            var (sprite, name, what) = carPanel[i];
            var at = new Vector2(32 + (i % 2) * columnWidth, top + 64 + (i / 2) * ItemStep);
            var item = Box(card, $"CarPanelItem{i + 1}", at, new Vector2(columnWidth - 16, 56));
            var face = Img(Box(item, "Key", new Vector2(0, 4), new Vector2(48, 48)), Theme.ink);
            face.sprite = key;
            face.type = ImageType.Sliced;
            face.raycastTarget = false;
            var glyph = Img(Box(face.rectTransform, "Glyph", new Vector2(6, 6), new Vector2(36, 36)), Theme.panel);
            glyph.sprite = assets.Load<Sprite>(sprite);
            glyph.raycastTarget = false;
            Label(item, "Name", name, Theme.body, Theme.ink, new Vector2(64, 0), new Vector2(columnWidth - 80, 28), TextAnchor.MiddleLeft, FontWeight.Bold);
            Label(item, "What", what, Theme.small, Theme.secondary, new Vector2(64, 28), new Vector2(columnWidth - 80, 28), TextAnchor.MiddleLeft);
        }
    }
}

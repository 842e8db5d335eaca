using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>The help panel's template: how to play, a line each, and a button that closes it.</summary>
public static class HelpTemplate
{
    public static readonly Vector2 cardSize = new(1024, 552);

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
        var (root, card, modal) = WindowTemplate.Build(assets, "HelpPanel", "帮助", cardSize);
        for (int i = 0; i < lines.Length; i++)
        {
            var line = Label(card, $"Line{i + 1}", lines[i], Theme.body, Theme.ink, new Vector2(64, 96 + i * 48), new Vector2(cardSize.X - 96, 32), TextAnchor.MiddleLeft);
            line.horizontalOverflow = HorizontalWrapMode.Wrap;
            // A dot in the accent colour leads each line.
            Img(Box(card, $"Dot{i + 1}", new Vector2(40, 96 + i * 48 + 12), new Vector2(8, 8)), Theme.accent).sprite = assets.Load<Sprite>("Sprites/ui/knob");
        }
        var ok = MakeButton(card, "Close", "知道了", new Vector2(cardSize.X - 32 - 240, cardSize.Y - 32 - 56), true, assets.Load<Sprite>("Sprites/ui/button"));
        var close = ok.gameObject.AddComponent<CloseButton>();
        close.closeUI = root.gameObject;
        modal.onEscape = close.Close;
        return root.gameObject;
    }
}

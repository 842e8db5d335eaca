/*
 * Holds the help panel to the car panel it describes, first by text alone and then on the real
 * panel opened in a ShellWorld at four window sizes. Both tests pair things by position: the n-th
 * entry of HelpTemplate.carPanel must describe the same control as the n-th tooltip and the n-th
 * icon listed here, so a reordering has to be made in all three places. The second test then
 * checks the layout twice, on the frame's draw commands and on the rectangles of the Text
 * components.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.Shell;

namespace Vantorel.Tests.UI;

/// <summary>The help panel explains each control of the car panel with the icon the panel shows on it, readable at every window size.</summary>
public class HelpPanelTests
{
    /// <summary>
    /// A tooltip's first line is its title; a tip without a line break is its own title.
    /// </summary>
    private static string Name(string tip) => tip.Split('\n')[0];

    [Fact]
    public void Every_control_of_the_car_panel_is_explained_under_the_name_its_tooltip_gives()
    {
        // The sequences are compared in order and in length, so a control added to
        // HelpTemplate.carPanel also needs its tip here.
        string[] tips = [CarUI.PassengersOnTip, CarUI.TrackOnTip, CarUI.OrderForwardTip, CarUI.RepairNoneTip, ScheduleCanvas.LoopTipText, DragMenuHandler.OpenTip];
        Assert.Equal(tips.Select(Name), HelpTemplate.carPanel.Select(c => Strings.Get(c.name.key)));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1000, 800)]
    [InlineData(1600, 600)]
    [InlineData(2560, 1440)]
    public void Each_item_shows_the_panels_own_icon_and_every_line_stays_inside_the_card_inside_the_window(int width, int height)
    {
        using var world = new ShellWorld(width: width, height: height);
        SmallestTextTests.Open(world, "help");
        var host = world.host;
        var panel = GameManager.buildingUINow!.carUI!;
        // The icons the car panel shows for each control, in the help's order.
        Sprite?[] shown =
        [
            panel.normalPassenegrModeIcon, panel.track, panel.inReverse, panel.repaire,
            panel.scheduleCanvas!.loopIcon, host.FindByName("Grip")!.GetComponent<Image>()!.sprite,
        ];
        var help = host.FindByName("HelpPanel")!;
        var card = help.FindDeep("Card")?.GetComponent<RectTransform>() ?? help.GetComponentsInChildren<RectTransform>().First(r => r.gameObject.name == "Card");
        var cardRect = card.worldRect;
        Assert.True(cardRect.xMin >= 0 && cardRect.yMin >= 0 && cardRect.xMax <= width && cardRect.yMax <= height, $"the card {cardRect} leaves the {width} x {height} window");
        for (int i = 0; i < HelpTemplate.carPanel.Length; i++)
        {
            // Item objects count from 1 and the arrays from 0: i = 0 is CarPanelItem1.
            var item = card.gameObject.FindDeep($"CarPanelItem{i + 1}")!;
            Assert.Same(shown[i], item.FindDeep("Glyph")!.GetComponent<Image>()!.sprite);
            Assert.Equal(Strings.Get(HelpTemplate.carPanel[i].name.key), item.FindDeep("Name")!.GetComponent<Text>()!.text);
        }
        // Every text of the card is drawn inside it (measured with the game's font on the draw list).
        var texts = card.gameObject.GetComponentsInChildren<Text>().Select(t => t.text).ToHashSet();
        int seen = 0;
        foreach (ref readonly var c in host.DrawList.Commands)
        {
            // Commands are matched to the card by their string alone, so the same wording drawn
            // elsewhere on screen is measured too.
            if (c.kind != DrawKind.Text || c.text == null || !texts.Contains(c.text)) continue;
            seen++;
            Assert.True(c.origin.X >= cardRect.xMin && c.origin.Y <= cardRect.yMax && c.origin.Y - c.fontSize >= cardRect.yMin, $"'{c.text}' starts outside the card");
        }
        // Keeps the loop above from passing on nothing: one text for each line and two for each
        // item must have been drawn.
        Assert.True(seen >= HelpTemplate.lines.Length + 2 * HelpTemplate.carPanel.Length, $"only {seen} of the card's texts were drawn");
        foreach (var text in card.gameObject.GetComponentsInChildren<Text>())
        {
            var r = text.rectTransform.worldRect;
            Assert.True(r.xMin >= cardRect.xMin && r.yMin >= cardRect.yMin && r.yMax <= cardRect.yMax, $"'{text.text}' lies outside the card");
            // Wrapped text may prefer more width than its box, since it breaks into lines.
            Assert.True(text.preferredWidth <= text.rectTransform.rect.width + 1 || text.horizontalOverflow == HorizontalWrapMode.Wrap, $"'{text.text}' is wider than its box");
        }
    }
}

/*
 * Covers how a language is picked at the start, switched while the game runs, and kept between
 * starts. The detection tests give SystemLanguage made-up values and need no game; the others
 * build a ShellWorld, and most of them read the words off live objects. A text object is usually
 * fetched before the switch and read again after it, so the object already on screen must be
 * rewritten, not just a newly opened one. Tests that look at the settings file use a store in a
 * temporary directory and delete it in a finally block.
 */
using System.Text.Json.Nodes;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.Shell;

namespace Vantorel.Tests.UI;

/// <summary>
/// The language: the system's at the first start, the player's choice after it, and a change in the
/// settings that every open page and window shows at once.
/// </summary>
public class LanguageTests
{
    /// <summary>
    /// A variable that is set ends the search even when its language is not supported: with LC_ALL
    /// as "C" the result is null, although LANG says en_US.UTF-8. Territory, encoding and modifier
    /// do not count, so zh_TW.Big5 gives zh-Hans and en@euro gives en.
    /// </summary>
    [Theory]
    [InlineData("en_GB.UTF-8", null, "zh_CN.UTF-8", "en")]
    [InlineData(null, "zh_CN.UTF-8", "en_US.UTF-8", "zh-Hans")]
    [InlineData(null, null, "en_US", "en")]
    [InlineData(null, null, "zh_TW.Big5", "zh-Hans")]
    [InlineData("", null, "en", "en")]
    [InlineData(null, null, "de_DE.UTF-8", null)]
    [InlineData("C", null, "en_US.UTF-8", null)]
    [InlineData(null, null, null, null)]
    [InlineData(null, null, "en@euro", "en")]
    public void The_system_language_is_the_first_of_LC_ALL_LC_MESSAGES_and_LANG_that_is_set(string? all, string? messages, string? lang, string? expected)
    {
        // The lookup reads this dictionary, not the machine's environment. Its indexer throws for
        // an unknown key, so asking for a fourth variable would fail the test.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, SystemLanguage.FromEnvironment(name => env[name]));
    }

    /// <summary>
    /// The primary language is the low ten bits of a Windows language id: 0x0409 and 0x0809 both
    /// leave 0x009, English, while 0x0804 and 0x0404 leave 0x004, Chinese. 0x0407 leaves 0x007,
    /// which has no translation and gives null.
    /// </summary>
    [Theory]
    [InlineData(0x0409, "en")]
    [InlineData(0x0809, "en")]
    [InlineData(0x0804, "zh-Hans")]
    [InlineData(0x0404, "zh-Hans")]
    [InlineData(0x0407, null)]
    [InlineData(0, null)]
    public void A_Windows_language_id_gives_its_primary_language(int id, string? expected) =>
        Assert.Equal(expected, SystemLanguage.FromWindowsLanguageId(id));

    /// <summary>
    /// Each call names a new directory, so tests running side by side do not read each other's
    /// settings. The caller has to delete it, which is why the path is handed out.
    /// </summary>
    private static UserDataStore Store(out string dir)
    {
        dir = Path.Combine(Path.GetTempPath(), "vantorel-language-" + Guid.NewGuid().ToString("N"));
        return new UserDataStore(dir);
    }

    /// <summary>
    /// Single throws when the page has no button of that name or more than one.
    /// </summary>
    private static string ButtonText(GameObject page, string button) =>
        page.GetComponentsInChildren<Button>().Single(b => b.name == button).GetComponentInChildren<Text>()!.text;

    [Fact]
    public void A_language_chosen_in_the_settings_shows_at_once_on_the_page_and_the_menu_and_is_kept()
    {
        var store = Store(out var dir);
        try
        {
            // This world is disposed before the next one is built, because the current page, the
            // game manager and the strings are reached through static members. Only the store
            // passes from one to the other.
            using (var world = new ShellWorld(userData: store))
            {
                world.Launch();
                world.Settle();
                var start = UIPage.curPage!.gameObject;
                Assert.Equal("开始", ButtonText(start, "Start"));
                var menu = UIManager.instance!.OpenMenu();
                world.host.RunSeconds(0.5f);
                var title = menu.gameObject.Find("Content/Card/Title")!.GetComponent<Text>()!;
                Assert.Equal("设置", title.text);

                // The choice's buttons and feedbacks share their indexes: 1 is English here, and 0
                // is the language the page started in.
                world.host.Click(WindowWorld.Centre(menu.languageChoice!.buttons[1].gameObject));
                Assert.Equal("en", Strings.Language);
                Assert.Equal("Settings", title.text);
                Assert.Equal("Play", ButtonText(start, "Start"));
                Assert.Equal("Quit", ButtonText(start, "Quit"));
                // The chosen language is the filled button (the pointer's hover works from that fill).
                Assert.Equal(Theme.accent, menu.languageChoice.feedbacks[1].baseColor);
                Assert.Equal(Theme.line, menu.languageChoice.feedbacks[0].baseColor);
                menu.CloseMenu();
                world.host.RunSeconds(0.5f);
                Assert.Equal("en", (string?)JsonNode.Parse(store.ReadAllText(GameSettings.FileName)!)!["language"]);
            }
            // The next start takes the choice over the system's.
            using (var again = new ShellWorld(userData: store))
            {
                again.Launch();
                again.Settle();
                Assert.Equal("Play", ButtonText(UIPage.curPage!.gameObject, "Start"));
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_running_building_page_and_its_designer_texts_follow_a_change_of_language()
    {
        using var world = new ShellWorld();
        world.Launch(world.Blank);
        world.PlayLevel("office");
        world.host.RunSeconds(1f);
        var page = GameManager.buildingUINow!;
        var day = TimeUI.instance!.dayText!;
        Assert.Equal("第 01 天", day.text);
        Assert.Equal("星河写字楼", page.buildingName!.text);

        // No frame runs between setting the language and reading the texts, so the setter itself
        // must bring them up to date.
        GameManager.Instance.Language = Strings.English;
        Assert.Equal("Day 01", day.text);
        Assert.Equal("Galaxy Offices", page.buildingName.text);

        GameManager.Instance.Language = Strings.Chinese;
        Assert.Equal("第 01 天", day.text);
        Assert.Equal("星河写字楼", page.buildingName.text);
    }

    [Fact]
    public void The_launchers_language_holds_for_its_start_and_is_not_kept()
    {
        var store = Store(out var dir);
        try
        {
            // The stored language differs from the launcher's, so the page's words show which of
            // the two won.
            store.WriteAllText(GameSettings.FileName, """{"language":"zh-Hans"}""");
            using var world = new ShellWorld(userData: store);
            // Has to be set before Launch for the first page to come up in it.
            GameManager.Instance.launchLanguage = Strings.English;
            world.Launch();
            world.Settle();
            Assert.Equal("Play", ButtonText(UIPage.curPage!.gameObject, "Start"));
            // Saving while English is showing is the critical moment: the file must still hold the
            // player's own choice.
            GameManager.Instance.SaveSettings();
            Assert.Equal("zh-Hans", (string?)JsonNode.Parse(store.ReadAllText(GameSettings.FileName)!)!["language"]);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    public static TheoryData<int, string, string> Results => new()
    {
        { 1, "en", "Passengers delivered: 1\nAverage wait: 59 min\nDays in operation: 14\n" },
        { 12, "en", "Passengers delivered: 12\nAverage wait: 4 min\nDays in operation: 14\n" },
        { 12, "zh-Hans", "接送乘客数:12人\n平均等待时长:4min\n运营天数:14天\n" },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void The_results_read_in_either_language(int delivered, string language, string expected)
    {
        using var world = new ShellWorld();
        Strings.Current.SetLanguage(language);
        // The expected waits fit the second argument divided by the passengers, with the fraction
        // cut off: 59.9 / 1 reads 59, not 60, and 50 / 12, about 4.17, reads 4.
        Assert.Equal(expected, EndWarm.RecordText(delivered, delivered == 1 ? 59.9f : 50f, 14));
    }

    [Fact]
    public void The_lessons_caption_is_written_again_in_the_new_language_while_its_step_waits()
    {
        using var world = new ShellWorld();
        world.Launch(world.Blank);
        world.PlayLevel("guid");
        world.host.RunSeconds(1f);
        var caption = GuideManager.instance!.Prompt!.text!;
        Assert.Equal("点击模式按钮，把电梯 A 的停靠表切换为单向", caption.text);
        GameManager.Instance.Language = Strings.English;
        // The caption is given half a second to change, unlike the building page's texts, which
        // are read straight after the switch.
        world.host.RunSeconds(0.5f);
        Assert.Equal("Click the mode button to make car A's list of stops one-way", caption.text);
    }
}

/*
 * Checks what GameSettings reads from its JSON file and what is written back, from single texts up
 * to whole game starts. Tests that need just a parsed object go through Read; the others keep one
 * UserDataStore across several steps, because what the file holds afterwards is the result. Each
 * run uses a temporary directory named with a new GUID and removes it in a finally block, so runs
 * share no files. Log lines are counted as part of the outcome, since a damaged file has to be
 * reported as well as survived.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Tests.UI;

/// <summary>
/// The settings kept from one start to the next in their own file beside the save: what a file
/// gives, what an unreadable one gives, and the menu and the building view writing them as the
/// player changes them.
/// </summary>
public class SettingsTests
{
    private static (GameSettings settings, Logger log) Read(string? text)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vantorel-settings-" + Guid.NewGuid().ToString("N"));
        var store = new UserDataStore(dir);
        try
        {
            // Null and empty differ here: null writes no file and must log nothing, while an empty
            // string writes an empty file, which counts as unreadable and must log one line.
            if (text != null) store.WriteAllText(GameSettings.FileName, text);
            var log = new Logger(null) { echoToStandardError = false };
            return (GameSettings.Load(store, log), log);
        }
        finally
        {
            // With null text nothing was written, so the directory may not exist, and
            // Directory.Delete throws on a missing path.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The columns after the text are the expected volume, full screen, pause and zoom, then the
    /// number of log lines. A null volume means the settings hold none. The last row has two bad
    /// members, volume 2 and zoom "huge", yet expects one line in total, and its valid fullScreen
    /// is kept.
    /// </summary>
    public static TheoryData<string?, float?, bool, bool, string, int> Files => new()
    {
        // No file yet: the defaults (the music record's volume, a window, pausing, the base scale), nothing logged.
        { null, null, false, true, "1", 0 },
        { """{"version":1,"musicVolume":0.3,"fullScreen":true,"pauseOnFocusLoss":false,"zoom":"fit"}""", 0.3f, true, false, "fit", 0 },
        { """{"zoom":0.5}""", null, false, true, "0.5", 0 },
        // Unreadable: the defaults, one line.
        { "{ not json", null, false, true, "1", 1 },
        { "[1, 2]", null, false, true, "1", 1 },
        { "", null, false, true, "1", 1 },
        // One member out of its range: that one's default, one line naming it; the others as written.
        { """{"musicVolume":2,"fullScreen":true,"zoom":"huge"}""", null, true, true, "1", 1 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_settings_file_gives_what_it_holds_and_an_unreadable_one_the_defaults_with_one_line(string? text, float? volume, bool fullScreen, bool pause, string zoom, int lines)
    {
        var (settings, log) = Read(text);
        Assert.Equal(volume, settings.musicVolume);
        Assert.Equal(fullScreen, settings.fullScreen);
        Assert.Equal(pause, settings.pauseOnFocusLoss);
        // Zoom can be a word or a number, so it is compared through its text.
        Assert.Equal(zoom, settings.zoom.ToString());
        Assert.Equal(lines, log.WarningCount + log.ErrorCount);
        // Loading must not count as a change, even where defaults replaced bad values.
        Assert.False(settings.IsChanged);
    }

    [Fact]
    public void Members_a_later_game_added_are_written_back_as_they_were()
    {
        // Volume is the one member assigned after loading, so the other values checked below must
        // have come through from this text, the nested palette object included.
        var (settings, _) = Read("""{"version":1,"language":"en","uiScale":1.25,"palette":{"name":"dark"},"fullScreen":true}""");
        settings.musicVolume = 0.4f;
        var file = JsonNode.Parse(settings.ToJson())!.AsObject();
        Assert.Equal("en", (string?)file["language"]);
        Assert.Equal(1.25, (double)file["uiScale"]!);
        Assert.Equal("dark", (string?)file["palette"]!["name"]);
        Assert.Equal(0.4, (double)file["musicVolume"]!, 3);
        Assert.True((bool)file["fullScreen"]!);
        Assert.Equal(GameSettings.Version, (int)file["version"]!);
    }

    [Fact]
    public void The_menu_writes_the_volume_and_the_pause_setting_when_it_closes_and_the_next_start_uses_them_the_save_left_alone()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vantorel-settings-" + Guid.NewGuid().ToString("N"));
        var store = new UserDataStore(dir);
        const string save = "{\"the save\": \"as it was\"}";
        try
        {
            store.WriteAllText(SavaData.FileName, save);
            using (var w = new WindowWorld(userData: store))
            {
                var menu = w.windows.OpenMenu();
                w.host.Step();
                // The rectangle is read after a frame has run with the menu open. A click a
                // quarter of the way along the handle's travel should give a volume of 0.25.
                var travel = w.Object(menu.gameObject, "Content/Card/Volume/HandleArea").GetComponent<RectTransform>()!.worldRect;
                w.host.Click(new Vector2(travel.xMin + travel.width * 0.25f, travel.center.Y));
                w.Click(menu.pauseOnFocusLossToggle!.gameObject);
                Assert.False(store.Exists(GameSettings.FileName), "nothing is written while the menu is open");
                menu.CloseMenu();
                w.host.RunSeconds(0.5f);
                Assert.True(store.Exists(GameSettings.FileName));
            }
            var kept = JsonNode.Parse(store.ReadAllText(GameSettings.FileName)!)!.AsObject();
            Assert.Equal(0.25, (double)kept["musicVolume"]!, 2);
            Assert.False((bool)kept["pauseOnFocusLoss"]!);

            // A second world on the same store stands for the next start. Its music source,
            // manager and menu are checked separately, since each could miss the kept values by
            // itself.
            using (var again = new WindowWorld(userData: store))
            {
                Assert.Equal(0.25f, again.audio.bgmSource!.volume, 2);
                Assert.False(again.manager.pauseOnFocusLoss);
                var menu = again.windows.OpenMenu();
                again.host.Step();
                Assert.Equal(0.25f, menu.volumeSlider!.value, 2);
                Assert.False(menu.pauseOnFocusLossToggle!.isOn);
                Assert.Equal(0, again.host.Log.WarningCount + again.host.Log.ErrorCount);
            }
            // The save file is the save's alone.
            Assert.Equal(save, store.ReadAllText(SavaData.FileName));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Full_screen_kept_in_the_settings_is_taken_at_start_unless_the_launcher_set_the_window(bool launcherSetsWindow, bool expectFullScreen)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vantorel-settings-" + Guid.NewGuid().ToString("N"));
        var store = new UserDataStore(dir);
        try
        {
            store.WriteAllText(GameSettings.FileName, """{"fullScreen":true}""");
            using var host = new HeadlessHost(new AssetStore(Content.ShippedData.AssetRoot, GameJsonContext.Default), 1280, 720, store);
            UISystem.Install(host);
            GameTemplates.Register(host.Assets);
            // Set before Launch, because the kept full screen setting is taken up during that
            // call.
            GameManager.Instance.launchSetsWindow = launcherSetsWindow;
            var manager = GameManager.Launch();
            Assert.Equal(expectFullScreen, host.Screen.fullScreen);
            // Switching it off in the menu is kept too.
            manager.settings.fullScreen = false;
            // The file began with true in both cases, so reading false afterwards shows that the
            // save replaced it.
            manager.settings.Changed();
            manager.SaveSettings();
            Assert.False((bool)JsonNode.Parse(store.ReadAllText(GameSettings.FileName)!)!["fullScreen"]!);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}

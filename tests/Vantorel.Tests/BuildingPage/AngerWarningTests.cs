using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Office = Vantorel.Tests.BuildingPage.StatusBarTests.Office;

namespace Vantorel.Tests.BuildingPage;

/// <summary>
/// What the player sees and hears before the run is lost, headless on the office building: each
/// anger's sound and red chip, the first anger's card, and the halo round a passenger whose patience
/// is nearly gone or gone.
/// </summary>
public class AngerWarningTests
{
    private static AudioClip AngryClip => GameHost.Current.Assets.Load<SoundDatabase>(AudioManager.SoundDatabasePath).angry!.clips[0];

    private static int AngerSoundsPlaying() =>
        AudioManager.Instance!.AudioSourcePool.Count(s => s.isPlaying && s.clip == AngryClip);

    private static AngerNoticeUI Notice(HeadlessHost host) => host.Scene.FindObjectOfType<AngerNoticeUI>()!;

    private static PassengerUI CardOf(Passenger p) =>
        GameManager.buildingUINow!.floors[((Floor)p.room).floorNum - 1].roomUI!.CardOf(p)!;

    [Fact]
    public void Every_anger_sounds_and_flashes_the_count_chip_red_also_the_one_that_stops_the_game()
    {
        using var o = new Office();
        var host = o.host;
        var chip = o.Get<Image>("AngryChip");
        // Before any anger the chip is not there to see.
        Assert.Equal(0f, chip.color.a);
        Assert.Equal(0, AngerSoundsPlaying());

        for (int anger = 1; anger <= 3; anger++)
        {
            o.Anger(anger + 1);
            Assert.Equal(1, AngerSoundsPlaying());
            Assert.True(o.Bar.IsFlashing);
            // Lit: red behind white marks, the count readable on it.
            Assert.Equal(Theme.danger, chip.color);
            Assert.Equal(Theme.panel, o.Get<Text>("AngryCount").color);
            Assert.True(Theme.ContrastRatio(Theme.panel, Theme.danger) >= 4.5f);
            host.RunSeconds(BottomMenu.FlashSeconds + 0.05f);
            Assert.Equal(o.Bar.ChipRest, chip.color);
            // It flashes in real time: the third anger has stopped the game and the chip still goes on and off.
            if (anger == 3) Assert.Equal(0f, host.Time.timeScale);
            host.RunSeconds(BottomMenu.FlashSeconds);
            Assert.Equal(Theme.danger, chip.color);
            host.RunSeconds(2 * BottomMenu.FlashTimes * BottomMenu.FlashSeconds);
            Assert.False(o.Bar.IsFlashing);
            // At rest after a first anger the chip stays pale red, with the count in ink on it.
            Assert.Equal(BottomMenu.instance!.ChipRest, chip.color);
            Assert.Equal(Theme.ink, o.Get<Text>("AngryCount").color);
            Assert.True(Theme.ContrastRatio(Theme.ink, chip.color) >= 4.5f);
            if (anger < 3) host.RunSeconds(1f);
        }
    }

    [Fact]
    public void Passengers_who_lose_patience_in_one_frame_make_one_sound()
    {
        using var o = new Office();
        var host = o.host;
        for (int i = 0; i < 2; i++) o.Wait(1, 4, patient: 0.1f);
        Assert.True(host.StepUntil(() => o.Bar.AngryCount == 2, 60));
        Assert.Equal(1, AngerSoundsPlaying());
    }

    [Fact]
    public void The_first_anger_shows_a_card_that_goes_by_itself_even_while_paused_and_the_second_shows_none()
    {
        using var o = new Office();
        var host = o.host;
        var notice = Notice(host);
        Assert.False(notice.IsShown);
        o.Anger();
        Assert.True(notice.IsShown);
        var card = notice.card!;
        Assert.Equal(Strings.Get(AngerNoticeUI.Title.key), card.gameObject.FindDeep("Title")!.GetComponent<Text>()!.text);
        Assert.Equal(Strings.Get(AngerNoticeUI.Body.key), card.gameObject.FindDeep("Body")!.GetComponent<Text>()!.text);
        // It sits under the cars' buttons, in the window, and lets the pointer through to what lies under it.
        var rect = card.worldRect;
        var buttons = GameManager.buildingUINow!.elevatorTrackButtonsCanva!.worldRect;
        Assert.True(rect.yMax <= buttons.yMin + 0.5f, $"the card {rect} covers the cars' buttons {buttons}");
        Assert.True(rect.xMin >= 0 && rect.xMax <= 1280, $"the card {rect} leaves the window");
        host.RunSeconds(1f);
        var hits = new List<RaycastResult>();
        UISystem.current.RaycastAll(rect.center, hits);
        Assert.DoesNotContain(hits, h => h.gameObject!.IsDescendantOf(card.gameObject));

        // Paused, it still goes: it counts real time.
        o.Click("PauseButton");
        Assert.Equal(0f, host.Time.timeScale);
        host.RunSeconds(AngerNoticeUI.ShowSeconds - 1.5f);
        Assert.True(notice.IsShown);
        host.RunSeconds(1f + Theme.settle + 0.1f);
        Assert.False(notice.IsShown);

        o.Click("Speed1Button");
        o.Anger(3);
        Assert.Equal(2, o.Bar.AngryCount);
        host.RunFrames(5);
        Assert.False(notice.IsShown);
    }

    [Fact]
    public void The_card_goes_at_once_when_the_run_is_lost_while_it_shows()
    {
        using var o = new Office();
        var host = o.host;
        var notice = Notice(host);
        // Three at once: the first anger's card comes and the third's end takes it away in the same frame.
        for (int i = 0; i < 3; i++) o.Wait(1, 4, patient: 0.1f);
        Assert.True(host.StepUntil(() => o.Bar.AngryCount == 3, 60));
        Assert.False(notice.IsShown);
        Assert.True(host.StepUntil(() => host.Scene.FindObjectOfType<EndWarm>() != null, 600));
        host.RunSeconds(AngerNoticeUI.ShowSeconds + 1f);
        Assert.False(notice.IsShown);
    }

    [Fact]
    public void A_continued_run_that_had_its_first_anger_gets_no_card_at_its_next()
    {
        string save;
        using (var first = new Office())
        {
            first.Anger();
            var manager = GameManager.Instance;
            manager.buildingSavaData = new BuildingSavaData(first.building);
            save = SavaData.ToJson(manager);
        }
        using var world = new Vantorel.Tests.Shell.ShellWorld(save);
        var again = world.Launch();
        var host = world.host;
        host.RunFrames(60);
        host.Click(host.FindByName("Continue")!.GetComponent<RectTransform>()!.worldRect.center);
        Assert.True(host.StepUntil(() => again.isOnGame, 1200), "the run never started");
        Assert.Equal(1, GameManager.buildingNow!.angryCount);
        var running = GameManager.buildingNow;
        var human = running.AddHuman(Library.passengerDataLibrary.all[0], null)!;
        human.curRoom = running.floors[1];
        human.AddPassenger(running.floors[1], running.floors[0], 0.05f);
        Assert.True(host.StepUntil(() => running.angryCount == 2, 60));
        Assert.True(again.isOnGame);
        host.RunFrames(5);
        Assert.False(Notice(host).IsShown);
    }

    [Fact]
    public void A_passenger_in_the_last_stretch_has_a_pulsing_halo_and_one_who_turns_angry_bursts_and_stays_marked()
    {
        using var o = new Office();
        var host = o.host;
        var p = o.Wait(2, 1, patient: 30f);
        var card = CardOf(p);
        Assert.False(card.HaloShown);
        p.waittingTime = 30f - PassengerUI.shortPatientTime;
        host.Step();
        Assert.Equal(PatienceState.danger, card.State);
        Assert.True(card.HaloShown);
        // The halo pulses in real time, also while the game is paused.
        o.Click("PauseButton");
        var alphas = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            alphas.Add(card.halo!.color.a);
        }
        Assert.InRange(alphas.Min(), PassengerUI.HaloLow - 0.01f, PassengerUI.HaloLow + 0.2f);
        Assert.InRange(alphas.Max(), PassengerUI.HaloHigh - 0.2f, PassengerUI.HaloHigh + 0.01f);
        // It stands behind the figure, centred on the card.
        var halo = card.halo!.rectTransform.worldRect;
        var figure = card.frame!.rectTransform.worldRect;
        Assert.True(halo.Contains(figure.center) && Vector2.Distance(halo.center, card.Rect.worldRect.center) < 0.5f);
        Assert.Equal(0, card.halo.rectTransform.GetSiblingIndex());

        o.Click("Speed1Button");
        Assert.True(host.StepUntil(() => card.State == PatienceState.angry, 60 * 12));
        Assert.True(card.IsBursting);
        float biggest = 0f;
        host.StepUntil(() => { biggest = Math.Max(biggest, card.halo.rectTransform.localScale.X); return !card.IsBursting; }, 600);
        Assert.InRange(biggest, PassengerUI.BurstScale - 0.1f, PassengerUI.BurstScale + 0.01f);
        Assert.Equal(1f, card.halo.rectTransform.localScale.X);
        host.RunSeconds(0.5f);
        Assert.True(card.HaloShown);
        Assert.Equal(PassengerUI.HaloAngry, card.halo.color.a, 0.01f);
    }

    [Fact]
    public void A_card_made_for_someone_angry_already_shows_the_halo_without_a_burst_and_a_calm_one_shows_none()
    {
        using var o = new Office();
        var host = o.host;
        var angry = o.Wait(3, 1, patient: 5f);
        angry.waittingTime = 6f;
        var calm = o.Wait(3, 2, patient: 600f);
        // A fresh view of the floor makes fresh cards.
        var floorView = GameManager.buildingUINow!.floors[2];
        floorView.roomUI!.SetRoom(o.building.floors[2]);
        host.Step();
        var card = floorView.roomUI.CardOf(angry)!;
        Assert.Equal(PatienceState.angry, card.State);
        Assert.True(card.HaloShown);
        Assert.False(card.IsBursting);
        Assert.False(floorView.roomUI.CardOf(calm)!.HaloShown);
    }
}

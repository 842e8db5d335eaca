/*
 * Checks how a card turns patience and waiting into two bars, a state and colours, and how it
 * shows target, weight and access mark. Every test builds a RowWorld, whose clock stands still,
 * adds passengers with Wait and finds their cards with Card. The theory sets the waiting directly
 * and takes one step, while the growth test lets the clock run with Play and crosses the same
 * states in order.
 */
using Vantorel.Engine;

namespace Vantorel.Tests.BuildingViews;

/// <summary>A passenger's card: its bars and colours by the patience left, its target, weight and accessibility mark.</summary>
public class PassengerCardTests
{
    /// <summary>
    /// The short bar covers the last 10 of the patience and the long bar what comes before. With
    /// 60, the long bar fills over 50, so 25 waited gives 25 / 50 = 0.5, and 55 waited gives a
    /// short bar of (55 - 50) / 10 = 0.5. With 8, 2 of the last 10 are gone at the start, hence
    /// 0.2, and 4 waited makes it 0.6. Caution begins when half the patience is used, danger when
    /// 10 is left, angry when none is.
    /// </summary>
    public static TheoryData<float, float, float, float, PatienceState> Patience => new()
    {
        // patience, waited, long bar, short bar, state
        { 60f, 0f, 0f, 0f, PatienceState.good },
        { 60f, 25f, 0.5f, 0f, PatienceState.good },
        { 60f, 30f, 0.6f, 0f, PatienceState.caution },
        { 60f, 45f, 0.9f, 0f, PatienceState.caution },
        { 60f, 50f, 1f, 0f, PatienceState.danger },
        { 60f, 55f, 1f, 0.5f, PatienceState.danger },
        { 60f, 60f, 1f, 1f, PatienceState.angry },
        // Twenty: half of it is the last stretch, so it goes from good to danger.
        { 20f, 5f, 0.5f, 0f, PatienceState.good },
        { 20f, 10f, 1f, 0f, PatienceState.danger },
        // Ten or less: the long bar is full from the start, the short one part-filled.
        { 8f, 0f, 1f, 0.2f, PatienceState.danger },
        { 8f, 4f, 1f, 0.6f, PatienceState.danger },
    };

    [Theory]
    [MemberData(nameof(Patience))]
    public void The_bars_fill_with_the_waiting_and_take_the_colour_of_the_patience_left(float patient, float waited, float longFill, float shortFill, PatienceState state)
    {
        using var world = new RowWorld();
        var p = world.Wait(2, 4, patient: patient, waited: waited);
        // One step lets the card take up the waiting that was set; with the clock stopped it adds
        // nothing to that waiting.
        world.host.Step();
        var card = world.Card(p);
        Assert.Equal(longFill, card.longPatient!.fillAmount, 3);
        Assert.Equal(shortFill, card.shortPatient!.fillAmount, 3);
        Assert.Equal(state, card.State);
        // Angry falls into the last arm, so its bars share the danger colour and only the figure
        // tells the two states apart.
        var colour = state switch { PatienceState.good => Theme.good, PatienceState.caution => Theme.caution, _ => Theme.danger };
        Assert.Equal(colour, card.longPatientBack!.color);
        Assert.Equal(colour, card.shortPatientBack!.color);
        // An angry passenger's figure changes shape as well as colour.
        Assert.Equal(state == PatienceState.angry ? card.angrySprite : world.host.Assets.Load<Sprite>("Sprites/figures/passenger"), card.frame!.sprite);
        Assert.Equal(state == PatienceState.angry ? Theme.danger : p.data.color, card.frame.color);
    }

    [Fact]
    public void The_bars_follow_the_waiting_as_it_grows_and_the_colour_changes_once_per_state()
    {
        using var world = new RowWorld();
        var p = world.Wait(1, 3, patient: 30f);
        var card = world.Card(p);
        Assert.Equal(PatienceState.good, card.State);
        world.Play(10f);
        Assert.InRange(p.waittingTime, 9.9f, 10.1f);
        // Patience 30 leaves 30 - 10 = 20 for the long bar, so 10 waited fills half. The
        // passenger's own time is used because whole frames may not add up to exactly 10.
        Assert.Equal(p.waittingTime / 20f, card.longPatient!.fillAmount, 2);
        Assert.Equal(0f, card.shortPatient!.fillAmount);
        world.Play(6f); // 16 waited, 14 left: half is gone
        Assert.Equal(PatienceState.caution, card.State);
        Assert.Equal(Theme.caution, card.longPatientBack!.color);
        world.Play(9f); // 25 waited: the last stretch, half of it used
        Assert.Equal(PatienceState.danger, card.State);
        Assert.Equal(1f, card.longPatient.fillAmount);
        Assert.Equal(0.5f, card.shortPatient.fillAmount, 1);
        // 31 waited is past the patience of 30, and the short bar stays at 1 instead of
        // overfilling.
        world.Play(6f);
        Assert.Equal(PatienceState.angry, card.State);
        Assert.Equal(1f, card.shortPatient.fillAmount);
    }

    [Fact]
    public void A_card_shows_its_target_its_weight_only_when_not_1_and_the_mark_only_for_kinds_who_need_access()
    {
        using var world = new RowWorld();
        var wheelchair = world.fx.Kind("wheelchair", weight: 2, patient: 90f);
        wheelchair.isDisability = true;
        wheelchair.color = new Color(0.8f, 0.47f, 0.65f, 1f);
        var light = world.Wait(1, 3, weight: 1);
        var heavy = world.Wait(1, 4, weight: 2);
        var access = world.Wait(2, 1, kind: wheelchair, weight: 2);
        world.host.Step();

        var a = world.Card(light);
        Assert.Equal("03", a.targetText!.text);
        Assert.False(a.weightText!.gameObject.activeSelf);
        Assert.False(a.disablity!.gameObject.activeSelf);
        // No kind was given to Wait, so the figure has the colour of the fixture's worker.
        Assert.Equal(world.fx.worker.color, a.frame!.color);

        var b = world.Card(heavy);
        Assert.Equal("04", b.targetText!.text);
        Assert.True(b.weightText!.gameObject.activeSelf);
        Assert.Equal("2", b.weightText.text);
        Assert.False(b.disablity!.gameObject.activeSelf);

        var c = world.Card(access);
        Assert.Equal("01", c.targetText!.text);
        Assert.True(c.disablity!.gameObject.activeSelf);
        Assert.Equal("2", c.weightText!.text);
        Assert.Equal(wheelchair.color, c.frame!.color);
    }
}

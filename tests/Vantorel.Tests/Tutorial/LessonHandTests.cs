/*
 * Replays the lesson's rows in order in one world and, at steps that have a target, samples the
 * hand's rectangle against the window's edges and the cards' titles. Each row is inspected before
 * its Act, because acting ends the step and brings the hint down with it. Layout faults are
 * gathered as text and asserted after the last row, so one run reports them together.
 */
using Vantorel.Engine.UI;

namespace Vantorel.Tests.Tutorial;

/// <summary>Where the lesson's hints stand at the window sizes a player is checked at: the hand and the caption.</summary>
public class LessonHandTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1000, 800)]
    [InlineData(1920, 1080)]
    public void The_hand_never_hangs_off_the_window_nor_covers_a_cards_title_and_the_caption_is_body_size(int width, int height)
    {
        using var w = new LessonWorld(width, height);
        var faults = new List<string>();
        int looked = 0;
        foreach (var row in Lesson.Rows())
        {
            LessonTests.Reach(w, row);
            var prompt = w.Guide.Prompt!;
            if (prompt.IsShown && prompt.text!.fontSize < Theme.body) faults.Add($"{row}: the caption at {prompt.text.fontSize}");
            // Held from before Act, so that the wait below can tell by reference that the guide
            // has moved on.
            var step = w.Guide.Current;
            if (row.Target != null && step != null)
            {
                Assert.True(w.host.StepUntil(() => step.isGuided, 120), $"no hint at {row}");
                // Past a hand's flight in from afar: then it rests (or acts its drag, looked at all along).
                w.host.RunSeconds(ClickButtonGuidEvent.FlySeconds + 0.1f);
                // Forty looks 0.15 seconds apart span about 6 seconds, catching a moving hand at
                // many points of its path.
                for (int look = 0; look < 40; look++)
                {
                    foreach (var hand in w.Hands().Where(h => !h.IsVanishing))
                    {
                        looked++;
                        var r = hand.hand!.rectTransform.worldRect;
                        // Half a unit of slack absorbs rounding: at width 1280 a right edge of
                        // 1280.4 passes and 1280.6 is a fault.
                        if (r.xMin < -0.5f || r.yMin < -0.5f || r.xMax > width + 0.5f || r.yMax > height + 0.5f)
                            faults.Add($"{row}: the hand {r} hangs off the {width} x {height} window");
                        foreach (var card in w.host.Scene.FindObjectsOfType<UpgradAward>())
                            if (card.nameText is { } title && title.gameObject.activeInHierarchy && title.rectTransform.worldRect.Overlaps(r))
                                faults.Add($"{row}: the hand {r} covers the title of the card {title.text}");
                    }
                    w.host.RunSeconds(0.15f);
                }
            }
            row.Act(w);
            if (step != null) Assert.True(w.host.StepUntil(() => w.Guide.Current != step, 60), $"the step {row} did not end when it was done");
            row.Then(w);
        }
        // Without hands the fault list would be empty too; one hand seen throughout a step gives
        // 40 looks, so two such steps are not enough.
        Assert.True(looked > 100, $"only {looked} looks at a hand");
        // A resting hand can repeat the same message at every look.
        Assert.Empty(faults.Distinct());
    }
}

using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel;

// The pieces the steps are made of: a caption alone, a click, a click on a floor's row, a drag, an award.
public sealed partial class GuideManager
{
    /// <summary>A step that waits on nothing the player does: its caption only.</summary>
    private void Begin(string step, string caption)
    {
        Step = step;
        Current = null;
        Target = null;
        ShowCaption(caption);
    }

    /// <summary>A step whose target is not there: said in the log, and the lesson goes on with the next step.</summary>
    private void Skip(string step, string why, Action next)
    {
        Logger.Current.Info($"The lesson's step {step} {why}; it goes on to the next.", where: this);
        Current = null;
        Target = null;
        next();
    }

    /// <summary>
    /// A click step on <paramref name="button"/>. A target that is not there (no such stop, no such
    /// button) has nothing to point at: the lesson goes on with the next step.
    /// </summary>
    private void Click(string step, string caption, Button? button, float delay, bool bornRandom, bool follow, Action next)
    {
        Step = step;
        if (button == null || button.IsDestroyed || !button.gameObject.activeInHierarchy)
        {
            Skip(step, "has nothing to point at", next);
            return;
        }
        ShowCaption(caption);
        Target = button.gameObject;
        Current = new ClickButtonGuidEvent(delay, next, button, bornRandom, follow);
    }

    /// <summary>A click on floor <paramref name="number"/>'s row; the view glides to the row first, so that it is in sight.</summary>
    private void ClickFloorRow(string step, int number, string caption, float delay, Action next)
    {
        Button? button = null;
        if (page != null && number >= 1 && number <= page.floors.Count)
        {
            var row = page.floors[number - 1];
            button = row.GetComponentInChildren<Button>();
            if (row.GetComponent<RectTransform>() is { } rect) BuildingView.instance?.StartTracking(rect, false);
        }
        Click(step, caption, button, delay, false, true, next);
    }

    /// <summary>A drag of the inventory's acceleration onto car <paramref name="car"/>'s shaft.</summary>
    private void DragToCar(string step, int car, string caption, Action next)
    {
        Step = step;
        var slot = page?.upgradOptionMenu?.GetUIPos(Upgrades.acceleration);
        var draggable = slot?.GetComponent<Draggable>();
        var shaft = Shaft(car);
        if (slot == null || draggable == null || shaft == null || building == null || Held(building.upgradManager, Upgrades.acceleration) == 0)
        {
            Skip(step, "has nothing to drag", next);
            return;
        }
        ShowCaption(caption);
        Target = slot.gameObject;
        Current = new DragGuidEvent(1f, next, draggable, slot.gameObject, shaft.gameObject);
    }

    /// <summary>The award window with two fixed offers, of which only the first can be taken.</summary>
    private void FixedAward(string step, Upgrad first, Upgrad second, string caption, Action next)
    {
        Step = step;
        var award = page?.UpgradAward(new List<Upgrad> { first, second });
        if (award == null || award.upgradAwards.Count == 0)
        {
            Skip(step, "could not open its award", next);
            return;
        }
        if (award.title != null) LocalizedText.Bind(award.title, UpgradAwardTemplate.LessonTitle.key);
        for (int i = 1; i < award.upgradAwards.Count; i++)
            if (award.upgradAwards[i].button is { } other) other.interactable = false;
        Click(step, caption, award.upgradAwards[0].button, 0.1f, false, false, next);
    }
}

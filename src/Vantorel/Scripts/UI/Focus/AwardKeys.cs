namespace Vantorel.UI;

/// <summary>The morning award's keys: 1, 2 and 3 take its first, second or third card, as a click on it does.</summary>
public sealed class AwardKeys : SceneComponent, IKeyHandler
{
    public UpgradAwardUI? award;

    public bool OnKeyDown(Key key)
    {
        int card = key - Key.Digit1;
        if (award == null || card < 0 || card > 2 || card >= award.upgradAwards.Count) return false;
        var taken = award.upgradAwards[card];
        if (taken.button is { } button && !button.IsInteractable()) return true;
        taken.Take();
        return true;
    }
}

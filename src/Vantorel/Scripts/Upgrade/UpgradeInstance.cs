/*
 * Pairs one upgrade kind with a count; the parameterless constructor leaves upgrade null until it
 * is set.
 */
namespace Vantorel.Model;

/// <summary>An upgrade kind with its count.</summary>
public sealed class UpgradeInstance
{
    public Upgrad upgrade = null!;
    public int times;

    public UpgradeInstance() { }

    public UpgradeInstance(Upgrad upgrade, int times)
    {
        this.upgrade = upgrade;
        this.times = times;
    }
}

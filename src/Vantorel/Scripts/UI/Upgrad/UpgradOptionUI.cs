namespace Vantorel;

/// <summary>One upgrade option: the upgrade's icon and its count in the manager shown.</summary>
public sealed class UpgradOptionUI : SceneComponent
{
    public Upgrad? upgrad;
}

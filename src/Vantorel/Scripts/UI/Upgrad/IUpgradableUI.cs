namespace Vantorel.UI;

/// <summary>A drop target for upgrades (a floor row, a shaft with a car): its owner's upgrade manager, and applying an option's upgrade to it.</summary>
public interface IUpgradableUI
{
    /// <summary>The target's manager, or none (a shaft without a car accepts nothing).</summary>
    UpgradManager? UpgradManager { get; }

    /// <summary>Applies the option's upgrade; false when there is no manager or it does not take it.</summary>
    bool Upgrad(UpgradOptionUI option) => UpgradManager is { } m && m.TryUpgrade(option.upgrad!);
}

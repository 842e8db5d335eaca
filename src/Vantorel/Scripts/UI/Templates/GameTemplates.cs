/*
 * Ties each template's path to the code that builds it, so that callers ask an AssetStore for a
 * path and need not know the builder. Register gives the store one lambda per path and builds
 * nothing itself; the store runs a lambda when its path is first loaded. Preload makes some of
 * those first loads happen early, so Register has to run on the same store before it. The class
 * holds no state of its own: what has been built belongs to the store.
 */
namespace Vantorel.UI;

/// <summary>
/// Every template of the game (pages, windows, cards), registered under its path in one place. Each
/// is built by its own builder the first time its path is loaded, and only cloned from then on.
/// </summary>
public static class GameTemplates
{
    /// <summary>
    /// These strings are lookup keys, matched whole between registering and loading. A new template
    /// needs a constant here and a line in Register under the same constant.
    /// </summary>
    public const string BuildingPage = "Templates/Pages/Building";
    public const string Menu = "Templates/Windows/Menu";
    public const string Warn = "Templates/Windows/Warn";
    public const string Help = "Templates/Windows/Help";
    public const string Results = "Templates/Windows/Results";
    public const string Report = "Templates/Windows/Report";
    public const string Moment = "Templates/Windows/Moment";
    public const string UpgradAward = "Templates/Windows/UpgradAward";
    public const string AwardCard = "Templates/Cards/Award";
    public const string StartPage = "Templates/Pages/Start";
    public const string ChooseBuildingPage = "Templates/Pages/ChooseBuilding";
    /// <summary>
    /// Ends in the same word as BuildingPage's path; only the middle part, Cards against Pages,
    /// keeps the two keys apart.
    /// </summary>
    public const string BuildingCard = "Templates/Cards/Building";
    public const string FloorIcon = "Templates/Cards/FloorIcon";
    public const string FloorRow = "Templates/Building/FloorRow";
    public const string Shaft = "Templates/Building/Shaft";
    public const string Car = "Templates/Building/Car";
    public const string TrackButton = "Templates/Building/TrackButton";
    public const string PassengerCard = "Templates/Building/PassengerCard";
    public const string UpgradOption = "Templates/Building/UpgradOption";
    public const string InventoryOption = "Templates/Building/InventoryOption";
    public const string UpgradOptionCopy = "Templates/Building/UpgradOptionCopy";
    public const string UpgradDragCopy = "Templates/Building/UpgradDragCopy";
    public const string OperationKey = "Templates/Building/OperationKey";
    public const string ScheduleItem = "Templates/Building/ScheduleItem";
    public const string ClickHand = "Templates/Guide/ClickHand";
    public const string GuidePrompt = "Templates/Guide/Prompt";

    /// <summary>
    /// Loads what the first page needs before it is asked for: the libraries (checked) and every
    /// template. It touches no scene and no window, so the launcher runs it while the window opens.
    /// </summary>
    public static void Preload(AssetStore assets)
    {
        // Only the read counts here: the getter does its work now, and the discarded value is not
        // needed.
        _ = Library.buildingLibrary;
        _ = Library.uiPageLibrary;
        // The returned templates are dropped because the store keeps them, so a later load of
        // these five paths finds them built. A path added here must also be registered.
        foreach (var path in new[] { Menu, Warn, Help, BuildingCard, FloorIcon }) assets.Load<GameObject>(path);
    }

    /// <summary>Registers the builders with a store (again for a new store; registering twice is harmless).</summary>
    public static void Register(AssetStore assets)
    {
        // Each lambda captures the store passed in, so a builder draws its assets from the store
        // that holds its template. As building waits for a load, the order of these lines does not
        // matter.
        assets.RegisterTemplate(BuildingPage, () => BuildingPageTemplate.Build(assets));
        assets.RegisterTemplate(FloorRow, () => FloorRowTemplate.Build(assets));
        assets.RegisterTemplate(Shaft, () => ShaftTemplate.Build(assets));
        // The car has its own path although the shaft's class builds it, so it can be cloned
        // without a shaft.
        assets.RegisterTemplate(Car, () => ShaftTemplate.BuildCar(assets));
        assets.RegisterTemplate(TrackButton, () => TrackButtonTemplate.Build(assets));
        assets.RegisterTemplate(PassengerCard, () => PassengerCardTemplate.Build(assets));
        assets.RegisterTemplate(UpgradOption, () => UpgradOptionTemplate.BuildOption(assets));
        assets.RegisterTemplate(InventoryOption, () => UpgradOptionTemplate.BuildInventoryOption(assets));
        assets.RegisterTemplate(UpgradOptionCopy, () => UpgradOptionTemplate.BuildCopy(assets));
        assets.RegisterTemplate(UpgradDragCopy, () => UpgradOptionTemplate.BuildDragCopy(assets));
        assets.RegisterTemplate(OperationKey, () => OperationPanelTemplate.BuildKey(assets));
        assets.RegisterTemplate(ScheduleItem, () => ScheduleTemplate.BuildItem(assets));
        assets.RegisterTemplate(ClickHand, () => ClickHandTemplate.Build(assets));
        // The namespace is needed: inside this class the bare name GuidePrompt means the string
        // constant, which has no Build method.
        assets.RegisterTemplate(GuidePrompt, () => Vantorel.GuidePrompt.Build(assets));
        assets.RegisterTemplate(Menu, () => MenuTemplate.Build(assets));
        assets.RegisterTemplate(Warn, () => WarnTemplate.Build(assets));
        assets.RegisterTemplate(Help, () => HelpTemplate.Build(assets));
        assets.RegisterTemplate(Results, () => ResultsTemplate.Build(assets));
        assets.RegisterTemplate(Report, () => ReportTemplate.Build(assets));
        assets.RegisterTemplate(Moment, () => MomentTemplate.Build(assets));
        assets.RegisterTemplate(UpgradAward, () => UpgradAwardTemplate.Build(assets));
        assets.RegisterTemplate(AwardCard, () => UpgradAwardTemplate.BuildCard(assets));
        assets.RegisterTemplate(StartPage, () => StartPageTemplate.Build(assets));
        assets.RegisterTemplate(ChooseBuildingPage, () => ChooseBuildingPageTemplate.Build(assets));
        assets.RegisterTemplate(BuildingCard, () => BuildingCardTemplate.Build(assets));
        assets.RegisterTemplate(FloorIcon, () => BuildingCardTemplate.BuildFloorIcon(assets));
    }
}

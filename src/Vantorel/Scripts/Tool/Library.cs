namespace Vantorel;

/// <summary>
/// The six libraries of designer data, loaded from the current host's asset store on first use and
/// checked as a whole before any of them is handed out.
/// </summary>
public static class Library
{
    private static PassengerLibrary? _passengerDataLibrary;
    private static UpgradeLibrary? _upgraddeLibrary;
    private static ElevatorLibrary? _elevatorLibrary;
    private static UIPageLibrary? _uiPageLibrary;
    private static FloorLibrary? _floorLibrary;
    private static BuildingLibrary? _buildingLibrary;
    private static AssetStore? loadedFrom;

    public static PassengerLibrary passengerDataLibrary { get { EnsureLoaded(); return _passengerDataLibrary!; } }
    public static UpgradeLibrary upgraddeLibrary { get { EnsureLoaded(); return _upgraddeLibrary!; } }
    public static ElevatorLibrary elevatorLibrary { get { EnsureLoaded(); return _elevatorLibrary!; } }
    /// <summary>The page templates: loaded on their own first use (building them needs the pictures), after the others.</summary>
    public static UIPageLibrary uiPageLibrary
    {
        get
        {
            EnsureLoaded();
            if (!ReferenceEquals(pagesFrom, loadedFrom))
            {
                GameTemplates.Register(loadedFrom!);
                // Missing from the store: left empty, like the other libraries.
                _uiPageLibrary = loadedFrom!.TryLoad<UIPageLibrary>("Data/Library/UIPageLibrary");
                pagesFrom = loadedFrom;
            }
            return _uiPageLibrary!;
        }
    }
    private static AssetStore? pagesFrom;
    public static FloorLibrary floorLibrary { get { EnsureLoaded(); return _floorLibrary!; } }
    public static BuildingLibrary buildingLibrary { get { EnsureLoaded(); return _buildingLibrary!; } }

    /// <summary>Forgets the loaded libraries; the next access loads them again (tests register fresh records).</summary>
    internal static void Reset()
    {
        loadedFrom = null;
        pagesFrom = null;
    }

    private static void EnsureLoaded()
    {
        var store = GameHost.Current.Assets;
        if (ReferenceEquals(loadedFrom, store)) return;

        // A library missing from the store leaves its field empty.
        var passengers = store.TryLoad<PassengerLibrary>("Data/Library/PassengerLibrary");
        var upgrades = store.TryLoad<UpgradeLibrary>("Data/Library/UpgradeLibrary");
        var elevators = store.TryLoad<ElevatorLibrary>("Data/Library/ElevatorLibrary");
        var floors = store.TryLoad<FloorLibrary>("Data/Library/FloorLibrary");
        var buildings = store.TryLoad<BuildingLibrary>("Data/Library/BuildingLibrary");

        // Refused data leaves the libraries unloaded, so every later access reports it again.
        new DesignerDataCheck(upgrades).Run(passengers, upgrades, elevators, floors, buildings);

        _passengerDataLibrary = passengers;
        _upgraddeLibrary = upgrades;
        _elevatorLibrary = elevators;
        _uiPageLibrary = null;
        pagesFrom = null;
        _floorLibrary = floors;
        _buildingLibrary = buildings;
        loadedFrom = store;
    }
}

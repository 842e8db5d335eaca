using Vantorel.UI;

namespace Vantorel;

/// <summary>
/// The six libraries of designer data, loaded from the current host's asset store on first use and
/// checked as a whole before any of them is handed out. Each host keeps its own.
/// </summary>
public static class Library
{
    private sealed class Loaded
    {
        public bool records;
        public bool pages;
        public PassengerLibrary? passengers;
        public UpgradeLibrary? upgrades;
        public ElevatorLibrary? elevators;
        public UIPageLibrary? uiPages;
        public FloorLibrary? floors;
        public BuildingLibrary? buildings;
    }

    public static PassengerLibrary passengerDataLibrary => Records().passengers!;
    public static UpgradeLibrary upgraddeLibrary => Records().upgrades!;
    public static ElevatorLibrary elevatorLibrary => Records().elevators!;
    public static FloorLibrary floorLibrary => Records().floors!;
    public static BuildingLibrary buildingLibrary => Records().buildings!;

    /// <summary>The page templates: loaded on their own first use (building them needs the pictures), after the others.</summary>
    public static UIPageLibrary uiPageLibrary
    {
        get
        {
            var loaded = Records();
            if (!loaded.pages)
            {
                var store = GameHost.Current.Assets;
                GameTemplates.Register(store);
                // Missing from the store: left empty, like the other libraries.
                loaded.uiPages = store.TryLoad<UIPageLibrary>("Data/Library/UIPageLibrary");
                loaded.pages = true;
            }
            return loaded.uiPages!;
        }
    }

    /// <summary>Forgets the host's loaded libraries; the next access loads them again (a test that registers fresh records).</summary>
    internal static void Reset()
    {
        var loaded = HostServices.Of<Loaded>();
        loaded.records = false;
        loaded.pages = false;
    }

    private static Loaded Records()
    {
        var loaded = HostServices.Of<Loaded>();
        if (loaded.records) return loaded;
        var store = GameHost.Current.Assets;

        // A library missing from the store leaves its field empty.
        var passengers = store.TryLoad<PassengerLibrary>("Data/Library/PassengerLibrary");
        var upgrades = store.TryLoad<UpgradeLibrary>("Data/Library/UpgradeLibrary");
        var elevators = store.TryLoad<ElevatorLibrary>("Data/Library/ElevatorLibrary");
        var floors = store.TryLoad<FloorLibrary>("Data/Library/FloorLibrary");
        var buildings = store.TryLoad<BuildingLibrary>("Data/Library/BuildingLibrary");

        // Refused data leaves the libraries unloaded, so every later access reports it again.
        new DesignerDataCheck(upgrades).Run(passengers, upgrades, elevators, floors, buildings);

        loaded.passengers = passengers;
        loaded.upgrades = upgrades;
        loaded.elevators = elevators;
        loaded.uiPages = null;
        loaded.pages = false;
        loaded.floors = floors;
        loaded.buildings = buildings;
        loaded.records = true;
        return loaded;
    }
}

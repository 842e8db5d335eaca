using Vantorel.UI;
namespace Vantorel;

/// <summary>What the launcher asks of the game's shell: the page to open on, and a window over it (for screenshots and tests).</summary>
public static class Shell
{
    /// <summary>
    /// The page component named by the launcher's --page ("start", "select", "building:NAME"); for a
    /// building, the chosen building is set too. False with a message when the name is unknown.
    /// </summary>
    public static bool TryFirstPage(string page, out UIPage? first, out string? error)
    {
        var pages = Library.uiPageLibrary;
        error = null;
        first = null;
        switch (page)
        {
            case "start":
                first = pages.startPage;
                return true;
            case "select":
                first = pages.chosenBuildingPage;
                return true;
        }
        var name = page["building:".Length..];
        var building = Library.buildingLibrary.TryGetData(name);
        if (building == null)
        {
            error = $"no level is named '{name}' (the levels: {string.Join(", ", Library.buildingLibrary.all.Select(b => b.name))})";
            return false;
        }
        GameManager.Instance.buildingData = building;
        first = pages.buildingPage;
        return true;
    }

    /// <summary>
    /// Opens a window once the first page has arrived ("menu": the settings menu; "help": the help
    /// panel; "confirm": the
    /// return-to-start confirmation; "results": the results window, once the building runs, as at the
    /// end of a lost run but without ending it, so that nothing of a saved run is touched; "drawer":
    /// the car panel's drawer, open on the chosen car once the building runs; "award": the morning award,
    /// drawn as at midnight, once the building runs; "inventory": the upgrade
    /// inventory given one upgrade of each kind it holds once the building runs, to drag).
    /// </summary>
    public static IEnumerator OpenWindowWhenSettled(string window)
    {
        while (UIPage.isChanging) yield return null;
        yield return null;
        var manager = GameManager.Instance;
        switch (window)
        {
            case "menu":
                manager.OpenMenu?.Invoke();
                break;
            case "help":
                UIManager.instance?.OpenGuid();
                break;
            case "confirm":
                manager.OpenConfirm?.Invoke();
                break;
            case "results":
                while (!manager.isOnGame && UIPage.curPage is BuildingUIManager) yield return null;
                if (BottomMenu.instance is { gameOver: { } results }) SceneComponent.Instantiate(results);
                break;
            case "award":
                while (!manager.isOnGame && UIPage.curPage is BuildingUIManager) yield return null;
                GameManager.buildingUINow?.UpgradAward();
                break;
            case "drawer":
                while (!manager.isOnGame && UIPage.curPage is BuildingUIManager) yield return null;
                if (GameManager.buildingUINow is { carUI: { } panel } && GameManager.buildingNow?.operationPanel.targetElevator is { } car)
                    yield return panel.OpenFor(car);
                break;
            case "inventory":
                while (!manager.isOnGame && UIPage.curPage is BuildingUIManager) yield return null;
                if (GameManager.buildingNow is { } building)
                    foreach (var kind in Library.upgraddeLibrary.all)
                        if (building.upgradManager.slotDic.TryGetValue(kind.slotType, out var held) && held == null) building.upgradManager.Upgrades(kind);
                break;
        }
    }
}

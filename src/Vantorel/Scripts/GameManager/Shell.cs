using Vantorel.Engine.UI;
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
    /// inventory given one upgrade of each kind it holds once the building runs, to drag; "anger": the
    /// run's first anger, as the player meets it, once the building runs: the lobby's passenger with
    /// the least patience left loses it, or, with nobody waiting there, someone made to wait;
    /// "lesson-end": on the tutorial, the lesson's end as soon as it has begun, its last card shown over
    /// the building as it stands then; "lost": the results window of a run that a scripted player (<see cref="ScriptedLoss"/>) has played until
    /// it was lost; "report": the same with the run's report opened over it; "moment": the report with
    /// the building at the last anger's moment over it; "cases": the report scrolled down to its
    /// angry passengers' cards).
    /// </summary>
    /// <summary>
    /// Once the first page has come (and a window asked for has opened), presses <paramref name="keys"/>
    /// one a frame as the keyboard would, then lets the screen settle (for tests and screenshots).
    /// </summary>
    public static IEnumerator PressKeysWhenSettled(IReadOnlyList<Key> keys)
    {
        while (UIPage.isChanging) yield return null;
        for (int i = 0; i < 30; i++) yield return null;
        var host = GameHost.Current;
        foreach (var key in keys)
        {
            host.Keys.Press(host, key);
            yield return null;
        }
    }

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
            case "lost":
                yield return ScriptedLoss.Play(false);
                break;
            case "report":
                yield return ScriptedLoss.Play(true);
                break;
            case "moment":
                yield return ScriptedLoss.Play(true, true);
                break;
            case "cases":
                yield return ScriptedLoss.Play(true, scrollToCases: true);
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
            case "anger":
                while (!manager.isOnGame && UIPage.curPage is BuildingUIManager) yield return null;
                if (GameManager.buildingNow is { floors.Count: > 1 } running) LoseOnePatience(running);
                break;
            case "lesson-end":
                while (UIPage.curPage is BuildingUIManager page && page.GetComponent<GuideManager>() is { IsRunning: false, IsDestroyed: false }) yield return null;
                if (GuideManager.instance is { IsRunning: true } guide) guide.EndGuid();
                break;
            case "inventory":
                while (!manager.isOnGame && UIPage.curPage is BuildingUIManager) yield return null;
                if (GameManager.buildingNow is { } building)
                    foreach (var kind in Library.upgraddeLibrary.all)
                        if (building.upgradManager.slotDic.TryGetValue(kind.slotType, out var held) && held == null) building.upgradManager.Upgrades(kind);
                break;
        }
    }

    // Through the model's own path: the passenger's wait reaches its patience, and its waiting routine
    // turns it angry at its next step.
    private static void LoseOnePatience(Building building)
    {
        var lobby = building.floors[0];
        Passenger? least = null;
        foreach (var p in lobby.Passengers)
            if (p.waittingTime < p.patient && (least == null || p.LastTime() < least.LastTime())) least = p;
        if (least == null && building.AddHuman(Library.passengerDataLibrary.all[0], null) is { } human)
        {
            human.curRoom = lobby;
            least = human.AddPassenger(lobby, building.floors[1], 60f);
        }
        if (least != null) least.waittingTime = least.patient;
    }

    /// <summary>Frames the controls are given to arrive (the page's fade, the track buttons' appearance) before the pointer moves.</summary>
    public const int HoverAfterFrames = 90;

    /// <summary>
    /// Opens <paramref name="window"/> as <see cref="OpenWindowWhenSettled"/> does (when one is
    /// given), then moves the system's pointer onto the middle of the control named
    /// <paramref name="name"/>, through <paramref name="movePointer"/> (window pixels from the
    /// top-left), so that the game reads it there like any pointer; it logs when there is no such control.
    /// </summary>
    public static IEnumerator HoverWhenSettled(string? window, string name, Action<int, int> movePointer)
    {
        if (window != null) yield return OpenWindowWhenSettled(window);
        while (UIPage.isChanging) yield return null;
        for (int i = 0; i < HoverAfterFrames; i++) yield return null;
        var host = GameHost.Current;
        RectTransform? control = null;
        foreach (var root in host.Scene.Roots)
        {
            if (root.IsDestroyed) continue;
            var found = root.name == name ? root : root.FindDeep(name);
            if (found is { IsDestroyed: false, activeInHierarchy: true } && found.GetComponent<RectTransform>() is { } rt) { control = rt; break; }
        }
        if (control == null)
        {
            host.Log.Warning($"--hover: there is no control named {name} on the screen.");
            yield break;
        }
        var at = control.worldRect.center;
        movePointer((int)MathF.Round(at.X), (int)MathF.Round(host.Screen.height - at.Y));
    }
}

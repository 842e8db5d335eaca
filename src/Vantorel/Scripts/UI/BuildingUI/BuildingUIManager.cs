using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel;

/// <summary>
/// The page shown while a building runs. It builds the running building from the chosen record or
/// from the saved one, and hosts every routine of the model, so destroying the page ends them all.
/// Leaving it ends the run first (nobody waits or gets angry during the fade), then records the score.
/// </summary>
public sealed class BuildingUIManager : UIPage
{
    public static readonly float HEIGHTRATIO = 67.5f;

    private Building? building;
    /// <summary>The top bar that slides into place when the page opens.</summary>
    public RectTransform? topMenu;
    /// <summary>Shows the building's name on the top bar.</summary>
    public Text? buildingName;

    private readonly List<Routine> coroutines = new();
    private bool runEnded;

    public Building? Building => building;

    /// <summary>Starts a routine on the page and keeps its handle, so that the page can stop it when it goes.</summary>
    public Routine AddCoroutine(IEnumerator routine)
    {
        var handle = StartCoroutine(routine);
        if (handle.IsRunning) coroutines.Add(handle);
        // Ended handles are dropped as new ones come in, so a long run does not keep them all.
        if (coroutines.Count > 64 && coroutines.Count % 64 == 0) coroutines.RemoveAll(r => r.IsDone);
        return handle;
    }

    /// <summary>Opens the daily upgrade award; until the award window exists it opens nothing.</summary>
    public void UpgradAward(List<Upgrad>? upgrads = null)
    {
    }

    public override IEnumerator PageEnter()
    {
        var group = GetComponent<CanvasGroup>();
        if (group != null) group.interactable = false;
        GameManager.buildingUINow = this;
        var manager = GameManager.Instance;
        building = manager.isLoad && manager.buildingSavaData != null
            ? new Building(manager.buildingSavaData)
            : new Building(manager.buildingData ?? Library.buildingLibrary.all[0]);
        Init(building);
        if (topMenu != null)
            yield return topMenu.TweenAnchorPos(Vector2.Zero, 1f).SetEase(Ease.OutBack).SetUpdate(true).WaitForCompletion();
        var after = StartCoroutine(InitAfter());
        while (after.IsRunning) yield return null;
        if (group != null) group.interactable = true;
    }

    public void Init(Building building)
    {
        this.building = building;
        if (buildingName != null) buildingName.text = building.data.buildingName;
        if (topMenu != null) topMenu.anchoredPosition = new Vector2(0, 300);
    }

    public IEnumerator InitAfter()
    {
        Canvas.ForceUpdateCanvases();
        yield return Waits.Seconds(1f);
        var manager = GameManager.Instance;
        var b = building!;
        b.StartGameRun(restored: manager.isLoad);
        manager.SetOnGame(true);
        manager.isLoad = false;
    }

    public override IEnumerator PageExit()
    {
        EndRun(Host.Routines.Current);
        var group = GetComponent<CanvasGroup>();
        if (group != null)
        {
            group.interactable = false;
            yield return group.TweenAlpha(0f, 1f).SetUpdate(true).WaitForCompletion();
        }
        Quit();
        Destroy(gameObject);
    }

    /// <summary>Ends the run at once: the people leave, the model's routines stop, nobody can get angry any more.</summary>
    private void EndRun(Routine exit)
    {
        if (runEnded) return;
        runEnded = true;
        var manager = GameManager.Instance;
        // The score counts before anything of the run goes, and a left run is not continued later.
        if (building != null) manager.Save(building);
        manager.SetOnGame(false);
        RunSaver.Clear();
        GameManager.buildingNow?.EndGame();
        foreach (var routine in coroutines) routine.Stop();
        coroutines.Clear();
        StopAllCoroutinesExcept(exit);
    }

    /// <summary>Ends play without leaving the page: the score is recorded, the time scale is 1, the clock stops.</summary>
    public void Quit()
    {
        var manager = GameManager.Instance;
        if (building != null) manager.Save(building);
        GameHost.Current.Time.timeScale = 1f;
        manager.SetOnGame(false);
    }

    private void StopRoutines()
    {
        foreach (var routine in coroutines) routine.Stop();
        coroutines.Clear();
        StopAllCoroutines();
    }

    protected override void OnDestroy()
    {
        StopRoutines();
        if (GameManager.buildingUINow == this) GameManager.buildingUINow = null;
    }
}

namespace Vantorel;

/// <summary>
/// The page shown while a building runs. It hosts every routine of the model, so destroying the page
/// ends them all. Its views come with the building page; these are the members the model uses.
/// </summary>
public sealed class BuildingUIManager : UIPage
{
    public static readonly float HEIGHTRATIO = 67.5f;

    private readonly List<Routine> coroutines = new();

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

    protected override void OnDestroy()
    {
        foreach (var routine in coroutines) routine.Stop();
        coroutines.Clear();
        StopAllCoroutines();
    }
}

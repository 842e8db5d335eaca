using System.Globalization;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// The results window of a lost run: the delivered passengers, their average wait and the days the
/// building ran. It holds the game still until its button leads back to the start page.
/// </summary>
public sealed class EndWarm : SceneComponent
{
    /// <summary>The results text.</summary>
    public Text? record;
    /// <summary>The report window its second button opens over it.</summary>
    public GameObject? report;

    private bool left;

    protected override void Awake()
    {
        Host.Time.timeScale = 0f;
        var building = GameManager.buildingNow;
        if (record != null && building != null)
            record.text = RecordText(building.arrivePassengerCount, building.waittingTime, TimeManager.Instance.days);
    }

    /// <summary>
    /// The results of <paramref name="delivered"/> passengers who waited <paramref name="waited"/>
    /// game seconds in all, over <paramref name="days"/> days: one line each, the average wait in
    /// whole units (truncated), or a line saying nobody was delivered.
    /// </summary>
    public static string RecordText(int delivered, float waited, int days)
    {
        var ci = CultureInfo.InvariantCulture;
        string average = delivered <= 0
            ? Strings.Get("results.nobodyDelivered")
            : Strings.Format("results.averageWait", ("minutes", ((int)(waited / delivered)).ToString(ci)));
        return Strings.Plural("results.delivered", delivered) + "\n" + average + "\n" + Strings.Plural("results.days", days) + "\n";
    }

    /// <summary>The window's second button: the run's report, over this window; closing it comes back here.</summary>
    public void OpenReport()
    {
        if (left || report == null) return;
        Instantiate(report);
    }

    /// <summary>Closes the window without leaving the page (the report's play again changes the page itself).</summary>
    public void Leave()
    {
        if (left) return;
        left = true;
        PanelUI.CloseWindow(gameObject);
    }

    /// <summary>The window's button: back to the start page at normal speed.</summary>
    public void ReturnToStart()
    {
        if (left) return;
        left = true;
        Host.Time.timeScale = 1f;
        GameManager.Instance.StartCoroutine(UIPage.ChangePage(Library.uiPageLibrary.startPage));
        PanelUI.CloseWindow(gameObject);
    }
}

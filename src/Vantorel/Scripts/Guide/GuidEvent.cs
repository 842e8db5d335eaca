using System.Collections;

namespace Vantorel;

/// <summary>
/// One step of the tutorial: it waits for the player to do one thing and, when that has not happened
/// after <see cref="maxTime"/> real seconds, shows a hint until it happens. Then the hint goes and
/// <see cref="overCall"/> runs, once. The waiting runs on the building page: when the page goes, the
/// step ends with it, without hint removal or continuation.
/// </summary>
public abstract class GuidEvent
{
    /// <summary>The hint has been shown.</summary>
    public bool isGuided;

    /// <summary>Real seconds waited so far.</summary>
    public float waittingTime;

    /// <summary>Real seconds to wait before the hint is shown.</summary>
    public float maxTime;

    /// <summary>What runs once the step is done.</summary>
    public Action? overCall;

    private Routine listening;

    /// <summary>True while the step waits (its page still exists and it is not done).</summary>
    public bool IsListening => listening.IsRunning;

    public virtual bool IsDidEvent() => false;

    /// <summary>Shows the hint.</summary>
    public virtual void Guid() { }

    /// <summary>Takes the hint away (only called when it was shown).</summary>
    public virtual void GuidOver() { }

    /// <summary>Gives back what the step's constructor took for its target (its pass through the lock), hint or not.</summary>
    protected virtual void ReleaseTarget() { }

    /// <summary>Ends a step still waiting, without its continuation: its hint goes and its target goes back under the lock.</summary>
    public void Drop()
    {
        if (IsDidEvent() || !IsListening) return;
        listening.Stop();
        ReleaseTarget();
        if (isGuided) GuidOver();
    }

    /// <summary>Stores the delay and the continuation and starts waiting; the last act of every step's constructor.</summary>
    public void StartListen(float maxTime, Action? overCall)
    {
        this.maxTime = maxTime;
        this.overCall = overCall;
        var page = GameManager.buildingUINow;
        // With no page there is nothing to guide on: the step never runs, as if its page had gone.
        if (page == null || page.IsDestroyed) return;
        listening = page.AddCoroutine(ListEvent());
    }

    private IEnumerator ListEvent()
    {
        while (true)
        {
            bool done = IsDidEvent();
            if (!done && (waittingTime < maxTime || isGuided))
            {
                // The counter runs a frame ahead, as it counts the frame it is about to wait.
                waittingTime += GameHost.Current.Time.unscaledDeltaTime;
                yield return null;
                continue;
            }
            if (done) break;
            Guid();
            isGuided = true;
        }
        ReleaseTarget();
        if (isGuided) GuidOver();
        overCall?.Invoke();
    }
}

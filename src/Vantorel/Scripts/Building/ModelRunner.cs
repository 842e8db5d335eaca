namespace Vantorel.Model;

/// <summary>
/// The component on the building page that the model's routines run on: the cars' run, sampling and
/// height routines, the flows that bring people in, the humans' trips, the passengers' waiting and
/// the repairs. Destroying the page destroys it, which ends them all; <see cref="StopAll"/> ends them
/// while the page plays its exit.
/// </summary>
public sealed class ModelRunner : SceneComponent
{
    /// <summary>Starts one of the model's routines.</summary>
    public Routine Run(IEnumerator routine) => StartCoroutine(routine);

    /// <summary>Ends every routine of the model at once (the run is over).</summary>
    public void StopAll() => StopAllCoroutines();
}

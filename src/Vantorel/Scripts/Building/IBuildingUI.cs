namespace Vantorel.Model;

/// <summary>
/// What the running building asks of the page that shows it: a place to run its routines, and the
/// morning award. The page implements it; the model never names the page itself.
/// </summary>
public interface IBuildingUI
{
    /// <summary>Runs the model's routines (cars, flows, passengers, repairs) for as long as the page lives.</summary>
    ModelRunner runner { get; }

    /// <summary>Opens the day's upgrade award over the page.</summary>
    void OfferUpgradAward();
}

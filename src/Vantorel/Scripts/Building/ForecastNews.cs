namespace Vantorel.Model;

/// <summary>
/// Who is new today: the people of a floor the day's work has just added (<paramref name="floor"/>
/// set and <paramref name="isNewFloor"/> true), or a flow of people that starts coming in today (its
/// home floor, or none for visitors of the whole building). <paramref name="people"/> come at once;
/// <paramref name="perDay"/> more are expected over the day.
/// </summary>
public readonly record struct ForecastNews(Floor? floor, bool isNewFloor, PassengerData? kind, int people, float perDay);

namespace Vantorel;

/// <summary>The building selection page: one card per building, the centred card is the choice.</summary>
public sealed class LevelSelectManager : UIPage
{
}

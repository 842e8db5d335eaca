namespace Vantorel;

/// <summary>The start page: Start, Continue, Setting and Quit, with cars riding their shafts.</summary>
public sealed class StartCanva : UIPage
{
}

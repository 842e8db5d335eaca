namespace Vantorel;

/// <summary>A designer record that breaks what the game needs of it; raised when the libraries load.</summary>
public sealed class DesignerDataException(string record, string field, string message)
    : Exception($"{record}: field '{field}': {message}")
{
    public string Record { get; } = record;
    public string Field { get; } = field;
}

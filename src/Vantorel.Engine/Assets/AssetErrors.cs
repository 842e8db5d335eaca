namespace Vantorel.Engine;

/// <summary>An asset path that names nothing in the store.</summary>
public sealed class AssetNotFoundException(string path, string message) : Exception(message)
{
    public string AssetPath { get; } = path;
}

/// <summary>An asset that exists but cannot be read: the message names the file and the field.</summary>
public sealed class AssetLoadException(string file, string? field, string message, Exception? inner = null)
    : Exception(field == null ? $"{file}: {message}" : $"{file}: field '{field}': {message}", inner)
{
    public string File { get; } = file;
    public string? Field { get; } = field;
}

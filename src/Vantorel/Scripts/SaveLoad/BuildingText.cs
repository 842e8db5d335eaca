namespace Vantorel.Model;

/// <summary>
/// The running building's text in a save file, read on its own apart from the player's part; or,
/// when it is not read, the line that says why (it is nested too deep, or the file is too large to
/// read whole).
/// </summary>
internal readonly record struct BuildingText(ReadOnlyMemory<byte> json, string? notRead);

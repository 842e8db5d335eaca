namespace Vantorel.Model;

/// <summary>A running building that the save file held but that was not read, kept in a copy of the file aside.</summary>
/// <param name="bytes">The save file's size.</param>
/// <param name="keptAs">The copy's file name in the data directory; nothing when no copy could be made (the file itself is still there, unchanged).</param>
public sealed record SetAsideRun(long bytes, string? keptAs);

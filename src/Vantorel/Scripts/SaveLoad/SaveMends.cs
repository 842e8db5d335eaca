namespace Vantorel.Model;

/// <summary>
/// What reading a save file could not read, and what it had to drop or mend, in words for the log. A
/// sound file needs none; a file that needed any is kept aside as it was, since the next save will no
/// longer carry what was lost.
/// </summary>
internal sealed class SaveMends
{
    private const int Shown = 8;
    private readonly List<string> failures = new();
    private readonly List<string> notes = new();

    public bool Any => failures.Count > 0 || notes.Count > 0;

    /// <summary>Parts of the file that could not be read at all (the log's errors).</summary>
    public IReadOnlyList<string> Failures => failures;

    /// <summary>Entries dropped or mended in parts that were read.</summary>
    public IReadOnlyList<string> Notes => notes;

    public void Fail(string what) => failures.Add(what);

    public void Note(string what) => notes.Add(what);

    /// <summary>The first few failures and notes on one line, and how many more there are.</summary>
    public override string ToString()
    {
        var all = failures.Concat(notes);
        int count = failures.Count + notes.Count;
        var shown = string.Join("; ", all.Take(Shown));
        return count > Shown ? $"{shown}; and {count - Shown} more" : shown;
    }
}

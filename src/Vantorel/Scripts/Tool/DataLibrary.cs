namespace Vantorel;

/// <summary>Every record of one kind, found by asset name.</summary>
public abstract class DataLibrary<T> : DataAsset where T : DataAsset
{
    public List<T> all = new();
    private readonly Dictionary<string, T> dataDic = new(StringComparer.Ordinal);

    /// <summary>The record with that asset name; a missing id fails with the standard missing-key error.</summary>
    public T GetData(string id)
    {
        if (dataDic.TryGetValue(id, out var found)) return found;
        IndexAll();
        return dataDic[id];
    }

    /// <summary>Like <see cref="GetData"/>, but nothing for an id no record carries (restoring old saves).</summary>
    public T? TryGetData(string id)
    {
        if (dataDic.TryGetValue(id, out var found)) return found;
        IndexAll();
        return dataDic.GetValueOrDefault(id);
    }

    // Built on a miss; an earlier record keeps a duplicated name.
    private void IndexAll()
    {
        foreach (var record in all)
            if (record != null) dataDic.TryAdd(record.name, record);
    }
}

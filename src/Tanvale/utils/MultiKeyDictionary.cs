/// <summary>A two-level dictionary whose indexer creates the inner dictionary on demand.</summary>
public class MultiKeyDictionary<T1, T2, T3> : Dictionary<T1, Dictionary<T2, T3>>
    where T1 : notnull
    where T2 : notnull
{
    /// <summary>The inner dictionary of the key; reading an unknown key adds an empty one.</summary>
    public new Dictionary<T2, T3> this[T1 key]
    {
        get
        {
            if (!TryGetValue(key, out var inner))
            {
                inner = new Dictionary<T2, T3>();
                Add(key, inner);
            }
            return inner;
        }
        set => base[key] = value;
    }

    /// <summary>True if both levels hold the keys; adds nothing.</summary>
    public bool ContainsKey(T1 key1, T2 key2) => TryGetValue(key1, out var inner) && inner.ContainsKey(key2);
}

namespace Tanvale.Engine;

/// <summary>The icons sprites can name, by name (case ignored); the game fills it, the painter reads it.</summary>
public sealed class IconLibrary
{
    readonly Dictionary<string, IconArt> _art = new(StringComparer.OrdinalIgnoreCase);

    public IReadOnlyCollection<string> Names => _art.Keys;

    public int Count => _art.Count;

    /// <summary>Adds or replaces an icon; one art may go under several names.</summary>
    public void Add(string name, IconArt art)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(art);
        _art[name] = art;
    }

    public bool Contains(string name) => name != null && _art.ContainsKey(name);

    public bool TryGet(string name, out IconArt art)
    {
        if (name != null && _art.TryGetValue(name, out var found)) { art = found; return true; }
        art = IconArt.Missing;
        return false;
    }
}

namespace Tanvale.Engine;

/// <summary>A game's names for its layers, index by index; the layers past the list are unnamed.</summary>
public sealed class LayerNames
{
    readonly string[] _names;

    public LayerNames(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        if (names.Length > 32) throw new ArgumentException("There are 32 layers.", nameof(names));
        _names = names.ToArray();
    }

    /// <summary>The layer with this name, or -1.</summary>
    public int NameToLayer(string name) => Array.IndexOf(_names, name);

    /// <summary>The layer's name, or "" for an unnamed layer.</summary>
    public string LayerToName(int layer) => layer >= 0 && layer < _names.Length ? _names[layer] : "";

    /// <summary>A mask of the named layers; unknown names are skipped.</summary>
    public LayerMask GetMask(params string[] names)
    {
        int v = 0;
        foreach (var n in names) { int l = NameToLayer(n); if (l >= 0) v |= 1 << l; }
        return new LayerMask(v);
    }
}

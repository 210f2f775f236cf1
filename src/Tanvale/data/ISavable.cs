namespace Tanvale.Data;

/// <summary>A save record: copies its part of the progress out of, and back into, its data asset.</summary>
public interface ISavable
{
    /// <summary>Copies the asset's current state into the record.</summary>
    void Save();
    /// <summary>Copies the record's state into the asset.</summary>
    void Load();
    /// <summary>Puts the asset into the state of a new game.</summary>
    void LoadDefault();
}

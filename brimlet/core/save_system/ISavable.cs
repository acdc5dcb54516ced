namespace Tavrel.Core.SaveSystem;

/// <summary>
/// A persistent record that turns itself into JSON text and back. Every record goes through the engine's
/// <c>JsonUtility</c> (public fields in declaration order, compact outside the editor): it is the one writer
/// that already serves every record shape we save, allocates little, and keeps the texts in players' files
/// the same from one record to the next, so there is a single format to keep readable across versions.
/// </summary>
public interface ISavable
{
    /// <summary>The record as JSON text.</summary>
    string Save();

    /// <summary>Replaces the record's fields by those in the text.</summary>
    void Load(string json);
}

namespace Tavrel.Core.SaveSystem
{
    /// <summary>A persistent record that turns itself into JSON text and back.</summary>
    public interface ISavable
    {
        /// <summary>The record as JSON text.</summary>
        string Save();

        /// <summary>Replaces the record's fields by those in the text.</summary>
        void Load(string json);
    }
}

namespace Tavrel.Core.SaveSystem;

/// <summary>Top level of the save file: the record keys and, at the same index, each record's JSON text.</summary>
[Serializable]
public class SerializationWrapper
{
    public List<string> keys = new List<string>();
    public List<string> values = new List<string>();

    public SerializationWrapper() { }

    public SerializationWrapper(Dictionary<string, string> dictionary)
    {
        foreach (var pair in dictionary)
        {
            keys.Add(pair.Key);
            values.Add(pair.Value);
        }
    }

    /// <summary>Pairs keys with values by index; a repeated key keeps its last value, surplus entries are dropped.</summary>
    public Dictionary<string, string> ToDictionary()
    {
        var map = new Dictionary<string, string>();
        if (keys == null || values == null) return map;
        int count = Math.Min(keys.Count, values.Count);
        for (int i = 0; i < count; i++)
            if (keys[i] != null && values[i] != null) map[keys[i]] = values[i];
        return map;
    }
}

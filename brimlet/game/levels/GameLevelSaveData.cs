using System.Globalization;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Levels;

/// <summary>The saved position in the catalogue: the last completed (or stepped-back-to) stage.</summary>
public struct GameLevelSaveData : ISavable
{
    public int LastLoadedLevel;
    public int LastLoadedSubLevel;

    public GameLevelSaveData(int lastLoadedLevel, int lastLoadedSubLevel)
    {
        LastLoadedLevel = lastLoadedLevel;
        LastLoadedSubLevel = lastLoadedSubLevel;
    }

    public string Save() => JsonUtility.ToJson(this, Application.isEditor);

    /// <summary>Both fields come from the text; one the text lacks becomes 0.</summary>
    public void Load(string json)
    {
        var loaded = JsonUtility.FromJson<GameLevelSaveData>(json);
        LastLoadedLevel = loaded.LastLoadedLevel;
        LastLoadedSubLevel = loaded.LastLoadedSubLevel;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "({0}, {1})", LastLoadedLevel, LastLoadedSubLevel);
}

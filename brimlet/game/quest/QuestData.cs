/*
 * Carries the saved building position as a value that turns itself into JSON and back, so
 * QuestHandler can store, copy and compare it.
 */
using System.Globalization;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Quest;

/// <summary>The saved place in the row of quest objects: which object, which part of it, how much of that part.</summary>
[Serializable]
public struct QuestData : ISavable
{
    public int CurrentQuestObjectIndex;
    public int CurrentQuestPartIndex;
    /// <summary>
    /// Normally 0 to below 1; at 1 or more QuestHandler moves on when loading, so (0, 1, 1) in a
    /// three-part object resumes as (0, 2, 0).
    /// </summary>
    public float CurrentQuestPartProgression;

    public QuestData(int currentQuestObjectIndex, int currentQuestPartIndex, float currentQuestPartProgression)
    {
        CurrentQuestObjectIndex = currentQuestObjectIndex;
        CurrentQuestPartIndex = currentQuestPartIndex;
        CurrentQuestPartProgression = currentQuestPartProgression;
    }

    public string Save() => JsonUtility.ToJson(this, Application.isEditor);

    /// <summary>
    /// Overwrites this instance without range checks; being a struct, a copy loaded this way leaves
    /// the source unchanged.
    /// </summary>
    public void Load(string json)
    {
        var loaded = JsonUtility.FromJson<QuestData>(json);
        CurrentQuestObjectIndex = loaded.CurrentQuestObjectIndex;
        CurrentQuestPartIndex = loaded.CurrentQuestPartIndex;
        CurrentQuestPartProgression = loaded.CurrentQuestPartProgression;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "({0}, {1}, {2})",
        CurrentQuestObjectIndex, CurrentQuestPartIndex, CurrentQuestPartProgression);
}

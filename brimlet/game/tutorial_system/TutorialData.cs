using System.Globalization;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;

namespace Tavrel.Brimlet.TutorialSystem;

/// <summary>The saved place in the tutorial: how many registered steps the player has passed.</summary>
[Serializable]
public struct TutorialData : ISavable
{
    /// <summary>Kept for the record; completion is always worked out again from <see cref="CurrentStep"/>.</summary>
    public bool IsTutorialCompleted;
    public int CurrentStep;

    public TutorialData(bool isTutorialCompleted, int currentStep)
    {
        IsTutorialCompleted = isTutorialCompleted;
        CurrentStep = currentStep;
    }

    public string Save() => JsonUtility.ToJson(this, Application.isEditor);

    public void Load(string json)
    {
        var loaded = JsonUtility.FromJson<TutorialData>(json);
        IsTutorialCompleted = loaded.IsTutorialCompleted;
        // A negative position (a hand-edited save) would start nothing and never end: read it as the start.
        CurrentStep = loaded.CurrentStep < 0 ? 0 : loaded.CurrentStep;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "({0}, {1})", IsTutorialCompleted, CurrentStep);
}

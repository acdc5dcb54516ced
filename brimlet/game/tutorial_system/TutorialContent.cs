using Tavrel.Brimlet.Content;
using Tavrel.Engine;

namespace Tavrel.Brimlet.TutorialSystem;

/// <summary>One tile of a picture window's row: an icon (empty for a free place) and its tint.</summary>
[Serializable]
public sealed class TutorialTileRecord
{
    public string icon = "";
    public float[] tint = new float[0];
}

/// <summary>One step of the authored tutorial; its id is its position in the list.</summary>
[Serializable]
public sealed class TutorialStepRecord
{
    /// <summary>"point" (hand on a drink), "hint", "picture" or "questPoint" (hand on the quest button).</summary>
    public string kind = "";
    /// <summary>"start" (joins at launch), "container" (a level's container registers it) or "quest" (the quest screen does).</summary>
    public string joins = "start";
    /// <summary>Layout id of the drink the hand points at (point steps).</summary>
    public string drink = "";
    public string title = "";
    public string text = "";
    public string button = "GOT IT";
    public TutorialTileRecord[] tiles = new TutorialTileRecord[0];
}

/// <summary>The tutorial as authored in <c>tutorial.json</c>, checked when read.</summary>
[Serializable]
public sealed class TutorialContent
{
    public const string FILE_NAME = "tutorial.json";
    public const string KindPoint = "point", KindHint = "hint", KindPicture = "picture", KindQuestPoint = "questPoint";
    public const string JoinsStart = "start", JoinsContainer = "container", JoinsQuest = "quest";

    public TutorialStepRecord[] steps = new TutorialStepRecord[0];

    /// <summary>The folder's tutorial, or none when the folder has no tutorial file.</summary>
    /// <exception cref="ContentException">The file cannot be read or holds a step that cannot be played.</exception>
    public static TutorialContent Load(string contentDir)
    {
        var path = Path.Combine(contentDir ?? "", FILE_NAME);
        if (!File.Exists(path)) return null;
        TutorialContent content;
        try { content = JsonUtility.FromJson<TutorialContent>(File.ReadAllText(path)); }
        catch (Exception e) when (e is JsonFormatException || e is FormatException || e is InvalidCastException)
        {
            throw new ContentException(new[] { FILE_NAME + ": " + e.Message });
        }
        content ??= new TutorialContent();
        var problems = content.Validate();
        if (problems.Count > 0) throw new ContentException(problems);
        return content;
    }

    /// <summary>Every problem, as "tutorial.json: steps[i]: field "name": what is wrong".</summary>
    public List<string> Validate()
    {
        var problems = new List<string>();
        steps ??= new TutorialStepRecord[0];
        int questSteps = 0;
        for (int i = 0; i < steps.Length; i++)
        {
            var s = steps[i];
            string at = FILE_NAME + ": steps[" + i + "]: ";
            if (s == null) { problems.Add(at + "the step is empty"); continue; }
            if (s.kind != KindPoint && s.kind != KindHint && s.kind != KindPicture && s.kind != KindQuestPoint)
                problems.Add(at + "field \"kind\": \"" + s.kind + "\" is not point, hint, picture or questPoint");
            if (s.joins != JoinsStart && s.joins != JoinsContainer && s.joins != JoinsQuest)
                problems.Add(at + "field \"joins\": \"" + s.joins + "\" is not start, container or quest");
            // A container registers only ids above 0, so the first step can only join at launch.
            if (i == 0 && s.joins == JoinsContainer) problems.Add(at + "field \"joins\": the first step cannot be registered by a container");
            if (s.joins == JoinsQuest && ++questSteps > 1) problems.Add(at + "field \"joins\": only one step can join on the quest screen");
            if (s.kind == KindPoint && string.IsNullOrEmpty(s.drink)) problems.Add(at + "field \"drink\": a point step needs the layout id of a drink");
            if (s.kind == KindHint && string.IsNullOrEmpty(s.text)) problems.Add(at + "field \"text\": a hint step needs its text");
            if (s.kind == KindPicture && string.IsNullOrEmpty(s.button)) problems.Add(at + "field \"button\": a picture step needs a button to end it");
            if (s.tiles != null && s.tiles.Length > 6) problems.Add(at + "field \"tiles\": at most 6 tiles fit the window");
        }
        return problems;
    }
}

using System.Globalization;
using Tavrel.Brimlet.Quest;
using Tavrel.Brimlet.TutorialSystem;

namespace Tavrel.Brimlet.Content;

/// <summary>
/// Checks that the tutorial's late steps join in the order of their numbers as the catalogue is played.
/// <para>
/// A step's number is its position: the handler sorts the steps registered so far and starts the one at the
/// saved position. Steps that join at launch are there from the start; a level's container registers its
/// step when the stage is laid out; the quest screen registers its step when it first opens, after the
/// level at the meta-progression minimum is won. A step that joins after a higher-numbered one slides in
/// below the saved position: the finished step at that position starts again and the new one is never shown.
/// </para>
/// </summary>
public static class TutorialOrderCheck
{
    /// <summary>Every step that joins out of playing order, one message each, naming file, entry and reason.</summary>
    public static List<string> Verify(string contentDir, TutorialContent tutorial)
    {
        var errors = new ContentErrors();
        if (tutorial?.steps == null) return new List<string>();
        // A catalogue that does not read whole is reported by the level checks; with a level missing, the
        // order of the rest says nothing.
        var readErrors = new ContentErrors();
        var levels = CatalogueReader.Read(contentDir, readErrors);
        if (readErrors.Count > 0) return new List<string>();
        Check(tutorial, levels, MinLevelToShowMetaProgress(contentDir), errors);
        return new List<string>(errors.Messages);
    }

    /// <summary>Walks the stages in play order, with the quest screen after level index <paramref name="questAfterLevel"/>.</summary>
    public static void Check(TutorialContent tutorial, IReadOnlyList<CatalogueReader.Entry> levels, int questAfterLevel, ContentErrors errors)
    {
        var steps = tutorial.steps;
        var joined = new HashSet<int>();
        int highest = -1;
        string highestWhere = "at launch";
        for (int id = 0; id < steps.Length; id++)
        {
            if (steps[id] == null || steps[id].joins != TutorialContent.JoinsStart) continue;
            joined.Add(id);
            highest = id;
        }

        int questStep = -1;
        for (int id = 0; id < steps.Length; id++)
            if (steps[id] != null && steps[id].joins == TutorialContent.JoinsQuest) questStep = id;

        bool questShown = false;
        for (int i = 0; i < levels.Count; i++)
        {
            string file = CatalogueReader.LevelsFolder + "/" + levels[i].File;
            var level = levels[i].Level;
            CheckStage(level, file, steps, joined, ref highest, ref highestWhere, errors);
            for (int s = 0; s < level.SubLevels.Count; s++)
                if (level.SubLevels[s] != null) CheckStage(level.SubLevels[s], file, steps, joined, ref highest, ref highestWhere, errors);
            if (i >= questAfterLevel && !questShown)
            {
                questShown = true;
                CheckQuestStep(questStep, joined, ref highest, ref highestWhere, errors);
            }
        }
        // A catalogue shorter than the minimum first shows the quest screen during the random stages.
        if (!questShown) CheckQuestStep(questStep, joined, ref highest, ref highestWhere, errors);
    }

    private static void CheckStage(LevelRecord stage, string file, TutorialStepRecord[] steps, HashSet<int> joined,
        ref int highest, ref string highestWhere, ContentErrors errors)
    {
        var containers = stage.Layout?.Containers;
        if (containers == null) return;
        for (int c = 0; c < containers.Count; c++)
        {
            var container = containers[c];
            int id = container != null ? container.TutorialStep : -1;
            // Containers register ids above 0 only; a step that is not a container's is the builder's warning.
            if (id <= 0 || id >= steps.Length || steps[id] == null || steps[id].joins != TutorialContent.JoinsContainer) continue;
            string where = file + " (" + container.Entry + ")";
            if (joined.Add(id))
            {
                if (id < highest)
                {
                    errors.File = file;
                    errors.Add(container.Entry, "tutorialStep", "registers tutorial step " + Number(id) + " after step " + Number(highest) + " joined "
                        + highestWhere + ": steps must be numbered in the order play reaches them, or step " + Number(id) + " is never shown");
                    continue;
                }
                highest = id;
                highestWhere = "in " + where;
            }
        }
    }

    private static void CheckQuestStep(int id, HashSet<int> joined, ref int highest, ref string highestWhere, ContentErrors errors)
    {
        if (id < 0 || !joined.Add(id)) return;
        if (id < highest)
        {
            errors.File = TutorialContent.FILE_NAME;
            errors.Add("steps[" + Number(id) + "]", "joins", "the quest screen first opens after step " + Number(highest) + " joined "
                + highestWhere + ": steps must be numbered in the order play reaches them, or step " + Number(id) + " is never shown");
            return;
        }
        highest = id;
        highestWhere = "on the first quest screen";
    }

    // The quest file's own problems are reported by its check; an unreadable one leaves the game's default.
    private static int MinLevelToShowMetaProgress(string contentDir)
    {
        var path = Path.Combine(contentDir, QuestContent.FileName);
        if (!File.Exists(path)) return new QuestContent().MinLevelToShowMetaProgress;
        var quests = QuestContent.ReadText(File.ReadAllText(path), new ContentErrors());
        return quests != null ? quests.MinLevelToShowMetaProgress : new QuestContent().MinLevelToShowMetaProgress;
    }

    private static string Number(int id) => id.ToString(CultureInfo.InvariantCulture);
}

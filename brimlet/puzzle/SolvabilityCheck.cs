using Tavrel.Brimlet.Content;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Puzzle;

/// <summary>
/// The part of <c>verify-content</c> that plays every stage through in the solver: a stage that cannot be won,
/// or whose answer the solver cannot find in its budget, is a problem named by file, entry and reason. Levels
/// with problems of form are left to those messages (a stage that cannot be built cannot be played).
/// </summary>
public static class SolvabilityCheck
{
    public static void Check(string contentDir, List<string> problems, SolveBudget budget = null)
    {
        int slots;
        try { slots = SolveCommand.SlotCount(contentDir); }
        catch (Exception e) when (e is InvalidDataException or JsonFormatException) { return; } // reported by the tuning check
        budget ??= new SolveBudget { RandomPlays = 0, BestSlack = false };

        var errors = new ContentErrors();
        var levels = CatalogueReader.Read(contentDir, new ContentErrors());
        foreach (var level in levels)
        {
            errors.File = CatalogueReader.LevelsFolder + "/" + level.File;
            var form = new ContentErrors();
            LevelRecordValidator.Validate(level.Level, form);
            if (form.Count > 0) continue;
            var stages = new List<LevelRecord> { level.Level };
            stages.AddRange(level.Level.SubLevels);
            foreach (var stage in stages)
            {
                var result = SolveCommand.Solve(stage, slots, budget);
                if (result.Verdict == Verdict.Unwinnable) errors.Add(stage.Entry, null, "cannot be won: " + result.Reason);
                else if (result.Verdict == Verdict.Unproven) errors.Add(stage.Entry, null, "the solver could not show it can be won: " + result.Reason);
            }
        }
        problems.AddRange(errors.Messages);
    }
}

using Tavrel.Brimlet.Content;
using Tavrel.Brimlet.Levels;

namespace Tavrel.Brimlet.Bench;

/// <summary>
/// The stage the frame figures are taken on: the one with the most drinks and containers together (drinks
/// waiting in gates included), the first in play order on a tie. Chosen by rule so the figures follow the
/// catalogue as it grows.
/// </summary>
public readonly struct HeaviestStage
{
    public readonly int Level;     // index in the catalogue
    public readonly int SubLevel;  // 0 = the level's own stage, k = its sub-level k - 1
    public readonly int Drinks;
    public readonly int Containers;
    public readonly string File;

    private HeaviestStage(int level, int subLevel, int drinks, int containers, string file)
    {
        Level = level; SubLevel = subLevel; Drinks = drinks; Containers = containers; File = file;
    }

    public string Name => (Level + 1) + "." + SubLevel + " (" + File + ", " + Drinks + " drinks, " + Containers + " containers)";

    public static HeaviestStage Pick(string contentDir)
    {
        var errors = new ContentErrors();
        var entries = CatalogueReader.Read(contentDir, errors);
        if (errors.Count > 0 || entries.Count == 0) throw new InvalidOperationException("the catalogue cannot be read: " + string.Join("; ", errors.Messages));
        var best = default(HeaviestStage);
        int bestWeight = -1;
        for (int l = 0; l < entries.Count; l++)
        {
            var level = entries[l].Level;
            Consider(level, l, 0, entries[l].File, ref best, ref bestWeight);
            for (int s = 0; s < level.SubLevels.Count; s++) Consider(level.SubLevels[s], l, s + 1, entries[l].File, ref best, ref bestWeight);
        }
        return best;
    }

    private static void Consider(LevelRecord stage, int level, int sub, string file, ref HeaviestStage best, ref int bestWeight)
    {
        int drinks = 0, containers = stage.Layout.Containers.Count;
        foreach (var c in stage.Layout.Containers)
        {
            drinks += c.Drinks.Count;
            foreach (var g in c.Gates) drinks += g.Queue.Count;
        }
        if (drinks + containers <= bestWeight) return;
        bestWeight = drinks + containers;
        best = new HeaviestStage(level, sub, drinks, containers, file);
    }

    public LevelData Data(LevelsHandler levels)
    {
        var level = levels.Levels[Level];
        return SubLevel == 0 ? level : level.SubLevels[SubLevel - 1];
    }

    /// <summary>Stands the levels handler just before this stage, so the next set-up builds it.</summary>
    public void StandBefore(LevelsHandler levels)
    {
        if (SubLevel == 0)
        {
            levels.currentLevel = Level - 1;
            var subs = Level > 0 ? levels.Levels[Level - 1]?.SubLevels : null;
            levels.currentSubLevel = subs != null ? subs.Length : 0;
        }
        else
        {
            levels.currentLevel = Level;
            levels.currentSubLevel = SubLevel - 1;
        }
    }
}

using Tavrel.Brimlet.Content;
using Tavrel.Brimlet.Levels;

namespace Tavrel.Brimlet.Puzzle;

/// <summary>
/// The level record each stage of a built catalogue came from, so that the stage in play (the levels
/// handler's <c>CurrentLevelData</c>, random stages included: they are catalogue stages again) can be turned
/// into a <see cref="PuzzleModel"/>. Read once from the content folder the catalogue was built from.
/// </summary>
public sealed class StageRecords
{
    private readonly Dictionary<LevelData, LevelRecord> records = new Dictionary<LevelData, LevelRecord>(ReferenceEqualityComparer.Instance);

    /// <summary>Pairs the catalogue's stages with the records of the same folder (same order, sub-levels included).</summary>
    public StageRecords(LevelData[] catalogue, string contentDir)
    {
        if (catalogue == null || string.IsNullOrEmpty(contentDir)) return;
        var entries = CatalogueReader.Read(contentDir, new ContentErrors());
        for (int i = 0; i < catalogue.Length && i < entries.Count; i++)
        {
            if (catalogue[i] == null) continue;
            records[catalogue[i]] = entries[i].Level;
            var subs = catalogue[i].SubLevels;
            for (int k = 0; subs != null && k < subs.Length && k < entries[i].Level.SubLevels.Count; k++)
                if (subs[k] != null) records[subs[k]] = entries[i].Level.SubLevels[k];
        }
    }

    /// <summary>The record of a stage, or null for one not of this catalogue.</summary>
    public LevelRecord Find(LevelData stage) => stage != null && records.TryGetValue(stage, out var r) ? r : null;

    /// <summary>The stage laid out as it starts, with the scene's number of slots; null when it is not known or too large.</summary>
    public PuzzleModel ModelOf(LevelData stage, int slotCount)
    {
        var record = Find(stage);
        if (record == null) return null;
        try { return PuzzleModel.FromLevel(record, slotCount); }
        catch (System.ArgumentException) { return null; }
    }
}

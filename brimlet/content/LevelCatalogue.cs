using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Levels;
using Tavrel.Core.ObjectPooling;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Content;

/// <summary>
/// The playable catalogue read from a content folder: the levels in play order and the tray templates they
/// use. Reading checks everything first and builds nothing from a folder with problems.
/// </summary>
public sealed class LevelCatalogue
{
    public LevelData[] Levels { get; }
    public IReadOnlyList<CollectionTray> TrayTemplates { get; }

    private LevelCatalogue(LevelData[] levels, IReadOnlyList<CollectionTray> trayTemplates)
    {
        Levels = levels;
        TrayTemplates = trayTemplates;
    }

    /// <summary>Reads, checks (as <c>verify-content</c> does, layouts included when a <paramref name="geometry"/> is given) and builds the catalogue.</summary>
    /// <exception cref="ContentException">The folder holds a problem; every one found is listed.</exception>
    public static LevelCatalogue Load(string contentDir, CollectableTemplates templates, Transform templateRoot = null,
        float placePitch = LevelBuilder.DefaultPlacePitch, int defaultTrayCapacity = LevelRecordValidator.DefaultTrayCapacity,
        LayoutGeometryCheck geometry = null)
        => Build(ReadChecked(contentDir, defaultTrayCapacity, geometry), templates, templateRoot, placePitch, defaultTrayCapacity, geometry);

    /// <summary>The first half of <see cref="Load"/>: reads and checks the stages. It touches no scene object, so it may run on any thread.</summary>
    /// <exception cref="ContentException">The folder holds a problem; every one found is listed.</exception>
    public static List<CatalogueReader.Entry> ReadChecked(string contentDir, int defaultTrayCapacity = LevelRecordValidator.DefaultTrayCapacity,
        LayoutGeometryCheck geometry = null)
    {
        var errors = new ContentErrors();
        var entries = CatalogueReader.Read(contentDir, errors);
        ContentValidator.CheckLevels(entries, errors, defaultTrayCapacity, geometry);
        if (errors.Count > 0) throw new ContentException(errors.Messages);
        return entries;
    }

    /// <summary>The second half of <see cref="Load"/>: the catalogue of stages <see cref="ReadChecked"/> returned, with the same <paramref name="geometry"/> (on the scene's thread: it makes the tray templates).</summary>
    public static LevelCatalogue Build(List<CatalogueReader.Entry> entries, CollectableTemplates templates, Transform templateRoot = null,
        float placePitch = LevelBuilder.DefaultPlacePitch, int defaultTrayCapacity = LevelRecordValidator.DefaultTrayCapacity,
        LayoutGeometryCheck geometry = null)
    {
        var builder = new LevelBuilder(templates, templateRoot, placePitch, defaultTrayCapacity, geometry);
        var levels = new LevelData[entries.Count];
        for (int i = 0; i < levels.Length; i++)
            levels[i] = builder.Build(entries[i].Level, CatalogueReader.LevelsFolder + "/" + entries[i].File);
        return new LevelCatalogue(levels, builder.TrayTemplates);
    }

    /// <summary>Adds a pool for every tray template the pool handler does not list yet (before it wakes).</summary>
    public void RegisterTrayPools(ObjectPoolHandler pools, int copiesEach = 2)
    {
        for (int i = 0; i < TrayTemplates.Count; i++)
        {
            var template = TrayTemplates[i];
            if (!LevelsHandler.HasPool(pools, template)) pools.pools.Add(new Pool { template = template, size = copiesEach });
        }
    }
}

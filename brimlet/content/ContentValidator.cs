using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Content;

/// <summary>
/// Checks the levels of a content folder without playing them (the <c>verify-content</c> command and start-up);
/// the tuning, quest and tutorial files are checked by their own readers.
/// </summary>
public static class ContentValidator
{
    /// <summary>Every problem found in the folder, one message each; empty when the content is good.</summary>
    public static List<string> VerifyAll(string contentDir) => VerifyAll(contentDir, LevelRecordValidator.DefaultTrayCapacity);

    public static List<string> VerifyAll(string contentDir, int defaultTrayCapacity)
    {
        var errors = new ContentErrors();
        if (!Directory.Exists(contentDir))
        {
            errors.File = contentDir;
            errors.AddFile("is not a folder");
            return new List<string>(errors.Messages);
        }
        var levels = CatalogueReader.Read(contentDir, errors);
        CheckLevels(levels, errors, defaultTrayCapacity, GeometryFor(contentDir));
        return new List<string>(errors.Messages);
    }

    /// <summary>
    /// Every check of the levels, the same for <c>verify-content</c> and for the game at start: the records, and
    /// the layouts against the scene's framing (skipped when <paramref name="geometry"/> is none).
    /// </summary>
    internal static void CheckLevels(List<CatalogueReader.Entry> levels, ContentErrors errors, int defaultTrayCapacity, LayoutGeometryCheck geometry)
    {
        for (int i = 0; i < levels.Count; i++)
        {
            errors.File = CatalogueReader.LevelsFolder + "/" + levels[i].File;
            var level = levels[i].Level;
            int before = errors.Count;
            LevelRecordValidator.Validate(level, errors, defaultTrayCapacity);
            // The board is measured only once its records are sound: a number that could not be read leaves a
            // default behind, and measuring that would only add false messages.
            if (geometry == null || level.ReadProblems > 0 || errors.Count > before) continue;
            geometry.Check(level, errors, defaultTrayCapacity);
            for (int s = 0; s < level.SubLevels.Count; s++)
                if (level.SubLevels[s] != null) geometry.Check(level.SubLevels[s], errors, defaultTrayCapacity);
        }
    }

    /// <summary>The layout check on the folder's own scene framing; none when its tuning files cannot be read (their own check says why).</summary>
    internal static LayoutGeometryCheck GeometryFor(string contentDir)
    {
        try
        {
            var templates = File.Exists(Path.Combine(contentDir, TemplateTuning.FILE_NAME)) ? TemplateTuning.Load(contentDir) : new TemplateTuning();
            return new LayoutGeometryCheck(SceneTuning.Load(contentDir), templates);
        }
        catch (Exception e) when (e is InvalidDataException or JsonFormatException)
        {
            return null;
        }
    }
}

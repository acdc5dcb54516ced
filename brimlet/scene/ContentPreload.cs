using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Content;

namespace Tavrel.Brimlet.SceneSetup;

/// <summary>
/// The part of building the scene that only reads files: the build settings, the two tuning files, and every
/// stage of the catalogue read and checked. Started as the process starts, on threads of their own, it runs
/// beside the window opening and the scene's own making, which then takes its results instead of reading them.
/// Nothing here touches the scene. A read that failed fails again where the scene takes it, with the exception
/// it threw, so a broken folder is refused at the same point, with the same message, as when read in turn.
/// </summary>
public sealed class ContentPreload
{
    private readonly string contentDir;
    private readonly Task settings;
    private readonly Task<Read> content;

    private sealed record Read(TemplateTuning Templates, SceneTuning Scene, List<CatalogueReader.Entry> Stages);

    private ContentPreload(string contentDir)
    {
        this.contentDir = contentDir;
        // Both start cold (the first JSON document, the first pattern): side by side they pay for it once each at
        // the same time, not one after the other.
        settings = Task.Factory.StartNew(() => _ = BuildSettings.Current, TaskCreationOptions.LongRunning);
        content = Task.Factory.StartNew(ReadContent, TaskCreationOptions.LongRunning);
    }

    /// <summary>Starts reading <paramref name="contentDir"/>.</summary>
    public static ContentPreload Start(string contentDir) => new(contentDir);

    /// <summary>The folder this preload reads.</summary>
    public string ContentDir => contentDir;

    /// <summary>Waits for the build settings; reading them again after this finds them made (or fails as they failed).</summary>
    public void WaitForSettings()
    {
        try { settings.Wait(); }
        catch (AggregateException) { /* the caller's own read reports it */ }
    }

    /// <summary>The template tuning; throws what reading it threw.</summary>
    public TemplateTuning Templates => Result().Templates;

    /// <summary>The scene tuning; throws what reading it (or the template tuning before it) threw.</summary>
    public SceneTuning Scene => Result().Scene;

    /// <summary>The catalogue's stages, read and checked; throws what the first failing read or check threw.</summary>
    public List<CatalogueReader.Entry> Stages => Result().Stages;

    private Read Result() => content.GetAwaiter().GetResult();

    private Read ReadContent()
    {
        var templates = TemplateTuning.Load(contentDir);
        var scene = SceneTuning.Load(contentDir);
        var stages = LevelCatalogue.ReadChecked(contentDir, geometry: new LayoutGeometryCheck(scene, templates));
        return new Read(templates, scene, stages);
    }
}

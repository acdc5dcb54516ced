using System.Diagnostics;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Content;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Bench;

/// <summary>Wall time of reading and building the level catalogue in a fresh process: for finding causes, not a figure.</summary>
public static class CatalogueProbe
{
    public static int Run(TextWriter output)
    {
        var dir = Boot.FindContentDir();
        var w = Stopwatch.StartNew();
        var tuning = TemplateTuning.Load(dir);
        var root = new GameObject("Templates");
        root.SetActive(false);
        var templates = new CollectableTemplates(tuning, root.transform);
        output.WriteLine("catalogue_templates_s=" + FrameBench.Fmt(w.Elapsed.TotalSeconds, "0.000"));
        w.Restart();
        var catalogue = LevelCatalogue.Load(dir, templates, root.transform);
        output.WriteLine("catalogue_load_s=" + FrameBench.Fmt(w.Elapsed.TotalSeconds, "0.000") + " catalogue_levels=" + catalogue.Levels.Length);
        return 0;
    }
}

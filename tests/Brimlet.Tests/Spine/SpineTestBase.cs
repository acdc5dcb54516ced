using System.Globalization;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;
using Tavrel.Engine.Sdk;

namespace Tavrel.Brimlet.Tests.Spine;

/// <summary>An empty world pinned at 2024-05-01 12:00:00, no subscribers, no save, a private data folder.</summary>
public abstract class SpineTestBase : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected static readonly DateTime Noon = new DateTime(2024, 5, 1, 12, 0, 0);
    protected readonly string DataDir;
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    protected SpineTestBase()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "brimlet-spine-" + Guid.NewGuid().ToString("N"));
        WorldReset.ForTest(DataDir, Noon);
        SaveAndLoadModule.LoadAllData();
    }

    protected static void Step(int n = 1, float dt = Frame)
    {
        for (int i = 0; i < n; i++) Scene.Step(dt);
    }

    /// <summary>The analytics lines written so far (the stand-in writes one JSON object per line).</summary>
    protected string[] AnalyticsLines()
    {
        var path = Path.Combine(DataDir, LocalGameAnalytics.FileName);
        return File.Exists(path) ? File.ReadAllLines(path) : Array.Empty<string>();
    }

    /// <summary>The design events delivered so far, as "name" or "name=value".</summary>
    protected string[] DesignEvents()
    {
        var list = new List<string>();
        foreach (var line in AnalyticsLines())
        {
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.GetProperty("kind").GetString() != "design") continue;
            var name = root.GetProperty("name").GetString();
            list.Add(root.TryGetProperty("value", out var v) ? name + "=" + v.GetDouble().ToString(CultureInfo.InvariantCulture) : name);
        }
        return list.ToArray();
    }

    /// <summary>Pins the clock at noon of the test day plus the given time of day ("10:05").</summary>
    protected static DateTime At(string timeOfDay)
    {
        var t = Noon.Date + TimeSpan.Parse(timeOfDay, CultureInfo.InvariantCulture);
        Clock.Set(t);
        return t;
    }

    protected static string RepoContent([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content"));

    /// <summary>A copy of the authored content in the data folder, with the given files (relative paths) replaced.</summary>
    protected string ContentWith(params (string file, string text)[] replaced)
    {
        var from = RepoContent();
        var to = Path.Combine(DataDir, "content");
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        foreach (var (file, text) in replaced) File.WriteAllText(Path.Combine(to, file), text);
        return to;
    }

    public virtual void Dispose()
    {
        WorldReset.ForTest(null, null);
        CultureInfo.CurrentCulture = culture;
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}

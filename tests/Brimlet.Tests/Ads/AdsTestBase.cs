using System.Text.Json;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Core;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;
using Tavrel.Engine.Sdk;

namespace Tavrel.Brimlet.Tests.Ads;

/// <summary>One ad event as the analytics stand-in wrote it; <see cref="Fields"/> is null when it had none.</summary>
public sealed record AdLine(string Action, string Type, string Sdk, string Placement, Dictionary<string, string> Fields);

/// <summary>An empty world with fresh SDK stand-ins, no resolved singletons and a private data folder.</summary>
public abstract class AdsTestBase : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected readonly string DataDir;

    protected AdsTestBase()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "brimlet-ads-" + Guid.NewGuid().ToString("N"));
        WorldReset.ForTest(DataDir, null);
        SaveAndLoadModule.LoadAllData();
    }

    protected static LocalAdMediation LocalAds => (LocalAdMediation)Sdks.Ads;
    protected static LocalAttribution LocalAttribution => (LocalAttribution)Sdks.Attribution;

    protected static void Step(int n = 1, float dt = Frame)
    {
        for (int i = 0; i < n; i++) Scene.Step(dt);
    }

    protected static void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>
    /// The ad manager and attribution manager on one scene object, woken together as the scene loads;
    /// <paramref name="configure"/> sets the editor values before creation.
    /// </summary>
    protected static AdManager StartAds(Action<AdManager> configure = null, GameObject root = null, bool withAttribution = true)
    {
        root ??= new GameObject("Ads");
        root.SetActive(false);
        if (withAttribution) root.AddComponent<AttributionManager>();
        var ads = root.AddComponent<AdManager>();
        configure?.Invoke(ads);
        root.SetActive(true);
        return ads;
    }

    /// <summary>Every format on; steps until the stand-in is ready and its first loads are in.</summary>
    protected static AdManager StartAllFormatsLoaded(Action<AdManager> configure = null)
    {
        var ads = StartAds(a =>
        {
            a.interstitialEnabled = a.rewardedVideoEnabled = a.bannerEnabled = true;
            configure?.Invoke(a);
        });
        StepSeconds(LocalAds.InitDelay + LocalAds.LoadDelay + 0.1f);
        return ads;
    }

    /// <summary>The ad events delivered to analytics so far, in order.</summary>
    protected List<AdLine> AdLines()
    {
        var list = new List<AdLine>();
        var path = Path.Combine(DataDir, LocalGameAnalytics.FileName);
        if (!File.Exists(path)) return list;
        foreach (var line in File.ReadAllLines(path))
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            if (r.GetProperty("kind").GetString() != "ad") continue;
            Dictionary<string, string> fields = null;
            if (r.TryGetProperty("fields", out var f))
            {
                fields = new Dictionary<string, string>();
                foreach (var p in f.EnumerateObject()) fields[p.Name] = p.Value.GetString();
            }
            list.Add(new AdLine(r.GetProperty("action").GetString(), r.GetProperty("type").GetString(),
                r.GetProperty("sdk").GetString(), r.GetProperty("placement").GetString(), fields));
        }
        return list;
    }

    public virtual void Dispose()
    {
        WorldReset.ForTest(null, null);
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}

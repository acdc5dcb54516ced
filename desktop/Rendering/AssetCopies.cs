using System.Runtime.CompilerServices;

namespace Tavrel.Engine.Desktop.Rendering;

/// <summary>
/// Backend copies of engine assets, found by the asset's identity and held only as long as the asset lives:
/// a stage that builds its own meshes would otherwise leave their GPU copies behind for the rest of the run.
/// <see cref="Sweep"/> hands the copies of collected assets to the release callback. Looking up a known asset
/// allocates nothing.
/// </summary>
internal sealed class AssetCopies<TAsset, TCopy> where TAsset : class where TCopy : class
{
    private readonly ConditionalWeakTable<TAsset, TCopy> byAsset = new();
    private readonly List<WeakReference<TAsset>> owners = new();
    private readonly List<TCopy> copies = new();
    private readonly Action<TCopy> release;

    public AssetCopies(Action<TCopy> release) => this.release = release;

    /// <summary>Copies held now (of live assets, and of dead ones not yet swept).</summary>
    public int Count => copies.Count;

    public bool TryGet(TAsset asset, out TCopy copy) => byAsset.TryGetValue(asset, out copy);

    /// <summary>Remembers <paramref name="copy"/> as the copy of <paramref name="asset"/> (which has none yet).</summary>
    public void Add(TAsset asset, TCopy copy)
    {
        byAsset.Add(asset, copy);
        owners.Add(new WeakReference<TAsset>(asset));
        copies.Add(copy);
    }

    /// <summary>Releases the copies whose asset has been collected; returns how many.</summary>
    public int Sweep()
    {
        int released = 0;
        for (int i = copies.Count - 1; i >= 0; i--)
        {
            if (owners[i].TryGetTarget(out _)) continue;
            release(copies[i]);
            int last = copies.Count - 1;
            owners[i] = owners[last]; copies[i] = copies[last];
            owners.RemoveAt(last); copies.RemoveAt(last);
            released++;
        }
        return released;
    }

    /// <summary>Releases every copy.</summary>
    public void Clear()
    {
        for (int i = 0; i < copies.Count; i++) release(copies[i]);
        byAsset.Clear();
        owners.Clear();
        copies.Clear();
    }
}

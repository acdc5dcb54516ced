/*
 * Checks that AssetCopies does not keep its assets alive, and that Sweep hands the copies of
 * collected assets to the release callback. One asset is held by the test and three are dropped,
 * so a forced collection separates them.
 */
using System.Runtime.CompilerServices;
using Tavrel.Engine.Desktop.Rendering;

namespace Tavrel.Engine.Desktop.Tests.Rendering;

public class AssetCopiesTests
{
    private sealed class Asset { }
    private sealed class Copy { public string name; }

    // Made in a frame of its own, so nothing on the test's stack keeps the asset alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void AddShortLived(AssetCopies<Asset, Copy> copies, string name) => copies.Add(new Asset(), new Copy { name = name });

    /// <summary>
    /// The second pass collects objects that were still held for their finalizers during the first.
    /// </summary>
    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [Fact]
    public void Copies_of_collected_assets_are_released_once_and_live_ones_are_kept_and_found()
    {
        var released = new List<string>();
        var copies = new AssetCopies<Asset, Copy>(c => released.Add(c.name));
        var kept = new Asset();
        var keptCopy = new Copy { name = "kept" };
        copies.Add(kept, keptCopy);
        for (int i = 0; i < 3; i++) AddShortLived(copies, "stage " + i);
        Assert.Equal(4, copies.Count);

        Collect();
        Assert.Equal(3, copies.Sweep());
        // Sorted before comparing, so the test does not depend on the order in which a sweep
        // releases copies.
        Assert.Equal(new[] { "stage 0", "stage 1", "stage 2" }, released.OrderBy(n => n));
        Assert.Equal(1, copies.Count);
        Assert.True(copies.TryGet(kept, out var found));
        Assert.Same(keptCopy, found);

        // A second sweep has nothing left to release; clearing releases the live copy too.
        Assert.Equal(0, copies.Sweep());
        copies.Clear();
        Assert.Equal(4, released.Count);
        Assert.Equal("kept", released[3]);
        Assert.False(copies.TryGet(kept, out _));
        // The runtime may collect a local after its last use, so this keeps the asset reachable to
        // the end of the test.
        GC.KeepAlive(kept);
    }
}

/*
 * Exercises an object pool that hands out copies of a template, keyed by the template's instance
 * ID. The helpers build an inactive template and a handler that wakes with its pools already
 * listed; tests then spawn, return and count. A queued copy is parked far below the scene and
 * inactive, spawning takes the oldest in the queue, and an empty queue makes the pool grow by one.
 * Names tell the two kinds apart: prebuilt copies carry an index, as in Tray0, and grown ones do
 * not.
 */
using System.Numerics;
using Tavrel.Core.ObjectPooling;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Core;

public class ObjectPoolHandlerTests : CoreTestBase
{
    public class Token : PoolableObject
    {
        public int spawned, despawned;
        public override void OnSpawn() => spawned++;
        public override void OnDespawn() => despawned++;
    }

    /// <summary>
    /// Exact equality is asserted against this, so it has to match the spot where the handler parks
    /// copies.
    /// </summary>
    private static readonly Vector3 Parking = new(0, -3000, 0);
    /// <summary>
    /// Differs from both the origin and the parking spot, so a grown copy found here must have
    /// taken its position from the template.
    /// </summary>
    private static readonly Vector3 TemplatePosition = new(7, 8, 9);

    private static Token Template(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.position = TemplatePosition;
        return go.AddComponent<Token>();
    }

    /// <summary>A handler whose pools are authored before it wakes, as in the scene.</summary>
    private static ObjectPoolHandler Handler(params (Token template, int size)[] pools)
    {
        var go = new GameObject("Pools");
        // Kept inactive while the pools are listed, because activating the object is what wakes
        // the handler and builds them from that list.
        go.SetActive(false);
        var handler = go.AddComponent<ObjectPoolHandler>();
        foreach (var (template, size) in pools) handler.pools.Add(new Pool { template = template, size = size });
        go.SetActive(true);
        return handler;
    }

    [Fact]
    public void Building_MakesNamedParkedInactiveCopies_KeyedByTheTemplate()
    {
        var tray = Template("Tray");
        var handler = Handler((tray, 3));
        int key = tray.GetInstanceID();

        Assert.True(handler.IsPoolReady);
        Assert.Equal(3, handler.CountAvailable(key));
        var first = (Token)handler.SpawnFromPool(key);
        var second = (Token)handler.SpawnFromPool(key);

        Assert.Equal(("Tray0", "Tray1"), (first.gameObject.name, second.gameObject.name));
        Assert.All(new[] { first, second }, t =>
        {
            Assert.Equal(key, t.TemplateID);
            Assert.Equal(Parking, t.transform.position); // a spawn without a position leaves it parked
            Assert.True(t.gameObject.activeSelf);
            Assert.Equal(1, t.spawned);
            Assert.NotSame(tray, t);
        });
    }

    [Fact]
    public void SpawningPastTheSize_GrowsByOneCopy_AndReturningKeepsThemAll()
    {
        var tray = Template("Tray");
        var handler = Handler((tray, 2));
        int key = tray.GetInstanceID();

        var copies = new List<PoolableObject>();
        // Two copies are prebuilt, so the third spawn finds the queue empty and must grow.
        for (int i = 0; i < 3; i++) copies.Add(handler.SpawnFromPool(key));

        var grown = copies[2];
        Assert.Equal("Tray", grown.gameObject.name);            // grown copies keep the template's name
        Assert.Equal(TemplatePosition, grown.transform.position); // and its position
        Assert.Equal(3, copies.Distinct().Count());

        foreach (var copy in copies) Assert.True(handler.ReturnToPool(copy));
        Assert.Equal(3, handler.CountAvailable(key));
        Assert.All(copies, c => Assert.False(c.gameObject.activeSelf));
        Assert.All(copies, c => Assert.Equal(Parking, c.transform.position));
        Assert.All(copies, c => Assert.Equal(1, ((Token)c).despawned));

        // Oldest returned first.
        Assert.Same(copies[0], handler.SpawnFromPool(key));
    }

    [Fact]
    public void SpawnWithPose_PlacesTheCopy()
    {
        var tray = Template("Tray");
        var handler = Handler((tray, 1));
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        var copy = handler.SpawnFromPool(tray.GetInstanceID(), new Vector3(1, 2, 3), rotation);

        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
        Assert.True(Quat.Angle(rotation, copy.transform.rotation) < 0.01f);
    }

    [Fact]
    public void SpawnWithAnUnknownKey_ThrowsNamingTheKey()
    {
        var handler = Handler((Template("Tray"), 1));

        var error = Assert.Throws<NotImplementedException>(() => handler.SpawnFromPool(424242));
        Assert.Contains("424242", error.Message);
    }

    [Fact]
    public void ReturningAStranger_IsRefused_ButItIsStillParkedInactive()
    {
        var handler = Handler((Template("Tray"), 1));
        // No pool has 99 as its key, so the return reports false, yet the object is still switched
        // off and parked.
        var stranger = new GameObject("stranger").AddComponent<Token>();
        stranger.TemplateID = 99;

        Assert.False(handler.ReturnToPool(stranger));
        Assert.False(stranger.gameObject.activeSelf);
        Assert.Equal(Parking, stranger.transform.position);
    }

    [Fact]
    public void ReturningTwice_DoesNotQueueTheCopyTwice()
    {
        var tray = Template("Tray");
        var handler = Handler((tray, 1));
        int key = tray.GetInstanceID();
        var copy = handler.SpawnFromPool(key);

        Assert.True(handler.ReturnToPool(copy));
        Assert.False(handler.ReturnToPool(copy));

        // A second entry for the same copy would make this 2 and give one object to two callers.
        Assert.Equal(1, handler.CountAvailable(key));
        Assert.Same(copy, handler.SpawnFromPool(key));
        Assert.NotSame(copy, handler.SpawnFromPool(key)); // the second spawn must grow, not hand it out again
    }

    [Fact]
    public void ACopyDestroyedWhileQueued_IsSkipped()
    {
        var tray = Template("Tray");
        var handler = Handler((tray, 2));
        int key = tray.GetInstanceID();
        var first = handler.SpawnFromPool(key);
        handler.ReturnToPool(first);
        // The return put the first copy behind Tray1, so this takes Tray1 and leaves the first
        // copy alone in the queue.
        var second = handler.SpawnFromPool(key); // Tray1
        EngineObject.DestroyImmediate(first.gameObject);

        // The only queued entry is now a destroyed object; the spawn has to drop it and grow a
        // fresh copy.
        var next = handler.SpawnFromPool(key);
        Assert.True(next != null);
        Assert.NotSame(first, next);
        Assert.NotSame(second, next);
    }

    public class EarlySpawner : Script
    {
        public ObjectPoolHandler handler;
        public int key;
        public PoolableObject got;
        protected override void Awake() => got = handler.SpawnFromPool(key);
    }

    [Fact]
    public void PoolsAreBuiltBeforeOtherScriptsWake_EvenWhenAddedAfterThem()
    {
        var tray = Template("Tray");
        var root = new GameObject("Scene");
        root.SetActive(false);
        // Added ahead of the handler, so waking in the order of adding would run this Awake before
        // any pool existed.
        var spawner = root.AddComponent<EarlySpawner>();
        var handler = root.AddComponent<ObjectPoolHandler>();
        handler.pools.Add(new Pool { template = tray, size = 1 });
        spawner.handler = handler;
        spawner.key = tray.GetInstanceID();

        root.SetActive(true);

        // The index in the name proves a prebuilt copy; one grown on demand would be called plain
        // Tray.
        Assert.Equal("Tray0", spawner.got.gameObject.name);
    }
}

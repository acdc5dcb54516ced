using System.Numerics;
using Tavrel.Engine;

namespace Tavrel.Core.ObjectPooling;

/// <summary>
/// Owns every pool of the scene. Pools are keyed by the identity (<see cref="EngineObject.GetInstanceID"/>)
/// of their template; inactive copies wait, first in first out, at <see cref="spawnPosition"/>.
/// Built right after the game manager wakes, so every pool exists before anything is spawned.
/// </summary>
[ExecutionOrder(-99)]
public class ObjectPoolHandler : Script
{
    public List<Pool> pools = new List<Pool>();
    public Vector3 spawnPosition = new Vector3(0f, -3000f, 0f);

    private Dictionary<int, Queue<PoolableObject>> poolDictionary = new Dictionary<int, Queue<PoolableObject>>();

    public bool IsPoolReady { get; private set; }

    protected override void Awake()
    {
        poolDictionary = new Dictionary<int, Queue<PoolableObject>>();
        InstantiatePools();
    }

    /// <summary>Makes <see cref="Pool.size"/> parked copies of every authored template.</summary>
    public void InstantiatePools()
    {
        poolDictionary ??= new Dictionary<int, Queue<PoolableObject>>();
        for (int p = 0; p < pools.Count; p++)
        {
            var pool = pools[p];
            if (pool == null || pool.template == null)
            {
                Log.Error("ObjectPoolHandler: pool entry " + p + " has no template; skipped.");
                continue;
            }
            int key = pool.template.GetInstanceID();
            if (poolDictionary.ContainsKey(key))
            {
                Log.Error("ObjectPoolHandler: template '" + pool.template.name + "' (key " + key + ") is listed more than once; entry " + p + " skipped.");
                continue;
            }
            var queue = new Queue<PoolableObject>(Math.Max(pool.size, 1));
            for (int i = 0; i < pool.size; i++)
            {
                var copy = MakeCopy(pool.template, key);
                copy.transform.position = spawnPosition;
                copy.name = pool.template.name + i;
                copy.gameObject.name = copy.name;
                Enqueue(queue, copy);
            }
            poolDictionary.Add(key, queue);
        }
        IsPoolReady = true;
    }

    /// <summary>
    /// Takes the oldest waiting copy of the pool (growing it by one when empty), places it if a position or
    /// rotation is given, activates it and calls its <see cref="PoolableObject.OnSpawn"/>.
    /// </summary>
    /// <exception cref="NotImplementedException">No pool exists for <paramref name="templateID"/>.</exception>
    public PoolableObject SpawnFromPool(int templateID, Vector3? position = null, Quaternion? rotation = null)
    {
        poolDictionary.TryGetValue(templateID, out var queue);
        // A copy destroyed while it waited (its object torn down with a parent) cannot be handed out.
        while (queue != null && queue.Count > 0 && queue.Peek() == null) queue.Dequeue();
        if (queue == null || queue.Count == 0)
        {
            GrowPool(templateID);
            queue = poolDictionary[templateID];
        }

        var copy = queue.Dequeue();
        copy.isQueued = false;
        if (position.HasValue) copy.transform.position = position.Value;
        if (rotation.HasValue) copy.transform.rotation = rotation.Value;
        copy.gameObject.SetActive(true);
        copy.OnSpawn();
        return copy;
    }

    /// <summary>Gives a spawned copy back: despawn hook, park, deactivate, queue. False if it belongs to no pool.</summary>
    public bool ReturnToPool(PoolableObject objectToReturn)
    {
        if (objectToReturn == null)
        {
            Log.Warning("ObjectPoolHandler: cannot return a destroyed or missing object.");
            return false;
        }
        if (objectToReturn.isQueued)
        {
            // Queuing it twice would hand the same copy to two users.
            Log.Warning("ObjectPoolHandler: '" + objectToReturn.name + "' is already in its pool.");
            return false;
        }

        objectToReturn.OnDespawn();
        objectToReturn.transform.position = spawnPosition;
        objectToReturn.gameObject.SetActive(false);
        if (poolDictionary.TryGetValue(objectToReturn.TemplateID, out var queue))
        {
            Enqueue(queue, objectToReturn);
            return true;
        }
        return false;
    }

    /// <summary>Adds one copy to an existing pool; it keeps the template's position and name.</summary>
    /// <exception cref="NotImplementedException">No pool exists for <paramref name="templateID"/>.</exception>
    public void GrowPool(int templateID)
    {
        Pool pool = null;
        for (int p = 0; p < pools.Count; p++)
        {
            var candidate = pools[p];
            if (candidate != null && candidate.template != null && candidate.template.GetInstanceID() == templateID)
            {
                pool = candidate;
                break;
            }
        }
        if (pool == null)
            throw new NotImplementedException("No pool exists for key " + templateID.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".");

        if (!poolDictionary.TryGetValue(templateID, out var queue))
        {
            queue = new Queue<PoolableObject>();
            poolDictionary.Add(templateID, queue);
        }
        Enqueue(queue, MakeCopy(pool.template, templateID));
    }

    /// <summary>Number of copies waiting in the pool of the key (0 for an unknown key).</summary>
    public int CountAvailable(int templateID) => poolDictionary.TryGetValue(templateID, out var queue) ? queue.Count : 0;

    private static PoolableObject MakeCopy(PoolableObject template, int key)
    {
        var copy = Instantiate(template);
        copy.gameObject.SetActive(false);
        copy.TemplateID = key;
        return copy;
    }

    private static void Enqueue(Queue<PoolableObject> queue, PoolableObject copy)
    {
        copy.isQueued = true;
        queue.Enqueue(copy);
    }
}

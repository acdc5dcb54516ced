using System.Numerics;

namespace Tavrel.Engine;

/// <summary>An offset from an object's pose: added position, extra rotation, scale multiplier.</summary>
public struct AnimationPose
{
    public Vector3 position;
    public Quaternion rotation;
    public Vector3 scale;

    public static AnimationPose Identity => new() { rotation = Quaternion.Identity, scale = Vector3.One };
}

/// <summary>Fills in the pose offset of a clip at a normalised time 0..1.</summary>
public delegate void AnimationSampler(float normalizedTime, ref AnimationPose pose);

/// <summary>A procedural animation: a length, a loop flag and a function of time giving a pose offset.</summary>
public sealed class AnimationClip : IEngineAsset
{
    public readonly string name;
    public readonly float length;
    public readonly bool loop;
    public readonly AnimationSampler sampler;

    private static readonly Dictionary<string, AnimationClip> registry = new();

    public AnimationClip(string name, float length, bool loop, AnimationSampler sampler)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        this.length = Math.Max(1e-3f, length);
        this.loop = loop;
        this.sampler = sampler ?? throw new ArgumentNullException(nameof(sampler));
    }

    /// <summary>Makes a clip playable by name on every animator that has no state of its own by that name.</summary>
    public static void Register(AnimationClip clip) { lock (registry) registry[clip.name] = clip; }

    public static AnimationClip Find(string name)
    {
        if (name == null) return null;
        lock (registry) return registry.TryGetValue(name, out var c) ? c : null;
    }
}

/// <summary>
/// Plays named states: procedural clips that move the object's local pose over time. The clip's offset is
/// layered on top of whatever else moves the object (tweens), and taken off again when the state ends.
/// </summary>
public sealed class Animator : Script
{
    /// <summary>Playback rate (1 = the clip's own length).</summary>
    public float speed = 1f;
    /// <summary>States of this animator; a name not found here is looked up among the registered clips.</summary>
    public List<AnimationClip> states = new();

    private AnimationClip current;
    private float clipTime;
    private AnimationPose applied = AnimationPose.Identity;

    /// <summary>Name of the state playing (or last played), empty if none.</summary>
    public string currentStateName => current?.name ?? "";
    public bool isPlaying => current != null && (current.loop || clipTime < current.length);

    /// <summary>Time into the current state as a fraction of its length (grows past 1 for looping states).</summary>
    public float normalizedTime => current != null ? clipTime / current.length : 0f;

    public bool IsInState(string stateName) => current != null && current.name == stateName;

    public void AddState(AnimationClip clip)
    {
        if (clip == null) return;
        for (int i = 0; i < states.Count; i++) if (states[i].name == clip.name) { states[i] = clip; return; }
        states.Add(clip);
    }

    /// <summary>Plays the named state from the given normalised time. An unknown name logs a warning and changes nothing.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTimeOffset = 0f)
    {
        var clip = FindState(stateName);
        if (clip == null)
        {
            Log.Warning($"Animator on '{name}' has no state named \"{stateName}\".");
            return;
        }
        current = clip;
        clipTime = Math.Max(0f, normalizedTimeOffset) * clip.length;
        ApplyPose();
    }

    /// <summary>Ends the current state and puts the object back in the pose it would have without it.</summary>
    public void StopPlayback()
    {
        current = null;
        clipTime = 0;
        Remove();
    }

    private AnimationClip FindState(string stateName)
    {
        if (stateName == null) return null;
        foreach (var s in states) if (s != null && s.name == stateName) return s;
        return AnimationClip.Find(stateName);
    }

    protected internal override void Update()
    {
        if (current == null) return;
        bool wasRunning = current.loop || clipTime < current.length;
        if (!wasRunning) return;
        clipTime += Time.deltaTime * speed;
        if (!current.loop && clipTime >= current.length)
        {
            clipTime = current.length;
            Remove();
            return;
        }
        ApplyPose();
    }

    protected internal override void OnDisable() => Remove();

    private void ApplyPose()
    {
        var pose = AnimationPose.Identity;
        float t = current.loop ? (clipTime / current.length) % 1f : Math.Clamp(clipTime / current.length, 0f, 1f);
        current.sampler(t, ref pose);
        Remove();
        var tr = transform;
        tr.localPosition += pose.position;
        tr.localRotation = tr.localRotation * pose.rotation;
        tr.localScale *= pose.scale;
        applied = pose;
        leftPosition = tr.localPosition; leftRotation = tr.localRotation; leftScale = tr.localScale;
    }

    private Vector3 leftPosition, leftScale;
    private Quaternion leftRotation;

    // Takes off the offset applied last, keeping what others did meanwhile: a value someone else has set
    // since (a tween writing the pose outright) already lacks the offset and is kept as it is.
    private void Remove()
    {
        var tr = transform;
        if (tr == null) { applied = AnimationPose.Identity; return; }
        if (applied.position != Vector3.Zero && tr.localPosition == leftPosition) tr.localPosition -= applied.position;
        if (applied.rotation != Quaternion.Identity && tr.localRotation == leftRotation)
            tr.localRotation = tr.localRotation * Quaternion.Inverse(applied.rotation);
        if (applied.scale != Vector3.One && tr.localScale == leftScale)
        {
            var s = applied.scale;
            tr.localScale /= new Vector3(s.X == 0 ? 1 : s.X, s.Y == 0 ? 1 : s.Y, s.Z == 0 ? 1 : s.Z);
        }
        applied = AnimationPose.Identity;
    }
}

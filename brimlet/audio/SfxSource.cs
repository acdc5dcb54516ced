using System.Collections;
using System.Numerics;
using Tavrel.Brimlet;
using Tavrel.Core.ObjectPooling;
using Tavrel.Engine;

/// <summary>
/// A pooled source for one sound effect. It plays its clip and, unless the clip loops, gives itself back to
/// the pool once the clip (or a length the caller chose) has run; a looping effect stays out until its
/// caller stops it.
/// </summary>
public class SfxSource : PoolableObject
{
    public const string SFX_GROUP = "SFX";

    public AudioSource audioSource;
    public AudioMixer audioMixer;
    public float defaultSpatialSfxMinDistance = 5f;
    private RoutineHandle returnToPoolRoutineHandle;

    /// <summary>The minimum distance a positioned effect was given (the audio model has no roll-off of its own).</summary>
    public float MinDistance { get; private set; }

    /// <summary>True while the return-to-pool wait is running.</summary>
    public bool IsWaitingToReturn => returnToPoolRoutineHandle.IsRunning;

    public override void OnSpawn() { }

    public override void OnDespawn() { }

    public void Setup(AudioClip clip, bool isLooping, float length, bool isSpatial, Vector3 position)
    {
        audioSource.clip = clip;
        audioSource.gameObject.SetActive(true);
        audioSource.loop = isLooping;

        if (audioMixer != null)
        {
            var groups = audioMixer.FindMatchingGroups(SFX_GROUP);
            audioSource.outputAudioMixerGroup = groups.Length > 0 ? groups[0] : null;
        }

        if (isSpatial)
        {
            transform.position = position;
            MinDistance = defaultSpatialSfxMinDistance;
            audioSource.spatialBlend = 1f;
        }

        if (!isLooping) returnToPoolRoutineHandle = Routines.Start(ReturnToPool(length));
        audioSource.Play();
    }

    public void PlayOneShot(AudioClip clip)
    {
        audioSource.PlayOneShot(clip);
        returnToPoolRoutineHandle = Routines.Start(ReturnToPool(clip.length));
    }

    public void Stop()
    {
        audioSource.Stop();
        if (returnToPoolRoutineHandle.IsRunning) returnToPoolRoutineHandle.Stop();
        GameManager.Instance.ObjectPoolHandler.ReturnToPool(this);
    }

    // Not tied to the source's object: the pool deactivates it, and the return must still happen.
    private IEnumerator ReturnToPool(float length)
    {
        float wait = length > -1f ? length : (audioSource.clip != null ? audioSource.clip.length : 0f);
        yield return new WaitForSeconds(wait);
        audioSource.Stop();
        GameManager.Instance.ObjectPoolHandler.ReturnToPool(this);
    }
}

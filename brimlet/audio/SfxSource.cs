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

        RouteToSfxGroup();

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
        // Every effect goes through the "SFX" group, or the effects volume and the sound switch miss it.
        RouteToSfxGroup();
        audioSource.PlayOneShot(clip);
        returnToPoolRoutineHandle = Routines.Start(ReturnToPool(clip.length));
    }

    private void RouteToSfxGroup()
    {
        if (audioMixer == null) return;
        // Looked up once per mixer for all sources: a search per effect would cost a list and a path string
        // each time, and the win and lose sounds come one a stage, so a source of the pool may play its first
        // effect many stages in.
        if (sfxGroupMixer != audioMixer)
        {
            var groups = audioMixer.FindMatchingGroups(SFX_GROUP);
            sfxGroup = groups.Length > 0 ? groups[0] : null;
            sfxGroupMixer = audioMixer;
        }
        audioSource.outputAudioMixerGroup = sfxGroup;
    }

    private static AudioMixer sfxGroupMixer;
    private static AudioMixerGroup sfxGroup;

    public void Stop()
    {
        audioSource.Stop();
        if (returnToPoolRoutineHandle.IsRunning) returnToPoolRoutineHandle.Stop();
        GameManager.Instance.ObjectPoolHandler.ReturnToPool(this);
    }

    // Made with the source (the pool makes its copies while loading), not at its first effect.
    public SfxSource() => poolReturn = new PoolReturn(this);

    // Not tied to the source's object: the pool deactivates it, and the return must still happen.
    // Kept and wound back for the next effect, unless the last wait is still running.
    private IEnumerator ReturnToPool(float length)
    {
        if (poolReturn == null || returnToPoolRoutineHandle.IsRunning) poolReturn = new PoolReturn(this);
        poolReturn.Rewind(length);
        return poolReturn;
    }

    private PoolReturn poolReturn;

    private sealed class PoolReturn : IEnumerator
    {
        private readonly SfxSource source;
        private float length, left;
        private int step;

        public PoolReturn(SfxSource source) => this.source = source;

        public void Rewind(float length)
        {
            this.length = length;
            step = 0;
        }

        // Counts the clip's time down itself, as the scheduler would count a wait for seconds: clips of
        // different lengths take turns on a source, and a wait object per length would be garbage each turn.
        public object Current => null;

        public bool MoveNext()
        {
            if (step == 0)
            {
                var clip = source.audioSource.clip;
                left = length > -1f ? length : (clip != null ? clip.length : 0f);
                step = 1;
                return true;
            }
            if (step != 1) return false;
            left -= Time.deltaTime;
            if (left > 1e-5f) return true;
            step = 2;
            source.audioSource.Stop();
            GameManager.Instance.ObjectPoolHandler.ReturnToPool(source);
            return false;
        }

        public void Reset() => throw new System.NotSupportedException();
    }
}

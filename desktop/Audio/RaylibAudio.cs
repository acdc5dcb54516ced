using Raylib_cs;

namespace Tavrel.Engine.Desktop;

/// <summary>
/// The engine's audio device on Raylib's output. Clips that play once are sounds (with aliases, so one clip
/// can overlap itself); looping clips are streamed from their PCM, so music loops without a gap. Volumes follow
/// each source's effective volume (its mixer groups' decibels turned into gain) every frame, one-shots' too, so
/// a mixer change reaches an effect that is already ringing; stopping a source ends its one-shots. Without an
/// output device the game runs silent, with one warning.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioDevice, IDisposable
{
    private const int StreamFrames = 4096;
    private const int AliasesPerClip = 8;

    private sealed class ClipSounds
    {
        public Sound main;
        public readonly List<Sound> aliases = new(AliasesPerClip);
    }

    private sealed class Voice
    {
        public AudioSource source;
        public AudioClip clip;
        public bool streamed;
        public Sound sound;
        public AudioStream stream;
        public int cursor; // frames into the clip (streams)
        public float[] buffer;
        public float volume = -1, pitch = -1;
        public bool paused;
    }

    private readonly Dictionary<AudioClip, ClipSounds> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> voiceList = new(32);
    private readonly Stack<Voice> spare = new();

    private struct OneShot
    {
        public AudioSource source;
        public Sound sound;
        public float scale;
        public float volume;
    }

    // Ringing one-shots, each with the source whose group and volume it follows.
    private readonly List<OneShot> oneShots = new(32);

    /// <summary>Opens the output and installs itself as the engine's device; null (and one warning) when there is none.</summary>
    public static RaylibAudio Open(bool quiet = true)
    {
        if (quiet) AlsaQuiet.Install();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No audio output device: the game runs silent.");
            return null;
        }
        // Streams are refilled a whole block at a time; their buffers must hold one.
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        var device = new RaylibAudio();
        AudioDevice.Install(device);
        return device;
    }

    public void Play(AudioSource source)
    {
        Stop(source);
        var clip = source.clip;
        if (clip == null || clip.samples.Length == 0) return;
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.source = source; v.clip = clip; v.volume = v.pitch = -1; v.paused = false;
        v.streamed = source.loop;
        if (v.streamed)
        {
            int channels = Math.Clamp(clip.channels, 1, 2);
            v.stream = Raylib.LoadAudioStream((uint)clip.frequency, 32, (uint)channels);
            if (v.buffer == null || v.buffer.Length != StreamFrames * channels) v.buffer = new float[StreamFrames * channels];
            v.cursor = (int)(source.time * clip.frequency) % Math.Max(1, clip.sampleCount);
            Fill(v); Fill(v);
            Raylib.PlayAudioStream(v.stream);
        }
        else
        {
            if (!TryFreeSound(clip, out v.sound)) { spare.Push(v); return; }
            ForgetOneShot(v.sound);
            Raylib.PlaySound(v.sound);
        }
        voices[source] = v;
        voiceList.Add(v);
        Apply(v);
    }

    public void Stop(AudioSource source)
    {
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            if (oneShots[i].source != source) continue;
            Raylib.StopSound(oneShots[i].sound);
            oneShots.RemoveAt(i);
        }
        if (!voices.Remove(source, out var v)) return;
        voiceList.Remove(v);
        Release(v);
    }

    public void Pause(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v)) return;
        v.paused = true;
        if (v.streamed) Raylib.PauseAudioStream(v.stream); else Raylib.PauseSound(v.sound);
    }

    public void UnPause(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v)) return;
        v.paused = false;
        if (v.streamed) Raylib.ResumeAudioStream(v.stream); else Raylib.ResumeSound(v.sound);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (clip == null || clip.samples.Length == 0 || !TryFreeSound(clip, out var s)) return;
        ForgetOneShot(s); // a sound handed out again no longer belongs to the source that fired it last
        float volume = Math.Clamp(source.effectiveVolume * volumeScale, 0f, 1f);
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, source.pitch > 0 ? source.pitch : 1f);
        Raylib.PlaySound(s);
        oneShots.Add(new OneShot { source = source, sound = s, scale = volumeScale, volume = volume });
    }

    private void ForgetOneShot(Sound s)
    {
        for (int i = oneShots.Count - 1; i >= 0; i--)
            if (oneShots[i].sound.Stream.Buffer == s.Stream.Buffer) oneShots.RemoveAt(i);
    }

    /// <summary>Once a frame: refill streams, follow volume and pitch, drop sounds that finished.</summary>
    public void Update()
    {
        for (int i = voiceList.Count - 1; i >= 0; i--)
        {
            var v = voiceList[i];
            if (v.streamed)
            {
                while (Raylib.IsAudioStreamProcessed(v.stream)) Fill(v);
            }
            else if (!v.paused && !Raylib.IsSoundPlaying(v.sound) && !v.source.isPlaying)
            {
                voices.Remove(v.source);
                voiceList.RemoveAt(i);
                Release(v);
                continue;
            }
            Apply(v);
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var o = oneShots[i];
            if (!Raylib.IsSoundPlaying(o.sound)) { oneShots.RemoveAt(i); continue; }
            float volume = Math.Clamp(o.source.effectiveVolume * o.scale, 0f, 1f);
            if (volume == o.volume) continue;
            o.volume = volume;
            oneShots[i] = o;
            Raylib.SetSoundVolume(o.sound, volume);
        }
    }

    private void Apply(Voice v)
    {
        float volume = Math.Clamp(v.source.effectiveVolume, 0f, 1f);
        float pitch = v.source.pitch > 0 ? v.source.pitch : 1f;
        if (volume != v.volume)
        {
            v.volume = volume;
            if (v.streamed) Raylib.SetAudioStreamVolume(v.stream, volume); else Raylib.SetSoundVolume(v.sound, volume);
        }
        if (pitch != v.pitch)
        {
            v.pitch = pitch;
            if (v.streamed) Raylib.SetAudioStreamPitch(v.stream, pitch); else Raylib.SetSoundPitch(v.sound, pitch);
        }
    }

    /// <summary>Copies the next stretch of the clip into the stream, wrapping at its end (the loop point).</summary>
    private static void Fill(Voice v)
    {
        var samples = v.clip.samples;
        int channels = Math.Clamp(v.clip.channels, 1, 2);
        int frames = v.clip.sampleCount;
        for (int f = 0; f < StreamFrames; f++)
        {
            int src = v.cursor * v.clip.channels;
            for (int c = 0; c < channels; c++) v.buffer[f * channels + c] = samples[src + c];
            if (++v.cursor >= frames) v.cursor = 0;
        }
        fixed (float* p = v.buffer) Raylib.UpdateAudioStream(v.stream, p, StreamFrames);
    }

    /// <summary>A sound of the clip that is not playing now (the clip's first load, else an alias of it).</summary>
    private bool TryFreeSound(AudioClip clip, out Sound sound)
    {
        if (!sounds.TryGetValue(clip, out var set))
        {
            set = new ClipSounds { main = Load(clip) };
            sounds[clip] = set;
            set.aliases.Add(set.main);
        }
        if (set.main.FrameCount == 0) { sound = default; return false; }
        for (int i = 0; i < set.aliases.Count; i++)
            if (!Raylib.IsSoundPlaying(set.aliases[i]) && !InUse(set.aliases[i])) { sound = set.aliases[i]; return true; }
        if (set.aliases.Count < AliasesPerClip)
        {
            sound = Raylib.LoadSoundAlias(set.main);
            set.aliases.Add(sound);
            return true;
        }
        // All busy: restart the first, as a phone's mixer would drop the oldest voice.
        sound = set.aliases[0];
        Raylib.StopSound(sound);
        return true;
    }

    private bool InUse(Sound s)
    {
        for (int i = 0; i < voiceList.Count; i++)
            if (!voiceList[i].streamed && voiceList[i].sound.Stream.Buffer == s.Stream.Buffer) return true;
        return false;
    }

    private static Sound Load(AudioClip clip)
    {
        fixed (float* p = clip.samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.sampleCount,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)Math.Max(1, clip.channels),
                Data = p,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private void Release(Voice v)
    {
        if (v.streamed) { Raylib.StopAudioStream(v.stream); Raylib.UnloadAudioStream(v.stream); }
        else Raylib.StopSound(v.sound);
        v.source = null; v.clip = null;
        spare.Push(v);
    }

    public void Dispose()
    {
        if (AudioDevice.Current == this) AudioDevice.Uninstall();
        foreach (var v in voiceList) Release(v);
        voiceList.Clear();
        oneShots.Clear();
        voices.Clear();
        foreach (var set in sounds.Values)
        {
            for (int i = 1; i < set.aliases.Count; i++) Raylib.UnloadSoundAlias(set.aliases[i]);
            Raylib.UnloadSound(set.main);
        }
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}

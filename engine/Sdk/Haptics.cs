namespace Tavrel.Engine.Sdk;

/// <summary>Preset patterns of the haptics library.</summary>
public enum HapticPreset { Selection, Success, Warning, Failure, Light, Medium, Heavy, Rigid, Soft }

/// <summary>The haptics library: a global intensity and preset patterns.</summary>
public interface IHaptics
{
    void Initialize();
    void Shutdown();
    /// <summary>Intensity in [0, 1] applied to every later pattern.</summary>
    void SetGlobalIntensity(float intensity);
    float GlobalIntensity { get; }
    void PlayPreset(HapticPreset preset);
}

/// <summary>The platform vibration plug-in: short taps that bypass the library's intensity.</summary>
public interface IVibration
{
    /// <summary>The platform's short default vibration.</summary>
    void Vibrate();
    void ImpactMedium();
    void ImpactHeavy();
}

/// <summary>One haptic call as the desktop stand-in recorded it.</summary>
public readonly record struct HapticCall(string Name, float Value = 0f, HapticPreset Preset = default);

/// <summary>
/// Desktop stand-in for both haptics interfaces: a desktop has no motor, so it only records what was asked
/// (tests and the state snapshot read <see cref="Calls"/>).
/// </summary>
public sealed class LocalHaptics : IHaptics, IVibration
{
    private const int MaxCalls = 4096;
    // Sized for the whole record up front: growing it mid-play would allocate on a tap.
    private readonly List<HapticCall> calls = new(MaxCalls);

    public IReadOnlyList<HapticCall> Calls => calls;
    public bool IsInitialized { get; private set; }
    public float GlobalIntensity { get; private set; } = 1f;

    public void Initialize() { IsInitialized = true; Record(new HapticCall("Initialize")); }
    public void Shutdown() { IsInitialized = false; Record(new HapticCall("Shutdown")); }

    public void SetGlobalIntensity(float intensity)
    {
        GlobalIntensity = Math.Clamp(intensity, 0f, 1f);
        Record(new HapticCall("SetGlobalIntensity", GlobalIntensity));
    }

    public void PlayPreset(HapticPreset preset) => Record(new HapticCall("PlayPreset", GlobalIntensity, preset));
    public void Vibrate() => Record(new HapticCall("Vibrate"));
    public void ImpactMedium() => Record(new HapticCall("ImpactMedium"));
    public void ImpactHeavy() => Record(new HapticCall("ImpactHeavy"));

    public void ClearCalls() => calls.Clear();

    private void Record(HapticCall call)
    {
        // A long autoplay run taps thousands of times; keep the recent half when the record fills up.
        if (calls.Count >= MaxCalls) calls.RemoveRange(0, MaxCalls / 2);
        calls.Add(call);
    }
}

using System.Numerics;

namespace Tavrel.Engine;

/// <summary>
/// Fingers and keys. The host queues what happened since the last frame; the frame step's input phase hands
/// each event out in order. A finger that goes down on a UI raycast target belongs to the UI for its whole
/// touch (pointer down, up, click); any other finger is reported to the world through
/// <see cref="FingerDown"/> and <see cref="FingerUp"/>.
/// </summary>
public static class Input
{
    internal enum EventKind : byte { Down, Move, Up, KeyDown, KeyUp }

    internal struct QueuedEvent
    {
        public EventKind kind;
        public int id;
        public Vector2 position;
        public KeyCode key;
        public KeyModifiers modifiers;
    }

    internal static readonly List<QueuedEvent> queue = new(32);
    internal static readonly List<Finger> active = new(4);
    internal static readonly Dictionary<int, Finger> byId = new();
    internal static readonly bool[] keysHeld = new bool[(int)KeyCode.F12 + 1];
    internal static readonly bool[] keysDown = new bool[(int)KeyCode.F12 + 1];
    internal static readonly bool[] keysUp = new bool[(int)KeyCode.F12 + 1];
    internal static readonly KeyModifiers[] keysDownWith = new KeyModifiers[(int)KeyCode.F12 + 1];
    // Simulated taps go down and up in one dispatch, so a few ids in turn are enough; fresh ids would leave
    // one finger record behind per tap for the whole run.
    private const int FirstSimulatedId = 1000, SimulatedIds = 16;
    private static int simulatedId = FirstSimulatedId;

    /// <summary>A finger touched the screen outside the UI.</summary>
    public static event Action<Finger> FingerDown;
    /// <summary>A finger that went down outside the UI left the screen.</summary>
    public static event Action<Finger> FingerUp;
    /// <summary>A finger that went down outside the UI moved.</summary>
    public static event Action<Finger> FingerMove;

    /// <summary>Fingers on the screen now (UI-owned ones included).</summary>
    public static IReadOnlyList<Finger> fingers => active;
    public static int touchCount => active.Count;

    /// <summary>The last screen pixel any pointer was reported at.</summary>
    public static Vector2 mousePosition { get; private set; }

    /// <summary>
    /// The switch the game turns on while it wants finger notifications. The host always tracks fingers (the
    /// mouse stands in for one), so turning it off only makes <see cref="touchSupportEnabled"/> read false.
    /// </summary>
    public static bool touchSupportEnabled { get; private set; }
    /// <summary>Report the mouse as a finger (always so on the desktop; kept for code that asks).</summary>
    public static bool touchSimulation { get; set; } = true;

    public static void EnableTouchSupport() => touchSupportEnabled = true;
    public static void DisableTouchSupport() => touchSupportEnabled = false;

    // ---- host side --------------------------------------------------------------------------------

    public static void QueueFingerDown(int id, Vector2 screen) => Enqueue(EventKind.Down, id, screen);
    public static void QueueFingerMove(int id, Vector2 screen) => Enqueue(EventKind.Move, id, screen);
    public static void QueueFingerUp(int id, Vector2 screen) => Enqueue(EventKind.Up, id, screen);

    /// <summary>A key went down with <paramref name="modifiers"/> held (the host reads them with the key, so a
    /// combination pressed and released within one frame still counts as one).</summary>
    public static void QueueKeyDown(KeyCode key, KeyModifiers modifiers = KeyModifiers.None) =>
        queue.Add(new QueuedEvent { kind = EventKind.KeyDown, key = key, modifiers = modifiers });
    public static void QueueKeyUp(KeyCode key) => queue.Add(new QueuedEvent { kind = EventKind.KeyUp, key = key });

    /// <summary>A finger down and up at one point, delivered on the next frame step (tests, replays, bots).</summary>
    public static void SimulateTap(Vector2 screen)
    {
        int id = simulatedId++;
        if (simulatedId >= FirstSimulatedId + SimulatedIds) simulatedId = FirstSimulatedId;
        QueueFingerDown(id, screen);
        QueueFingerUp(id, screen);
    }

    private static void Enqueue(EventKind kind, int id, Vector2 screen)
        => queue.Add(new QueuedEvent { kind = kind, id = id, position = screen });

    // ---- keys ---------------------------------------------------------------------------------------

    /// <summary>True in the frame step in which the key went down.</summary>
    public static bool GetKeyDown(KeyCode key) => Valid(key) && keysDown[(int)key];
    /// <summary>True in the frame step in which the key went down with exactly these modifiers held.</summary>
    public static bool GetKeyDown(KeyCode key, KeyModifiers modifiers) => GetKeyDown(key) && keysDownWith[(int)key] == modifiers;
    public static bool GetKeyUp(KeyCode key) => Valid(key) && keysUp[(int)key];
    /// <summary>True while the key is held.</summary>
    public static bool GetKey(KeyCode key) => Valid(key) && keysHeld[(int)key];

    private static bool Valid(KeyCode k) => k > KeyCode.None && (int)k < keysHeld.Length;

    // ---- raising (the dispatcher) --------------------------------------------------------------------

    internal static void SetPointer(Vector2 p) => mousePosition = p;

    internal static void RaiseDown(Finger f) => Raise(FingerDown, f);
    internal static void RaiseUp(Finger f) => Raise(FingerUp, f);
    internal static void RaiseMove(Finger f) => Raise(FingerMove, f);

    private static void Raise(Action<Finger> handlers, Finger f)
    {
        if (handlers == null) return;
        // One listener that throws must not keep the tap from the others.
        // Enumerated in place: copying the invocation list would allocate on every touch.
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(f); } catch (Exception e) { Log.Exception(e); }
        }
    }

    internal static void ResetAll()
    {
        queue.Clear();
        active.Clear();
        byId.Clear();
        Array.Clear(keysHeld); Array.Clear(keysDown); Array.Clear(keysUp); Array.Clear(keysDownWith);
        FingerDown = null; FingerUp = null; FingerMove = null;
        mousePosition = Vector2.Zero;
        touchSupportEnabled = false;
        touchSimulation = true;
        simulatedId = FirstSimulatedId;
    }
}

using System.Collections;

namespace Tavrel.Engine;

/// <summary>
/// Base of every behaviour. Notifications, in the order they run:
/// <list type="number">
/// <item><c>Awake</c> — creation: once, when the object is first active in the hierarchy (at once when the
/// component is added to an active object, otherwise at the first activation). Within one activation the
/// scripts run sorted by their type's <see cref="ExecutionOrderAttribute"/>.</item>
/// <item><c>OnEnable</c> — each time the script becomes enabled and active (right after Awake the first time).</item>
/// <item><c>Start</c> — first-active: once, in the first frame step after Awake, before the first Update.</item>
/// <item><c>Update</c> — every frame step while enabled and active, sorted by execution order.</item>
/// <item><c>OnDisable</c> — when disabled, deactivated, or before destruction.</item>
/// <item><c>OnDestroy</c> — at the end of the frame step in which it (or its object) was destroyed; only for scripts that woke.</item>
/// </list>
/// <c>OnApplicationQuit</c> and <c>OnApplicationFocus</c> reach every live script when the host sends them.
/// An exception thrown by one notification is logged and the frame goes on with the others.
/// </summary>
public abstract class Script : Component
{
    internal enum State : byte { Created, Awoken, Started }

    internal State state = State.Created;
    internal bool enableNotified;
    internal long sequence;
    internal bool inUpdateList;
    private bool enabledFlag = true;

    /// <summary>Enabled scripts receive Update; toggling sends OnEnable/OnDisable when the object is active.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            Scene.OnScriptEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => enabledFlag && !isDestroyed && gameObjectInternal != null && gameObjectInternal.activeInHierarchy;

    internal bool HasStarted => state == State.Started;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    // ---- routines ---------------------------------------------------------------------------

    /// <summary>Starts a routine tied to this script's scene object: it stops when the object is destroyed or deactivated.</summary>
    public RoutineHandle StartCoroutine(IEnumerator routine) => Routines.Start(routine, this);

    public void StopCoroutine(RoutineHandle handle) => handle.Stop();

    /// <summary>Stops every routine started through this script.</summary>
    public void StopAllCoroutines() => Routines.StopAllOf(this);
}

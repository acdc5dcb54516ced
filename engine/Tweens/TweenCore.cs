using System.Numerics;

namespace Tavrel.Engine.Tweening;

/// <summary>What a tween drives.</summary>
internal enum TweenProperty
{
    None,
    Position, PositionX, PositionY, PositionZ,
    LocalPosition, LocalPositionX, LocalPositionY, LocalPositionZ,
    Jump,
    Rotation, LocalRotation,
    LocalScale, PunchScale, ShakeScale,
    AnchorPosition, OrthoSize,
    Float, Vector2, Vector3,
    Sequence,
    Callback,
}

/// <summary>How a looping tween starts each new loop.</summary>
public enum LoopType
{
    /// <summary>Every loop plays from the start value again.</summary>
    Restart,
    /// <summary>Every other loop plays backwards.</summary>
    Yoyo,
}

/// <summary>How a shake picks its directions.</summary>
public enum ShakeRandomness
{
    /// <summary>Each kick picks its direction and size freely within the randomness.</summary>
    Full,
    /// <summary>Kicks swing back and forth with sizes that follow the fade exactly: a smoother, rhythmic shake.</summary>
    Harmonic,
}

/// <summary>
/// The pooled state of one tween or sequence. Game code never sees it: it holds <see cref="Tween"/> and
/// <see cref="Sequence"/> handles, which carry the generation they were issued for. Killing bumps the
/// generation at once, so a handle kept after its tween ended can never reach the recycled core.
/// </summary>
internal sealed class TweenCore
{
    public int generation;
    public bool alive;
    public bool pooled;
    public TweenProperty property;

    // identity and ties
    public object id;
    public object target;       // kill-by-target key; a destroyed engine object ends the tween
    public Transform transform;
    public RectTransform rect;
    public Camera camera;
    public GameObject link;
    public bool hasLink;

    // timing
    public int createdFrame;
    public float delay;
    public float duration;
    public int loops = 1;
    public LoopType loopType;
    public Ease ease;
    public bool unscaled;
    public bool paused;
    public double position;       // top-level clock, delay included
    public long loopIndex;

    // progress flags
    public bool playFired;        // on-play ran (first update, or reached inside a sequence)
    public bool begun;            // delay over, start values captured
    public bool done;             // reached its end (inside a sequence: in this loop)

    // callbacks
    public Action onPlay, onStart, onComplete, onKill, onUpdate;

    // values
    public Vector3 from, to;
    public Quaternion qFrom, qTo;
    public float power;           // jump height
    public int count;             // jumps, punch half-waves, shake kicks
    public float elasticity;
    public Vector3[] points;      // shake kicks, reused across pool uses
    public Func<float> getFloat; public Action<float> setFloat;
    public Func<Vector2> getVec2; public Action<Vector2> setVec2;
    public Func<Vector3> getVec3; public Action<Vector3> setVec3;

    // sequences
    public TweenCore parent;
    public float startAt;         // position inside the parent
    public readonly List<TweenCore> children = new(4); // room up front: a pooled core may serve as a sequence later, mid-play
    public float lastStart;       // where the last appended or inserted child starts (for Join)

    /// <summary>Time this tween occupies inside a sequence: delay plus every loop (an endless loop counts once).</summary>
    public float Span => delay + duration * (loops < 1 ? 1 : loops);

    public bool IsSequence => property == TweenProperty.Sequence;

    public void Clear()
    {
        alive = false;
        property = TweenProperty.None;
        id = null; target = null; transform = null; rect = null; camera = null; link = null; hasLink = false;
        createdFrame = 0; delay = 0; duration = 0; loops = 1; loopType = LoopType.Restart;
        ease = Ease.Default; unscaled = false; paused = false; position = 0; loopIndex = 0;
        playFired = begun = done = false;
        onPlay = onStart = onComplete = onKill = onUpdate = null;
        from = to = default; qFrom = qTo = Quaternion.Identity;
        power = 0; count = 0; elasticity = 0;
        getFloat = null; setFloat = null; getVec2 = null; setVec2 = null; getVec3 = null; setVec3 = null;
        parent = null; startAt = 0; lastStart = 0;
        children.Clear();
    }

    /// <summary>True when what the tween drives is gone (a destroyed target or link).</summary>
    public bool LostTarget => (target is EngineObject e && e.isDestroyed) || (hasLink && (link is null || link.isDestroyed));
}

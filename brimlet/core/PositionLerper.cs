using System.Collections;
using System.Numerics;
using Tavrel.Engine;

namespace Tavrel.Core;

/// <summary>
/// Moves its object over a given time. Every move starts from the pose the object had when it was
/// created, not from where it stands now, so repeating a move replays it from the start.
/// </summary>
public class PositionLerper : Script
{
    public Vector3 autoEndPosDelta = 3f * Utilities.Vector3Up;
    public float autoLerpDuration = 0.2f;

    private Vector3 startPosition;
    private Vector3 endPosition;
    private float duration;

    protected override void Awake() => startPosition = transform.position;

    public void LerpPosition(Vector3 newEndPosition, float newDuration)
    {
        endPosition = newEndPosition;
        duration = newDuration;
        // Not tied to the object, and a new request does not stop a move still running: both then write
        // the position each frame, the later one last.
        Routines.Start(Move());
    }

    public void LerpPositionByDelta(Vector3 newEndPositionDelta, float newDuration)
        => LerpPosition(startPosition + newEndPositionDelta, newDuration);

    /// <summary>Parameterless so a button or animation event can call it.</summary>
    public void LerpPositionAuto() => LerpPositionByDelta(autoEndPosDelta, autoLerpDuration);

    private IEnumerator Move()
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            if (!this) yield break;
            transform.position = startPosition + (endPosition - startPosition) * Math.Clamp(elapsed / duration, 0f, 1f);
            elapsed += Time.deltaTime;
            yield return null;
        }
        if (this) transform.position = endPosition;
    }
}

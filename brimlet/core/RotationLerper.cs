using System.Collections;
using System.Numerics;
using Tavrel.Engine;

namespace Tavrel.Core;

/// <summary>
/// Turns its object over a given time. Every turn starts from the rotation the object had when it was
/// created, not from its current one.
/// </summary>
public class RotationLerper : Script
{
    public Vector3 autoEndRotationDelta = new Vector3(0f, 90f, 0f);
    public float autoLerpDuration = 0.2f;

    private Quaternion startRotation;
    private Quaternion endRotation;
    private float duration;

    protected override void Awake() => startRotation = transform.rotation;

    public void LerpRotation(Quaternion newEndRotation, float newDuration)
    {
        endRotation = newEndRotation;
        duration = newDuration;
        Routines.Start(Turn());
    }

    public void LerpRotationByDelta(Vector3 newEndRotationDelta, float newDuration)
        => LerpRotation(Quat.Euler(Utilities.NormalizeEulerAngles(Quat.ToEuler(startRotation)) + newEndRotationDelta), newDuration);

    /// <summary>Parameterless so a button or animation event can call it.</summary>
    public void LerpRotationAuto() => LerpRotationByDelta(autoEndRotationDelta, autoLerpDuration);

    private IEnumerator Turn()
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            if (!this) yield break;
            transform.rotation = Quaternion.Slerp(startRotation, endRotation, Math.Clamp(elapsed / duration, 0f, 1f));
            elapsed += Time.deltaTime;
            yield return null;
        }
        if (this) transform.rotation = endRotation;
    }
}

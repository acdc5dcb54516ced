using System.Numerics;
using Tavrel.Engine;

/// <summary>
/// Turns how much its object moved and turned since the last frame into a decaying amplitude written to
/// the material's "_Amp" (the drinks' liquid sloshes when they jump and settles when they stand still).
/// </summary>
public class MotionDetect : Script
{
    public const string AMP_PROPERTY = "_Amp";

    public Material targetMat;
    public float sensitivity = 1f;
    /// <summary>The amplitude falls by the square of this per second.</summary>
    public float decayRate = 0.2f;
    private Vector3 lastPos;
    private Vector3 speedVec;
    private Quaternion lastRot;
    private Quaternion rotVec;
    public float maxAmplitude = 10f;
    private float amp;
    private float movementDelta;

    /// <summary>The current amplitude.</summary>
    public float Amplitude => amp;

    protected override void Start()
    {
        // A drink copied from its template would share the template's material, and every drink of its colour
        // would slosh together: without a material of its own set, it takes its renderer's own copy of a liquid one.
        if (targetMat == null && TryGetComponent<Renderer>(out var own) && own.sharedMaterial != null && own.sharedMaterial.shader == ShaderKind.Liquid)
            targetMat = own.material;
        lastPos = transform.position;
        lastRot = transform.rotation;
        amp = 0f;
    }

    protected override void Update()
    {
        var position = transform.position;
        var rotation = transform.rotation;
        float dt = Time.deltaTime;

        rotVec = new Quaternion(lastRot.X - rotation.X, lastRot.Y - rotation.Y, lastRot.Z - rotation.Z, lastRot.W - rotation.W);
        speedVec = lastPos - position;
        // Per-frame measure weighted by the frame time; w carries no direction, so it does not count.
        movementDelta = speedVec.Length() + (MathF.Abs(rotVec.X) + MathF.Abs(rotVec.Y) + MathF.Abs(rotVec.Z)) * 0.25f;
        amp += sensitivity * (dt * movementDelta);
        amp -= decayRate * decayRate * dt;
        amp = MathF.Min(MathF.Max(amp, 0f), maxAmplitude);
        if (targetMat != null) targetMat.SetFloat(AMP_PROPERTY, amp);

        lastPos = position;
        lastRot = rotation;
    }

    /// <summary>Sets the amplitude directly (a drink handed back by a pool starts calm).</summary>
    public void SetAmplitude(float value) => amp = MathF.Min(MathF.Max(value, 0f), maxAmplitude);
}

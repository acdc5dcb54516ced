/*
 * Checks how MotionDetect turns movement of its object into an amplitude and writes it to a
 * material. The constructor steps one frame so that a starting pose is stored; each test then
 * moves, turns or rests the object, steps frames of fixed length and compares Amplitude with the
 * value read back from the material through Written.
 */
using System.Numerics;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Audio;

public class MotionDetectTests : IDisposable
{
    private readonly MotionDetect motion;
    private readonly Material material = new();

    public MotionDetectTests()
    {
        WorldReset.ForTest(null, null);
        motion = new GameObject("Drink").AddComponent<MotionDetect>();
        motion.targetMat = material;
        Scene.Step(0.02f); // first active: remembers where it stands
    }

    private float Written => material.GetFloat(MotionDetect.AMP_PROPERTY);

    [Fact]
    public void At_rest_the_amplitude_falls_by_decay_squared_per_second_and_stops_at_zero()
    {
        motion.SetAmplitude(10f);
        // 1250 frames of 0.1 s are 125 s, and a loss of 0.04 per second takes 10 down to 5. The
        // next 126 s would remove 5.04, so the amplitude must stop at 0.
        for (int i = 0; i < 125 * 10; i++) Scene.Step(0.1f);
        Assert.Equal(5f, motion.Amplitude, 2);
        for (int i = 0; i < 126 * 10; i++) Scene.Step(0.1f);
        Assert.Equal(0f, motion.Amplitude);
        Assert.Equal(0f, Written);
    }

    [Fact]
    public void A_jump_adds_sensitivity_times_distance_times_frame_time()
    {
        motion.transform.position = new Vector3(2, 0, 0);
        Scene.Step(0.02f);
        // Two units in 0.02 s add 0.04, then the same frame's decay removes 0.04 × 0.02 = 0.0008,
        // leaving 0.0392.
        Assert.Equal(0.04f - 0.04f * 0.02f, motion.Amplitude, 5);
        Assert.Equal(motion.Amplitude, Written);

        motion.maxAmplitude = 0.05f;
        // Each frame adds about 0.1, twice the limit, so the result must be exactly the maximum,
        // with no decay showing.
        for (int i = 0; i < 10; i++) { motion.transform.position += new Vector3(0, 5, 0); Scene.Step(0.02f); }
        Assert.Equal(0.05f, motion.Amplitude);
    }

    [Fact]
    public void Turning_in_place_raises_it_and_without_a_material_it_is_still_measured()
    {
        motion.targetMat = null;
        motion.transform.rotation = Quat.Euler(new Vector3(0, 90, 0));
        Scene.Step(0.02f);
        Assert.True(motion.Amplitude > 0.001f);
        // The material is detached from the component but still held here, so it must keep its
        // untouched value of 0.
        Assert.Equal(0f, Written);
    }

    public void Dispose() => WorldReset.ForTest(null, null);
}

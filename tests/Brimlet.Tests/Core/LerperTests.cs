/*
 * Drives the position and rotation lerpers by hand through fixed 0.05 s frames and checks poses
 * part way and at the end. The moves run as routines that do not depend on the lerper's object, so
 * one test destroys that object mid-move and expects the routine count to fall to zero. Expected
 * values follow from the first frame only writing the start pose.
 */
using System.Numerics;
using Tavrel.Core;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Core;

public class LerperTests : CoreTestBase
{
    private const float Tick = 0.05f;

    [Fact]
    public void LerpPositionAuto_MovesUpOverItsDuration_AndRepeatsFromTheCreationPose()
    {
        var go = new GameObject("crate");
        go.transform.position = new Vector3(1, 0, 0);
        var lerper = go.AddComponent<PositionLerper>(); // defaults: 3 up in 0.2 s

        lerper.LerpPositionAuto();
        Step(1, Tick); // first frame writes the start, then time accrues
        Step(2, Tick);
        // Three frames in, two have added time: 0.1 s of 0.2 s is half of the 3 up, hence 1.5.
        Assert.True(go.transform.position.Approximate(new Vector3(1, 1.5f, 0), 1e-4f));
        Step(3, Tick);
        Assert.Equal(new Vector3(1, 3, 0), go.transform.position);

        lerper.LerpPositionAuto();
        Assert.Equal(new Vector3(1, 0, 0), go.transform.position); // jumps back before it moves
        Step(5, Tick);
        Assert.Equal(new Vector3(1, 3, 0), go.transform.position);
    }

    [Fact]
    public void LerpRotationByDelta_TurnsFromTheCreationRotation_AndEndsExactly()
    {
        var go = new GameObject("gate");
        go.transform.rotation = Quat.Euler(0, 30, 0);
        var lerper = go.AddComponent<RotationLerper>();

        lerper.LerpRotationByDelta(new Vector3(0, 60, 0), 0.2f);
        Step(3, Tick);
        // Two counted frames give half of the 60 degree turn, so the gate is 30 degrees from its
        // start.
        Assert.Equal(30f, Quat.Angle(Quat.Euler(0, 30, 0), go.transform.rotation), 1);
        Step(3, Tick);
        Assert.True(Quat.Angle(Quat.Euler(0, 90, 0), go.transform.rotation) < 0.01f);
    }

    [Fact]
    public void ARunningMoveOutlivesItsDestroyedObject()
    {
        var go = new GameObject("short-lived");
        var lerper = go.AddComponent<PositionLerper>();
        lerper.LerpPosition(new Vector3(0, 5, 0), 1f);
        Step(1, Tick);
        EngineObject.Destroy(go);

        Step(30, Tick); // the free routine must notice and stop, not throw every frame
        Assert.Equal(0, Routines.RunningCount);
    }
}

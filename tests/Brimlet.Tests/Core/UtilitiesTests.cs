/*
 * Pins down the edge cases of the static helpers in Utilities: number and time text, tolerance
 * checks, distance searches, rotations and small collection tests. Most cases feed literal values
 * and compare exact results, so they fix rounding, strict or inclusive bounds and the answer for
 * empty input. The searches use real scene objects, some destroyed on purpose, because a destroyed
 * object must count as missing although its reference is not null.
 */
using System.Numerics;
using Tavrel.Core;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Core;

public class UtilitiesTests : CoreTestBase
{
    /// <summary>
    /// The 1 is the number of decimals kept below a thousand and the 2 the number kept for
    /// thousands, and the floor comes after that rounding. So 1994 becomes 1.994, then 1.99, then
    /// 1K, while 1999 becomes 2.00 and gives 2K. Floor goes downwards for negatives too: -5.5 gives
    /// -6.
    /// </summary>
    [Theory]
    // value -> counter text with (1, 2)
    [InlineData(999f, "999")]
    [InlineData(999.96f, "1000")] // rounds up to 1000 but stays below the K threshold
    [InlineData(1500f, "1K")]
    [InlineData(1994f, "1K")]
    [InlineData(1999f, "2K")]
    [InlineData(25400f, "25K")]
    [InlineData(0f, "0")]
    [InlineData(-5.5f, "-6")]
    [InlineData(-0.04f, "0")]
    [InlineData(12.25f, "12")] // ties to even: 12.2, then floor
    public void ConvertValueToIntKs_RoundsThenFloors(float value, string expected)
        => Assert.Equal(expected, Utilities.ConvertValueToIntKs(value, 1, 2));

    /// <summary>
    /// Minutes are not split into hours, so 3600 gives 60:00, and a negative time is shown as zero.
    /// For example, 125 is 2 * 60 + 5.
    /// </summary>
    [Theory]
    [InlineData(125, "02:05")]
    [InlineData(600, "10:00")]
    [InlineData(3600, "60:00")]
    [InlineData(9, "00:09")]
    [InlineData(59, "00:59")]
    [InlineData(0, "00:00")]
    [InlineData(-61, "00:00")]
    public void ToTimeString_GivesTwoDigitMinutesAndSeconds(int seconds, string expected)
        => Assert.Equal(expected, Utilities.ToTimeString(seconds));

    [Fact]
    public void Approximate_HoldsOnEachAxisWithinTheTolerance()
    {
        Assert.True(new Vector3(1, 2, 3).Approximate(new Vector3(1.0005f, 2, 3), 0.001f));
        Assert.False(new Vector3(1, 2, 3).Approximate(new Vector3(1.002f, 2, 3), 0.001f));
        Assert.False(new Vector3(1, 2, 3).Approximate(new Vector3(1, 2, 3.01f), 0.001f));
        // The difference equals the tolerance exactly, as both numbers are exact in binary, so the
        // bound is inclusive.
        Assert.True(1f.Approximate(1.5f, 0.5f));
    }

    [Fact]
    public void IsArrayEmpty_CountsMissingAndDestroyedEntriesAsAbsent()
    {
        // Destroyed at once, so the variable still holds a reference that the engine compares as
        // equal to null.
        var gone = new GameObject("gone");
        EngineObject.DestroyImmediate(gone);

        // The cast gives the compiler an element type and lets the extension method run on a null
        // array.
        Assert.True(((string[])null).IsArrayEmpty());
        Assert.True(new string[0].IsArrayEmpty());
        Assert.True(new string[3].IsArrayEmpty());
        Assert.True(new[] { gone, null }.IsArrayEmpty());
        Assert.False(new[] { null, "x", null }.IsArrayEmpty());
        Assert.False(new[] { new GameObject("here") }.IsArrayEmpty());
    }

    /// <summary>
    /// The result lies from 0 up to but not including 360: -90 gains a full turn, and 720 loses
    /// two.
    /// </summary>
    [Theory]
    [InlineData(-90f, 270f)]
    [InlineData(720f, 0f)]
    [InlineData(-360f, 0f)]
    [InlineData(-1e-6f, 0f)] // would round to 360 itself
    [InlineData(45f, 45f)]
    public void NormalizeAngle_BringsIntoZeroTo360(float angle, float expected)
        => Assert.Equal(expected, Utilities.NormalizeAngle(angle));

    [Fact]
    public void Shuffle_KeepsTheElements_AndLeavesTinyListsAlone()
    {
        // A fixed seed makes the order repeatable; the check below that the order changed must not
        // depend on luck.
        Rand.InitState(7);
        var list = Enumerable.Range(0, 20).ToList();
        // The list is shuffled in place and handed back. Sorting it afterwards shows that no
        // element was lost or doubled.
        Assert.Same(list, Utilities.Shuffle(list));
        Assert.Equal(Enumerable.Range(0, 20), list.OrderBy(x => x));
        Assert.NotEqual(Enumerable.Range(0, 20), list);

        Assert.Equal(new[] { 5 }, Utilities.Shuffle(new List<int> { 5 }));
        Assert.Empty(Utilities.Shuffle(new List<int>()));
    }

    /// <summary>
    /// Puts the object on the x axis, so its distance from the origin is simply the size of x.
    /// </summary>
    private static Transform At(string name, float x)
    {
        var t = new GameObject(name).transform;
        t.position = new Vector3(x, 0, 0);
        return t;
    }

    [Fact]
    public void ClosestAndFurthest_SkipDestroyedObjects_AndAMissingRangeMeansUnlimited()
    {
        // The dead object would be the nearest at 0.5 if it were not skipped.
        var near = At("near", 1); var mid = At("mid", 5); var far = At("far", 50); var dead = At("dead", 0.5f);
        EngineObject.DestroyImmediate(dead.gameObject);
        var all = new List<Transform> { far, dead, mid, near };

        Assert.Same(near, Utilities.FindClosestObject(all, Vector3.Zero));
        Assert.Same(near, Utilities.FindClosestObject(all, Vector3.Zero, 2f));
        Assert.Null(Utilities.FindClosestObject(all, Vector3.Zero, 1f)); // below the range, strictly
        // With near excluded, the next living candidate is mid at 5.
        Assert.Same(mid, Utilities.FindClosestObjectExcept(all, Vector3.Zero, new List<Transform> { near }));
        // The selector replaces each position before measuring: far becomes -50, which is 10 from
        // -60, while mid is 55 away and near 59.
        Assert.Same(far, Utilities.FindClosestObject(all, t => -t.position, new Vector3(-60, 0, 0)));
        Assert.Same(far, Utilities.FindFurthestObject(all, Vector3.Zero));
        // For the furthest search the range is a minimum that must be exceeded. The furthest
        // object is exactly 50 away, so nothing qualifies, even though mid and near are closer.
        Assert.Null(Utilities.FindFurthestObject(all, Vector3.Zero, 50f));

        var points = new List<Vector3> { new(3, 0, 0), new(-1, 0, 0), new(9, 0, 0) };
        Assert.Equal(new Vector3(-1, 0, 0), Utilities.FindClosestVector3(points, Vector3.Zero));
        // Vector3 cannot be null, so a search without a match returns the zero vector; the closest
        // point here is 1 away.
        Assert.Equal(Vector3.Zero, Utilities.FindClosestVector3(points, Vector3.Zero, 0.5f));
        Assert.Equal(new Vector3(9, 0, 0), Utilities.FindFurthestVector3(points, Vector3.Zero));

        // Distance is measured to the keys and the values play no part: mid at 5 beats far at 50.
        var byKey = new Dictionary<Transform, int> { [far] = 0, [mid] = 1 };
        Assert.Same(mid, Utilities.FindClosestObjectDictionary(byKey, Vector3.Zero));
    }

    [Fact]
    public void GetOrderedDictionary_ReplacesTheMapNearestFirst_AndEmptiesTheOld()
    {
        var a = At("a", 9); var b = At("b", 1); var c = At("c", 4);
        var group = new Dictionary<Transform, bool> { [a] = true, [b] = true, [c] = true };
        var ordered = new Dictionary<Transform, float>();
        // Keeps hold of the map passed in. The call points ordered at another map, so this one
        // must hold no entries afterwards.
        var old = ordered;

        Utilities.GetOrderedDictionary(group, Vector3.Zero, ref ordered);

        Assert.Equal(new[] { b, c, a }, ordered.Keys);
        // The values are squared distances: 1, 4 and 9 give 1, 16 and 81.
        Assert.Equal(new[] { 1f, 16f, 81f }, ordered.Values);
        Assert.Empty(old);
    }

    [Fact]
    public void IsAncestor_HoldsForSelfAndEitherDirection_ButNotSiblings()
    {
        var root = new GameObject("root").transform;
        var child = new GameObject("child").transform; child.SetParent(root);
        var sibling = new GameObject("sibling").transform; sibling.SetParent(root);

        // The order of the arguments does not matter; what counts is that one transform lies on
        // the other's parent chain, or is the other.
        Assert.True(Utilities.IsAncestor(root, root));
        Assert.True(Utilities.IsAncestor(root, child));
        Assert.True(Utilities.IsAncestor(child, root));
        Assert.False(Utilities.IsAncestor(child, sibling));
    }

    [Fact]
    public void Rotations_TurnByAtMostTheLimit_AndTakeUpToTheNormal()
    {
        // The target direction is further away than 30 degrees, so the turn stops at the limit.
        var quarter = Utilities.RotateTowards(Utilities.Vector3Right, 30f, Quaternion.Identity);
        Assert.Equal(30f, Quat.Angle(Quaternion.Identity, quarter), 2);
        // A zero vector has no direction, so the current rotation comes back unchanged.
        Assert.Equal(Quaternion.Identity, Utilities.RotateTowards(Vector3.Zero, 30f, Quaternion.Identity));

        // Down is the hard case: it is opposite to up, so their cross product is zero and gives no
        // axis to turn about. The last normal is not of unit length, hence the Normalize in the
        // comparison.
        foreach (var normal in new[] { Utilities.Vector3Up, Utilities.Vector3Down, new Vector3(1, 1, 0) })
            Assert.True(Vector3.Transform(Utilities.Vector3Up, Utilities.GetRotationFromNormal(normal)).Approximate(Vector3.Normalize(normal), 1e-5f));

        // The offset from the pivot is (1, 0, 0); a quarter turn about z makes it (0, 1, 0), and
        // adding the pivot gives (1, 1, 0).
        var turned = Utilities.RotatePointAround(new Vector3(2, 0, 0), new Vector3(1, 0, 0), Quat.Euler(0, 0, 90));
        Assert.True(turned.Approximate(new Vector3(1, 1, 0), 1e-5f));
    }

    [Fact]
    public void FindClosestRaycastHit_TakesTheNearestLivingHitWithinTheFirstN()
    {
        var collider = new GameObject("box").AddComponent<BoxCollider>();
        // The hit without a collider has the smallest distance, so it would win if it were not
        // skipped.
        var hits = new[]
        {
            new RaycastHit(collider, Vector3.Zero, Vector3.UnitY, 5f),
            new RaycastHit(null, Vector3.Zero, Vector3.UnitY, 1f),
            new RaycastHit(collider, Vector3.Zero, Vector3.UnitY, 3f),
        };

        // The last argument limits how many entries are read, and -1 reads the whole array. With 2
        // the hit at 3 is out of reach and the one at 5 wins.
        Assert.Equal(3f, Utilities.FindClosestRaycastHit(hits, Vector3.Zero, 10f, -1).distance);
        Assert.Equal(5f, Utilities.FindClosestRaycastHit(hits, Vector3.Zero, 10f, 2).distance);
        // Both living hits lie beyond 2, so a default hit comes back; callers recognise it by its
        // null collider.
        Assert.Null(Utilities.FindClosestRaycastHit(hits, Vector3.Zero, 2f, -1).collider);
    }

    [Fact]
    public void SmallHelpers()
    {
        Assert.True(Utilities.DoesContainLayer(LayerMask.GetMask("UI"), LayerMask.NameToLayer("UI")));
        Assert.False(Utilities.DoesContainLayer(LayerMask.GetMask("UI"), 0));
        // Layers run from 0 to 31. C# takes a shift count modulo 32, so without a range check 40
        // would act as layer 8 and match the full mask.
        Assert.False(Utilities.DoesContainLayer(-1, 40));
        Assert.True(Utilities.DoesArrayContains(new[] { 1, 2, 3 }, 2));
        Assert.False(Utilities.DoesArrayContains(null, 2));

        var kept = new List<int>();
        // The result goes into the list given last, and both copies of 2 are dropped.
        Utilities.Except(new List<int> { 1, 2, 3, 2 }, new List<int> { 2 }, kept);
        Assert.Equal(new[] { 1, 3 }, kept);

        Assert.True(Utilities.ReducedFrameCheck(0)); // no reduction asked: every frame
        var onFrames = new List<int>();
        for (int i = 0; i < 7; i++)
        {
            Step();
            if (Utilities.ReducedFrameCheck(3)) onFrames.Add(Time.frameCount);
        }
        Assert.All(onFrames, f => Assert.Equal(0, f % 3));
        // Seven frames in a row hold two multiples of 3 unless the first is itself a multiple, so
        // this count depends on the starting frame. Frames 1 to 7, for instance, give 3 and 6.
        Assert.Equal(2, onFrames.Count);
    }
}

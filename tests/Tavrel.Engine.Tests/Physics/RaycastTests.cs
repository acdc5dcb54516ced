using System.Numerics;

namespace Tavrel.Engine.Tests.Collisions;

public class RaycastTests : EngineTestBase
{
    private static readonly Ray Forward = new(new Vector3(0, 0, -10), Vector3.UnitZ);

    private static T At<T>(string name, Vector3 position) where T : Component, new()
    {
        var go = new GameObject(name);
        go.transform.position = position;
        return go.AddComponent<T>();
    }

    private static bool Cast(Ray ray, out RaycastHit hit) => Physics.Raycast(ray, out hit);

    [Fact]
    public void Nearest_of_two_colliders_wins_whatever_the_creation_order()
    {
        var far = At<BoxCollider>("far", new Vector3(0, 0, 5));
        var near = At<SphereCollider>("near", new Vector3(0, 0, 1));

        Assert.True(Cast(Forward, out var hit));
        Assert.Same(near, hit.collider);
        Assert.Equal("near", hit.transform.gameObject.name);
        Assert.Equal(10.5f, hit.distance, 4);
        Assert.Equal(new Vector3(0, 0, 0.5f), hit.point);
        Assert.Equal(-Vector3.UnitZ, hit.normal);

        near.gameObject.SetActive(false);
        Assert.True(Cast(Forward, out hit));
        Assert.Same(far, hit.collider);
        Assert.Equal(14.5f, hit.distance, 4);
    }

    [Fact]
    public void Rotated_and_scaled_box_is_hit_exactly()
    {
        // A unit box stretched to 4×1 and turned 45° about y: the ray through its centre meets the long face,
        // whose plane lies 0.5 from the centre, at 0.5 / cos 45° along z.
        var box = At<BoxCollider>("box", Vector3.Zero);
        box.transform.localScale = new Vector3(4, 1, 1);
        box.transform.rotation = Quat.Euler(0, 45, 0);
        Assert.True(Cast(Forward, out var hit));
        Assert.Equal(10f - 0.5f * MathF.Sqrt(2f), hit.distance, 4);
        var n = Vector3.Normalize(box.transform.TransformDirection(-Vector3.UnitZ));
        Assert.Equal(n.X, hit.normal.X, 4);
        Assert.Equal(n.Z, hit.normal.Z, 4);

        // Turned 45° about z instead, the corner of its axis-aligned bounds is empty space: bounds say hit, the box says miss.
        box.transform.rotation = Quat.Euler(0, 0, 45);
        var b = box.bounds;
        var corner = new Ray(new Vector3(b.max.X - 0.05f, b.max.Y - 0.05f, -10), Vector3.UnitZ);
        Assert.True(b.IntersectRay(corner));
        Assert.False(Cast(corner, out _));
        // ...while a point on its face is hit where it is.
        var onFace = box.transform.TransformPoint(new Vector3(0.4f, 0.3f, -0.5f));
        Assert.True(Cast(new Ray(onFace - Vector3.UnitZ * 10f, Vector3.UnitZ), out hit));
        Assert.Equal(onFace.X, hit.point.X, 3);
        Assert.Equal(onFace.Y, hit.point.Y, 3);
        Assert.Equal(-0.5f, hit.point.Z, 3);
        Assert.Equal(-Vector3.UnitZ.Z, hit.normal.Z, 3);
    }

    [Fact]
    public void Capsule_is_hit_on_its_body_and_its_round_ends()
    {
        var cap = At<CapsuleCollider>("cap", Vector3.Zero);
        cap.radius = 0.5f; cap.height = 3f; cap.direction = 1; // y from -1.5 to 1.5

        // columns: ray origin y, expected distance (ray along +z from z = -10)
        (float y, float distance)[] cases =
        {
            (0f, 9.5f),                                     // body
            (1.2f, 10f - MathF.Sqrt(0.25f - 0.2f * 0.2f)),  // upper round end (centre y = 1)
            (-1.4f, 10f - MathF.Sqrt(0.25f - 0.4f * 0.4f)), // lower round end
        };
        foreach (var (y, distance) in cases)
        {
            Assert.True(Cast(new Ray(new Vector3(0, y, -10), Vector3.UnitZ), out var hit), $"y = {y}");
            Assert.Equal(distance, hit.distance, 3);
        }
        Assert.False(Cast(new Ray(new Vector3(0, 1.6f, -10), Vector3.UnitZ), out _));
        Assert.False(Cast(new Ray(new Vector3(0.6f, 0, -10), Vector3.UnitZ), out _));

        // Scale stretches the height along the axis.
        cap.transform.localScale = new Vector3(1, 2, 1);
        Assert.True(Cast(new Ray(new Vector3(0, 2.5f, -10), Vector3.UnitZ), out _));
    }

    [Fact]
    public void Misses_and_exclusions()
    {
        var box = At<BoxCollider>("box", new Vector3(0, 0, 5));
        Assert.False(Cast(new Ray(new Vector3(0, 0, -10), -Vector3.UnitZ), out _));            // pointing away
        Assert.False(Cast(new Ray(new Vector3(2, 0, -10), Vector3.UnitZ), out _));              // beside
        Assert.False(Physics.Raycast(Forward, out _, 14f));                      // out of range
        Assert.True(Physics.Raycast(Forward, out _, 15f));

        box.enabled = false;
        Assert.False(Cast(Forward, out _));
        box.enabled = true;
        box.gameObject.layer = Physics.IgnoreRaycastLayer;
        Assert.False(Cast(Forward, out _));
        Assert.True(Physics.Raycast(Forward, out _, float.PositiveInfinity, Physics.AllLayers));
        box.gameObject.layer = 0;

        // A collider on an inactive template, or one destroyed this frame step, is never hit.
        var template = new GameObject("template");
        template.SetActive(false);
        template.AddComponent<SphereCollider>();
        EngineObject.Destroy(box.gameObject);
        Step();
        Assert.False(Cast(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ), out _));
    }
}

using System.Numerics;

namespace Tavrel.Engine.Tests.Collisions;

public class RendererColliderTests : EngineTestBase
{
    // A unit square in the x-y plane facing the viewer, its blend shape pushed 2 units back.
    private static Mesh Square() => new()
    {
        vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0) },
        triangles = new[] { 0, 1, 2, 0, 2, 3 },
        blendShapeVertices = new[] { new Vector3(-0.5f, -0.5f, 2), new Vector3(0.5f, -0.5f, 2), new Vector3(0.5f, 0.5f, 2), new Vector3(-0.5f, 0.5f, 2) },
    };

    private static float? Cast(float x, float y) =>
        Physics.Raycast(new Ray(new Vector3(x, y, -10), Vector3.UnitZ), out var hit) ? hit.distance : null;

    [Fact]
    public void A_ray_hits_what_the_renderers_draw_where_they_draw_it_and_only_while_they_stay_on_the_object()
    {
        var body = new GameObject("Body");
        var part = new GameObject("Part");
        part.transform.SetParent(body.transform, false);
        part.transform.localPosition = new Vector3(3, 0, 0);
        part.transform.localScale = new Vector3(2, 2, 2);
        var r = part.AddComponent<MeshRenderer>();
        r.mesh = Square();
        r.mesh.RecalculateBounds();
        body.AddComponent<RendererCollider>().renderers = new[] { r };

        Assert.Equal(10f, Cast(3.9f, 0.9f)!.Value, 4); // inside the scaled square, near its corner
        Assert.Null(Cast(4.1f, 0f));                   // just beside it
        Assert.Null(Cast(0f, 0f));                     // the object's own place draws nothing

        r.SetBlendShapeWeight(0, 50f);
        Assert.Equal(12f, Cast(3f, 0f)!.Value, 4);     // drawn half way to its blend shape

        part.SetActive(false);
        Assert.Null(Cast(3f, 0f));
        part.SetActive(true);
        part.transform.SetParent(null, true);          // flown off on its own
        Assert.Null(Cast(3f, 0f));
    }
}

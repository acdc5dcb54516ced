/*
 * Checks which material a renderer draws with, how material properties are looked up and copied,
 * and how world bounds and blend weights are worked out. Reading material has a side effect the
 * tests rely on: the first read copies the shared material and makes the copy the one drawn, while
 * reading sharedMaterial only returns the current one. Changes made through one renderer must
 * therefore not reach another.
 */
using System.Numerics;

namespace Tavrel.Engine.Tests.Rendering;

public class RendererTests : EngineTestBase
{
    [Fact]
    public void Each_renderer_gets_its_own_material_instance_and_the_shared_one_stays()
    {
        var shared = new Material(ShaderKind.Build, Color.white, "quest");
        shared.SetFloat(Material.ProgressProperty, 0.25f);
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared; b.sharedMaterial = shared;

        // This read makes the copy, values included; changes to it below must leave the shared
        // material as it was.
        var own = a.material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);          // made once
        Assert.Same(own, a.sharedMaterial);     // and now drawn
        Assert.Equal(0.25f, own.GetFloat(Material.ProgressProperty));
        own.SetFloat(Material.ProgressProperty, 0.9f);
        own.color = Color.red;
        Assert.Equal(0.25f, shared.GetFloat(Material.ProgressProperty));
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, b.sharedMaterial);

        // Assigning a new shared material drops the instance; asking again copies the new one.
        var other = new Material(ShaderKind.Liquid, Color.blue);
        a.sharedMaterial = other;
        // The read copies the material just assigned, so the earlier instance and its red tint are
        // not carried over.
        Assert.NotSame(own, a.material);
        Assert.Equal(Color.blue, a.material.color);
    }

    [Fact]
    public void Copies_of_a_renderer_never_share_its_own_material()
    {
        var template = new GameObject("drink");
        template.SetActive(false);
        var r = template.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(ShaderKind.Lit, Color.white);
        r.material.color = Color.green; // the template tints its own copy
        r.SetBlendShapeWeight(0, 100);

        var copy = EngineObject.Instantiate(template).GetComponent<MeshRenderer>();
        // Compared through sharedMaterial, because reading material could itself make a copy and
        // hide a shared instance.
        Assert.NotSame(r.sharedMaterial, copy.sharedMaterial);
        Assert.Equal(Color.green, copy.sharedMaterial.color);
        Assert.Equal(100f, copy.GetBlendShapeWeight(0));
        copy.material.color = Color.red;
        // Tinting the copy must not reach back to the template.
        Assert.Equal(Color.green, r.sharedMaterial.color);
    }

    [Fact]
    public void Material_properties_by_name_with_shader_defaults()
    {
        var build = new Material { shader = ShaderKind.Build };
        // Which names exist by default depends on the shader: Build has _MeshTop but not _Amp,
        // which Liquid has.
        Assert.True(build.HasProperty("_MeshTop"));
        Assert.False(build.HasProperty("_Amp"));
        Assert.True(new Material { shader = ShaderKind.Liquid }.HasProperty("_Amp"));
        build.SetVector("_Tint", new Vector4(1, 2, 3, 4));
        Assert.Equal(new Vector4(1, 2, 3, 4), build.GetVector("_Tint"));
        // A value set by name makes the property count as present.
        Assert.True(build.HasProperty("_Tint"));
        var copy = new Material(build);
        copy.SetVector("_Tint", Vector4.Zero);
        // The copy constructor must give the copy its own values, or zeroing its tint would clear
        // this one.
        Assert.Equal(new Vector4(1, 2, 3, 4), build.GetVector("_Tint"));
    }

    [Fact]
    public void World_bounds_follow_the_transform_and_blend_weight_is_clamped()
    {
        var parent = new GameObject("tray");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.localScale = new Vector3(2, 1, 1);
        var child = new GameObject("mesh");
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(1, 0, 0);
        child.transform.localEulerAngles = new Vector3(0, 90, 0);
        var r = child.AddComponent<MeshRenderer>();
        // Two opposite corners are enough to fix the mesh's bounds: 2 wide, 2 high and 1 deep.
        r.mesh = new Mesh { vertices = new[] { new Vector3(-1, 0, -0.5f), new Vector3(1, 2, 0.5f) } };
        r.mesh.MarkChanged();

        var b = r.bounds;
        // The child is 2 wide along its x, 1 deep along its z; turned 90°, its depth lies along world x (scaled ×2).
        Assert.Equal(12f, b.center.X, 4);
        Assert.Equal(2f, b.size.X, 4);
        Assert.Equal(2f, b.size.Y, 4);
        Assert.Equal(2f, b.size.Z, 4);

        var box = new Bounds(Vector3.Zero, Vector3.Zero);
        box.Encapsulate(b);
        // The box reaches from the origin to the far side of the mesh: 12 plus half its width of
        // 2.
        Assert.Equal(13f, box.size.X, 4);

        // Weights are percentages kept within 0 to 100, so 140 is stored as 100 and -5 as 0.
        r.SetBlendShapeWeight(0, 140);
        Assert.Equal(100f, r.GetBlendShapeWeight(0));
        r.SetBlendShapeWeight(0, -5);
        Assert.Equal(0f, r.GetBlendShapeWeight(0));
    }
}

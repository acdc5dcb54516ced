/*
 * Assembles the object tree that QuestObject and QuestPart drive at run time. Create makes an
 * inactive root, hangs one child per model shape under it, then adds the bubble and, on request,
 * the lock, storing each in the component fields that later code reads. Shape order becomes part
 * order, which is also the order in which QuestObject unlocks parts. Bubble, lock and sparkles
 * start switched off; QuestObject.Init or Setup activates the root, and the set-up methods decide
 * what shows.
 */
using System.Numerics;
using Tavrel.Brimlet.Assets;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Quest;

/// <summary>
/// Turns a quest model into a scene object: one child per part with a build-shaded mesh, a sparkle burst
/// and a landing point for the flying caps, plus the percentage bubble and, on teasers, the lock.
/// </summary>
public static class QuestObjectFactory
{
    /// <summary>Builds an inactive quest object from a model; <paramref name="costs"/> gives each part's caps.</summary>
    public static QuestObject Create(string name, string model, int[] costs, Transform parent, AudioClip partBuiltSfx = null,
        bool withLock = false)
    {
        var shapes = QuestModels.Parts(model);
        var root = new GameObject(name);
        root.SetActive(false);
        root.transform.SetParent(parent, false);
        var quest = root.AddComponent<QuestObject>();
        quest.displayName = name;
        quest.partProgressFinishSfx = partBuiltSfx;

        var parts = new QuestPart[shapes.Length];
        // Costs pair with shapes by position: a null or short array leaves the remaining parts at
        // 10 caps, and surplus entries are ignored.
        for (int i = 0; i < shapes.Length; i++)
            parts[i] = CreatePart(shapes[i], root.transform, costs != null && i < costs.Length ? costs[i] : 10);
        quest.questParts = parts;
        quest.progressionMeter = CreateBubble(root.transform, out quest.textMesh);
        // Without a lock the field stays null, which QuestObject checks for; with one, it shows
        // only after SetupLocked on an object marked as forced fake.
        if (withLock) quest.lockIcon = CreateLock(root.transform);
        return quest;
    }

    private static QuestPart CreatePart(QuestPartShape shape, Transform parent, int cost)
    {
        // The mesh is re-centred on its own object, so the part shakes and pops about its middle and the
        // caps land on it rather than at the model's foot.
        var mesh = shape.Mesh;
        mesh.RecalculateBounds();
        // Bounds from (-1, 0, -1) to (1, 2, 1) give the centre (0, 1, 0). The child moves there
        // and its vertices shift back by the same amount, so the part still appears where the
        // model placed it.
        var centre = (mesh.boundsMin + mesh.boundsMax) * 0.5f;
        var go = new GameObject("Part " + shape.Name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = centre;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = Recentred(mesh, centre);
        renderer.shadowBlob = false;
        // Each part gets a material of its own, because progress and the grey multiplier are
        // written to it per part; a shared one would colour the parts together.
        var material = new Material(ShaderKind.Build, Color.white, "Quest part");
        material.glossiness = 0.25f;
        material.SetFloat(GameConstants.MATERIAL_PROGRESS, 0f);
        material.SetVector(GameConstants.MATERIAL_RGB_MULT_FOR_GRAY_SCALE, Vector4.One);
        renderer.sharedMaterial = material;

        var part = go.AddComponent<QuestPart>();
        // QuestPart divides spent caps by this number, so a cost of 0 or less becomes 1 to keep
        // that division valid.
        part.coinsRequiredToUnlock = Math.Max(1, cost);
        part.renderer = renderer;
        part.meshFilter = renderer;
        part.targetTransform = go.transform;
        part.particleSystems = new[] { CreateSparkles(go.transform, (mesh.boundsMax - mesh.boundsMin).Length() * 0.3f) };
        return part;
    }

    /// <summary>
    /// Writes the shifted positions to a new array, leaving the source's vertices in place. Moving
    /// a mesh doesn't turn its surfaces, so the normals carry over unchanged.
    /// </summary>
    private static Mesh Recentred(Mesh source, Vector3 centre)
    {
        var vertices = new Vector3[source.vertices.Length];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = source.vertices[i] - centre;
        var mesh = new Mesh
        {
            name = source.name,
            vertices = vertices,
            normals = source.normals,
            uv = source.uv,
            colors = source.colors,
            triangles = source.triangles,
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    private static ParticleEffect CreateSparkles(Transform parent, float radius)
    {
        var go = new GameObject("Build sparkles");
        go.transform.SetParent(parent, false);
        var fx = go.AddComponent<ParticleEffect>();
        fx.playOnAwake = false;
        fx.loop = false;
        fx.duration = 0.3f;
        fx.burstCount = 6;
        fx.startLifetime = 0.5f;
        fx.startSpeed = 2.2f;
        fx.startSize = 0.14f;
        fx.gravity = 0.6f;
        fx.shape = ParticleShape.Sphere;
        // The floor keeps tiny parts from bursting out of a single point: a bounds diagonal of 0.2
        // gives 0.06, raised to 0.1.
        fx.shapeRadius = MathF.Max(0.1f, radius);
        fx.colors = new[] { new Color(1f, 0.85f, 0.3f), Color.white, new Color(1f, 0.6f, 0.25f) };
        go.SetActive(false);
        return fx;
    }

    /// <summary>
    /// No position is set here because QuestObject.ToggleProgressionMeter places the bubble and
    /// turns it to the camera whenever it shows progress; the label goes back to the caller so the
    /// percentage can be rewritten.
    /// </summary>
    private static GameObject CreateBubble(Transform parent, out TextLabel3D text)
    {
        var bubble = new GameObject("Progress bubble");
        bubble.transform.SetParent(parent, false);
        var back = bubble.AddComponent<MeshRenderer>();
        back.mesh = QuestModels.BubbleMesh();
        back.sharedMaterial = new Material(ShaderKind.Unlit, Color.white, "Quest bubble");
        var label = new GameObject("Percent");
        label.transform.SetParent(bubble.transform, false);
        label.transform.localPosition = new Vector3(0f, 0f, -0.06f);
        text = label.AddComponent<TextLabel3D>();
        text.fontSize = 0.4f;
        text.color = Color.white;
        text.bold = true;
        text.billboard = true;
        text.outlineWidth = 0.02f;
        text.sortingOrder = 5;
        bubble.SetActive(false);
        return bubble;
    }

    private static GameObject CreateLock(Transform parent)
    {
        var go = new GameObject("Lock");
        go.transform.SetParent(parent, false);
        // Local to the root, so the lock follows the object's zoom; SetupLocked supplies its
        // rotation from the quest camera.
        go.transform.localPosition = new Vector3(0f, 1.7f, -1.6f);
        go.transform.localScale = new Vector3(1.4f);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = QuestModels.LockMesh();
        renderer.sharedMaterial = new Material(ShaderKind.Lit, Color.white, "Quest lock") { glossiness = 0.8f };
        go.SetActive(false);
        return go;
    }
}

using System.Numerics;
using Tavrel.Brimlet.Assets;
using Tavrel.Engine;

namespace Tavrel.Brimlet.SceneSetup;

/// <summary>
/// The felt mat the crates and the holding row stand on. It keeps the same place on the screen whatever the
/// stage's zoom: its back edge tucks under the row, its front edge runs just above the bottom of the window and
/// its sides stay inside the window's sides, so every window shape shows a whole mat framing the board and, on
/// a wide window, the table going on beside it. Flat on the table: it is always drawn under every drink.
/// </summary>
public sealed class TableMat : Script
{
    /// <summary>Zoom the mat is measured for; other zooms scale it about its back edge.</summary>
    public float referenceSize = 9.4f;
    /// <summary>Half the mat's width at the reference zoom on a window wide enough for it.</summary>
    public float halfWidth = 4.85f;
    /// <summary>Length from the back edge to the front edge at the reference zoom.</summary>
    public float length = 10.6f;
    /// <summary>Part of the window's half-width the mat may take on a narrow window.</summary>
    public float narrowShare = 0.93f;
    /// <summary>Felt thickness above the table top.</summary>
    public float thickness = 0.006f;
    public Camera view;
    public MeshRenderer meshRenderer;
    /// <summary>Turns an unlit mat mesh into one carrying the scene's light.</summary>
    public Func<Mesh, Mesh> bake;

    private int builtFor = -1;
    private float scaledFor = -1f;

    /// <summary>Half the mat's width on screen, at the reference zoom, for a window of this aspect.</summary>
    public float HalfWidthFor(float aspect) => MathF.Min(halfWidth, referenceSize * aspect * narrowShare);

    protected override void Start() => Follow();

    protected override void Update() => Follow();

    private void Follow()
    {
        if (view == null || meshRenderer == null) return;
        if (builtFor != Screen.Version)
        {
            builtFor = Screen.Version;
            var raw = TablePieces.Mat(HalfWidthFor(view.aspect), length, thickness);
            meshRenderer.mesh = bake != null ? bake(raw) : raw;
        }
        float size = view.orthographicSize;
        if (size == scaledFor) return;
        scaledFor = size;
        float s = size / referenceSize;
        transform.localScale = new Vector3(s, 1f, s);
    }
}

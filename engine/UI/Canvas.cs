using System.Numerics;

namespace Tavrel.Engine;

/// <summary>
/// The root of a UI tree, covering the whole screen. Layouts are authored at <see cref="referenceResolution"/>
/// (1080×1920); the canvas scales so that reference size fits the screen (a 540×960 window gives 0.5), and its
/// own size in canvas units is the screen size divided by that scale, so edge-anchored elements stay at the edges.
/// </summary>
public sealed class Canvas : Script
{
    public Vector2 referenceResolution = new(1080, 1920);
    /// <summary>Canvases with a higher order draw later and are hit first.</summary>
    public int sortingOrder;

    public static readonly SceneList<Canvas> Enabled = new();

    protected internal override void OnEnable() => Enabled.Add(this);
    protected internal override void OnDisable() => Enabled.Remove(this);
    protected internal override void OnDestroy() => Enabled.Remove(this);

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            float rw = referenceResolution.X > 0 ? referenceResolution.X : 1080f;
            float rh = referenceResolution.Y > 0 ? referenceResolution.Y : 1920f;
            return MathF.Min(Screen.width / rw, Screen.height / rh);
        }
    }

    /// <summary>Size of the canvas in canvas units.</summary>
    public Vector2 size
    {
        get { float s = scaleFactor; return new Vector2(Screen.width / s, Screen.height / s); }
    }

    /// <summary>True when this canvas sits inside another one (it is then drawn and hit as part of that one).</summary>
    public bool isNested
    {
        get
        {
            var p = transform.parent;
            return p != null && p.gameObject.GetComponentInParent<Canvas>(true) != null;
        }
    }

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * scaleFactor;
    public Vector2 ScreenToCanvas(Vector2 screenPoint) => screenPoint / scaleFactor;
}

namespace Tavrel.Engine;

public enum TextAlignment { Left, Center, Right }

/// <summary>Text drawn in the world at its object's position (counters on gates, speech bubbles).</summary>
public sealed class TextLabel3D : Script
{
    public string text = "";
    /// <summary>Height of a line in world units (before the object's scale).</summary>
    public float fontSize = 0.5f;
    public Color color = Color.white;
    public TextAlignment alignment = TextAlignment.Center;
    public bool bold = true;
    /// <summary>Always face the camera (true) or lie in the object's own x-y plane.</summary>
    public bool billboard = true;
    public float outlineWidth;
    public Color outlineColor = Color.black;
    public int sortingOrder;

    public static readonly SceneList<TextLabel3D> Enabled = new();

    protected internal override void OnEnable() => Enabled.Add(this);
    protected internal override void OnDisable() => Enabled.Remove(this);
    protected internal override void OnDestroy() => Enabled.Remove(this);
}

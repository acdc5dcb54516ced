using System.Numerics;

namespace Tavrel.Engine;

public enum LightType { Directional }

/// <summary>A light. Directional lights shine along their transform's forward axis.</summary>
public sealed class Light : Script
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    /// <summary>How dark the soft shadow blobs under objects are (0 = none, 1 = black).</summary>
    public float shadowStrength = 0.5f;

    public static readonly SceneList<Light> Enabled = new();

    /// <summary>World direction the light travels.</summary>
    public Vector3 direction => transform.forward;

    protected internal override void OnEnable() => Enabled.Add(this);
    protected internal override void OnDisable() => Enabled.Remove(this);
    protected internal override void OnDestroy() => Enabled.Remove(this);
}

/// <summary>Scene-wide lighting settings.</summary>
public static class RenderSettings
{
    public static Color ambientLight = new(0.45f, 0.45f, 0.5f, 1f);
    public static float ambientIntensity = 1f;

    internal static void Reset() { ambientLight = new(0.45f, 0.45f, 0.5f, 1f); ambientIntensity = 1f; }
}

using System.Numerics;

namespace Tavrel.Engine;

/// <summary>How the desktop backend shades a material.</summary>
public enum ShaderKind
{
    /// <summary>One directional light, ambient and a specular highlight.</summary>
    Lit,
    /// <summary>Flat colour × texture × vertex colour.</summary>
    Unlit,
    /// <summary>Lit, coloured up to a height and grey above it ("_Progress" between "_MeshBottom" and "_MeshTop").</summary>
    Build,
    /// <summary>Lit, with a liquid wobble of strength "_Amp".</summary>
    Liquid,
    /// <summary>Unlit and alpha-blended (glass, effects).</summary>
    Transparent,
}

/// <summary>
/// Surface settings shared by every renderer that points at it: colour, texture, shader kind and named float
/// and vector properties. A renderer's <see cref="Renderer.material"/> gives it a copy of its own.
/// </summary>
public sealed class Material : IEngineAsset
{
    public const string ProgressProperty = "_Progress";
    public const string MeshBottomProperty = "_MeshBottom";
    public const string MeshTopProperty = "_MeshTop";
    public const string GrayScaleMultProperty = "_RGBMultForGrayScale";
    public const string AmplitudeProperty = "_Amp";
    public const string ColorProperty = "_Color";

    public string name = "";
    public ShaderKind shader = ShaderKind.Lit;
    public Color color = Color.white;
    public Texture2D mainTexture;
    /// <summary>Strength of the specular highlight for lit kinds (0 = matte).</summary>
    public float glossiness = 0.5f;
    /// <summary>Draw order among transparent materials (higher later).</summary>
    public int renderQueue;

    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, Vector4> vectors = new();

    /// <summary>Bumped on every change, so a backend can re-send uniforms only when needed.</summary>
    public int Version { get; private set; }

    public Material() { }
    public Material(ShaderKind shader, Color color, string name = "") { this.shader = shader; this.color = color; this.name = name; }

    /// <summary>A copy with the same settings and properties.</summary>
    public Material(Material source)
    {
        if (source == null) return;
        name = source.name;
        shader = source.shader;
        color = source.color;
        mainTexture = source.mainTexture;
        glossiness = source.glossiness;
        renderQueue = source.renderQueue;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.vectors) vectors[kv.Key] = kv.Value;
    }

    /// <summary>True when the property was set or the shader kind declares it.</summary>
    public bool HasProperty(string property)
    {
        if (property == ColorProperty) return true;
        if (floats.ContainsKey(property) || vectors.ContainsKey(property)) return true;
        return DeclaredFloat(shader, property, out _);
    }

    public void SetFloat(string property, float value)
    {
        if (property == null) return;
        floats[property] = value;
        Version++;
    }

    /// <summary>The value set, else the shader kind's default, else 0.</summary>
    public float GetFloat(string property)
    {
        if (property != null && floats.TryGetValue(property, out var v)) return v;
        return DeclaredFloat(shader, property, out var d) ? d : 0f;
    }

    public void SetVector(string property, Vector4 value)
    {
        if (property == null) return;
        if (property == ColorProperty) { color = value; Version++; return; }
        vectors[property] = value;
        Version++;
    }

    public Vector4 GetVector(string property)
    {
        if (property == ColorProperty) return color;
        return property != null && vectors.TryGetValue(property, out var v) ? v : Vector4.Zero;
    }

    public void SetColor(string property, Color value) => SetVector(property, value);
    public Color GetColor(string property) => GetVector(property);

    public void SetInt(string property, int value) => SetFloat(property, value);
    public int GetInt(string property) => (int)GetFloat(property);

    /// <summary>Names of the float properties set on this material (for backends and tools).</summary>
    public IReadOnlyDictionary<string, float> Floats => floats;
    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;

    /// <summary>Marks a change made through a field (colour, texture), for backends that cache.</summary>
    public void MarkChanged() => Version++;

    private static bool DeclaredFloat(ShaderKind kind, string property, out float value)
    {
        value = 0;
        switch (kind)
        {
            case ShaderKind.Build:
                switch (property)
                {
                    case ProgressProperty: value = 1f; return true;
                    case MeshBottomProperty: value = 0f; return true;
                    case MeshTopProperty: value = 1f; return true;
                    case GrayScaleMultProperty: value = 1f; return true;
                }
                return false;
            case ShaderKind.Liquid:
                if (property == AmplitudeProperty) { value = 0f; return true; }
                return false;
            default:
                return false;
        }
    }

    public override string ToString() => $"{name} ({shader})";
}

using System.Numerics;
using Raylib_cs;

namespace Tavrel.Engine.Desktop.Rendering;

/// <summary>
/// Our one scene shader. Every material kind is a mode of it: lit (one directional light, soft ambient,
/// specular), unlit, build (coloured up to a height, grey above), liquid (wobble by amplitude) and
/// transparent. Colour = vertex colour × material colour × texture.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int ModeLit = 0, ModeUnlit = 1, ModeBuild = 2, ModeBlob = 3;

    private const string VertexSource = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec4 vertexTangent;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform float blendWeight;
uniform float amp;
uniform float time;
out vec3 fragPosition;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;
out float localHeight;
void main()
{
    vec3 p = mix(vertexPosition, vertexTangent.xyz, blendWeight);
    localHeight = p.y;
    if (amp != 0.0)
    {
        // Liquid sway: grows with height above the base, so the bottom stays put.
        float h = max(p.y, 0.0);
        float a = clamp(amp, 0.0, 10.0) * 0.012 * h;
        p.x += sin(time * 9.0 + p.y * 5.0) * a;
        p.z += cos(time * 7.0 + p.y * 4.0) * a * 0.6;
    }
    fragPosition = vec3(matModel * vec4(p, 1.0));
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    gl_Position = mvp * vec4(p, 1.0);
}";

    private const string FragmentSource = @"#version 330
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;
in float localHeight;
uniform sampler2D texture0;
uniform vec4 tint;
uniform int mode;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambient;
uniform vec3 viewPos;
uniform float gloss;
uniform vec3 build;      // progress, bottom, top
uniform vec4 greyMult;
out vec4 finalColor;
void main()
{
    if (mode == 3)
    {
        // Shadow blob: a soft round falloff (no texture to read).
        float d = length(fragTexCoord - vec2(0.5)) * 2.0;
        float a = (1.0 - smoothstep(0.35, 1.0, d)) * tint.a;
        finalColor = vec4(tint.rgb, a);
        return;
    }
    vec4 base = fragColor * tint * texture(texture0, fragTexCoord);
    if (mode == 1) { finalColor = base; return; }
    vec3 n = normalize(fragNormal);
    vec3 v = normalize(viewPos - fragPosition);
    if (dot(n, v) < 0.0) n = -n;
    // lightDir arrives normalised; the powers are multiplied out (cheaper per pixel than pow).
    vec3 l = -lightDir;
    float diffuse = max(dot(n, l), 0.0);
    // Wrapped diffuse keeps the shadow side soft, as a casual game wants.
    float wrapped = diffuse * 0.75 + 0.25;
    vec3 h = normalize(l + v);
    float s1 = max(dot(n, h), 0.0), s2 = s1 * s1, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8;
    float specular = s16 * s16 * s16 * gloss;
    float edge = 1.0 - max(dot(n, v), 0.0);
    float rim = edge * edge * edge * 0.18;
    vec3 colour = base.rgb * (ambient + lightColor * wrapped * 0.8) + lightColor * specular + vec3(rim);
    if (mode == 2)
    {
        float cut = mix(build.y, build.z, clamp(build.x, 0.0, 1.0));
        if (localHeight > cut + 0.0001)
        {
            float g = dot(colour, vec3(0.299, 0.587, 0.114));
            colour = vec3(g) * greyMult.rgb;
        }
    }
    // A soft shoulder instead of a hard clip: light surfaces keep their shading and hue near white.
    vec3 over = max(colour - vec3(0.8), vec3(0.0));
    colour = min(colour, vec3(0.8)) + 0.2 * (vec3(1.0) - exp(-over * 5.0));
    finalColor = vec4(colour, base.a);
}";

    public Shader Shader { get; }
    public readonly int Tint, Mode, LightDir, LightColor, Ambient, ViewPos, Gloss, Build, GreyMult, BlendWeight, Amp, Time;

    public unsafe LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // Raylib finds the standard attribute names itself; the tangent slot carries the blend shape.
        Shader.Locs[(int)ShaderLocationIndex.VertexTangent] = Raylib.GetShaderLocationAttrib(Shader, "vertexTangent");
        Tint = Raylib.GetShaderLocation(Shader, "tint");
        Mode = Raylib.GetShaderLocation(Shader, "mode");
        LightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        Ambient = Raylib.GetShaderLocation(Shader, "ambient");
        ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        Gloss = Raylib.GetShaderLocation(Shader, "gloss");
        Build = Raylib.GetShaderLocation(Shader, "build");
        GreyMult = Raylib.GetShaderLocation(Shader, "greyMult");
        BlendWeight = Raylib.GetShaderLocation(Shader, "blendWeight");
        Amp = Raylib.GetShaderLocation(Shader, "amp");
        Time = Raylib.GetShaderLocation(Shader, "time");
    }

    public bool IsValid => Raylib.IsShaderValid(Shader);

    public void Set(int loc, float v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);
    public void Set(int loc, int v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Int);

    // Most draws repeat the previous draw's mode and settings; skipping unchanged uniforms saves GL calls.
    private int lastMode = int.MinValue;
    private float lastGloss = float.NaN, lastBlend = float.NaN, lastAmp = float.NaN;

    public void SetMode(int v) { if (v != lastMode) { lastMode = v; Set(Mode, v); } }
    public void SetGloss(float v) { if (v != lastGloss) { lastGloss = v; Set(Gloss, v); } }
    public void SetBlend(float v) { if (v != lastBlend) { lastBlend = v; Set(BlendWeight, v); } }
    public void SetAmp(float v) { if (v != lastAmp) { lastAmp = v; Set(Amp, v); } }
    public void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    public void Set(int loc, Vector4 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);

    public void Dispose() => Raylib.UnloadShader(Shader);
}

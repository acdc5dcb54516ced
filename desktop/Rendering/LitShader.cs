using System.Numerics;
using Raylib_cs;

namespace Tavrel.Engine.Desktop.Rendering;

/// <summary>
/// Our scene shaders, one source compiled once per kind: lit (one directional light, soft ambient, specular),
/// build (lit, coloured up to a height, a pale silhouette above), unlit (also transparent) and the shadow blob. The liquid
/// wobble and the blend shape live in the vertex stage of every kind. Colour = vertex colour × material colour
/// × texture. Each kind is its own program rather than a branch on a uniform: a software rasteriser runs every
/// side of a branch for each pixel, so an unlit table would pay for the lighting it never shows.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int ModeLit = 0, ModeUnlit = 1, ModeBuild = 2, ModeBlob = 3;

    private const string VertexSource = @"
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
uniform vec4 tint;
uniform vec3 viewPos;
#if defined(TEXTURED) || defined(BLOB)
out vec2 fragTexCoord;
#endif
#ifndef BLOB
out vec4 fragColor;
#endif
#ifdef LIT
out vec3 fragToEye;
out vec3 fragNormal;
#endif
#ifdef BUILD
out float localHeight;
#endif
void main()
{
    vec3 p = mix(vertexPosition, vertexTangent.xyz, blendWeight);
#ifdef BUILD
    localHeight = p.y;
#endif
    if (amp != 0.0)
    {
        // Liquid sway: grows with height above the base, so the bottom stays put.
        float h = max(p.y, 0.0);
        float a = clamp(amp, 0.0, 10.0) * 0.012 * h;
        p.x += sin(time * 9.0 + p.y * 5.0) * a;
        p.z += cos(time * 7.0 + p.y * 4.0) * a * 0.6;
    }
#if defined(TEXTURED) || defined(BLOB)
    fragTexCoord = vertexTexCoord;
#endif
#ifndef BLOB
    // Vertex colour and material colour multiply the same way at every pixel: once a vertex is enough.
    fragColor = vertexColor * tint;
#endif
#ifdef LIT
    fragToEye = viewPos - vec3(matModel * vec4(p, 1.0));
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
#endif
    gl_Position = mvp * vec4(p, 1.0);
}";

    private const string FragmentSource = @"
#if defined(TEXTURED) || defined(BLOB)
in vec2 fragTexCoord;
#endif
#ifndef BLOB
in vec4 fragColor;
#endif
#ifdef LIT
in vec3 fragToEye;
in vec3 fragNormal;
#endif
#ifdef BUILD
in float localHeight;
#endif
uniform sampler2D texture0;
uniform vec4 tint;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambient;
uniform float gloss;
uniform vec3 build;      // progress, bottom, top
uniform vec4 greyMult;
out vec4 finalColor;
void main()
{
#ifdef BLOB
    // Shadow blob: a soft round falloff (no texture to read).
    float d = length(fragTexCoord - vec2(0.5)) * 2.0;
    finalColor = vec4(tint.rgb, (1.0 - smoothstep(0.35, 1.0, d)) * tint.a);
#else
#ifdef TEXTURED
    vec4 base = fragColor * texture(texture0, fragTexCoord);
#else
    vec4 base = fragColor;
#endif
#ifndef LIT
    finalColor = base;
#else
    vec3 n = normalize(fragNormal);
    vec3 v = normalize(fragToEye);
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
#ifdef BUILD
    float cut = mix(build.y, build.z, clamp(build.x, 0.0, 1.0));
    if (localHeight > cut + 0.0001)
    {
        // Not built yet: a pale, washed-out silhouette of its own colours, so an unbuilt object still shows
        // what it will be; a zero multiplier (a locked teaser) turns it black.
        float g = dot(colour, vec3(0.299, 0.587, 0.114));
        colour = (mix(vec3(g), colour, 0.45) * 0.8 + vec3(0.1, 0.12, 0.16)) * greyMult.rgb;
    }
#endif
    // A soft shoulder instead of a hard clip: light surfaces keep their shading and hue near white.
    vec3 over = max(colour - vec3(0.8), vec3(0.0));
    colour = min(colour, vec3(0.8)) + 0.2 * (vec3(1.0) - exp(-over * 5.0));
    finalColor = vec4(colour, base.a);
#endif
#endif
}";

    /// <summary>One compiled kind, with its uniform locations and the last values sent to it.</summary>
    public sealed class Program
    {
        public readonly Shader Shader;
        public readonly int Tint, LightDir, LightColor, Ambient, ViewPos, Gloss, Build, GreyMult, BlendWeight, Amp, Time;

        // Most draws repeat the previous draw's settings; skipping unchanged uniforms saves GL calls.
        private float lastGloss = float.NaN, lastBlend = float.NaN, lastAmp = float.NaN;
        private Vector4 lastTint = new(float.NaN);

        public unsafe Program(string defines)
        {
            Shader = Raylib.LoadShaderFromMemory("#version 330\n" + defines + VertexSource, "#version 330\n" + defines + FragmentSource);
            // Raylib finds the standard attribute names itself; the tangent slot carries the blend shape.
            Shader.Locs[(int)ShaderLocationIndex.VertexTangent] = Raylib.GetShaderLocationAttrib(Shader, "vertexTangent");
            Tint = Raylib.GetShaderLocation(Shader, "tint");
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

        // A uniform the compiler dropped has location −1; setting it would only cost a GL call.
        public void Set(int loc, float v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float); }
        public void Set(int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3); }
        public void Set(int loc, Vector4 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4); }

        public void SetTint(Vector4 v) { if (v != lastTint) { lastTint = v; Set(Tint, v); } }
        public void SetGloss(float v) { if (v != lastGloss) { lastGloss = v; Set(Gloss, v); } }
        public void SetBlend(float v) { if (v != lastBlend) { lastBlend = v; Set(BlendWeight, v); } }
        public void SetAmp(float v) { if (v != lastAmp) { lastAmp = v; Set(Amp, v); } }
    }

    // Two programs a kind: with and without a texture to read (a material without one would read plain white).
    private readonly Program[] programs = new Program[8];

    public LitShader()
    {
        string[] kinds = { "#define LIT\n", "", "#define LIT\n#define BUILD\n", "#define BLOB\n" };
        for (int mode = 0; mode < kinds.Length; mode++)
        {
            programs[mode * 2] = new Program(kinds[mode]);
            // The blob reads no texture; its one program serves both.
            programs[mode * 2 + 1] = mode == ModeBlob ? programs[mode * 2] : new Program(kinds[mode] + "#define TEXTURED\n");
        }
    }

    /// <summary>The program of a kind (one of the Mode constants), for a material with or without a texture.</summary>
    public Program For(int mode, bool textured = false) => programs[mode * 2 + (textured ? 1 : 0)];

    /// <summary>The lit, textured program (what a plain material draws with).</summary>
    public Shader Shader => For(ModeLit, textured: true).Shader;

    public bool IsValid
    {
        get
        {
            for (int i = 0; i < programs.Length; i++) if (!Raylib.IsShaderValid(programs[i].Shader)) return false;
            return true;
        }
    }

    /// <summary>Sends the frame's light, camera and clock to every program that reads them.</summary>
    public void SetScene(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, float time)
    {
        for (int i = 0; i < programs.Length; i++)
        {
            var p = programs[i];
            if (i > 0 && p == programs[i - 1]) continue;
            p.Set(p.LightDir, lightDir);
            p.Set(p.LightColor, lightColor);
            p.Set(p.Ambient, ambient);
            p.Set(p.ViewPos, viewPos);
            p.Set(p.Time, time);
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < programs.Length; i++)
            if (i == 0 || programs[i] != programs[i - 1]) Raylib.UnloadShader(programs[i].Shader);
    }
}

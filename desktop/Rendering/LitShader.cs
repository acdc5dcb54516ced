using System.Numerics;
using Raylib_cs;

namespace Tavrel.Engine.Desktop.Rendering;

/// <summary>
/// Our scene shaders, one source compiled once per kind: lit (one directional light, soft ambient, specular),
/// build (lit, coloured up to a height, a pale silhouette above), unlit (also transparent) and the shadow blob. The blend
/// shape lives in the vertex stage of every kind, the liquid wobble in the programs of a liquid in motion. Colour = vertex colour × material colour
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
#if !defined(BLOB) && !defined(ONECOLOUR)
out vec4 fragColor;
#endif
#ifdef LIT
#ifndef FARVIEW
out vec3 fragToEye;
#endif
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
#ifdef SWAY
    {
        // Liquid sway: grows with height above the base, so the bottom stays put.
        float h = max(p.y, 0.0);
        float a = clamp(amp, 0.0, 10.0) * 0.012 * h;
        p.x += sin(time * 9.0 + p.y * 5.0) * a;
        p.z += cos(time * 7.0 + p.y * 4.0) * a * 0.6;
    }
#endif
#if defined(TEXTURED) || defined(BLOB)
    fragTexCoord = vertexTexCoord;
#endif
#if !defined(BLOB) && !defined(ONECOLOUR)
    // Vertex colour and material colour multiply the same way at every pixel: once a vertex is enough.
    fragColor = vertexColor * tint;
#endif
#ifdef LIT
#ifndef FARVIEW
    fragToEye = viewPos - vec3(matModel * vec4(p, 1.0));
#endif
    // Not normalised here: the pixel stage normalises the interpolated normal anyway.
    fragNormal = mat3(matNormal) * vertexNormal;
#endif
    gl_Position = mvp * vec4(p, 1.0);
}";

    private const string FragmentSource = @"
#if defined(TEXTURED) || defined(BLOB)
in vec2 fragTexCoord;
#endif
#if !defined(BLOB) && !defined(ONECOLOUR)
in vec4 fragColor;
#endif
#ifdef ONECOLOUR
// A mesh of one colour has it folded into the tint: one value fewer carried to every pixel.
#define fragColor tint
#endif
#ifdef LIT
#ifndef FARVIEW
in vec3 fragToEye;
#endif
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
uniform vec3 viewDir;    // towards the eye, for a camera without perspective
uniform vec3 halfDir;    // normalize(light + viewDir), the same at every pixel of such a camera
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
    // lightDir arrives normalised; the powers are multiplied out (cheaper per pixel than pow).
    vec3 l = -lightDir;
#ifdef FARVIEW
    vec3 v = viewDir, h = halfDir;
#else
    vec3 v = normalize(fragToEye);
    vec3 h = normalize(l + v);
#endif
    if (dot(n, v) < 0.0) n = -n;
    float diffuse = max(dot(n, l), 0.0);
    // Wrapped diffuse keeps the shadow side soft, as a casual game wants.
    float wrapped = diffuse * 0.75 + 0.25;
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
    // A soft shoulder instead of a hard clip: light surfaces keep their shading and hue near white. The shoulder
    // is 1 - exp(-y) with exp(y) taken to its fourth power term: within 0.6/255 of it, and much cheaper per pixel.
    vec3 y = max(colour - vec3(0.8), vec3(0.0)) * 5.0;
    vec3 e = vec3(1.0) + y * (vec3(1.0) + y * (vec3(0.5) + y * (vec3(1.0 / 6.0) + y * (1.0 / 24.0))));
    colour = min(colour, vec3(0.8)) + 0.2 - 0.2 / e;
    finalColor = vec4(colour, base.a);
#endif
#endif
}";

    /// <summary>One compiled kind, with its uniform locations and the last values sent to it.</summary>
    public sealed class Program
    {
        public readonly Shader Shader;
        public readonly int Tint, LightDir, LightColor, Ambient, ViewPos, ViewDir, HalfDir, Gloss, Build, GreyMult, BlendWeight, Amp, Time;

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
            ViewDir = Raylib.GetShaderLocation(Shader, "viewDir");
            HalfDir = Raylib.GetShaderLocation(Shader, "halfDir");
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

    // Slots by kind, texture, view, sway and one colour; a kind that ignores a choice shares one program across it
    // (its canonical slot). Programs are compiled as they are first needed: those a first frame draws with at once,
    // the rest one a frame after it (MakeNext), so start-up compiles no more than it did before the split.
    private readonly Program[] programs = new Program[64];
    private readonly int[] canonical = new int[64];
    private readonly List<Program> distinct = new();
    private static readonly string[] Kinds = { "#define LIT\n", "", "#define LIT\n#define BUILD\n", "#define BLOB\n" };
    private int nextToMake;
    private bool sceneSet;
    private Vector3 sceneLightDir, sceneLightColor, sceneAmbient, sceneViewPos, sceneViewDir;
    private float sceneTime;

    public LitShader()
    {
        for (int slot = 0; slot < programs.Length; slot++)
        {
            int mode = slot >> 4;
            bool textured = (slot & 8) != 0, far = (slot & 4) != 0, sway = (slot & 2) != 0, one = (slot & 1) != 0;
            // The blob reads no texture nor colour; only lit kinds look at the view; only a liquid sways, and it is lit.
            bool usesTexture = mode != ModeBlob, usesView = mode == ModeLit || mode == ModeBuild, usesSway = mode == ModeLit;
            int same = slot;
            if (textured && !usesTexture) same &= ~8;
            if (far && !usesView) same &= ~4;
            if (sway && !usesSway) same &= ~2;
            if (one && mode == ModeBlob) same &= ~1;
            canonical[slot] = same;
        }
        // What a first frame shows: the board through a camera without perspective, the home scene through one with.
        for (int mode = 0; mode < 4; mode++)
            for (int t = 0; t < 2; t++)
                for (int f = 0; f < 2; f++)
                    if (mode != ModeBuild || f == 0) For(mode, t == 1, f == 1);
    }

    /// <summary>Compiles one program not made yet, if any; a frame calls it once, after the first.</summary>
    public void MakeNext()
    {
        while (nextToMake < programs.Length && programs[nextToMake] != null) nextToMake++;
        if (nextToMake < programs.Length) Make(nextToMake);
    }

    private Program Make(int slot)
    {
        int same = canonical[slot];
        var p = programs[same];
        if (p == null)
        {
            p = new Program(Kinds[same >> 4] + ((same & 8) != 0 ? "#define TEXTURED\n" : "") + ((same & 4) != 0 ? "#define FARVIEW\n" : "")
                + ((same & 2) != 0 ? "#define SWAY\n" : "") + ((same & 1) != 0 ? "#define ONECOLOUR\n" : ""));
            distinct.Add(p);
            if (sceneSet) SetScene(p);
        }
        for (int i = 0; i < programs.Length; i++) if (canonical[i] == same) programs[i] = p;
        return p;
    }

    /// <summary>
    /// The program of a kind (one of the Mode constants), for a material with or without a texture. A camera
    /// without perspective (<paramref name="farView"/>) sees every point from the same direction, so the view
    /// and half vectors come as uniforms instead of being carried and normalised at every pixel; a liquid whose
    /// sway is still (<paramref name="sway"/> false) skips the wobble's sines in every vertex.
    /// </summary>
    public Program For(int mode, bool textured = false, bool farView = false, bool sway = false)
        => programs[Slot(mode, textured, farView, sway)] ?? Make(Slot(mode, textured, farView, sway));

    /// <summary>
    /// As <see cref="For"/>, for a mesh all of one colour (folded into the tint by the caller), once that program has
    /// been made by <see cref="MakeNext"/>; null before, when the program that reads the mesh's colours draws it alike.
    /// </summary>
    public Program ForOneColour(int mode, bool textured, bool farView, bool sway) => programs[Slot(mode, textured, farView, sway) + 1];

    private static int Slot(int mode, bool textured, bool farView, bool sway) => mode * 16 + (textured ? 8 : 0) + (farView ? 4 : 0) + (sway ? 2 : 0);

    /// <summary>The lit, textured program (what a plain material draws with).</summary>
    public Shader Shader => For(ModeLit, textured: true).Shader;

    public bool IsValid
    {
        get
        {
            foreach (var p in distinct) if (!Raylib.IsShaderValid(p.Shader)) return false;
            return true;
        }
    }

    /// <summary>
    /// Sends the frame's light, camera and clock to every program that reads them; <paramref name="viewDir"/>
    /// points from the scene towards the eye (used by cameras without perspective).
    /// </summary>
    public void SetScene(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector3 viewDir, float time)
    {
        (sceneLightDir, sceneLightColor, sceneAmbient, sceneViewPos, sceneViewDir, sceneTime) = (lightDir, lightColor, ambient, viewPos, viewDir, time);
        sceneSet = true;
        foreach (var p in distinct) SetScene(p);
    }

    private void SetScene(Program p)
    {
        p.Set(p.LightDir, sceneLightDir);
        p.Set(p.LightColor, sceneLightColor);
        p.Set(p.Ambient, sceneAmbient);
        p.Set(p.ViewPos, sceneViewPos);
        p.Set(p.ViewDir, sceneViewDir);
        p.Set(p.HalfDir, Vector3.Normalize(sceneViewDir - sceneLightDir));
        p.Set(p.Time, sceneTime);
    }

    public void Dispose()
    {
        foreach (var p in distinct) Raylib.UnloadShader(p.Shader);
    }
}

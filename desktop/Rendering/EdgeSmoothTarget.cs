using System.Numerics;
using Raylib_cs;

namespace Tavrel.Engine.Desktop.Rendering;

/// <summary>
/// Smooth 3D edges for a software renderer: the world is drawn once into a window-sized single-sampled target,
/// then copied onto the window through a filter that finds edges by their contrast and blends along them. Mesa's
/// software renderer pays for a multisampled target at every sample (depth test, blend and store four times, about
/// three times the whole world's pixel cost on the big board), where this filter costs one pass of nine reads a
/// pixel, and flat areas (most of the picture) come out as they went in.
/// </summary>
internal sealed class EdgeSmoothTarget : IDisposable
{
    private const string FilterSource = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
out vec4 finalColor;
float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
ivec2 last;
float near(ivec2 p) { return luma(texelFetch(texture0, clamp(p, ivec2(0), last), 0).rgb); }
void main()
{
    ivec2 size = textureSize(texture0, 0);
    vec2 px = 1.0 / vec2(size);
    last = size - 1;
    // The pixel and its four neighbours read unfiltered (much cheaper than a filtered read in a software sampler).
    ivec2 at = ivec2(fragTexCoord / px);
    vec3 m = texelFetch(texture0, at, 0).rgb;
    float lm = luma(m);
    float ln = near(at + ivec2(0, -1)), ls = near(at + ivec2(0, 1)), lw = near(at + ivec2(-1, 0)), le = near(at + ivec2(1, 0));
    float lo = min(lm, min(min(ln, ls), min(lw, le)));
    float hi = max(lm, max(max(ln, ls), max(lw, le)));
    // Low contrast is no edge: flat colour, gradients and fine shading keep their own pixel (and skip the reads
    // along the edge, which a software renderer leaves out for a block of pixels that all take this way).
    finalColor = vec4(m, 1.0);
    if (hi - lo >= max(0.04, hi * 0.1))
    {
        // The edge runs across the steepest change; blend along it, never further than a few pixels.
        vec2 dir = vec2(ln - ls, le - lw);
        float reduce = max((ln + ls + lw + le) * (0.25 / 8.0), 1.0 / 128.0);
        float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
        dir = clamp(dir * scale, vec2(-4.0), vec2(4.0)) * px;
        vec3 a = 0.5 * (texture(texture0, fragTexCoord - dir * (1.0 / 6.0)).rgb + texture(texture0, fragTexCoord + dir * (1.0 / 6.0)).rgb);
        vec3 b = a * 0.5 + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb + texture(texture0, fragTexCoord + dir * 0.5).rgb);
        float lb = luma(b);
        finalColor.rgb = (lb < lo || lb > hi) ? a : b;
    }
}";

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GetString(uint name);

    /// <summary>
    /// Whether the context draws on the processor (Mesa's llvmpipe or softpipe), where a multisampled target costs
    /// several times the world's own pixels; a graphics card multisamples at little cost and smooths better.
    /// </summary>
    public static bool SoftwareRenderer()
    {
        try
        {
            var text = System.Runtime.InteropServices.Marshal.PtrToStringAnsi(GetString(0x1F01)) ?? "";
            return text.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || text.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                || text.Contains("software", StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private Shader filter;
    private RenderTexture2D target;
    private int width, height;
    private bool bound, made;

    /// <summary>Sends what follows to the single-sampled target, (re)made at the window's size; false when it cannot be.</summary>
    public bool Begin()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w <= 0 || h <= 0) return false;
        if (!made)
        {
            made = true;
            filter = Raylib.LoadShaderFromMemory(null, FilterSource);
            if (!Raylib.IsShaderValid(filter)) Log.Warning("The edge filter did not compile; 3D edges are drawn without smoothing.");
        }
        if (!Raylib.IsShaderValid(filter)) return false;
        if (target.Id == 0 || w != width || h != height)
        {
            Release();
            target = Raylib.LoadRenderTexture(w, h);
            if (!Raylib.IsRenderTextureValid(target)) { target = default; return false; }
            // The filter's half-pixel reads rely on bilinear filtering.
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            width = w; height = h;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(target.Id);
        return bound = true;
    }

    /// <summary>Copies the target onto the window through the edge filter and draws to the window again.</summary>
    public void End()
    {
        if (!bound) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        bound = false;
        Rlgl.Viewport(0, 0, width, height);
        // The copy replaces every pixel: blended draws left the target's alpha below one, which must not show.
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(filter);
        // A render target is stored bottom row first: read it upside down.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
            Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void Release()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }

    public void Dispose()
    {
        Release();
        if (made && Raylib.IsShaderValid(filter)) Raylib.UnloadShader(filter);
    }
}

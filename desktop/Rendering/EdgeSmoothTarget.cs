using System.Numerics;
using Raylib_cs;

namespace Tavrel.Engine.Desktop.Rendering;

/// <summary>
/// Smooth 3D edges for a software renderer: the world is drawn once into a window-sized single-sampled target,
/// then copied onto the window through a filter that finds edges by their contrast and blends along them. Mesa's
/// software renderer pays for a multisampled target at every sample (depth test, blend and store four times, about
/// three times the whole world's pixel cost on the big board), where this filter reads five texels a pixel and four
/// filtered samples more only where it finds an edge; flat areas (most of the picture) come out as they went in.
/// </summary>
internal sealed class EdgeSmoothTarget : IDisposable
{
    // One source, two programs: FIND copies every pixel and marks in depth those where contrast finds an edge;
    // the other blends along the edge, drawn where the mark lets it through.
    private const string FilterSource = @"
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
    vec3 m = texelFetch(texture0, clamp(at, ivec2(0), last), 0).rgb;
    float lm = luma(m);
    float ln = near(at + ivec2(0, -1)), ls = near(at + ivec2(0, 1)), lw = near(at + ivec2(-1, 0)), le = near(at + ivec2(1, 0));
    float lo = min(lm, min(min(ln, ls), min(lw, le)));
    float hi = max(lm, max(max(ln, ls), max(lw, le)));
    // Low contrast is no edge: flat colour, gradients and fine shading keep their own pixel.
    bool edge = hi - lo >= max(0.04, hi * 0.1);
    finalColor = vec4(m, 1.0);
#ifdef FIND
    gl_FragDepth = edge ? 0.0 : 1.0;
#else
    if (edge)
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
#endif
}";

    private const uint DepthAlways = 0x0207, DepthGreater = 0x0204, DepthLessOrEqual = 0x0203;

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glDepthFunc")]
    private static extern void DepthFunc(uint func);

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

    private Shader find, smooth;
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
            find = Raylib.LoadShaderFromMemory(null, "#version 330\n#define FIND\n" + FilterSource);
            smooth = Raylib.LoadShaderFromMemory(null, "#version 330\n" + FilterSource);
            if (!Raylib.IsShaderValid(find) || !Raylib.IsShaderValid(smooth)) Log.Warning("The edge filter did not compile; 3D edges are drawn without smoothing.");
        }
        if (!Raylib.IsShaderValid(find) || !Raylib.IsShaderValid(smooth)) return false;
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
        // A render target is stored bottom row first: read it upside down.
        var from = new Rectangle(0, 0, width, -height);
        var to = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        // The blend along edges reads four filtered samples, most of the pass's cost, and a software renderer runs
        // every side of a branch for a block of pixels: so every pixel is copied and its edge marked in the depth
        // buffer first, then the blend is drawn only where the mark lets it through (the depth test skips whole
        // blocks with none before their shading). The UI after it draws without depth.
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        DepthFunc(DepthAlways);
        Raylib.BeginShaderMode(find);
        Raylib.DrawTexturePro(target.Texture, from, to, Vector2.Zero, 0f, white);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        // Raylib draws the quad at a depth just short of 1: greater than the edges' mark (0), not than the rest's (1).
        Rlgl.DisableDepthMask();
        DepthFunc(DepthGreater);
        Raylib.BeginShaderMode(smooth);
        Raylib.DrawTexturePro(target.Texture, from, to, Vector2.Zero, 0f, white);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        DepthFunc(DepthLessOrEqual);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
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
        if (!made) return;
        if (Raylib.IsShaderValid(find)) Raylib.UnloadShader(find);
        if (Raylib.IsShaderValid(smooth)) Raylib.UnloadShader(smooth);
    }
}

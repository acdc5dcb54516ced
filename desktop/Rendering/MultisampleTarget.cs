using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tavrel.Engine.Desktop.Rendering;

/// <summary>
/// Smooth 3D edges on every driver: the world is drawn into a window-sized multisampled framebuffer and resolved
/// onto the window before the UI, which is smooth by its own alpha edges. The window itself is not asked for
/// samples: a driver may claim them and draw without (Mesa's software renderer under a virtual display reports
/// four samples and gives hard edges), and one that does give them would be paid for twice.
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    private const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    private const uint ColorAttachment0 = 0x8CE0, DepthStencilAttachment = 0x821A, Rgba8 = 0x8058, Depth24Stencil8 = 0x88F0;
    private const uint FramebufferComplete = 0x8CD5, ColorBufferBit = 0x4000, Nearest = 0x2600, MaxSamples = 0x8D57;

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static extern IntPtr GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

    private readonly delegate* unmanaged<uint, uint*, void> genFramebuffers, genRenderbuffers, deleteFramebuffers, deleteRenderbuffers;
    private readonly delegate* unmanaged<uint, uint, void> bindFramebuffer, bindRenderbuffer;
    private readonly delegate* unmanaged<uint, int, uint, int, int, void> renderbufferStorageMultisample;
    private readonly delegate* unmanaged<uint, uint, uint, uint, void> framebufferRenderbuffer;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;
    private readonly delegate* unmanaged<uint, uint> checkFramebufferStatus;
    private readonly delegate* unmanaged<uint, int*, void> getIntegerv;

    private int samples;
    private uint fbo, colour, depth;
    private int width, height;
    private bool bound;

    /// <summary>The samples the offscreen target uses, or 0 when the world draws straight to the window.</summary>
    public int SampleCount => samples;

    /// <summary>Up to <paramref name="wanted"/> samples, as many as the driver allows; 0 turns the target off.</summary>
    public MultisampleTarget(int wanted)
    {
        if (wanted < 2) return;
        try
        {
            genFramebuffers = (delegate* unmanaged<uint, uint*, void>)Proc("glGenFramebuffers");
            genRenderbuffers = (delegate* unmanaged<uint, uint*, void>)Proc("glGenRenderbuffers");
            deleteFramebuffers = (delegate* unmanaged<uint, uint*, void>)Proc("glDeleteFramebuffers");
            deleteRenderbuffers = (delegate* unmanaged<uint, uint*, void>)Proc("glDeleteRenderbuffers");
            bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Proc("glBindFramebuffer");
            bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Proc("glBindRenderbuffer");
            renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Proc("glRenderbufferStorageMultisample");
            framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Proc("glFramebufferRenderbuffer");
            blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Proc("glBlitFramebuffer");
            checkFramebufferStatus = (delegate* unmanaged<uint, uint>)Proc("glCheckFramebufferStatus");
            getIntegerv = (delegate* unmanaged<uint, int*, void>)Proc("glGetIntegerv");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Log.Warning("Smooth edges are not available here (" + e.Message + ").");
            return;
        }
        int most = 0;
        getIntegerv(MaxSamples, &most);
        samples = Math.Min(wanted, most);
        if (samples < 2) samples = 0;
    }

    private static IntPtr Proc(string name)
    {
        var p = GetProcAddress(name);
        return p != IntPtr.Zero ? p : throw new InvalidOperationException(name + " is missing");
    }

    /// <summary>Sends what follows to the multisampled target, (re)made at the window's size; false when off.</summary>
    public bool Begin()
    {
        if (samples == 0) return false;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w <= 0 || h <= 0) return false;
        if (fbo == 0 || w != width || h != height)
        {
            Release();
            if (!Make(w, h)) return false;
        }
        Rlgl.DrawRenderBatchActive();
        bindFramebuffer(Framebuffer, fbo);
        bound = true;
        return true;
    }

    /// <summary>Resolves the target onto the window and draws to the window again.</summary>
    public void End()
    {
        if (!bound) return;
        bound = false;
        Rlgl.DrawRenderBatchActive();
        bindFramebuffer(ReadFramebuffer, fbo);
        bindFramebuffer(DrawFramebuffer, 0);
        blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        bindFramebuffer(Framebuffer, 0);
    }

    private bool Make(int w, int h)
    {
        uint f, c, d;
        genFramebuffers(1, &f);
        genRenderbuffers(1, &c);
        genRenderbuffers(1, &d);
        fbo = f; colour = c; depth = d;
        bindRenderbuffer(Renderbuffer, colour);
        renderbufferStorageMultisample(Renderbuffer, samples, Rgba8, w, h);
        bindRenderbuffer(Renderbuffer, depth);
        renderbufferStorageMultisample(Renderbuffer, samples, Depth24Stencil8, w, h);
        bindRenderbuffer(Renderbuffer, 0);
        bindFramebuffer(Framebuffer, fbo);
        framebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, colour);
        framebufferRenderbuffer(Framebuffer, DepthStencilAttachment, Renderbuffer, depth);
        bool complete = checkFramebufferStatus(Framebuffer) == FramebufferComplete;
        bindFramebuffer(Framebuffer, 0);
        width = w; height = h;
        if (complete) return true;
        Log.Warning("The multisampled target could not be made; 3D edges are drawn without smoothing.");
        Release();
        samples = 0;
        return false;
    }

    private void Release()
    {
        if (fbo == 0) return;
        uint f = fbo, c = colour, d = depth;
        deleteFramebuffers(1, &f);
        deleteRenderbuffers(1, &c);
        deleteRenderbuffers(1, &d);
        fbo = colour = depth = 0;
    }

    public void Dispose() => Release();
}

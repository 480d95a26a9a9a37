using Raylib_cs;

namespace Warline.Render.Scene;

/// <summary>
/// An off-screen picture of several samples a pixel (colour and depth), resolved into an ordinary framebuffer of
/// the same size. Smooths edges for a fraction of what drawing a larger picture and shrinking it costs: each pixel
/// is shaded once, whatever its samples. Where the device has no multisampled framebuffers it reports
/// <see cref="Supported"/> false and the caller draws a larger picture instead.
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    const uint ColourAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, Rgba8 = 0x8058, DepthComponent24 = 0x81A6;
    const uint ColourBufferBit = 0x4000, Nearest = 0x2600, MaxSamplesParameter = 0x8D57, FramebufferComplete = 0x8CD5;

    static readonly delegate* unmanaged<int, uint*, void> genRenderbuffers = (delegate* unmanaged<int, uint*, void>)GlQueue.Find("glGenRenderbuffers");
    static readonly delegate* unmanaged<int, uint*, void> deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)GlQueue.Find("glDeleteRenderbuffers");
    static readonly delegate* unmanaged<uint, uint, void> bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)GlQueue.Find("glBindRenderbuffer");
    static readonly delegate* unmanaged<uint, int, uint, int, int, void> storageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)GlQueue.Find("glRenderbufferStorageMultisample");
    static readonly delegate* unmanaged<uint, uint, uint, uint, void> framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)GlQueue.Find("glFramebufferRenderbuffer");
    static readonly delegate* unmanaged<uint, uint> checkFramebufferStatus = (delegate* unmanaged<uint, uint>)GlQueue.Find("glCheckFramebufferStatus");
    static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)GlQueue.Find("glBlitFramebuffer");
    static readonly delegate* unmanaged<uint, int*, void> getIntegerv = (delegate* unmanaged<uint, int*, void>)GlQueue.Find("glGetIntegerv");
    static readonly delegate* unmanaged<uint, uint, void> bindFramebuffer = (delegate* unmanaged<uint, uint, void>)GlQueue.Find("glBindFramebuffer");

    static bool EntriesFound => genRenderbuffers != null && deleteRenderbuffers != null && bindRenderbuffer != null && storageMultisample != null
        && framebufferRenderbuffer != null && checkFramebufferStatus != null && blitFramebuffer != null && getIntegerv != null && bindFramebuffer != null;

    uint framebuffer, colour, depth;
    bool failed;

    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Samples a pixel the device gave (it may round the asked count up or down).</summary>
    public int Samples { get; private set; }

    /// <summary>False once the device refused a multisampled framebuffer (or has none): callers fall back for good.</summary>
    public bool Supported => !failed && EntriesFound;

    /// <summary>Makes the picture this size and sample count (kept while they stay the same); false where the device cannot.</summary>
    public bool Ensure(int width, int height, int samples)
    {
        if (!Supported) return false;
        int max = 0;
        getIntegerv(MaxSamplesParameter, &max);
        samples = Math.Min(samples, max);
        if (samples < 2) return false;
        if (framebuffer != 0 && width == Width && height == Height && samples == Samples) return true;
        Release();
        framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return Fail();
        Rlgl.DrawRenderBatchActive();
        bindFramebuffer(Framebuffer, framebuffer);
        uint c = 0, d = 0;
        genRenderbuffers(1, &c);
        genRenderbuffers(1, &d);
        colour = c;
        depth = d;
        bindRenderbuffer(Renderbuffer, colour);
        storageMultisample(Renderbuffer, samples, Rgba8, width, height);
        framebufferRenderbuffer(Framebuffer, ColourAttachment0, Renderbuffer, colour);
        bindRenderbuffer(Renderbuffer, depth);
        storageMultisample(Renderbuffer, samples, DepthComponent24, width, height);
        framebufferRenderbuffer(Framebuffer, DepthAttachment, Renderbuffer, depth);
        bindRenderbuffer(Renderbuffer, 0);
        bool complete = checkFramebufferStatus(Framebuffer) == FramebufferComplete;
        bindFramebuffer(Framebuffer, 0);
        if (!complete) return Fail();
        Width = width;
        Height = height;
        Samples = samples;
        return true;
    }

    /// <summary>Draws into this picture from now on (the viewport is the caller's).</summary>
    public void Bind()
    {
        Rlgl.DrawRenderBatchActive();
        bindFramebuffer(Framebuffer, framebuffer);
    }

    /// <summary>Averages each pixel's samples into <paramref name="destination"/> (0: the window), which is left bound.</summary>
    public void ResolveInto(uint destination)
    {
        Rlgl.DrawRenderBatchActive();
        bindFramebuffer(ReadFramebuffer, framebuffer);
        bindFramebuffer(DrawFramebuffer, destination);
        blitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, ColourBufferBit, Nearest);
        bindFramebuffer(Framebuffer, destination);
    }

    bool Fail()
    {
        Release();
        failed = true;
        return false;
    }

    void Release()
    {
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        framebuffer = 0;
        if (colour != 0 || depth != 0)
        {
            uint* ids = stackalloc uint[2] { colour, depth };
            deleteRenderbuffers(2, ids);
        }
        colour = depth = 0;
        Width = Height = Samples = 0;
    }

    public void Dispose() => Release();
}

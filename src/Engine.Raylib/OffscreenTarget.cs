using System.Runtime.InteropServices;
using Raylib_cs;
using Engine.Core;

namespace Engine.Raylib;

/// <summary>
/// A framebuffer the frame is drawn into instead of the window's, then copied onto the window: multisampled for
/// the top quality rung (so the window itself needs none, and the lower rungs pay nothing for it), or smaller than
/// the window for the lowest rung, scaled up when copied. Uses OpenGL calls that raylib does not wrap, fetched
/// from the driver; when they are missing, the frame is drawn straight into the window.
/// </summary>
internal sealed unsafe class OffscreenTarget : IDisposable
{
    private const uint GL_FRAMEBUFFER = 0x8D40, GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9, GL_RENDERBUFFER = 0x8D41;
    private const uint GL_COLOR_ATTACHMENT0 = 0x8CE0, GL_DEPTH_STENCIL_ATTACHMENT = 0x821A, GL_FRAMEBUFFER_COMPLETE = 0x8CD5;
    private const uint GL_RGBA8 = 0x8058, GL_DEPTH24_STENCIL8 = 0x88F0, GL_COLOR_BUFFER_BIT = 0x4000, GL_NEAREST = 0x2600, GL_LINEAR = 0x2601;

    private readonly delegate* unmanaged<uint, uint, void> _bindFramebuffer;
    private readonly delegate* unmanaged<int, uint*, void> _genFramebuffers, _genRenderbuffers, _deleteFramebuffers, _deleteRenderbuffers;
    private readonly delegate* unmanaged<uint, uint, void> _bindRenderbuffer;
    private readonly delegate* unmanaged<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    private readonly delegate* unmanaged<uint, uint, uint, uint, void> _framebufferRenderbuffer;
    private readonly delegate* unmanaged<uint, uint> _checkFramebufferStatus;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;
    private uint _fbo, _color, _depth;
    private bool _failed;

    public int width { get; private set; }
    public int height { get; private set; }
    public int samples { get; private set; }
    /// <summary>The framebuffer's id, 0 while there is none.</summary>
    public uint id => _fbo;

    public OffscreenTarget()
    {
        try
        {
            _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Proc("glBindFramebuffer");
            _genFramebuffers = (delegate* unmanaged<int, uint*, void>)Proc("glGenFramebuffers");
            _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Proc("glGenRenderbuffers");
            _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Proc("glDeleteFramebuffers");
            _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Proc("glDeleteRenderbuffers");
            _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Proc("glBindRenderbuffer");
            _renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Proc("glRenderbufferStorageMultisample");
            _framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Proc("glFramebufferRenderbuffer");
            _checkFramebufferStatus = (delegate* unmanaged<uint, uint>)Proc("glCheckFramebufferStatus");
            _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Proc("glBlitFramebuffer");
            _failed = _bindFramebuffer == null || _genFramebuffers == null || _genRenderbuffers == null || _deleteFramebuffers == null
                || _deleteRenderbuffers == null || _bindRenderbuffer == null || _renderbufferStorageMultisample == null
                || _framebufferRenderbuffer == null || _checkFramebufferStatus == null || _blitFramebuffer == null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _failed = true;
        }
    }

    /// <summary>
    /// Binds a framebuffer of this size and sample count for drawing, making it first when the size changed.
    /// False when none can be made: the caller draws into the window.
    /// </summary>
    public bool Begin(int w, int h, int sampleCount)
    {
        if (_failed || w <= 0 || h <= 0) return false;
        if (w != width || h != height || sampleCount != samples) Create(w, h, sampleCount);
        if (_failed) return false;
        Rlgl.DrawRenderBatchActive();
        _bindFramebuffer(GL_FRAMEBUFFER, _fbo);
        Rlgl.Viewport(0, 0, w, h);
        return true;
    }

    /// <summary>Copies what was drawn onto the window, scaled to its size, and draws into the window again.</summary>
    public void End(int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        _bindFramebuffer(GL_READ_FRAMEBUFFER, _fbo);
        _bindFramebuffer(GL_DRAW_FRAMEBUFFER, 0);
        uint filter = width == screenWidth && height == screenHeight ? GL_NEAREST : GL_LINEAR;
        _blitFramebuffer(0, 0, width, height, 0, 0, screenWidth, screenHeight, GL_COLOR_BUFFER_BIT, filter);
        _bindFramebuffer(GL_FRAMEBUFFER, 0);
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    private void Create(int w, int h, int sampleCount)
    {
        Release();
        width = w;
        height = h;
        samples = sampleCount;
        uint fbo, color, depth;
        _genFramebuffers(1, &fbo);
        _genRenderbuffers(1, &color);
        _genRenderbuffers(1, &depth);
        _fbo = fbo;
        _color = color;
        _depth = depth;
        int s = sampleCount > 1 ? sampleCount : 0;
        _bindRenderbuffer(GL_RENDERBUFFER, color);
        _renderbufferStorageMultisample(GL_RENDERBUFFER, s, GL_RGBA8, w, h);
        _bindRenderbuffer(GL_RENDERBUFFER, depth);
        _renderbufferStorageMultisample(GL_RENDERBUFFER, s, GL_DEPTH24_STENCIL8, w, h);
        _bindRenderbuffer(GL_RENDERBUFFER, 0);
        _bindFramebuffer(GL_FRAMEBUFFER, fbo);
        _framebufferRenderbuffer(GL_FRAMEBUFFER, GL_COLOR_ATTACHMENT0, GL_RENDERBUFFER, color);
        _framebufferRenderbuffer(GL_FRAMEBUFFER, GL_DEPTH_STENCIL_ATTACHMENT, GL_RENDERBUFFER, depth);
        bool complete = _checkFramebufferStatus(GL_FRAMEBUFFER) == GL_FRAMEBUFFER_COMPLETE;
        _bindFramebuffer(GL_FRAMEBUFFER, 0);
        if (!complete)
        {
            Debug.LogWarning("An offscreen framebuffer is not supported here; the window is drawn without multisampling or scaling.");
            Release();
            _failed = true;
        }
    }

    private void Release()
    {
        if (_fbo != 0)
        {
            uint f = _fbo;
            _deleteFramebuffers(1, &f);
        }
        if (_color != 0)
        {
            uint c = _color;
            _deleteRenderbuffers(1, &c);
        }
        if (_depth != 0)
        {
            uint d = _depth;
            _deleteRenderbuffers(1, &d);
        }
        _fbo = _color = _depth = 0;
        width = height = samples = 0;
    }

    public void Dispose() => Release();

    private static void* Proc(string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return glXGetProcAddressARB(p);
    }

    [DllImport("libGL.so.1")] private static extern void* glXGetProcAddressARB(byte* name);
}

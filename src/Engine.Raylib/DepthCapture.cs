using System.Runtime.InteropServices;
using Raylib_cs;
using Engine.Core;

namespace Engine.Raylib;

/// <summary>
/// The camera's depth texture: after the opaque surfaces are drawn, the window's depth buffer is copied into a
/// texture that later shaders (the water) read as "_CameraDepthTexture". The copy uses OpenGL calls that raylib
/// does not wrap, fetched from the driver; when they are missing, the texture is simply not offered.
/// </summary>
internal sealed unsafe class DepthCapture : IDisposable
{
    private const uint GL_TEXTURE_2D = 0x0DE1, GL_DEPTH24_STENCIL8 = 0x88F0, GL_DEPTH_STENCIL = 0x84F9, GL_UNSIGNED_INT_24_8 = 0x84FA;
    private const uint GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9, GL_FRAMEBUFFER = 0x8D40;
    private const uint GL_DEPTH_STENCIL_ATTACHMENT = 0x821A, GL_DEPTH_BUFFER_BIT = 0x100, GL_NEAREST = 0x2600;
    private const uint GL_TEXTURE_MIN_FILTER = 0x2801, GL_TEXTURE_MAG_FILTER = 0x2800, GL_FRAMEBUFFER_COMPLETE = 0x8CD5;

    private readonly delegate* unmanaged<uint, uint, void> _bindFramebuffer;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;
    private readonly delegate* unmanaged<uint, uint, uint, uint, int, void> _framebufferTexture2D;
    private readonly delegate* unmanaged<uint, uint> _checkFramebufferStatus;
    private uint _fbo, _texture;
    private int _width, _height;
    private bool _failed, _checked;

    public DepthCapture()
    {
        try
        {
            _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Proc("glBindFramebuffer");
            _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Proc("glBlitFramebuffer");
            _framebufferTexture2D = (delegate* unmanaged<uint, uint, uint, uint, int, void>)Proc("glFramebufferTexture2D");
            _checkFramebufferStatus = (delegate* unmanaged<uint, uint>)Proc("glCheckFramebufferStatus");
            _failed = _bindFramebuffer == null || _blitFramebuffer == null || _framebufferTexture2D == null || _checkFramebufferStatus == null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _failed = true;
        }
    }

    public bool available => !_failed;

    /// <summary>Copies the depth of framebuffer <paramref name="source"/> (0: the window's) into the texture; its id, or 0 when there is none.</summary>
    public uint Capture(int width, int height, uint source = 0)
    {
        if (_failed || width <= 0 || height <= 0) return 0;
        if (width != _width || height != _height) Create(width, height);
        if (_failed) return 0;
        Rlgl.DrawRenderBatchActive();
        _bindFramebuffer(GL_READ_FRAMEBUFFER, source);
        _bindFramebuffer(GL_DRAW_FRAMEBUFFER, _fbo);
        if (!_checked) for (int i = 0; i < 16 && glGetError() != 0; i++) { } // start the check from a clean slate
        _blitFramebuffer(0, 0, width, height, 0, 0, width, height, GL_DEPTH_BUFFER_BIT, GL_NEAREST);
        _bindFramebuffer(GL_FRAMEBUFFER, source);
        if (!_checked)
        {
            // A window whose depth format differs from the texture's cannot be copied; say so once and stop.
            _checked = true;
            if (glGetError() != 0)
            {
                Debug.LogWarning("The camera's depth texture is not supported here; water is drawn without it.");
                Release();
                _failed = true;
                return 0;
            }
        }
        return _texture;
    }

    private void Create(int width, int height)
    {
        Release();
        _checked = false;
        _width = width;
        _height = height;
        fixed (uint* t = &_texture) glGenTextures(1, t);
        glBindTexture(GL_TEXTURE_2D, _texture);
        glTexImage2D(GL_TEXTURE_2D, 0, (int)GL_DEPTH24_STENCIL8, width, height, 0, GL_DEPTH_STENCIL, GL_UNSIGNED_INT_24_8, null);
        glTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MIN_FILTER, (int)GL_NEAREST);
        glTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MAG_FILTER, (int)GL_NEAREST);
        glBindTexture(GL_TEXTURE_2D, 0);
        _fbo = Rlgl.LoadFramebuffer();
        _bindFramebuffer(GL_FRAMEBUFFER, _fbo);
        _framebufferTexture2D(GL_FRAMEBUFFER, GL_DEPTH_STENCIL_ATTACHMENT, GL_TEXTURE_2D, _texture, 0);
        bool complete = _checkFramebufferStatus(GL_FRAMEBUFFER) == GL_FRAMEBUFFER_COMPLETE;
        _bindFramebuffer(GL_FRAMEBUFFER, 0);
        if (!complete)
        {
            Debug.LogWarning("The camera's depth texture is not supported here; water is drawn without it.");
            Release();
            _failed = true;
        }
    }

    private void Release()
    {
        // Unloading the framebuffer deletes the texture attached to it as well.
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        else if (_texture != 0) Rlgl.UnloadTexture(_texture);
        _fbo = 0;
        _texture = 0;
        _width = _height = 0;
    }

    public void Dispose() => Release();

    private static void* Proc(string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return glXGetProcAddressARB(p);
    }

    [DllImport("libGL.so.1")] private static extern void* glXGetProcAddressARB(byte* name);
    [DllImport("libGL.so.1")] private static extern uint glGetError();
    [DllImport("libGL.so.1")] private static extern void glGenTextures(int n, uint* textures);
    [DllImport("libGL.so.1")] private static extern void glBindTexture(uint target, uint texture);
    [DllImport("libGL.so.1")] private static extern void glTexParameteri(uint target, uint pname, int param);
    [DllImport("libGL.so.1")] private static extern void glTexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, void* pixels);
}

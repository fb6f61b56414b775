using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zorvane.Desktop;

/// <summary>
/// Where the 3D scene of the screen's pass is drawn, and the full-screen pass that puts it on the screen (under the
/// interface). With the world's post-processing on, the scene goes into a frame-sized texture that one shader draws
/// onto the screen: a gentle contrast (colours spread by 10 % around mid-grey, out = 1.1 × in − 0.05) and a soft
/// vignette that darkens the corners. With multisampling on, the scene is drawn into a 4× multisampled frame buffer,
/// resolved into that texture (or straight onto the screen when post-processing is off): the window itself is never
/// multisampled, so it opens once whatever its renderer. With neither, the scene is drawn straight onto the screen.
/// The buffers are made at the first frame that needs them and again when the window's size changes; nothing is
/// allocated in steady frames.
/// </summary>
internal sealed unsafe class PostProcessPass : IDisposable
{
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 resolution;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            // Contrast as two steps clamped in between, as blending into the screen would: × (1 + 26/255), − 13/255.
            c = clamp(min(c * (1.0 + 26.0 / 255.0), 1.0) - 13.0 / 255.0, 0.0, 1.0);
            vec2 uv = gl_FragCoord.xy / max(resolution, vec2(1.0));
            vec2 d = (uv - 0.5) * vec2(resolution.x / max(resolution.y, 1.0), 1.0);
            float edge = smoothstep(0.45, 1.05, length(d)) * 0.62;
            finalColor = vec4(mix(c, vec3(0.0, 0.0, 0.02), edge), 1.0);
        }
        """;

    private const int Samples = 4;
    private const uint GlFramebuffer = 0x8D40;
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const uint GlRenderbuffer = 0x8D41;
    private const uint GlRgba8 = 0x8058;
    private const uint GlDepthComponent24 = 0x81A6;
    private const uint GlColorBufferBit = 0x4000;
    private const uint GlNearest = 0x2600;

    /// <summary>The library's attachment kind for a render buffer (its binding does not name it).</summary>
    private const FramebufferAttachTextureType AttachRenderbuffer = (FramebufferAttachTextureType)200;

    private readonly bool _multisampled;
    private readonly Shader _shader;
    private readonly int _resolution;
    private readonly bool _valid;
    private readonly delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private readonly delegate* unmanaged<uint, uint, void> _bindRenderbuffer;
    private readonly delegate* unmanaged<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    private readonly delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;

    private RenderTexture2D _frame;
    private bool _hasFrame;
    private uint _msFramebuffer;
    private uint _msColor;
    private uint _msDepth;
    private int _width;
    private int _height;
    private bool _drawing;
    private bool _post;

    /// <param name="multisampled">Whether the scene is drawn multisampled (the window's choice, see
    /// <see cref="HostWindow.Multisampled"/>); it stays off when the GL entry points it needs cannot be found.</param>
    public PostProcessPass(bool multisampled)
    {
        _shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        _valid = Raylib.IsShaderValid(_shader);
        _resolution = _valid ? Raylib.GetShaderLocation(_shader, "resolution") : -1;
        if (multisampled
            && TryGl("glad_glGenRenderbuffers", out nint gen) && TryGl("glad_glBindRenderbuffer", out nint bind)
            && TryGl("glad_glRenderbufferStorageMultisample", out nint storage)
            && TryGl("glad_glDeleteRenderbuffers", out nint delete) && TryGl("glad_glBlitFramebuffer", out nint blit))
        {
            _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)gen;
            _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)bind;
            _renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)storage;
            _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)delete;
            _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)blit;
            _multisampled = true;
        }
    }

    /// <summary>Opens the scene's drawing for a frame of that size: into the multisampled buffer or the frame's texture
    /// when either is needed, onto the screen otherwise. Call <see cref="End"/> after the scene.</summary>
    public void Begin(int width, int height, bool postProcessing)
    {
        _post = postProcessing && _valid;
        _drawing = false;
        if (width <= 0 || height <= 0 || (!_post && !_multisampled)) return;
        if (width != _width || height != _height || (_post && !_hasFrame)) Resize(width, height);
        if (_multisampled && _msFramebuffer != 0)
        {
            // The library's texture mode uses only the buffer's id and size.
            RenderTexture2D target = default;
            target.Id = _msFramebuffer;
            target.Texture.Width = width;
            target.Texture.Height = height;
            Raylib.BeginTextureMode(target);
        }
        else if (_post && _hasFrame)
        {
            Raylib.BeginTextureMode(_frame);
        }
        else
        {
            return;
        }
        _drawing = true;
    }

    /// <summary>Closes the scene's drawing and puts it on the screen (through the post shader when it is on).</summary>
    public void End()
    {
        if (!_drawing) return;
        _drawing = false;
        Raylib.EndTextureMode();
        int w = _width, h = _height;
        bool post = _post && _hasFrame;
        if (_multisampled && _msFramebuffer != 0)
        {
            Rlgl.BindFramebuffer(GlReadFramebuffer, _msFramebuffer);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, post ? _frame.Id : 0);
            _blitFramebuffer(0, 0, w, h, 0, 0, w, h, GlColorBufferBit, GlNearest);
            Rlgl.BindFramebuffer(GlFramebuffer, 0);
            if (!post) return;
        }
        Raylib.SetShaderValue(_shader, _resolution, new System.Numerics.Vector2(w, h), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_shader);
        // Frame buffers read bottom-up: the source rectangle's negative height turns the picture upright.
        Raylib.DrawTextureRec(_frame.Texture, new Rectangle(0, 0, w, -h), System.Numerics.Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
    }

    private void Resize(int width, int height)
    {
        Release();
        _width = width;
        _height = height;
        // The frame's texture is for the post pass only: a multisampled scene alone is put straight on the screen.
        if (_post)
        {
            _frame = Raylib.LoadRenderTexture(width, height);
            _hasFrame = _frame.Id != 0;
        }
        if (_multisampled) MakeMultisampled(width, height);
    }

    private void MakeMultisampled(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return;
        uint* ids = stackalloc uint[2];
        _genRenderbuffers(2, ids);
        _bindRenderbuffer(GlRenderbuffer, ids[0]);
        _renderbufferStorageMultisample(GlRenderbuffer, Samples, GlRgba8, width, height);
        _bindRenderbuffer(GlRenderbuffer, ids[1]);
        _renderbufferStorageMultisample(GlRenderbuffer, Samples, GlDepthComponent24, width, height);
        _bindRenderbuffer(GlRenderbuffer, 0);
        Rlgl.FramebufferAttach(fbo, ids[0], FramebufferAttachType.ColorChannel0, AttachRenderbuffer, 0);
        Rlgl.FramebufferAttach(fbo, ids[1], FramebufferAttachType.Depth, AttachRenderbuffer, 0);
        _msColor = ids[0];
        _msDepth = ids[1];
        if (Rlgl.FramebufferComplete(fbo))
        {
            _msFramebuffer = fbo;
            return;
        }
        Zorvane.Engine.Log.Shared.Warning("The multisampled frame buffer could not be made; the scene is drawn without multisampling.");
        Rlgl.UnloadFramebuffer(fbo);
        DeleteRenderbuffers();
    }

    private void DeleteRenderbuffers()
    {
        if (_msColor == 0) return;
        uint* ids = stackalloc uint[2];
        ids[0] = _msColor;
        ids[1] = _msDepth;
        _deleteRenderbuffers(2, ids);
        _msColor = 0;
        _msDepth = 0;
    }

    private void Release()
    {
        if (_hasFrame) Raylib.UnloadRenderTexture(_frame);
        _hasFrame = false;
        _frame = default;
        if (_msFramebuffer != 0) Rlgl.UnloadFramebuffer(_msFramebuffer);
        _msFramebuffer = 0;
        DeleteRenderbuffers();
    }

    /// <summary>A GL entry point as the library loaded it (its loader's function pointers are exported by name).</summary>
    private static bool TryGl(string name, out nint function)
    {
        function = 0;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint library)) return false;
        if (!NativeLibrary.TryGetExport(library, name, out nint slot)) return false;
        function = *(nint*)slot;
        return function != 0;
    }

    public void Dispose()
    {
        Release();
        if (_valid) Raylib.UnloadShader(_shader);
    }
}

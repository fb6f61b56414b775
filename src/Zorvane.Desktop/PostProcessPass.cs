using Raylib_cs;

namespace Zorvane.Desktop;

/// <summary>
/// The full-screen pass drawn over the 3D scene (under the interface) while the world's post-processing is on: a
/// gentle contrast (colours spread by 10 % around mid-grey, out = 1.1 × in − 0.05, done with two blended rectangles
/// since the pass does not read the frame back) and a soft vignette that darkens the corners (one rectangle through a
/// small shader). Nothing is allocated per frame.
/// </summary>
internal sealed class PostProcessPass : IDisposable
{
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec2 resolution;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = gl_FragCoord.xy / max(resolution, vec2(1.0));
            vec2 d = (uv - 0.5) * vec2(resolution.x / max(resolution.y, 1.0), 1.0);
            float r = length(d);
            float edge = smoothstep(0.45, 1.05, r);
            finalColor = vec4(0.0, 0.0, 0.02, edge * 0.62);
        }
        """;

    private readonly Shader _shader;
    private readonly int _resolution;
    private readonly bool _valid;

    public PostProcessPass()
    {
        _shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        _valid = Raylib.IsShaderValid(_shader);
        _resolution = _valid ? Raylib.GetShaderLocation(_shader, "resolution") : -1;
    }

    private const int GlOne = 1;
    private const int GlFuncReverseSubtract = 0x800B;

    public void Draw(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        // out = dst × (1 + 0.1): multiplied blending adds src × dst to dst when the source is transparent.
        Raylib.BeginBlendMode(BlendMode.Multiplied);
        Raylib.DrawRectangle(0, 0, width, height, new Color(26, 26, 26, 0));
        Raylib.EndBlendMode();
        // out = dst − 0.05.
        Rlgl.SetBlendFactors(GlOne, GlOne, GlFuncReverseSubtract);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawRectangle(0, 0, width, height, new Color(13, 13, 13, 0));
        Raylib.EndBlendMode();
        if (!_valid) return;
        Raylib.SetShaderValue(_shader, _resolution, new System.Numerics.Vector2(width, height), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_shader);
        Raylib.DrawRectangle(0, 0, width, height, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_valid) Raylib.UnloadShader(_shader);
    }
}

using System.Numerics;
using Raylib_cs;
using Zorvane.Engine;

namespace Zorvane.Desktop;

/// <summary>
/// The host's one mesh shader (GLSL 330): instanced world transforms, up to four directional lights, a sky/ground
/// ambient, the hit flash and emission of the batch's material, and distance fog.
/// </summary>
/// <remarks>
/// Per instance the shader reads one matrix, <c>instanceTransform</c>. An affine world matrix never uses its bottom
/// row, so the host packs the renderer's colour there (rgb in the first three entries) and the shader restores
/// (0, 0, 0, 1) before transforming: one draw call covers every colour of a batch.
/// </remarks>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxLights = 4;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 fragTint;
        void main()
        {
            mat4 m = instanceTransform;
            fragTint = vec3(m[0][3], m[1][3], m[2][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            // Rotation-and-scale normal transform without an inverse: M·(n / s²) = R·S⁻¹·n (skew is ignored).
            mat3 rs = mat3(m);
            vec3 s2 = vec3(dot(rs[0], rs[0]), dot(rs[1], rs[1]), dot(rs[2], rs[2]));
            fragNormal = rs * (vertexNormal / max(s2, vec3(1e-8)));
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec3 fragTint;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform float flash;
        uniform int lightCount;
        uniform vec3 lightDirection[4];
        uniform vec3 lightColor[4];
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 albedo = fragTint * baseColor.rgb;
            vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            for (int i = 0; i < lightCount; i++)
            {
                light += lightColor[i] * max(dot(n, -lightDirection[i]), 0.0);
            }
            vec3 color = albedo * light + emission;
            color = mix(color, vec3(1.0), clamp(flash, 0.0, 1.0));
            float distance = length(fragPosition - viewPosition);
            float fog = clamp((distance - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0) * fogParams.z;
            color = mix(color, fogColor, fog);
            finalColor = vec4(color, 1.0);
        }
        """;

    private readonly int _baseColor, _emission, _flash, _lightCount, _lightDirection, _lightColor;
    private readonly int _ambientSky, _ambientGround, _viewPosition, _fogColor, _fogParams;
    private readonly Vector3[] _directions = new Vector3[MaxLights];
    private readonly Vector3[] _colors = new Vector3[MaxLights];

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The mesh shader did not compile (OpenGL 3.3 is required).");
        int instance = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        // Without this attribute instanced drawing would write the transforms into a random attribute.
        if (instance < 0) throw new InvalidOperationException("The mesh shader has no instanceTransform attribute.");
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instance;

        _baseColor = Raylib.GetShaderLocation(Shader, "baseColor");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _flash = Raylib.GetShaderLocation(Shader, "flash");
        _lightCount = Raylib.GetShaderLocation(Shader, "lightCount");
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientSky = Raylib.GetShaderLocation(Shader, "ambientSky");
        _ambientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogParams = Raylib.GetShaderLocation(Shader, "fogParams");

        RaylibMaterial = Raylib.LoadMaterialDefault();
        RaylibMaterial.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>A material that carries the shader (instanced drawing must not use the default material).</summary>
    public Raylib_cs.Material RaylibMaterial;

    /// <summary>Scene-wide values, once a pass: the view, the first <paramref name="lightCount"/> lights given (up to
    /// four), the ambient light and the fog.</summary>
    public void SetScene(Vector3 viewPosition, int lightCount, DirectionalLight?[] lights, RenderEnvironment environment)
    {
        int count = 0;
        for (int i = 0; i < lightCount && count < MaxLights; i++)
        {
            DirectionalLight light = lights[i]!;
            _directions[count] = MathX.Normalized(light.Direction);
            Engine.Color c = light.Color;
            _colors[count] = new Vector3(c.R, c.G, c.B) * light.Intensity;
            count++;
        }
        SetScene(viewPosition, count, environment);
    }

    /// <summary>Scene-wide values from plain data (the render benchmark's bare loop uses this).</summary>
    public void SetScene(Vector3 viewPosition, int lightCount, RenderEnvironment environment)
    {
        Raylib.SetShaderValue(Shader, _lightCount, lightCount, ShaderUniformDataType.Int);
        if (lightCount > 0)
        {
            Raylib.SetShaderValueV(Shader, _lightDirection, _directions, ShaderUniformDataType.Vec3, lightCount);
            Raylib.SetShaderValueV(Shader, _lightColor, _colors, ShaderUniformDataType.Vec3, lightCount);
        }
        // The sky's exposure scales the ambient light (refreshed by game code, not every frame).
        float sky = environment.LightScale;
        Raylib.SetShaderValue(Shader, _ambientSky, ToVector(environment.AmbientSky) * sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientGround, ToVector(environment.AmbientGround) * sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPosition, viewPosition, ShaderUniformDataType.Vec3);
        FogSettings fog = environment.Fog;
        Raylib.SetShaderValue(Shader, _fogColor, ToVector(fog.Color), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogParams, new Vector3(fog.StartDistance, fog.EndDistance, environment.DrawnFogIntensity), ShaderUniformDataType.Vec3);
    }

    /// <summary>Sets one light directly (for the bare benchmark loop).</summary>
    public void SetLight(int index, Vector3 direction, Vector3 color)
    {
        _directions[index] = direction;
        _colors[index] = color;
    }

    /// <summary>The batch material's values.</summary>
    public void SetMaterial(Engine.Material material)
    {
        Engine.Color c = material.Color;
        Raylib.SetShaderValue(Shader, _baseColor, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        Vector3 emission = Vector3.Zero;
        if (material.IsKeywordEnabled(Engine.Material.EmissionKeyword) && material.HasColor(Engine.Material.EmissionColorProperty))
        {
            emission = ToVector(material.GetColor(Engine.Material.EmissionColorProperty));
        }
        Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _flash, material.GetFloat(Engine.Material.DamageProperty), ShaderUniformDataType.Float);
    }

    private static Vector3 ToVector(Engine.Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        // The material's maps belong to it; the shader is unloaded separately so the default one is never freed.
        Raylib.UnloadShader(Shader);
    }
}

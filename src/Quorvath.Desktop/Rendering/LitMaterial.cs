using System.Numerics;
using Quorvath.Platform.Rendering;
using Raylib_cs;

namespace Quorvath.Desktop.Rendering;

/// <summary>
/// Solid colour with one directional light, an ambient term, a faint highlight and optional distance fog.
/// Passes draw their meshes through <see cref="Draw"/>; the light and view are set once per frame.
/// </summary>
public sealed unsafe class LitMaterial : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec3 color = colDiffuse.rgb;
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                vec3 toLight = -lightDir;
                float diffuse = max(dot(n, toLight), 0.0);
                vec3 toEye = normalize(viewPos - fragPosition);
                float highlight = diffuse > 0.0 ? pow(max(dot(n, normalize(toLight + toEye)), 0.0), 32.0) * 0.12 : 0.0;
                color = color * (ambientColor + lightColor * diffuse) + lightColor * highlight;
            }
            float fog = 1.0 - exp(-fogDensity * length(viewPos - fragPosition));
            finalColor = vec4(mix(color, fogColor, clamp(fog, 0.0, 1.0)), colDiffuse.a);
        }
        """;

    private readonly Shader _shader;
    private Material _material;
    private readonly int _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogDensity, _unlit;
    private float _unlitNow = -1;
    private readonly RenderStats _stats;

    public LitMaterial(RenderStats stats)
    {
        _stats = stats;
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsLit = _shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsLit) Quorvath.Platform.Log.Error("The lighting shader did not compile (see raylib's message above); the scene is drawn flat.");
        _lightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(_shader, "ambientColor");
        _viewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _fogDensity = Raylib.GetShaderLocation(_shader, "fogDensity");
        _unlit = Raylib.GetShaderLocation(_shader, "unlit");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>False when the shader failed to build and raylib's flat default stands in.</summary>
    public bool IsLit { get; }

    public Shader Shader => _shader;

    /// <summary>Sets the frame's light, view position and fog (world space; mirrored here).</summary>
    public void BeginFrame(in SceneLight light, in RenderCamera camera)
    {
        SetVec3(_lightDir, Vector3.Normalize(Handedness.ToRaylib(light.Direction)));
        SetVec3(_lightColor, new Vector3(light.Radiance.R, light.Radiance.G, light.Radiance.B));
        SetVec3(_ambient, new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B));
        SetVec3(_viewPos, Handedness.ToRaylib(camera.Position));
        SetVec3(_fogColor, new Vector3(camera.Background.R, camera.Background.G, camera.Background.B));
        var density = camera.FogDensity;
        Raylib.SetShaderValue(_shader, _fogDensity, &density, ShaderUniformDataType.Float);
        _unlitNow = -1;
    }

    /// <summary>Draws <paramref name="mesh"/> placed by <paramref name="world"/> (world space, System.Numerics) in one colour.</summary>
    public void Draw(Mesh mesh, in Matrix4x4 world, Quorvath.Platform.Color color, bool unlit = false)
    {
        var flag = unlit ? 1f : 0f;
        if (flag != _unlitNow)
        {
            Raylib.SetShaderValue(_shader, _unlit, &flag, ShaderUniformDataType.Float);
            _unlitNow = flag;
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color.ToRaylib();
        // A mirrored placement (negative scale) turns the mesh inside out; draw both faces rather than lose it.
        var mirrored = world.GetDeterminant() < 0;
        if (mirrored) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(mesh, _material, Handedness.ModelMatrix(world));
        _stats.Count(mesh.TriangleCount);
        if (mirrored) Rlgl.EnableBackfaceCulling();
    }

    private void SetVec3(int location, Vector3 v) => Raylib.SetShaderValue(_shader, location, &v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        // UnloadMaterial would also unload the shader it holds; hand it the default one so each is freed once.
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(_material);
        if (IsLit) Raylib.UnloadShader(_shader);
    }
}

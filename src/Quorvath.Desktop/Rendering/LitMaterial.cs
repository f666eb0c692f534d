using System.Numerics;
using Quorvath.Platform.Rendering;
using Raylib_cs;

namespace Quorvath.Desktop.Rendering;

/// <summary>
/// Solid colour with one directional light, an ambient term, a faint highlight and optional distance fog, in
/// two programs: one for a mesh drawn alone (its colour, times its vertex colours: merged stage meshes carry
/// theirs), and one for many copies of a mesh in one call, each copy's placement and colour per instance.
/// The light and view are set once per frame on both.
/// </summary>
public sealed unsafe class LitMaterial : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = colDiffuse.rgb * vertexColor.rgb;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The copy's colour rides in the placement's bottom row, which an affine placement leaves at zero.
    private const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 fragColor;
        void main()
        {
            mat4 model = instanceTransform;
            fragColor = vec3(model[0][3], model[1][3], model[2][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = normalize(transpose(inverse(mat3(model))) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec3 fragColor;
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
            vec3 color = fragColor;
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
            finalColor = vec4(mix(color, fogColor, clamp(fog, 0.0, 1.0)), 1.0);
        }
        """;

    /// <summary>One program and the locations of the frame's uniforms in it.</summary>
    private sealed class Program
    {
        public readonly Shader Shader;
        public readonly bool Compiled;
        private readonly int _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogDensity, _unlit;
        private float _unlitNow = -1;

        public Program(string vertex)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, FragmentSource);
            Compiled = Shader.Id != Rlgl.GetShaderIdDefault();
            _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
            _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
            _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            _fogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
            _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        }

        public void BeginFrame(in SceneLight light, in RenderCamera camera)
        {
            SetVec3(_lightDir, Vector3.Normalize(Handedness.ToRaylib(light.Direction)));
            SetVec3(_lightColor, new Vector3(light.Radiance.R, light.Radiance.G, light.Radiance.B));
            SetVec3(_ambient, new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B));
            SetVec3(_viewPos, Handedness.ToRaylib(camera.Position));
            SetVec3(_fogColor, new Vector3(camera.Background.R, camera.Background.G, camera.Background.B));
            var density = camera.FogDensity;
            Raylib.SetShaderValue(Shader, _fogDensity, &density, ShaderUniformDataType.Float);
            _unlitNow = -1;
        }

        /// <summary>Sets the unlit switch; the program must be the one in use (SetShaderValue makes it so).</summary>
        public void SetUnlit(bool unlit)
        {
            var flag = unlit ? 1f : 0f;
            if (flag == _unlitNow) return;
            Raylib.SetShaderValue(Shader, _unlit, &flag, ShaderUniformDataType.Float);
            _unlitNow = flag;
        }

        private void SetVec3(int location, Vector3 v) => Raylib.SetShaderValue(Shader, location, &v, ShaderUniformDataType.Vec3);
    }

    private readonly Program _single;
    private readonly Program _instanced;
    private Material _material;
    private readonly RenderStats _stats;
    private readonly int _instancedMvp;

    public LitMaterial(RenderStats stats)
    {
        _stats = stats;
        _single = new Program(VertexSource);
        _instanced = new Program(InstancedVertexSource);
        IsLit = _single.Compiled && _instanced.Compiled;
        if (!IsLit) Quorvath.Platform.Log.Error("The lighting shaders did not compile (see raylib's message above); the scene is drawn flat.");
        _instancedMvp = Raylib.GetShaderLocation(_instanced.Shader, "mvp");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _single.Shader;
    }

    /// <summary>False when a shader failed to build; meshes are then drawn one by one in raylib's flat default.</summary>
    public bool IsLit { get; }

    public Shader Shader => _single.Shader;

    /// <summary>Sets the frame's light, view position and fog (world space; mirrored here).</summary>
    public void BeginFrame(in SceneLight light, in RenderCamera camera)
    {
        _single.BeginFrame(light, camera);
        _instanced.BeginFrame(light, camera);
    }

    /// <summary>Draws <paramref name="mesh"/> placed by <paramref name="world"/> (world space, System.Numerics) in one colour.</summary>
    public void Draw(Mesh mesh, in Matrix4x4 world, Quorvath.Platform.Color color, bool unlit = false) =>
        DrawRaylib(mesh, Handedness.ModelMatrix(world), color.ToRaylib(), unlit, world.GetDeterminant() < 0);

    /// <summary>Draws a mesh whose vertices are already in raylib's space, tinted by its vertex colours.</summary>
    internal void DrawBaked(Mesh mesh, bool unlit) => DrawRaylib(mesh, Matrix4x4.Identity, Raylib_cs.Color.White, unlit, mirrored: false);

    private void DrawRaylib(Mesh mesh, in Matrix4x4 model, Raylib_cs.Color color, bool unlit, bool mirrored)
    {
        _single.SetUnlit(unlit);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        // A mirrored placement (negative scale) turns the mesh inside out; draw both faces rather than lose it.
        if (mirrored) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(mesh, _material, model);
        if (mirrored) Rlgl.EnableBackfaceCulling();
        _stats.Count(mesh.TriangleCount);
    }

    /// <summary>
    /// Draws <paramref name="count"/> copies of <paramref name="mesh"/> in one call, their placements (in GL's
    /// layout, colour in the bottom row) read from <paramref name="buffer"/> from copy <paramref name="first"/> on.
    /// Call between <see cref="BeginInstanced"/> and <see cref="EndInstanced"/>.
    /// </summary>
    internal void DrawInstanced(Mesh mesh, uint buffer, int first, int count, bool unlit, bool mirrored)
    {
        _instanced.SetUnlit(unlit);
        Rlgl.EnableShader(_instanced.Shader.Id);
        if (mirrored) Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(buffer);
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.SetVertexAttribute(InstanceLocation + i, 4, GlFloat, false, sizeof(Matrix4x4), first * sizeof(Matrix4x4) + (int)i * 16);
            Rlgl.EnableVertexAttribute(InstanceLocation + i);
            Rlgl.SetVertexAttributeDivisor(InstanceLocation + i, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        Rlgl.DisableVertexArray();
        if (mirrored) Rlgl.EnableBackfaceCulling();
        _stats.Count(mesh.TriangleCount, count);
    }

    private const uint InstanceLocation = 10;
    private const int GlFloat = 0x1406;

    /// <summary>Flushes raylib's own batch and sets the view for the instanced program.</summary>
    internal void BeginInstanced()
    {
        Rlgl.DrawRenderBatchActive();
        var viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(_instanced.Shader.Id);
        Rlgl.SetUniformMatrix(_instancedMvp, viewProjection);
    }

    internal static void EndInstanced()
    {
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        // UnloadMaterial would also unload the shader it holds; hand it the default one so each is freed once.
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(_material);
        if (_single.Compiled) Raylib.UnloadShader(_single.Shader);
        if (_instanced.Compiled) Raylib.UnloadShader(_instanced.Shader);
    }
}

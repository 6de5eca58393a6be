using System.Numerics;
using Raylib_cs;
using Wildborn.Engine;
using EngineColor = Wildborn.Engine.Color;
using EngineMesh = Wildborn.Engine.Mesh;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using Transform = Wildborn.Engine.Transform;

namespace Wildborn.Desktop;

/// <summary>Draws the engine's scene with raylib: a sky gradient, then every shown mesh with one lit, fogged shader.</summary>
/// <remarks>
/// Meshes are uploaded on first sight and again when their <see cref="EngineMesh.Version"/> changes; a mesh not drawn
/// for a while is unloaded. In steady state a frame allocates nothing: the draw list, the light list and the mesh
/// cache are reused, uniforms go through by value. Needs the window's GL context from construction to
/// <see cref="Dispose"/>.
/// </remarks>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>Frames that may allocate (first uploads, first-time code paths) before allocation is counted.</summary>
    private const int WarmUpFrames = 10;

    /// <summary>A cached mesh not drawn for this many frames is unloaded.</summary>
    private const int EvictAfterFrames = 600;

    private sealed class GpuMesh
    {
        public RlMesh Mesh;
        public int Version;
        public long LastDrawnFrame;
    }

    private readonly Dictionary<EngineMesh, GpuMesh> _meshes = new();
    private readonly List<MeshRenderer> _drawList = new();
    private readonly List<Light> _lights = new();
    private Material _material;
    private readonly bool _customShader;
    private readonly int _locTint, _locUnlit, _locLightDirection, _locLightColor, _locAmbient, _locFogColor, _locFogRange, _locCamera;
    private long _frame;
    private bool _warnedNoCamera, _warnedNoLight, _disposed;

    /// <summary>Loads the shader. A GPU that cannot compile it gets one error line and raylib's plain shader (unlit vertex colours).</summary>
    public RaylibRenderer()
    {
        Shader shader = Raylib.LoadShaderFromMemory(WorldShader.Vertex, WorldShader.Fragment);
        _customShader = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        if (!_customShader)
            Log.Error("Renderer: the world shader did not compile; drawing unlit vertex colours.");
        _material = Raylib.LoadMaterialDefault();
        if (_customShader)
            _material.Shader = shader;
        _locTint = Raylib.GetShaderLocation(shader, "tint");
        _locUnlit = Raylib.GetShaderLocation(shader, "unlit");
        _locLightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        _locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(shader, "ambientColor");
        _locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(shader, "fogRange");
        _locCamera = Raylib.GetShaderLocation(shader, "cameraPosition");
    }

    /// <summary>Draw calls issued in the last frame (the sky counts as one).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Meshes currently uploaded to the GPU.</summary>
    public int UploadedMeshes => _meshes.Count;

    /// <summary>Frames drawn since start-up.</summary>
    public long FramesDrawn => _frame;

    /// <summary>Managed bytes allocated inside <see cref="Render"/> after the warm-up frames; 0 when drawing is allocation-free.</summary>
    public long SteadyStateAllocatedBytes { get; private set; }

    /// <summary>Frames counted in <see cref="SteadyStateAllocatedBytes"/>.</summary>
    public long SteadyStateFrames { get; private set; }

    public void Render(GameEngine engine)
    {
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        _frame++;
        DrawCalls = 0;

        Camera? camera = engine.Scene.MainCamera;
        if (camera == null)
        {
            if (!_warnedNoCamera)
            {
                _warnedNoCamera = true;
                Log.Warning("Renderer: the scene has no enabled camera; drawing black.");
            }
            Raylib.ClearBackground(RlColor.Black);
        }
        else
        {
            Collect(engine.Scene);
            DrawSky(camera);
            DrawWorld(camera);
        }

        if (_frame % 120 == 0)
            EvictUnused();

        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        if (_frame > WarmUpFrames)
        {
            SteadyStateFrames++;
            SteadyStateAllocatedBytes += allocated;
        }
    }

    /// <summary>Fills the draw list with every mesh renderer on a shown object, and the light list likewise, in hierarchy order.</summary>
    private void Collect(Scene scene)
    {
        _drawList.Clear();
        _lights.Clear();
        for (int i = 0; i < scene.RootCount; i++)
            CollectTree(scene.GetRoot(i).Transform);
    }

    private void CollectTree(Transform t)
    {
        GameObject go = t.GameObject;
        if (go.IsDestroyed || !go.ActiveInHierarchy)
            return;
        go.GetComponents(_drawList);
        go.GetComponents(_lights);
        for (int i = 0; i < t.ChildCount; i++)
            CollectTree(t.GetChild(i));
    }

    private void DrawSky(Camera camera)
    {
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        RlColor horizon = ToRaylib(camera.SkyHorizon);
        RlColor zenith = ToRaylib(camera.SkyZenith);
        Raylib.ClearBackground(horizon);

        // Zenith colour at the top edge, horizon colour on the horizon line, horizon colour below it (where the
        // ground usually covers it). Roll is ignored: the game's cameras do not roll.
        float horizonRow = HorizonRow(camera.Transform.Forward, camera.FieldOfView, h);
        if (horizonRow <= 0f)
            return;
        int gradientHeight = (int)MathF.Min(MathF.Ceiling(horizonRow), h);
        RlColor bottom = horizonRow <= h ? horizon : ToRaylib(EngineColor.Lerp(camera.SkyZenith, camera.SkyHorizon, h / horizonRow));
        Raylib.DrawRectangleGradientV(0, 0, w, gradientHeight, zenith, bottom);
        DrawCalls++;
    }

    /// <summary>Screen row (from the top, may be off screen) where the horizon lies for a camera facing <paramref name="forward"/>.</summary>
    internal static float HorizonRow(Vector3 forward, float verticalFovDegrees, int screenHeight)
    {
        float elevation = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        float halfFov = Math.Clamp(verticalFovDegrees, 1f, 179f) * 0.5f * MathUtil.Deg2Rad;
        // The horizon sits as far above the centre as the camera looks below it, in tangent units of the half view.
        float above = MathF.Tan(-elevation) / MathF.Tan(halfFov);
        return (1f - above) * 0.5f * screenHeight;
    }

    private void DrawWorld(Camera camera)
    {
        Transform ct = camera.Transform;
        Camera3D view = GlSpace.Camera(ct.Position, ct.Forward, ct.Up, camera.FieldOfView);
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(view);
        Rlgl.SetCullFace(GlSpace.WorldCullFace);
        SetSceneUniforms(view.Position);

        for (int i = 0; i < _drawList.Count; i++)
        {
            MeshRenderer r = _drawList[i];
            EngineMesh? mesh = r.Mesh;
            if (!r.Enabled || mesh == null || mesh.TriangleCount == 0)
                continue;
            GpuMesh gpu = Acquire(mesh);
            SetUniform(_locTint, new Vector4(r.Tint.R, r.Tint.G, r.Tint.B, r.Tint.A), ShaderUniformDataType.Vec4);
            SetUniform(_locUnlit, r.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
            Raylib.DrawMesh(gpu.Mesh, _material, GlSpace.ModelMatrix(r.Transform.WorldMatrix));
            DrawCalls++;
        }

        Raylib.EndMode3D();
        Rlgl.SetCullFace(GlSpace.CullBack);
    }

    private void SetSceneUniforms(Vector3 glCameraPosition)
    {
        Light? light = null;
        for (int i = 0; i < _lights.Count; i++)
        {
            if (_lights[i].Enabled && _lights[i].Kind == LightKind.Directional)
            {
                light = _lights[i];
                break;
            }
        }

        SetUniform(_locCamera, glCameraPosition, ShaderUniformDataType.Vec3);
        if (light == null)
        {
            if (!_warnedNoLight)
            {
                _warnedNoLight = true;
                Log.Warning("Renderer: the scene has no enabled directional light; drawing by ambient light only.");
            }
            SetUniform(_locLightDirection, -Vector3.UnitY, ShaderUniformDataType.Vec3);
            SetUniform(_locLightColor, Vector3.Zero, ShaderUniformDataType.Vec3);
            SetUniform(_locAmbient, Vector3.One, ShaderUniformDataType.Vec3);
            SetUniform(_locFogRange, Vector2.Zero, ShaderUniformDataType.Vec2);
            return;
        }

        Vector3 direction = light.Direction;
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(GlSpace.Mirror(direction)) : -Vector3.UnitY;
        SetUniform(_locLightDirection, direction, ShaderUniformDataType.Vec3);
        SetUniform(_locLightColor, Rgb(light.Color) * light.Intensity, ShaderUniformDataType.Vec3);
        SetUniform(_locAmbient, Rgb(light.Ambient), ShaderUniformDataType.Vec3);
        SetUniform(_locFogColor, Rgb(light.FogColor), ShaderUniformDataType.Vec3);
        bool fog = light.FogEnd > 0f && light.FogEnd > light.FogStart;
        SetUniform(_locFogRange, fog ? new Vector2(light.FogStart, light.FogEnd) : Vector2.Zero, ShaderUniformDataType.Vec2);
    }

    private void SetUniform<T>(int location, T value, ShaderUniformDataType type) where T : unmanaged
    {
        if (location >= 0)
            Raylib.SetShaderValue(_material.Shader, location, &value, type);
    }

    private GpuMesh Acquire(EngineMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out GpuMesh? gpu))
        {
            gpu = new GpuMesh { Mesh = Upload(mesh), Version = mesh.Version };
            _meshes.Add(mesh, gpu);
        }
        else if (gpu.Version != mesh.Version)
        {
            Raylib.UnloadMesh(gpu.Mesh);
            gpu.Mesh = Upload(mesh);
            gpu.Version = mesh.Version;
        }
        gpu.LastDrawnFrame = _frame;
        return gpu;
    }

    /// <summary>Copies <paramref name="source"/> into raylib's buffers and onto the GPU; the CPU copy is freed again.</summary>
    private static RlMesh Upload(EngineMesh source)
    {
        // raylib's index buffer is 16-bit. Bigger meshes go up unindexed, one vertex per corner; the game's meshes
        // are flat-shaded, so corners rarely share a vertex and that costs next to nothing.
        bool indexed = source.Positions.Length <= ushort.MaxValue + 1;
        int[] indices = source.Indices;
        int vertexCount = indexed ? source.Positions.Length : indices.Length;
        var m = new RlMesh(vertexCount, source.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        if (indexed)
            m.AllocIndices();

        for (int v = 0; v < vertexCount; v++)
        {
            int s = indexed ? v : indices[v];
            Vector3 p = source.Positions[s];
            Vector3 n = source.Normals[s];
            EngineColor c = source.Colors[s];
            m.Vertices[v * 3] = p.X;
            m.Vertices[v * 3 + 1] = p.Y;
            m.Vertices[v * 3 + 2] = p.Z;
            m.Normals[v * 3] = n.X;
            m.Normals[v * 3 + 1] = n.Y;
            m.Normals[v * 3 + 2] = n.Z;
            m.Colors[v * 4] = ToByte(c.R);
            m.Colors[v * 4 + 1] = ToByte(c.G);
            m.Colors[v * 4 + 2] = ToByte(c.B);
            m.Colors[v * 4 + 3] = ToByte(c.A);
        }
        if (indexed)
        {
            for (int i = 0; i < indices.Length; i++)
                m.Indices[i] = (ushort)indices[i];
        }

        Raylib.UploadMesh(&m, false);

        // Drawing reads the GPU buffers only; the CPU arrays would just double the memory.
        Raylib.MemFree(m.Vertices);
        Raylib.MemFree(m.Normals);
        Raylib.MemFree(m.Colors);
        Raylib.MemFree(m.Indices);
        m.Vertices = null;
        m.Normals = null;
        m.Colors = null;
        m.Indices = null;
        return m;
    }

    private void EvictUnused()
    {
        // Removing while enumerating is allowed for Dictionary and keeps this free of a scratch list.
        foreach (KeyValuePair<EngineMesh, GpuMesh> entry in _meshes)
        {
            if (_frame - entry.Value.LastDrawnFrame > EvictAfterFrames)
            {
                Raylib.UnloadMesh(entry.Value.Mesh);
                _meshes.Remove(entry.Key);
            }
        }
    }

    /// <summary>Unloads every mesh, the shader and the material. Call before the window closes.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (GpuMesh gpu in _meshes.Values)
            Raylib.UnloadMesh(gpu.Mesh);
        _meshes.Clear();
        // Also unloads our shader (raylib leaves its own default shader alone).
        Raylib.UnloadMaterial(_material);
    }

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    internal static RlColor ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
}

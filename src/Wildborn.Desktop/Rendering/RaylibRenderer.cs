using System.Numerics;
using Raylib_cs;
using Wildborn.Engine;
using ShadowQuality = Wildborn.Game.ShadowQuality;
using EngineColor = Wildborn.Engine.Color;
using EngineMesh = Wildborn.Engine.Mesh;
using RlColor = Raylib_cs.Color;
using Transform = Wildborn.Engine.Transform;

namespace Wildborn.Desktop;

/// <summary>Draws the engine's scene: a sky gradient, the sun's shadow maps, then every visible mesh with one lit, shadowed, fogged shader.</summary>
/// <remarks>
/// <para>A frame: collect the shown mesh renderers (plain and skinned) and the sun; throw away what lies outside the
/// camera's view (bounding spheres against the frustum) and, for each of the sun's two shadow maps, outside its box,
/// and of a big mesh split into clusters (<see cref="GpuMesh.Clusters"/>) every cluster that does; draw the casters
/// into the shadow maps (a sharp one around the player, a wide one for the rest of the view); draw the opaque meshes
/// front to back (so the depth test spares the shading of hidden pixels) and then the transparent ones back to
/// front, blended, without writing depth. Scenery between the camera and the player's animal (<see cref="SightLine"/>)
/// is taken out of its mesh's opaque draw and drawn with the transparent ones, faded.</para>
/// <para>Skins are drawn instanced: each vertex carries its joint's index, each animal's joint matrices go into one
/// pose texture a frame (<see cref="SkinPoses"/>), and all the animals of one mesh in a pass are one draw call.</para>
/// <para>Meshes are uploaded when a renderer first shows them, culled or not (so turning around does not stall on
/// uploads), and again when their <see cref="EngineMesh.Version"/> changes; a mesh no renderer has shown for a while is
/// unloaded. In steady state a frame allocates nothing. Needs the window's GL context from construction to
/// <see cref="Dispose"/>.</para>
/// </remarks>
public sealed unsafe partial class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>Frames that may allocate (first uploads, first-time code paths) before allocation is counted.</summary>
    private const int WarmUpFrames = 10;

    /// <summary>A cached mesh no renderer has shown for this many frames is unloaded.</summary>
    private const int EvictAfterFrames = 600;

    /// <summary>The camera's own far plane, which is too short for the map; a camera that keeps it gets <see cref="DefaultFarClip"/>.</summary>
    private static readonly float EngineDefaultFarClip = new Camera().FarClip;

    /// <summary>Far plane for a camera that leaves the engine's default: the whole map, corner to corner, and some.</summary>
    public const float DefaultFarClip = 2000f;

    private static readonly ShadowCascade NearCascade = ShadowLook.Near, FarCascade = ShadowLook.Far;

    private const int ShadowTextureUnit = 1;
    private const int PoseTextureUnit = 2;

    /// <summary>How far, in metres across the sun's view, the wide map's box may lag behind the camera before it is drawn again.</summary>
    /// <remarks>Its shadows start fading 80 m from its centre; lagging 8 m leaves everything within 70 m of where the
    /// box should be in the map.</remarks>
    internal const float FarMapSlack = 8f;

    /// <summary>How far the sun may turn, as the cosine of the angle, before the wide map is drawn again: a tenth of a degree.</summary>
    private const float FarMapSunTurn = 0.9999985f;

    /// <summary>Triangles sent between two flushes in a pass.</summary>
    /// <remarks>
    /// A software GPU shades vertices on the calling thread and leaves the pixels to its worker threads, which only
    /// start on a flush; flushing every so often lets them fill in the near ground while the far hills' vertices are
    /// still being shaded, instead of everything waiting for the swap. Measured on llvmpipe with the map: a third off
    /// the frame time; a hardware driver takes a flush as a hint.
    /// </remarks>
    private const int FlushEveryTriangles = 20000;

    private readonly record struct MeshKey(EngineMesh Mesh, byte[]? Joints);

    /// <summary>Skins of one mesh with the same joint indices share one GPU copy.</summary>
    /// <remarks>Every animal made from a template gets its own copy of the template's joint index array, equal to
    /// every other: keyed by the array itself, thirty wolves would be thirty vertex buffers.</remarks>
    private sealed class MeshKeyComparer : IEqualityComparer<MeshKey>
    {
        public static readonly MeshKeyComparer Instance = new();

        public bool Equals(MeshKey a, MeshKey b) =>
            ReferenceEquals(a.Mesh, b.Mesh)
            && (ReferenceEquals(a.Joints, b.Joints)
                || (a.Joints != null && b.Joints != null && a.Joints.AsSpan().SequenceEqual(b.Joints)));

        public int GetHashCode(MeshKey key) =>
            HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(key.Mesh), key.Joints?.Length ?? -1);
    }

    private struct DrawItem
    {
        public GpuMesh Gpu;
        public Matrix4x4 World;
        public Vector4 Tint;
        public Vector3 Centre;
        public float Radius;
        public bool Unlit;
        // A skin's instances: their pose blocks in _instanceBlocks; none for a plain mesh (or a skin on the fallback shader).
        public int InstanceOffset;
        public int InstanceCount;
        // Runs of clusters in view of the camera and in each shadow map's box; unused for a mesh drawn whole.
        public int WorldRunOffset, WorldRunCount, NearRunOffset, NearRunCount, FarRunOffset, FarRunCount;
    }

    internal readonly record struct Run(int FirstVertex, int VertexCount);

    /// <summary>The items of one pass and, for clustered ones, their runs of clusters.</summary>
    private sealed class PassList
    {
        public int[] Items = new int[64];
        public int Count;
        public Run[] Runs = new Run[256];
        public int RunCount;

        public void Clear() => Count = RunCount = 0;

        public void Append(int item)
        {
            EnsureCapacity(ref Items, Count + 1);
            Items[Count++] = item;
        }

        /// <summary>Adds a cluster to the runs of the item whose runs start at <paramref name="itemFirstRun"/>, extending the last run when the cluster follows straight on from it.</summary>
        public void AddRun(int itemFirstRun, GpuMesh.Cluster cluster)
        {
            if (RunCount > itemFirstRun)
            {
                Run last = Runs[RunCount - 1];
                if (last.FirstVertex + last.VertexCount == cluster.FirstVertex)
                {
                    Runs[RunCount - 1] = last with { VertexCount = last.VertexCount + cluster.VertexCount };
                    return;
                }
            }
            EnsureCapacity(ref Runs, RunCount + 1);
            Runs[RunCount++] = new Run(cluster.FirstVertex, cluster.VertexCount);
        }
    }

    private struct Locations
    {
        public int ViewProjection, Model, NormalMatrix, Skinned, Tint, Unlit;
        public int LightDirection, LightColor, Ambient, FogColor, FogRange, Camera, Shadowed, LightView;
        public int Poses, InstanceBlocks;
        public int ShadowAtlas, ShadowNormalOffset, AtlasTexel, NearScale, NearOffset, FarScale, FarOffset, NearTile, FarTile, FarLookup;
        public int FallbackMvp, FallbackColor;
    }

    private readonly Dictionary<MeshKey, GpuMesh> _meshes = new(MeshKeyComparer.Instance);
    private readonly List<(WeakReference<EngineMesh> Mesh, GpuMesh Gpu)> _parked = [];
    private readonly List<MeshRenderer> _plain = new();
    private readonly List<SkinnedMeshRenderer> _skinned = new();
    private readonly List<Light> _lights = new();
    private readonly Matrix4x4[] _jointScratch = new Matrix4x4[SkinnedMeshRenderer.MaxJoints];
    private DrawItem[] _items = new DrawItem[64];
    private int _itemCount;
    private readonly SkinPoses _poses = new();
    private readonly SightLine _sight = new();
    private readonly (int Part, float Alpha)[] _faded = new (int, float)[SightLine.MaxFaded];
    private Run[] _runScratch = new Run[16];
    private float _frameSeconds;
    // Sized for a battle's herd from the start, so that a frame with more animals in view than ever does not grow them.
    private int[] _instanceBlocks = new int[512];
    private int _instanceCount;
    private SkinBatch[] _batches = new SkinBatch[16];
    private int[] _batchOf = new int[256];
    private int[] _opaque = new int[64], _transparent = new int[16];
    private int _opaqueCount, _transparentCount;
    private Run[] _worldRuns = new Run[256];
    private int _worldRunCount;
    private readonly PassList _nearCasters = new(), _farCasters = new();
    private float[] _sortKeys = new float[64];

    private readonly Shader _worldShader;
    private readonly Shader _depthShader;
    private readonly bool _fallback;
    private Locations _loc, _depthLoc;
    private ShadowMap? _shadowMap;
    private readonly bool _shadowsAllowed;
    private ShadowQuality _shadowQuality = ShadowQuality.Full;
    private float _drawDistance = float.PositiveInfinity;
    private readonly UiRenderer _ui;

    private Matrix4x4 _viewProjection, _lightView;
    // The wide map holds only what stands still (no skins) and is drawn again only when its box or the sun has moved
    // on, or a caster in it has: most frames draw the sharp map alone.
    private bool _redrawFar = true;
    private Vector2 _farDrawnCentre;
    private Vector3 _farDrawnLight;
    private HashCode _farSignatureScratch;
    private int _farSignature;
    private Frustum _cameraFrustum;
    private float _farPlane;
    private Vector3 _cameraPosition;
    private long _frame;
    private int _trianglesSinceFlush;
    private bool _warnedNoCamera, _warnedNoLight, _disposed;

    /// <summary>Loads the shaders and the shadow maps.</summary>
    /// <param name="shadows">Whether the sun casts shadows (<c>--no-shadows</c> turns them off).</param>
    /// <param name="uiFont">The interface's font file (<c>--ui-font</c>); null for the one shipped beside the game.</param>
    /// <remarks>
    /// A GPU that cannot compile the world shader gets one error line and raylib's plain shader (unlit vertex
    /// colours, no shadows, skins in their bind pose); one without depth textures gets one line and no shadows.
    /// </remarks>
    public RaylibRenderer(bool shadows = true, string? uiFont = null)
    {
        _ui = new UiRenderer(uiFont);
        if (GlNative.Load() is { } missing)
            GlNative.ReportMissing(missing);
        IsSoftwareGl = SoftwareGl.ChooseMultisampling();
        _worldShader = Raylib.LoadShaderFromMemory(WorldShader.Vertex, WorldShader.Fragment);
        _fallback = _worldShader.Id == 0 || _worldShader.Id == Rlgl.GetShaderIdDefault();
        if (_fallback)
        {
            Log.Error("Renderer: the world shader did not compile; drawing unlit vertex colours.");
            _worldShader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            _loc = FindLocations(_worldShader);
            _loc.FallbackMvp = Raylib.GetShaderLocation(_worldShader, "mvp");
            _loc.FallbackColor = Raylib.GetShaderLocation(_worldShader, "colDiffuse");
            return;
        }
        CheckAttributeSlots(_worldShader);
        _loc = FindLocations(_worldShader);

        if (!shadows)
        {
            Log.Info("Renderer: shadows are off.");
            return;
        }
        _depthShader = Raylib.LoadShaderFromMemory(WorldShader.DepthVertex, WorldShader.DepthFragment);
        if (_depthShader.Id == 0 || _depthShader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning("Renderer: the shadow shader did not compile; drawing without shadows.");
            _depthShader = default;
            return;
        }
        _depthLoc = FindLocations(_depthShader);
        _shadowsAllowed = true;
    }

    /// <summary>How much of the sun's shadow is drawn; nothing when shadows were turned off at the start (<c>--no-shadows</c>, no shadow shader).</summary>
    /// <remarks>The maps' texture is made the first time shadows are drawn, so a player who keeps them off never pays for it.</remarks>
    public ShadowQuality Shadows
    {
        get => _shadowsAllowed ? _shadowQuality : ShadowQuality.Off;
        set
        {
            if (value == _shadowQuality)
                return;
            _shadowQuality = value;
            // The wide map's square is cleared at the next shadow pass, drawn again or (near only) left empty, which reads as lit.
            _redrawFar = true;
            Log.Info($"Renderer: shadows {Describe(Shadows)}.");
        }
    }

    /// <summary>How the log lines name a shadow quality.</summary>
    public static string Describe(ShadowQuality quality) => quality switch
    {
        ShadowQuality.Off => "off",
        ShadowQuality.Near => "near only",
        _ => "full",
    };

    /// <summary>How far the world is drawn, in metres: the far plane, at most the camera's own, with the fog pulled in to meet it.</summary>
    public float DrawDistance
    {
        get => _drawDistance;
        set => _drawDistance = value > 1f ? value : float.PositiveInfinity;
    }

    /// <summary>Whether the GL draws on the CPU (multisampling is then off unless asked for).</summary>
    public bool IsSoftwareGl { get; }

    /// <summary>Turns the window's multisampling on or off; nothing changes on a window made without it.</summary>
    public void SetMultisampling(bool on)
    {
        if (!GlNative.Loaded)
            return;
        if (on)
            GlNative.Enable(GlNative.Multisample);
        else
            GlNative.Disable(GlNative.Multisample);
    }

    private ShadowMap? ShadowMapInUse()
    {
        if (Shadows == ShadowQuality.Off)
            return null;
        if (_shadowMap == null)
        {
            _shadowMap = ShadowMap.Create(NearCascade, FarCascade);
            _redrawFar = true;
        }
        return _shadowMap;
    }

    /// <summary>Draw calls issued in the last frame: the sky, the meshes, the shadow maps' casters and the interface.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Draw calls of the last frame's camera pass (opaque and transparent meshes).</summary>
    public int WorldDrawCalls { get; private set; }

    /// <summary>Draw calls of the last frame's shadow pass.</summary>
    public int ShadowDrawCalls { get; private set; }

    /// <summary>Times the wide shadow map has been drawn since start-up (it is kept while nothing in it moves).</summary>
    public long FarShadowRedraws { get; private set; }

    /// <summary>Triangles drawn in the last frame's camera pass and shadow pass.</summary>
    public int WorldTriangles { get; private set; }

    public int ShadowTriangles { get; private set; }

    /// <summary>Draw calls of the last frame's interface pass (world canvases and screen canvases).</summary>
    public int InterfaceDrawCalls => _ui.DrawCalls;

    /// <summary>Main-thread time of the interface pass, in milliseconds a frame on average.</summary>
    public double InterfaceMilliseconds => _ui.MeanMilliseconds;

    /// <summary>The interface pass: its draw calls, glyphs and caches.</summary>
    internal UiRenderer Interface => _ui;

    /// <summary>Parts of scenery faded, or fading back, in the last frame because they stood between the camera and the player's animal.</summary>
    public int FadedParts => _sight.Count;

    /// <summary>Meshes left out of the last frame's camera pass because they lay outside the view.</summary>
    public int CulledMeshes { get; private set; }

    /// <summary>Whether the sun casts shadows (it may not, after <c>--no-shadows</c>, on a GPU without depth textures, or when the player turned them off).</summary>
    public bool ShadowsOn => _shadowMap != null && Shadows != ShadowQuality.Off;

    /// <summary>Meshes currently uploaded to the GPU.</summary>
    public int UploadedMeshes => _meshes.Count;

    /// <summary>GPU copies of released meshes no renderer shows now, kept until their mesh is collected.</summary>
    public int ParkedMeshes => _parked.Count;

    /// <summary>Frames drawn since start-up.</summary>
    public long FramesDrawn => _frame;

    /// <summary>Managed bytes allocated inside <see cref="Render"/> after the warm-up frames; 0 when drawing is allocation-free.</summary>
    public long SteadyStateAllocatedBytes { get; private set; }

    /// <summary>Frames counted in <see cref="SteadyStateAllocatedBytes"/>.</summary>
    public long SteadyStateFrames { get; private set; }

    /// <summary>Frames after the warm-up left out of <see cref="SteadyStateAllocatedBytes"/> because the interface met something for the first time (a panel opened: its sprites uploaded, its labels laid out) or a mesh went up to the GPU.</summary>
    public long FirstUseFrames { get; private set; }

    /// <summary>When set, the main camera is put here at the start of every frame's drawing, after all game logic (<c>--camera</c>).</summary>
    public CameraPlacement? CameraOverride { get; set; }

    public void Render(GameEngine engine)
    {
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long firstUsesBefore = _ui.FirstUses;
        long uploadsBefore = _uploads;
        _frame++;
        DrawCalls = WorldDrawCalls = ShadowDrawCalls = CulledMeshes = WorldTriangles = ShadowTriangles = 0;
        // Whatever the frame queued in rlgl's batch so far goes out before the GL state changes under it.
        Rlgl.DrawRenderBatchActive();
        _ui.BeginFrame(engine, _frame);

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
            CameraOverride?.ApplyTo(camera.Transform);
            _frameSeconds = engine.Time.UnscaledDeltaTime;
            Collect(engine.Scene);
            Light? sun = FindSun();
            bool shadows = sun != null && sun.Intensity > 0f && ShadowMapInUse() != null;
            SetUpView(camera, sun, shadows);
            UploadNewMeshes();
            Gather(shadows);
            if (shadows)
                DrawShadowMap(_shadowMap!);
            DrawSky(camera, sun);
            DrawWorld(sun, shadows);
            _ui.DrawWorldCanvases(camera.Transform, _viewProjection, _cameraFrustum);
        }
        _ui.DrawScreenCanvases(engine);
        DrawCalls += WorldDrawCalls + ShadowDrawCalls + _ui.DrawCalls;

        if (_frame % 120 == 0)
            EvictUnused();

        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        // A frame that sent a mesh up is a first use too: the map's levels left for later go up two a frame.
        if (_frame > WarmUpFrames && (_ui.FirstUses != firstUsesBefore || _uploads != uploadsBefore))
        {
            FirstUseFrames++;
        }
        else if (_frame > WarmUpFrames)
        {
            SteadyStateFrames++;
            SteadyStateAllocatedBytes += allocated;
        }
    }

    /// <summary>Fills the renderer and light lists with those on shown objects, in hierarchy order.</summary>
    private void Collect(Scene scene)
    {
        _plain.Clear();
        _skinned.Clear();
        _lights.Clear();
        for (int i = 0; i < scene.RootCount; i++)
            CollectTree(scene.GetRoot(i).Transform);
    }

    private void CollectTree(Transform t)
    {
        GameObject go = t.GameObject;
        if (go.IsDestroyed || !go.ActiveInHierarchy)
            return;
        go.GetComponents(_plain);
        go.GetComponents(_skinned);
        go.GetComponents(_lights);
        for (int i = 0; i < t.ChildCount; i++)
            CollectTree(t.GetChild(i));
    }

    private Light? FindSun()
    {
        for (int i = 0; i < _lights.Count; i++)
        {
            if (_lights[i].Enabled && _lights[i].Kind == LightKind.Directional)
                return _lights[i];
        }
        if (!_warnedNoLight)
        {
            _warnedNoLight = true;
            Log.Warning("Renderer: the scene has no enabled directional light; drawing by ambient light only.");
        }
        return null;
    }

    /// <summary>Far plane actually used for <paramref name="camera"/>: its own, unless it kept the engine's default.</summary>
    internal static float FarClipOf(Camera camera) =>
        camera.FarClip == EngineDefaultFarClip ? MathF.Max(DefaultFarClip, camera.FarClip) : camera.FarClip;

    private void SetUpView(Camera camera, Light? sun, bool shadows)
    {
        Transform ct = camera.Transform;
        _cameraPosition = ct.Position;
        // NOTE: rlgl's own framebuffer size is the one at start-up; raylib's render size follows the window.
        int width = Math.Max(1, Raylib.GetRenderWidth());
        int height = Math.Max(1, Raylib.GetRenderHeight());
        float near = MathF.Max(camera.NearClip, 0.01f);
        float far = MathF.Max(MathF.Min(FarClipOf(camera), _drawDistance), near + 1f);
        _farPlane = far;
        Matrix4x4 view = GlSpace.View(_cameraPosition, ct.Right, ct.Up, ct.Forward);
        _viewProjection = view * GlSpace.Perspective(camera.FieldOfView, width / (float)height, near, far);
        _cameraFrustum = Frustum.FromViewProjection(_viewProjection);
        if (shadows)
        {
            _lightView = ShadowCascade.LightView(LightDirection(sun!));
            Vector3 light = LightDirection(sun!);
            _shadowMap!.Near.Fit(_cameraPosition, ct.Forward, _lightView);
            var fresh = _shadowMap.Far.Cascade.Fit(_cameraPosition, ct.Forward, _lightView);
            Vector2 centre = ShadowCascade.CentreOf(fresh.Offset, _shadowMap.Far.Cascade.BoxSize);
            int signature = StaticCasterSignature();
            _redrawFar |= signature != _farSignature
                          || Vector3.Dot(light, _farDrawnLight) < FarMapSunTurn
                          || MathF.Abs(centre.X - _farDrawnCentre.X) > FarMapSlack
                          || MathF.Abs(centre.Y - _farDrawnCentre.Y) > FarMapSlack;
            if (_redrawFar)
            {
                _shadowMap.Far.Set(fresh);
                _farDrawnCentre = centre;
                _farDrawnLight = light;
                _farSignature = signature;
            }
        }
        else
        {
            // Whatever the map held is out of date by the time shadows come back.
            _redrawFar = true;
        }
    }

    private static Vector3 LightDirection(Light light)
    {
        Vector3 d = light.Direction;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : -Vector3.UnitY;
    }

    private static void Append(ref int[] list, ref int count, int value)
    {
        EnsureCapacity(ref list, count + 1);
        list[count++] = value;
    }

    private static void EnsureCapacity<T>(ref T[] array, int needed)
    {
        if (array.Length < needed)
            Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }

    /// <summary>Unloads every mesh, the shaders and the shadow maps. Call before the window closes.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (GpuMesh gpu in _meshes.Values)
            gpu.Unload();
        _meshes.Clear();
        foreach ((_, GpuMesh gpu) in _parked)
            gpu.Unload();
        _parked.Clear();
        _shadowMap?.Unload();
        _poses.Dispose();
        _ui.Dispose();
        // raylib leaves its own default shader alone.
        if (_depthShader.Id != 0)
            Raylib.UnloadShader(_depthShader);
        if (!_fallback)
            Raylib.UnloadShader(_worldShader);
    }

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    internal static RlColor ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
}

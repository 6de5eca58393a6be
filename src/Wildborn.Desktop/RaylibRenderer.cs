using System.Numerics;
using Raylib_cs;
using Wildborn.Engine;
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
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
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
    private readonly ShadowMap? _shadowMap;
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
        SoftwareGl.ChooseMultisampling();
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
        _shadowMap = ShadowMap.Create(NearCascade, FarCascade);
    }

    private static Locations FindLocations(Shader s) => new()
    {
        ViewProjection = Raylib.GetShaderLocation(s, "viewProjection"),
        Model = Raylib.GetShaderLocation(s, "model"),
        NormalMatrix = Raylib.GetShaderLocation(s, "normalMatrix"),
        Skinned = Raylib.GetShaderLocation(s, "skinned"),
        Poses = Raylib.GetShaderLocation(s, "poses"),
        InstanceBlocks = Raylib.GetShaderLocation(s, "instanceBlocks"),
        Tint = Raylib.GetShaderLocation(s, "tint"),
        Unlit = Raylib.GetShaderLocation(s, "unlit"),
        LightDirection = Raylib.GetShaderLocation(s, "lightDirection"),
        LightColor = Raylib.GetShaderLocation(s, "lightColor"),
        Ambient = Raylib.GetShaderLocation(s, "ambientColor"),
        FogColor = Raylib.GetShaderLocation(s, "fogColor"),
        FogRange = Raylib.GetShaderLocation(s, "fogRange"),
        Camera = Raylib.GetShaderLocation(s, "cameraPosition"),
        Shadowed = Raylib.GetShaderLocation(s, "shadowed"),
        LightView = Raylib.GetShaderLocation(s, "lightView"),
        ShadowAtlas = Raylib.GetShaderLocation(s, "shadowAtlas"),
        ShadowNormalOffset = Raylib.GetShaderLocation(s, "shadowNormalOffset"),
        AtlasTexel = Raylib.GetShaderLocation(s, "atlasTexel"),
        NearTile = Raylib.GetShaderLocation(s, "nearTile"),
        FarTile = Raylib.GetShaderLocation(s, "farTile"),
        NearScale = Raylib.GetShaderLocation(s, "nearScale"),
        NearOffset = Raylib.GetShaderLocation(s, "nearOffset"),
        FarScale = Raylib.GetShaderLocation(s, "farScale"),
        FarOffset = Raylib.GetShaderLocation(s, "farOffset"),
        FarLookup = Raylib.GetShaderLocation(s, "farLookup"),
        FallbackMvp = -1,
        FallbackColor = -1,
    };

    /// <summary>Logs when rlgl bound the attribute names to other slots than the mesh buffers use (meshes would draw garbled).</summary>
    private static void CheckAttributeSlots(Shader s)
    {
        foreach ((string name, int slot) in new[]
                 {
                     ("vertexPosition", GpuMesh.PositionSlot), ("vertexNormal", GpuMesh.NormalSlot),
                     ("vertexColor", GpuMesh.ColorSlot), ("vertexTexCoord2", GpuMesh.JointSlot),
                 })
        {
            int found = Raylib.GetShaderLocationAttrib(s, name);
            if (found != slot)
                Log.Error($"Renderer: rlgl put the attribute {name} in slot {found}, not {slot}; meshes will draw wrongly.");
        }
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

    /// <summary>Whether the sun casts shadows (it may not, after <c>--no-shadows</c> or on a GPU without depth textures).</summary>
    public bool ShadowsOn => _shadowMap != null;

    /// <summary>Meshes currently uploaded to the GPU.</summary>
    public int UploadedMeshes => _meshes.Count;

    /// <summary>Frames drawn since start-up.</summary>
    public long FramesDrawn => _frame;

    /// <summary>Managed bytes allocated inside <see cref="Render"/> after the warm-up frames; 0 when drawing is allocation-free.</summary>
    public long SteadyStateAllocatedBytes { get; private set; }

    /// <summary>Frames counted in <see cref="SteadyStateAllocatedBytes"/>.</summary>
    public long SteadyStateFrames { get; private set; }

    /// <summary>Frames after the warm-up left out of <see cref="SteadyStateAllocatedBytes"/> because the interface met something for the first time (a panel opened: its sprites uploaded, its labels laid out).</summary>
    public long FirstUseFrames { get; private set; }

    /// <summary>When set, the main camera is put here at the start of every frame's drawing, after all game logic (<c>--camera</c>).</summary>
    public CameraPlacement? CameraOverride { get; set; }

    public void Render(GameEngine engine)
    {
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long firstUsesBefore = _ui.FirstUses;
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
            bool shadows = _shadowMap != null && sun != null && sun.Intensity > 0f;
            SetUpView(camera, sun, shadows);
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
        if (_frame > WarmUpFrames && _ui.FirstUses != firstUsesBefore)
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
        float far = MathF.Max(FarClipOf(camera), near + 1f);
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

    /// <summary>How far from the bind pose's centre, in the skin's own space, the posed mesh can reach.</summary>
    /// <remarks>Each joint's own part (<see cref="GpuMesh.JointSpheres"/>) where the joint carries it: the posed mesh lies
    /// inside the union of those spheres. Without parts, the whole mesh's sphere carried by every joint.</remarks>
    internal static float PosedReach(ReadOnlySpan<Vector4> parts, Matrix4x4[] pose, int joints, Vector3 localCentre, float localRadius)
    {
        if (joints == 0)
            return localRadius;
        float reach = 0f;
        for (int j = 0; j < joints; j++)
        {
            bool own = parts.Length > 0;
            if (own && (j >= parts.Length || parts[j].W < 0f))
                continue;
            Vector3 part = own ? new Vector3(parts[j].X, parts[j].Y, parts[j].Z) : localCentre;
            float partRadius = own ? parts[j].W : localRadius;
            Vector3 moved = Vector3.Transform(part, pose[j]);
            reach = MathF.Max(reach, Vector3.Distance(moved, localCentre) + partRadius * Frustum.MaxAxisScale(pose[j]));
        }
        return reach;
    }

    /// <summary>A digest of the plain meshes that may cast into the wide map: which, where, and whether they cast.</summary>
    private int StaticCasterSignature()
    {
        _farSignatureScratch = new HashCode();
        for (int i = 0; i < _plain.Count; i++)
        {
            MeshRenderer r = _plain[i];
            bool casts = r.Enabled && r.Mesh is { TriangleCount: > 0 } && r.Tint.A >= 1f && !r.Unlit;
            if (!casts)
                continue;
            _farSignatureScratch.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r.Mesh));
            _farSignatureScratch.Add(r.Mesh!.Version);
            _farSignatureScratch.Add(r.Transform.WorldMatrix);
        }
        return _farSignatureScratch.ToHashCode();
    }

    private static Vector3 LightDirection(Light light)
    {
        Vector3 d = light.Direction;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : -Vector3.UnitY;
    }

    /// <summary>Turns the renderers into draw items and sorts them into the camera's opaque and transparent lists and the shadow casters.</summary>
    private void Gather(bool shadows)
    {
        _itemCount = _instanceCount = 0;
        _poses.Clear();
        _sight.Begin(_cameraPosition, PlayerMiddle(), _frameSeconds);
        _opaqueCount = _transparentCount = _worldRunCount = 0;
        _nearCasters.Clear();
        _farCasters.Clear();

        for (int i = 0; i < _plain.Count; i++)
        {
            MeshRenderer r = _plain[i];
            EngineMesh? mesh = r.Mesh;
            if (!r.Enabled || mesh == null || mesh.TriangleCount == 0)
                continue;
            Matrix4x4 world = r.Transform.WorldMatrix;
            if (mesh.Coarser == null)
            {
                (Vector3 centre, float radius) = Frustum.BoundingSphere(mesh.Bounds.Min, mesh.Bounds.Max, world);
                Add(Acquire(mesh, null), world, r.Tint, r.Unlit, centre, radius, -1, shadows, LodBand.All);
                continue;
            }
            // Each level of detail draws the columns of ground whose distance falls in its own band.
            Vector3 eye = Matrix4x4.Invert(world, out Matrix4x4 inverse) ? Vector3.Transform(_cameraPosition, inverse) : _cameraPosition;
            float from = 0f;
            for (EngineMesh? level = mesh; level != null; level = level.Coarser)
            {
                float to = level.Coarser != null ? level.CoarserFrom : float.PositiveInfinity;
                if (level.TriangleCount > 0)
                {
                    (Vector3 centre, float radius) = Frustum.BoundingSphere(level.Bounds.Min, level.Bounds.Max, world);
                    Add(Acquire(level, null, alwaysSplit: true), world, r.Tint, r.Unlit, centre, radius, -1, shadows, new LodBand(eye, from, to));
                }
                from = to;
            }
        }

        for (int i = 0; i < _skinned.Count; i++)
        {
            SkinnedMeshRenderer r = _skinned[i];
            EngineMesh? mesh = r.Mesh;
            if (!r.Enabled || mesh == null || mesh.TriangleCount == 0)
                continue;
            Matrix4x4 world = r.Transform.WorldMatrix;
            int joints = _fallback ? 0 : r.GetJointMatrices(_jointScratch);
            Vector3 min = mesh.Bounds.Min, max = mesh.Bounds.Max;
            Vector3 localCentre = (min + max) * 0.5f;
            Vector3 centre = Vector3.Transform(localCentre, world);
            // Far off, the coarser model on the same joints.
            bool coarse = r.CoarserMesh != null && Vector3.Distance(centre, _cameraPosition) >= r.CoarserFrom;
            GpuMesh gpu = coarse ? Acquire(r.CoarserMesh!, r.CoarserJointIndices) : Acquire(mesh, r.JointIndices);

            float reach = PosedReach(gpu.JointSpheres, _jointScratch, joints, localCentre, (max - min).Length() * 0.5f);
            float radius = reach * Frustum.MaxAxisScale(world);

            int instance = -1;
            if (joints > 0)
            {
                EnsureCapacity(ref _instanceBlocks, _instanceCount + 1);
                instance = _instanceCount;
                _instanceBlocks[_instanceCount++] = _poses.Add(_jointScratch.AsSpan(0, joints), world);
            }
            Add(gpu, world, r.Tint, r.Unlit, centre, radius, instance, shadows, LodBand.All);
        }

        BatchSkins(ref _opaque, ref _opaqueCount);
        BatchSkins(ref _nearCasters.Items, ref _nearCasters.Count);
        _poses.Upload();
        SortOpaqueFrontToBack();
        SortTransparentBackToFront();
    }

    private void Add(GpuMesh gpu, in Matrix4x4 world, EngineColor tint, bool unlit, Vector3 centre, float radius, int instance, bool shadows, in LodBand band)
    {
        bool transparent = tint.A < 1f;
        // Glass-like and self-lit things (water, effects) let the sun through.
        bool mayCast = shadows && !transparent && !unlit;
        bool visible = _cameraFrustum.Intersects(centre, radius);
        bool castsNear = mayCast && _shadowMap!.Near.Frustum.Intersects(centre, radius);
        // Animals cast into the sharp map only: the wide one is kept from frame to frame, and what moves in it would
        // keep it from being kept.
        bool castsFar = mayCast && _redrawFar && instance < 0 && _shadowMap!.Far.Frustum.Intersects(centre, radius);
        int worldRunOffset = _worldRunCount, nearRunOffset = _nearCasters.RunCount, farRunOffset = _farCasters.RunCount;
        if ((visible || castsNear || castsFar) && gpu.Clusters.Length > 0)
        {
            // Only the clusters in view: a chunk the camera stands in is mostly behind it or off to the side.
            ReadOnlySpan<GpuMesh.Cluster> clusters = gpu.Clusters;
            float scale = Frustum.MaxAxisScale(world);
            for (int c = 0; c < clusters.Length; c++)
            {
                GpuMesh.Cluster cluster = clusters[c];
                if (!band.Keeps(cluster))
                    continue;
                Vector3 clusterCentre = Vector3.Transform((cluster.Min + cluster.Max) * 0.5f, world);
                float clusterRadius = (cluster.Max - cluster.Min).Length() * 0.5f * scale;
                if (visible && _cameraFrustum.Intersects(clusterCentre, clusterRadius))
                    AddWorldRun(worldRunOffset, cluster);
                if (castsNear && _shadowMap!.Near.Frustum.Intersects(clusterCentre, clusterRadius))
                    _nearCasters.AddRun(nearRunOffset, cluster);
                if (castsFar && _shadowMap!.Far.Frustum.Intersects(clusterCentre, clusterRadius))
                    _farCasters.AddRun(farRunOffset, cluster);
            }
            visible = _worldRunCount > worldRunOffset;
            castsNear = _nearCasters.RunCount > nearRunOffset;
            castsFar = _farCasters.RunCount > farRunOffset;
        }
        int faded = 0, cut = 0;
        if (visible && !transparent && !unlit && _sight.MayConcern(gpu, centre, radius))
        {
            _sight.Pick(gpu, world, _worldRuns.AsSpan(worldRunOffset, _worldRunCount - worldRunOffset));
            faded = _sight.Faded(gpu, world, _faded);
            if (faded > 0)
            {
                if (gpu.Clusters.Length == 0)
                    AddWorldRun(worldRunOffset, new GpuMesh.Cluster(0, gpu.Triangles * 3, default, default));
                cut = CutFadedParts(gpu, worldRunOffset, faded);
                visible = _worldRunCount > worldRunOffset;
            }
        }
        if (!visible)
            CulledMeshes++;
        if (visible || castsNear || castsFar)
        {
            EnsureCapacity(ref _items, _itemCount + 1);
            int index = _itemCount++;
            _items[index] = new DrawItem
            {
                Gpu = gpu,
                World = world,
                Tint = new Vector4(tint.R, tint.G, tint.B, tint.A),
                Centre = centre,
                Radius = radius,
                Unlit = unlit,
                InstanceOffset = Math.Max(instance, 0),
                InstanceCount = instance >= 0 ? 1 : 0,
                WorldRunOffset = worldRunOffset,
                WorldRunCount = _worldRunCount - worldRunOffset,
                NearRunOffset = nearRunOffset,
                NearRunCount = _nearCasters.RunCount - nearRunOffset,
                FarRunOffset = farRunOffset,
                FarRunCount = _farCasters.RunCount - farRunOffset,
            };
            if (visible && transparent)
                Append(ref _transparent, ref _transparentCount, index);
            else if (visible)
                Append(ref _opaque, ref _opaqueCount, index);
            if (castsNear)
                _nearCasters.Append(index);
            if (castsFar)
                _farCasters.Append(index);
        }
        // After the item, whose runs are the last ones added until here.
        for (int k = 0; k < faded; k++)
        {
            if ((cut & (1 << k)) != 0)
                AddFadedPart(gpu, world, tint, unlit, gpu.Parts[_faded[k].Part], _faded[k].Alpha);
        }
    }

    /// <summary>Takes the faded parts (<see cref="_faded"/>, in vertex order) out of the item's runs of the camera's pass, the last ones added; returns a bit for each part that was in them.</summary>
    private int CutFadedParts(GpuMesh gpu, int firstRun, int faded)
    {
        int count = _worldRunCount - firstRun;
        EnsureCapacity(ref _runScratch, count);
        Array.Copy(_worldRuns, firstRun, _runScratch, 0, count);
        _worldRunCount = firstRun;
        ReadOnlySpan<GpuMesh.Part> parts = gpu.Parts;
        int cut = 0;
        for (int r = 0; r < count; r++)
        {
            int cursor = _runScratch[r].FirstVertex, end = cursor + _runScratch[r].VertexCount;
            for (int k = 0; k < faded; k++)
            {
                GpuMesh.Part part = parts[_faded[k].Part];
                int from = Math.Max(part.FirstVertex, cursor), to = Math.Min(part.FirstVertex + part.VertexCount, end);
                if (to <= from)
                    continue;
                cut |= 1 << k;
                if (from > cursor)
                    AppendWorldRun(cursor, from - cursor);
                cursor = to;
            }
            if (end > cursor)
                AppendWorldRun(cursor, end - cursor);
        }
        return cut;
    }

    private void AppendWorldRun(int firstVertex, int vertexCount)
    {
        EnsureCapacity(ref _worldRuns, _worldRunCount + 1);
        _worldRuns[_worldRunCount++] = new Run(firstVertex, vertexCount);
    }

    /// <summary>A faded part as an item of its own, drawn see-through with the blended ones.</summary>
    private void AddFadedPart(GpuMesh gpu, in Matrix4x4 world, EngineColor tint, bool unlit, in GpuMesh.Part part, float alpha)
    {
        int runOffset = _worldRunCount;
        AppendWorldRun(part.FirstVertex, part.VertexCount);
        (Vector3 centre, float radius) = Frustum.BoundingSphere(part.Min, part.Max, world);
        EnsureCapacity(ref _items, _itemCount + 1);
        int index = _itemCount++;
        _items[index] = new DrawItem
        {
            Gpu = gpu,
            World = world,
            Tint = new Vector4(tint.R, tint.G, tint.B, tint.A * alpha),
            Centre = centre,
            Radius = radius,
            Unlit = unlit,
            WorldRunOffset = runOffset,
            WorldRunCount = 1,
        };
        Append(ref _transparent, ref _transparentCount, index);
    }

    /// <summary>The middle of the player's animal (its skin on the player's layer) in its bind pose, or null when there is none.</summary>
    private Vector3? PlayerMiddle()
    {
        for (int i = 0; i < _skinned.Count; i++)
        {
            SkinnedMeshRenderer r = _skinned[i];
            if (r.Enabled && r.Mesh != null && r.GameObject.Layer == Wildborn.Game.GameLayers.Player)
                return Vector3.Transform((r.Mesh.Bounds.Min + r.Mesh.Bounds.Max) * 0.5f, r.Transform.WorldMatrix);
        }
        return null;
    }

    /// <summary>A pass's skins of one mesh, drawn by one instanced call (or more, past <see cref="WorldShader.MaxInstances"/>).</summary>
    private struct SkinBatch
    {
        public GpuMesh Gpu;
        public bool Unlit;
        public Vector4 Tint;
        public int Count, Offset, Filled;
        // The member nearest the camera, which places the batch in the front-to-back order.
        public int Nearest;
        public float NearestKey;
    }

    /// <summary>Replaces a pass's skins by instanced items, one for each mesh, tint and lighting they share.</summary>
    /// <remarks>The animals of a kind share one GPU copy (<see cref="MeshKeyComparer"/>), so a herd of them is a
    /// handful of calls whatever its size. Each pass batches its own members: one culled out of the camera's view may
    /// still cast into the sharp shadow map.</remarks>
    private void BatchSkins(ref int[] list, ref int count)
    {
        int batches = 0;
        EnsureCapacity(ref _batchOf, count);
        for (int i = 0; i < count; i++)
        {
            _batchOf[i] = -1;
            ref DrawItem item = ref _items[list[i]];
            if (item.InstanceCount == 0)
                continue;
            int b = 0;
            while (b < batches && !(ReferenceEquals(_batches[b].Gpu, item.Gpu) && _batches[b].Unlit == item.Unlit && _batches[b].Tint == item.Tint))
                b++;
            float key = Vector3.Distance(item.Centre, _cameraPosition) - item.Radius;
            if (b == batches)
            {
                EnsureCapacity(ref _batches, batches + 1);
                _batches[batches++] = new SkinBatch { Gpu = item.Gpu, Unlit = item.Unlit, Tint = item.Tint, Nearest = list[i], NearestKey = key };
            }
            else if (key < _batches[b].NearestKey)
            {
                _batches[b].Nearest = list[i];
                _batches[b].NearestKey = key;
            }
            _batches[b].Count++;
            _batchOf[i] = b;
        }
        if (batches == 0)
            return;

        for (int b = 0; b < batches; b++)
        {
            _batches[b].Offset = _instanceCount;
            _instanceCount += _batches[b].Count;
        }
        EnsureCapacity(ref _instanceBlocks, _instanceCount);
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            int b = _batchOf[i];
            if (b < 0)
            {
                list[kept++] = list[i];
                continue;
            }
            ref SkinBatch batch = ref _batches[b];
            _instanceBlocks[batch.Offset + batch.Filled++] = _instanceBlocks[_items[list[i]].InstanceOffset];
        }
        // No more batch items than members, so they fit where the members were.
        for (int b = 0; b < batches; b++)
        {
            SkinBatch batch = _batches[b];
            for (int first = 0; first < batch.Count; first += WorldShader.MaxInstances)
            {
                EnsureCapacity(ref _items, _itemCount + 1);
                DrawItem item = _items[batch.Nearest];
                item.InstanceOffset = batch.Offset + first;
                item.InstanceCount = Math.Min(WorldShader.MaxInstances, batch.Count - first);
                _items[_itemCount] = item;
                list[kept++] = _itemCount++;
            }
        }
        count = kept;
    }

    /// <summary>Which columns of a mesh one level of detail draws: those whose ground lies from <see cref="From"/> to short of <see cref="To"/> metres from the eye, across the ground.</summary>
    internal readonly record struct LodBand(Vector3 Eye, float From, float To)
    {
        public static readonly LodBand All = new(Vector3.Zero, 0f, float.PositiveInfinity);

        public bool Keeps(in GpuMesh.Cluster cluster)
        {
            if (From <= 0f && float.IsPositiveInfinity(To))
                return true;
            float d = GroundDistance(Eye, cluster.CellX, cluster.CellZ);
            return d >= From && d < To;
        }

        /// <summary>Distance across the ground (x and z) from <paramref name="eye"/> to the nearest point of a column.</summary>
        public static float GroundDistance(Vector3 eye, int cellX, int cellZ)
        {
            float x0 = cellX * GpuMesh.ClusterSize, z0 = cellZ * GpuMesh.ClusterSize;
            float dx = MathF.Max(0f, MathF.Max(x0 - eye.X, eye.X - (x0 + GpuMesh.ClusterSize)));
            float dz = MathF.Max(0f, MathF.Max(z0 - eye.Z, eye.Z - (z0 + GpuMesh.ClusterSize)));
            return MathF.Sqrt(dx * dx + dz * dz);
        }
    }

    private static void Append(ref int[] list, ref int count, int value)
    {
        EnsureCapacity(ref list, count + 1);
        list[count++] = value;
    }

    private void AddWorldRun(int itemFirstRun, GpuMesh.Cluster cluster)
    {
        if (_worldRunCount > itemFirstRun)
        {
            Run last = _worldRuns[_worldRunCount - 1];
            if (last.FirstVertex + last.VertexCount == cluster.FirstVertex)
            {
                _worldRuns[_worldRunCount - 1] = last with { VertexCount = last.VertexCount + cluster.VertexCount };
                return;
            }
        }
        EnsureCapacity(ref _worldRuns, _worldRunCount + 1);
        _worldRuns[_worldRunCount++] = new Run(cluster.FirstVertex, cluster.VertexCount);
    }

    private static void EnsureCapacity<T>(ref T[] array, int needed)
    {
        if (array.Length < needed)
            Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }

    /// <summary>Issues the item's draw calls (one per run of clusters, or one for the whole mesh) and returns how many.</summary>
    private static int DrawMesh(in DrawItem item, Run[] runs, int runOffset, int runCount, ref int triangles)
    {
        if (item.InstanceCount > 0)
        {
            item.Gpu.DrawInstanced(item.InstanceCount);
            triangles += item.Gpu.Triangles * item.InstanceCount;
            return 1;
        }
        // A mesh drawn whole has no runs; a split one, or one with a part taken out, draws its runs.
        if (runCount == 0)
        {
            item.Gpu.Draw();
            triangles += item.Gpu.Triangles;
            return 1;
        }
        for (int r = runOffset; r < runOffset + runCount; r++)
        {
            item.Gpu.Draw(runs[r].FirstVertex, runs[r].VertexCount);
            triangles += runs[r].VertexCount / 3;
        }
        return runCount;
    }

    private void SortOpaqueFrontToBack()
    {
        EnsureCapacity(ref _sortKeys, _opaqueCount);
        for (int i = 0; i < _opaqueCount; i++)
        {
            ref DrawItem item = ref _items[_opaque[i]];
            // Nearest possible point first: the big chunk the camera stands in goes before the rock beyond it.
            _sortKeys[i] = Vector3.Distance(item.Centre, _cameraPosition) - item.Radius;
        }
        Array.Sort(_sortKeys, _opaque, 0, _opaqueCount);
    }

    private void SortTransparentBackToFront()
    {
        EnsureCapacity(ref _sortKeys, _transparentCount);
        for (int i = 0; i < _transparentCount; i++)
            _sortKeys[i] = -Vector3.DistanceSquared(_items[_transparent[i]].Centre, _cameraPosition);
        Array.Sort(_sortKeys, _transparent, 0, _transparentCount);
    }

    private void DrawShadowMap(ShadowMap map)
    {
        Rlgl.EnableFramebuffer(map.Framebuffer);
        Rlgl.Viewport(0, 0, map.Width, map.Height);
        Rlgl.EnableDepthMask();
        if (!_redrawFar)
        {
            // The wide map is kept: clear the sharp one's square only.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(map.Near.X, map.Near.Y, map.Near.Cascade.Resolution, map.Near.Cascade.Resolution);
        }
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
        Rlgl.EnableDepthTest();
        // Both sides go into the map: the ground is a single sheet, and leaves and grass are open shapes.
        Rlgl.DisableBackfaceCulling();
        GlNative.Enable(GlNative.PolygonOffsetFill);
        GlNative.PolygonOffset(ShadowLook.OffsetFactor, ShadowLook.OffsetUnits);
        Rlgl.EnableShader(_depthShader.Id);
        BindPoses(_depthLoc);

        if (_redrawFar)
        {
            DrawShadowTile(map.Far, _farCasters, far: true);
            FarShadowRedraws++;
            _redrawFar = false;
        }
        DrawShadowTile(map.Near, _nearCasters, far: false);

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        UnbindPoses();
        GlNative.Disable(GlNative.PolygonOffsetFill);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.DisableFramebuffer();
        // The window's framebuffer as it is now: rlgl's own record of its size goes stale when the window is resized
        // or goes fullscreen, and the frame would be drawn into the old corner.
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private void DrawShadowTile(ShadowTile tile, PassList casters, bool far)
    {
        Rlgl.Viewport(tile.X, tile.Y, tile.Cascade.Resolution, tile.Cascade.Resolution);
        SetMatrix(_depthLoc.ViewProjection, tile.ViewProjection);
        for (int i = 0; i < casters.Count; i++)
        {
            ref DrawItem item = ref _items[casters.Items[i]];
            SetMatrix(_depthLoc.Model, item.World);
            SetSkin(_depthLoc, item);
            int before = ShadowTriangles;
            int triangles = before;
            ShadowDrawCalls += far
                ? DrawMesh(item, casters.Runs, item.FarRunOffset, item.FarRunCount, ref triangles)
                : DrawMesh(item, casters.Runs, item.NearRunOffset, item.NearRunCount, ref triangles);
            ShadowTriangles = triangles;
            PaceGpu(triangles - before);
        }
    }

    private void DrawSky(Camera camera, Light? sun)
    {
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        EngineColor horizon = camera.SkyHorizon;
        // Distant ground fades into the fog colour, so the sky meets it in that colour too: no seam on the horizon.
        EngineColor distance = sun != null && HasFog(sun) ? sun.FogColor : horizon;
        Raylib.ClearBackground(ToRaylib(distance));

        // Zenith colour at the top edge, the horizon colour a little above the horizon line, the distance colour on
        // it and below it (where the ground usually covers it). Roll is ignored: the game's cameras do not roll.
        float horizonRow = HorizonRow(camera.Transform.Forward, camera.FieldOfView, h);
        if (horizonRow <= 0f)
            return;
        float bandTop = horizonRow - h * 0.08f;
        GradientRows(0f, bandTop, camera.SkyZenith, horizon, w, h);
        GradientRows(bandTop, horizonRow, horizon, distance, w, h);
        DrawCalls++;
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>A vertical gradient from <paramref name="c0"/> at row <paramref name="y0"/> to <paramref name="c1"/> at <paramref name="y1"/>, clipped to the screen.</summary>
    private static void GradientRows(float y0, float y1, EngineColor c0, EngineColor c1, int w, int h)
    {
        if (y1 <= y0)
            return;
        float top = MathF.Max(y0, 0f), bottom = MathF.Min(y1, h);
        if (bottom <= top)
            return;
        EngineColor a = EngineColor.Lerp(c0, c1, (top - y0) / (y1 - y0));
        EngineColor b = EngineColor.Lerp(c0, c1, (bottom - y0) / (y1 - y0));
        int row = (int)top;
        Raylib.DrawRectangleGradientV(0, row, w, (int)MathF.Ceiling(bottom) - row, ToRaylib(a), ToRaylib(b));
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

    private static bool HasFog(Light light) => light.FogEnd > 0f && light.FogEnd > light.FogStart;

    private void DrawWorld(Light? sun, bool shadows)
    {
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(GlSpace.WorldCullFace);
        // Opaque meshes replace what is behind them: blending would only cost a read of every pixel.
        Rlgl.DisableColorBlend();
        Rlgl.EnableShader(_worldShader.Id);
        SetFrameUniforms(sun, shadows);
        if (!_fallback)
            BindPoses(_loc);

        for (int i = 0; i < _opaqueCount; i++)
            DrawItemLit(ref _items[_opaque[i]]);

        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparentCount; i++)
            DrawItemLit(ref _items[_transparent[i]]);
        Rlgl.EnableDepthMask();

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        if (!_fallback)
            UnbindPoses();
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowTextureUnit);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(GlSpace.CullBack);
    }

    private void SetFrameUniforms(Light? sun, bool shadows)
    {
        if (_fallback)
        {
            // raylib's own shader samples its texture: the default white one.
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
            return;
        }
        SetMatrix(_loc.ViewProjection, _viewProjection);
        SetVector(_loc.Camera, _cameraPosition);
        if (sun == null)
        {
            SetVector(_loc.LightDirection, -Vector3.UnitY);
            SetVector(_loc.LightColor, Vector3.Zero);
            SetVector(_loc.Ambient, Vector3.One);
            SetVector(_loc.FogRange, Vector2.Zero);
        }
        else
        {
            SetVector(_loc.LightDirection, LightDirection(sun));
            SetVector(_loc.LightColor, Rgb(sun.Color) * sun.Intensity);
            SetVector(_loc.Ambient, Rgb(sun.Ambient));
            SetVector(_loc.FogColor, Rgb(sun.FogColor));
            SetVector(_loc.FogRange, HasFog(sun) ? new Vector2(sun.FogStart, sun.FogEnd) : Vector2.Zero);
        }

        SetInt(_loc.Shadowed, shadows ? 1 : 0);
        SetInt(_loc.ShadowAtlas, ShadowTextureUnit);
        if (!shadows)
            return;
        ShadowMap map = _shadowMap!;
        SetMatrix(_loc.LightView, _lightView);
        SetVector(_loc.AtlasTexel, new Vector2(1f / map.Width, 1f / map.Height));
        SetVector(_loc.NearScale, map.Near.Scale);
        SetVector(_loc.NearOffset, map.Near.Offset);
        SetVector(_loc.NearTile, map.TileRect(map.Near));
        SetVector(_loc.FarScale, map.Far.Scale);
        SetVector(_loc.FarOffset, map.Far.Offset);
        SetVector(_loc.FarTile, map.TileRect(map.Far));
        // Both maps span the same depth along the light, so one bias in their depth units serves both.
        SetVector(_loc.FarLookup, new Vector3(ShadowLook.FadeStart, ShadowLook.DepthBias / (ShadowCascade.TowardsSun + ShadowCascade.AwayFromSun),
            map.Far.Cascade.TexelSize / map.Near.Cascade.TexelSize));
        SetFloat(_loc.ShadowNormalOffset, ShadowLook.NormalOffset);
        Rlgl.ActiveTextureSlot(ShadowTextureUnit);
        Rlgl.EnableTexture(map.DepthTexture);
        Rlgl.ActiveTextureSlot(0);
    }


    private void DrawItemLit(ref DrawItem item)
    {
        if (_fallback)
        {
            SetMatrix(_loc.FallbackMvp, item.World * _viewProjection);
            SetVector(_loc.FallbackColor, item.Tint);
        }
        else
        {
            if (item.InstanceCount == 0)
            {
                SetMatrix(_loc.Model, item.World);
                // The normal matrix is the inverse transpose; rlgl's own transpose (see GlSpace.ToShader) cancels the
                // transpose, so the inverse goes up as it is.
                Matrix4x4 normal = Matrix4x4.Invert(item.World, out Matrix4x4 inverse) ? inverse : Matrix4x4.Transpose(item.World);
                Rlgl.SetUniformMatrix(_loc.NormalMatrix, normal);
            }
            SetVector(_loc.Tint, item.Tint);
            SetInt(_loc.Unlit, item.Unlit ? 1 : 0);
            SetSkin(_loc, item);
        }
        int before = WorldTriangles;
        int triangles = before;
        WorldDrawCalls += DrawMesh(item, _worldRuns, item.WorldRunOffset, item.WorldRunCount, ref triangles);
        WorldTriangles = triangles;
        PaceGpu(triangles - before);
    }

    private void PaceGpu(int triangles)
    {
        _trianglesSinceFlush += triangles;
        if (_trianglesSinceFlush < FlushEveryTriangles)
            return;
        _trianglesSinceFlush = 0;
        GlNative.Flush();
    }

    private void SetSkin(in Locations loc, in DrawItem item)
    {
        SetInt(loc.Skinned, item.InstanceCount > 0 ? 1 : 0);
        if (item.InstanceCount > 0 && loc.InstanceBlocks >= 0)
        {
            fixed (int* blocks = &_instanceBlocks[item.InstanceOffset])
                Rlgl.SetUniform(loc.InstanceBlocks, blocks, (int)ShaderUniformDataType.Int, item.InstanceCount);
        }
    }

    /// <summary>Binds this frame's poses for the shader just enabled.</summary>
    private void BindPoses(in Locations loc)
    {
        SetInt(loc.Poses, PoseTextureUnit);
        Rlgl.ActiveTextureSlot(PoseTextureUnit);
        Rlgl.EnableTexture(_poses.Texture);
        Rlgl.ActiveTextureSlot(0);
    }

    private static void UnbindPoses()
    {
        Rlgl.ActiveTextureSlot(PoseTextureUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    private static void SetMatrix(int location, in Matrix4x4 m)
    {
        if (location >= 0)
            Rlgl.SetUniformMatrix(location, GlSpace.ToShader(m));
    }

    private static void SetInt(int location, int value)
    {
        if (location >= 0)
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);
    }

    private static void SetFloat(int location, float value)
    {
        if (location >= 0)
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
    }

    private static void SetVector(int location, Vector2 value)
    {
        if (location >= 0)
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec2, 1);
    }

    private static void SetVector(int location, Vector3 value)
    {
        if (location >= 0)
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    private static void SetVector(int location, Vector4 value)
    {
        if (location >= 0)
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);
    }

    private GpuMesh Acquire(EngineMesh mesh, byte[]? joints, bool alwaysSplit = false)
    {
        // A skin's joint indices are part of its vertex buffer, so each skin gets its own copy of a shared mesh.
        var key = new MeshKey(mesh, joints);
        if (!_meshes.TryGetValue(key, out GpuMesh? gpu))
        {
            gpu = mesh.Released ? Unpark(mesh) : null;
            if (gpu == null)
            {
                if (mesh.Released)
                    Log.Warning($"Renderer: mesh '{mesh.Name}' has no arrays left to upload; it is not drawn.");
                gpu = GpuMesh.Upload(mesh, joints, alwaysSplit);
                // The GPU copy is now the only one that counts; a skin's mesh may be shared, so it keeps its arrays.
                if (joints == null)
                    mesh.ReleaseArrays();
            }
            _meshes.Add(key, gpu);
        }
        else if (gpu.Version != mesh.Version)
        {
            gpu.Reload(mesh, joints);
        }
        gpu.LastSeenFrame = _frame;
        return gpu;
    }

    private void EvictUnused()
    {
        // Removing while enumerating is allowed for Dictionary and keeps this free of a scratch list.
        foreach (KeyValuePair<MeshKey, GpuMesh> entry in _meshes)
        {
            if (_frame - entry.Value.LastSeenFrame > EvictAfterFrames)
            {
                // A released mesh could not be uploaded again, so its copy waits for as long as the mesh lives.
                if (entry.Key.Mesh.Released)
                    _parked.Add((new WeakReference<EngineMesh>(entry.Key.Mesh), entry.Value));
                else
                    entry.Value.Unload();
                _meshes.Remove(entry.Key);
            }
        }
        for (int i = _parked.Count - 1; i >= 0; i--)
        {
            if (!_parked[i].Mesh.TryGetTarget(out _))
            {
                _parked[i].Gpu.Unload();
                _parked.RemoveAt(i);
            }
        }
    }

    private GpuMesh? Unpark(EngineMesh mesh)
    {
        for (int i = 0; i < _parked.Count; i++)
        {
            if (_parked[i].Mesh.TryGetTarget(out EngineMesh? parked) && ReferenceEquals(parked, mesh))
            {
                GpuMesh gpu = _parked[i].Gpu;
                _parked.RemoveAt(i);
                return gpu;
            }
        }
        return null;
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

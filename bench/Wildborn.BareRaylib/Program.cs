using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Wildborn.Benchmarks;
using Wildborn.Desktop;
using Wildborn.Engine;
using EngineColor = Wildborn.Engine.Color;
using EngineMesh = Wildborn.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;
using Transform = Wildborn.Engine.Transform;

namespace Wildborn.BareRaylib;

/// <summary>
/// The yardstick for the desktop build's figures: plain raylib drawing the picture the game's renderer draws, with
/// nothing of that renderer but its shaders and its shadow map's layout.
/// </summary>
/// <remarks>
/// <para><c>--startup</c>: opens a window as the game does, draws one cleared frame, says so on stderr as the game
/// does ("First frame drawn.") and quits.</para>
/// <para><c>--enemies N --frames F</c>: plays the same battle as the benchmarks' rig headless (for as many frames as
/// the game's side has drawn halfway through its timed frames), takes a snapshot of
/// every shown mesh (its world matrix, tint and, for a skin, the posed joints) and of the camera and sun, and then
/// draws that snapshot every frame the plain raylib way: one <c>UploadMesh</c> per piece and one <c>DrawMesh</c> per
/// piece in view, no sorting, no merging. A piece is a whole renderer, or for a map chunk one 50 m column of one of
/// its levels of detail, the level chosen by the same distance across the ground as the game's. The animals are
/// drawn as the game's shader takes them: each frame their poses go into the pose texture (<see cref="SkinPoses"/>),
/// and every model (one upload for all the animals that share it, at the game's level of detail for its distance)
/// is one instanced call a pass for its animals in that pass's view. The sun's shadows
/// are the game's: the same atlas, depth shader, cascades and lookup, the sharp map drawn every frame with
/// everything in its box, the wide one once with what stands still (the game keeps it while nothing in it moves).
/// The interface is drawn too, from a snapshot (<see cref="BareInterface"/>; <c>--no-interface</c> leaves it out).
/// <c>--camera x,y,z,yaw,pitch</c> places the camera; <c>--no-cull</c> sends every piece to every pass;
/// <c>--no-shadows</c> leaves the sun's maps out; <c>--screenshot name.png</c> saves the last frame.</para>
/// </remarks>
public static unsafe class Program
{
    private const int Width = 1280, Height = 720, WarmUp = 10, ShadowUnit = 1, PoseUnit = 2;

    /// <summary>One raylib mesh at one place, and the band of distances its level of detail is drawn at.</summary>
    private sealed record Piece(RlMesh Mesh, Matrix4x4 World, Vector3 Centre, float Radius, EngineColor Tint, bool Unlit,
        Vector3 Eye, int CellX, int CellZ, float From, float To)
    {
        public bool Casts => Tint.A >= 1f && !Unlit;

        public bool InBand()
        {
            if (From <= 0f && float.IsPositiveInfinity(To))
                return true;
            float x0 = CellX * 50f, z0 = CellZ * 50f;
            float dx = MathF.Max(0f, MathF.Max(x0 - Eye.X, Eye.X - (x0 + 50f)));
            float dz = MathF.Max(0f, MathF.Max(z0 - Eye.Z, Eye.Z - (z0 + 50f)));
            float d = MathF.Sqrt(dx * dx + dz * dz);
            return d >= From && d < To;
        }
    }

    /// <summary>One animal: the model it shares with its kind, where it stands, and its joints' matrices in its own space.</summary>
    private sealed record Skin(RlMesh Mesh, Matrix4x4 World, Vector3 Centre, float Radius, EngineColor Tint, bool Unlit, Matrix4x4[] Pose)
    {
        public bool Casts => Tint.A >= 1f && !Unlit;
    }

    public static int Main(string[] args)
    {
        if (args.Contains("--startup"))
        {
            OpenWindow();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.EndDrawing();
            Console.Error.WriteLine("[INFO] First frame drawn.");
            Raylib.CloseWindow();
            return 0;
        }

        int enemies = BenchArgs.Int(args, "--enemies", 30), frames = BenchArgs.Int(args, "--frames", 300);
        string? screenshot = BenchArgs.String(args, "--screenshot");
        bool cull = !args.Contains("--no-cull"), shadows = !args.Contains("--no-shadows"), hud = !args.Contains("--no-interface");
        using var rig = new BattleRig(enemies);
        Scene scene = rig.Engine.Scene;
        // The game's side draws the battle for its warm-up and timed frames from here on, the herd closing in on the
        // player all the while; the snapshot is of the middle of those frames, so both draw about as many animals.
        try
        {
            for (int i = 0; i < WarmUp + frames / 2; i++)
                rig.PlayOneFrame();
        }
        catch (BattleNotRunningException e)
        {
            Console.Error.WriteLine($"Bare raylib: {e.Message}; no figures.");
            return 3;
        }
        // The snapshot must be of a running battle, as the game's side times one.
        if (rig.Engine.Time.TimeScale <= 0f || rig.Game.gameState != Wildborn.Game.GameState.Battle)
        {
            Console.Error.WriteLine($"Bare raylib: the battle is not running (time scale {rig.Engine.Time.TimeScale}, state {rig.Game.gameState}); no figures.");
            return 3;
        }
        Camera camera = scene.MainCamera ?? throw new InvalidOperationException("The battle has no camera.");
        if (BenchArgs.Placement(args, "--camera") is { } placed)
        {
            camera.Transform.Position = placed.Position;
            camera.Transform.EulerAngles = new Vector3(placed.Pitch, placed.Yaw, 0f);
        }
        Light sun = scene.FindAll<Light>().FirstOrDefault(l => l.Enabled && l.Kind == LightKind.Directional)
                    ?? throw new InvalidOperationException("The battle has no sun.");
        OpenWindow();
        if (GlNative.Load() is { } missing)
            throw new InvalidOperationException($"The GL library has no {missing}.");
        SoftwareGl.ChooseMultisampling();

        Transform ct = camera.Transform;
        (List<Piece> pieces, List<Skin> skins) = Snapshot(scene, ct.Position);
        // The animals by model: each model one instanced call a pass.
        List<int[]> kinds = Enumerable.Range(0, skins.Count).GroupBy(i => skins[i].Mesh.VaoId).Select(g => g.ToArray()).ToList();
        var poses = new SkinPoses();
        int[] blocks = new int[skins.Count];
        int[] instances = new int[WorldShader.MaxInstances];
        rig.Engine.ScreenWidth = Width;
        rig.Engine.ScreenHeight = Height;
        using BareInterface? ui = hud ? new BareInterface(scene) : null;
        pieces.Sort((a, b) => (a.Tint.A < 1f).CompareTo(b.Tint.A < 1f)); // the see-through ones last

        Shader shader = Raylib.LoadShaderFromMemory(WorldShader.Vertex, WorldShader.Fragment);
        Shader depth = Raylib.LoadShaderFromMemory(WorldShader.DepthVertex, WorldShader.DepthFragment);
        Material material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        Material depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depth;
        ShadowMap map = (shadows ? ShadowMap.Create(ShadowLook.Near, ShadowLook.Far) : null)
                        ?? (shadows ? throw new InvalidOperationException("No shadow map.") : null!);

        int Loc(Shader s, string name) => Raylib.GetShaderLocation(s, name);
        int viewProjection = Loc(shader, "viewProjection"), model = Loc(shader, "model"), normalMatrix = Loc(shader, "normalMatrix");
        int tint = Loc(shader, "tint"), unlit = Loc(shader, "unlit"), skinned = Loc(shader, "skinned");
        int posesAt = Loc(shader, "poses"), instanceBlocks = Loc(shader, "instanceBlocks");
        int lightDirection = Loc(shader, "lightDirection"), lightColor = Loc(shader, "lightColor"), ambient = Loc(shader, "ambientColor");
        int fogColor = Loc(shader, "fogColor"), fogRange = Loc(shader, "fogRange"), cameraPosition = Loc(shader, "cameraPosition");
        int shadowed = Loc(shader, "shadowed"), lightView = Loc(shader, "lightView"), atlas = Loc(shader, "shadowAtlas");
        int normalOffset = Loc(shader, "shadowNormalOffset"), atlasTexel = Loc(shader, "atlasTexel");
        int nearScale = Loc(shader, "nearScale"), nearOffset = Loc(shader, "nearOffset"), farScale = Loc(shader, "farScale");
        int farOffset = Loc(shader, "farOffset"), nearTile = Loc(shader, "nearTile"), farTile = Loc(shader, "farTile");
        int farLookup = Loc(shader, "farLookup");
        int depthViewProjection = Loc(depth, "viewProjection"), depthModel = Loc(depth, "model");
        int depthSkinned = Loc(depth, "skinned"), depthPoses = Loc(depth, "poses"), depthInstanceBlocks = Loc(depth, "instanceBlocks");

        float far = camera.FarClip == 1000f ? 2000f : camera.FarClip;
        Matrix4x4 vp = GlSpace.View(ct.Position, ct.Right, ct.Up, ct.Forward)
                       * GlSpace.Perspective(camera.FieldOfView, Width / (float)Height, MathF.Max(camera.NearClip, 0.01f), far);
        Frustum view = Frustum.FromViewProjection(vp);
        Vector3 light = sun.Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY;
        Matrix4x4 sunView = ShadowCascade.LightView(light);

        int drawCalls = 0, triangles = 0, shadowTriangles = 0, interfaceSent = 0;
        // Each model's animals that pass the test, in calls of up to the shader's instance count; returns the triangles sent.
        int DrawSkins(Func<Skin, bool> shown, int skinnedAt, int blocksAt, int unlitAt, int tintAt)
        {
            int sent = 0;
            SetInt(skinnedAt, 1);
            foreach (int[] kind in kinds)
            {
                int n = 0;
                for (int k = 0; k < kind.Length; k++)
                {
                    if (shown(skins[kind[k]]))
                        instances[n++] = blocks[kind[k]];
                    if (n > 0 && (n == instances.Length || k == kind.Length - 1))
                    {
                        RlMesh mesh = skins[kind[0]].Mesh;
                        // A battle's animals all have the same tint and lighting, as the game batches them.
                        if (unlitAt >= 0)
                        {
                            EngineColor c = skins[kind[0]].Tint;
                            SetInt(unlitAt, skins[kind[0]].Unlit ? 1 : 0);
                            SetVector(tintAt, new Vector4(c.R, c.G, c.B, c.A));
                        }
                        fixed (int* ids = instances)
                            Rlgl.SetUniform(blocksAt, ids, (int)ShaderUniformDataType.Int, n);
                        Rlgl.EnableVertexArray(mesh.VaoId);
                        Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, n);
                        drawCalls++;
                        sent += mesh.TriangleCount * n;
                        n = 0;
                    }
                }
            }
            Rlgl.DisableVertexArray();
            return sent;
        }
        void BindPoses(int samplerAt)
        {
            SetInt(samplerAt, PoseUnit);
            Rlgl.ActiveTextureSlot(PoseUnit);
            Rlgl.EnableTexture(poses.Texture);
            Rlgl.ActiveTextureSlot(0);
        }
        void DrawShadows(ShadowTile tile, bool stillOnly, bool clearAll)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableFramebuffer(map.Framebuffer);
            Rlgl.Viewport(0, 0, map.Width, map.Height);
            Rlgl.EnableDepthMask();
            if (!clearAll)
            {
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(tile.X, tile.Y, tile.Cascade.Resolution, tile.Cascade.Resolution);
            }
            Rlgl.ClearScreenBuffers();
            Rlgl.DisableScissorTest();
            Rlgl.EnableDepthTest();
            Rlgl.DisableBackfaceCulling();
            GlNative.Enable(GlNative.PolygonOffsetFill);
            GlNative.PolygonOffset(ShadowLook.OffsetFactor, ShadowLook.OffsetUnits);
            Rlgl.Viewport(tile.X, tile.Y, tile.Cascade.Resolution, tile.Cascade.Resolution);
            foreach (Piece piece in pieces)
            {
                if (!piece.Casts || !piece.InBand() || (cull && !tile.Frustum.Intersects(piece.Centre, piece.Radius)))
                    continue;
                Rlgl.EnableShader(depth.Id);
                Rlgl.SetUniformMatrix(depthViewProjection, GlSpace.ToShader(tile.ViewProjection));
                Rlgl.SetUniformMatrix(depthModel, GlSpace.ToShader(piece.World));
                SetInt(depthSkinned, 0);
                Raylib.DrawMesh(piece.Mesh, depthMaterial, Matrix4x4.Identity);
                drawCalls++;
                shadowTriangles += piece.Mesh.TriangleCount;
            }
            // The animals cast into the sharp map only, as in the game.
            if (!stillOnly)
            {
                Rlgl.EnableShader(depth.Id);
                Rlgl.SetUniformMatrix(depthViewProjection, GlSpace.ToShader(tile.ViewProjection));
                BindPoses(depthPoses);
                shadowTriangles += DrawSkins(skin => skin.Casts && (!cull || tile.Frustum.Intersects(skin.Centre, skin.Radius)),
                    depthSkinned, depthInstanceBlocks, -1, -1);
            }
            GlNative.Disable(GlNative.PolygonOffsetFill);
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableDepthTest();
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }

        if (shadows)
        {
            // The wide map, once: nothing that stands still moves in a snapshot.
            map.Far.Fit(ct.Position, ct.Forward, sunView);
            DrawShadows(map.Far, stillOnly: true, clearAll: true);
        }

        float above = MathF.Tan(-MathF.Asin(Math.Clamp(ct.Forward.Y, -1f, 1f))) / MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        int horizonRow = Math.Min(Height, (int)MathF.Ceiling((1f - above) * 0.5f * Height)), skyBand = (int)((1f - above) * 0.5f * Height - Height * 0.08f);
        var report = new FrameReport();
        for (int frame = 0; frame < frames + WarmUp && !Raylib.WindowShouldClose(); frame++)
        {
            drawCalls = triangles = shadowTriangles = 0;
            Raylib.BeginDrawing();
            // The game fills and sends the poses every frame; so does this.
            poses.Clear();
            for (int i = 0; i < skins.Count; i++)
                blocks[i] = poses.Add(skins[i].Pose, skins[i].World);
            poses.Upload();
            if (shadows)
            {
                map.Near.Fit(ct.Position, ct.Forward, sunView);
                DrawShadows(map.Near, stillOnly: false, clearAll: false);
            }
            Raylib.ClearBackground(ToRaylib(sun.FogColor));
            // The game's sky: from the zenith's colour at the top to the horizon's a little above the horizon line,
            // and from there to the fog's on it.
            if (skyBand > 0)
                Raylib.DrawRectangleGradientV(0, 0, Width, skyBand, ToRaylib(camera.SkyZenith), ToRaylib(camera.SkyHorizon));
            if (horizonRow > skyBand)
                Raylib.DrawRectangleGradientV(0, Math.Max(skyBand, 0), Width, horizonRow - Math.Max(skyBand, 0), ToRaylib(camera.SkyHorizon), ToRaylib(sun.FogColor));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(GlSpace.WorldCullFace);
            Rlgl.EnableShader(shader.Id);
            Rlgl.SetUniformMatrix(viewProjection, GlSpace.ToShader(vp));
            SetVector(cameraPosition, ct.Position);
            SetVector(lightDirection, light);
            SetVector(lightColor, Rgb(sun.Color) * sun.Intensity);
            SetVector(ambient, Rgb(sun.Ambient));
            SetVector(fogColor, Rgb(sun.FogColor));
            SetVector(fogRange, sun.FogEnd > sun.FogStart ? new Vector2(sun.FogStart, sun.FogEnd) : Vector2.Zero);
            SetInt(shadowed, shadows ? 1 : 0);
            SetInt(atlas, ShadowUnit);
            if (shadows)
            {
                Rlgl.SetUniformMatrix(lightView, GlSpace.ToShader(sunView));
                SetVector(atlasTexel, new Vector2(1f / map.Width, 1f / map.Height));
                SetVector(nearScale, map.Near.Scale);
                SetVector(nearOffset, map.Near.Offset);
                SetVector(nearTile, map.TileRect(map.Near));
                SetVector(farScale, map.Far.Scale);
                SetVector(farOffset, map.Far.Offset);
                SetVector(farTile, map.TileRect(map.Far));
                SetVector(farLookup, new Vector3(ShadowLook.FadeStart, ShadowLook.DepthBias / (ShadowCascade.TowardsSun + ShadowCascade.AwayFromSun),
                    map.Far.Cascade.TexelSize / map.Near.Cascade.TexelSize));
                SetFloat(normalOffset, ShadowLook.NormalOffset);
                Rlgl.ActiveTextureSlot(ShadowUnit);
                Rlgl.EnableTexture(map.DepthTexture);
                Rlgl.ActiveTextureSlot(0);
            }
            bool blending = false;
            Rlgl.DisableColorBlend();
            bool skinsDrawn = false;
            foreach (Piece piece in pieces)
            {
                // The animals after the opaque world, before anything see-through (a battle has no see-through animal).
                if (piece.Tint.A < 1f && !skinsDrawn)
                {
                    skinsDrawn = true;
                    Rlgl.EnableShader(shader.Id);
                    BindPoses(posesAt);
                    triangles += DrawSkins(skin => !cull || view.Intersects(skin.Centre, skin.Radius), skinned, instanceBlocks, unlit, tint);
                }
                if (!piece.InBand() || (cull && !view.Intersects(piece.Centre, piece.Radius)))
                    continue;
                if (piece.Tint.A < 1f && !blending)
                {
                    blending = true;
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableColorBlend();
                    Rlgl.DisableDepthMask();
                }
                Rlgl.EnableShader(shader.Id);
                Rlgl.SetUniformMatrix(model, GlSpace.ToShader(piece.World));
                Rlgl.SetUniformMatrix(normalMatrix, Matrix4x4.Invert(piece.World, out Matrix4x4 inverse) ? inverse : Matrix4x4.Transpose(piece.World));
                SetVector(tint, new Vector4(piece.Tint.R, piece.Tint.G, piece.Tint.B, piece.Tint.A));
                SetInt(unlit, piece.Unlit ? 1 : 0);
                SetInt(skinned, 0);
                Raylib.DrawMesh(piece.Mesh, material, Matrix4x4.Identity);
                drawCalls++;
                triangles += piece.Mesh.TriangleCount;
            }
            if (!skinsDrawn)
            {
                Rlgl.EnableShader(shader.Id);
                BindPoses(posesAt);
                triangles += DrawSkins(skin => !cull || view.Intersects(skin.Centre, skin.Radius), skinned, instanceBlocks, unlit, tint);
            }
            Rlgl.ActiveTextureSlot(PoseUnit);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableDepthMask();
            Rlgl.EnableColorBlend();
            if (shadows)
            {
                Rlgl.ActiveTextureSlot(ShadowUnit);
                Rlgl.DisableTexture();
                Rlgl.ActiveTextureSlot(0);
            }
            Rlgl.DisableDepthTest();
            Rlgl.SetCullFace(GlSpace.CullBack);
            if (ui != null)
                interfaceSent = ui.Draw(vp, ct.Position, Width, Height);
            if (screenshot != null && frame == frames + WarmUp - 1)
                Raylib.TakeScreenshot(screenshot);
            Raylib.EndDrawing();
            report.FrameEnded(frame, WarmUp);
        }
        Console.WriteLine(report.Summary($"bare raylib, {enemies} enemies, shadows {(shadows ? "on" : "off")}{(cull ? "" : ", no culling")}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {drawCalls} mesh draw calls a frame, {triangles} + {shadowTriangles} triangles, {pieces.Count} pieces, {skins.Count} animals of {kinds.Count} models, " +
            $"interface {interfaceSent} rectangles and texts; peak resident {FrameReport.PeakResidentMegabytes():F0} MB"));
        foreach (Piece piece in pieces)
            Raylib.UnloadMesh(piece.Mesh);
        foreach (int[] kind in kinds)
            Raylib.UnloadMesh(skins[kind[0]].Mesh);
        poses.Dispose();
        map?.Unload();
        Raylib.UnloadShader(depth);
        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        return 0;
    }

    private static void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The game's own window flags, so that both ask the driver for the same kind of surface.
        using IDisposable display = DisplayProbe.Hold(out _, out bool softwareGl);
        ConfigFlags flags = ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        Raylib.SetConfigFlags(softwareGl ? flags : flags | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "Wildborn bare raylib");
    }

    /// <summary>Every shown mesh as pieces (whole, or for a mesh with coarser versions one piece per 50 m column of each
    /// level), and every shown skin as an animal on its model, one upload for the animals that share it.</summary>
    private static (List<Piece>, List<Skin>) Snapshot(Scene scene, Vector3 eye)
    {
        var pieces = new List<Piece>();
        foreach (MeshRenderer r in scene.FindAll<MeshRenderer>())
        {
            if (!r.Enabled || r.Mesh is not { TriangleCount: > 0 } mesh)
                continue;
            Matrix4x4 world = r.Transform.WorldMatrix;
            if (mesh.Coarser == null)
            {
                (RlMesh m, Vector3 min, Vector3 max) = Upload(mesh, null, null);
                (Vector3 c, float radius) = Frustum.BoundingSphere(min, max, world);
                pieces.Add(new Piece(m, world, c, radius, r.Tint, r.Unlit, Vector3.Zero, 0, 0, 0f, float.PositiveInfinity));
                continue;
            }
            Vector3 local = Matrix4x4.Invert(world, out Matrix4x4 inverse) ? Vector3.Transform(eye, inverse) : eye;
            float from = 0f;
            for (EngineMesh? level = mesh; level != null; level = level.Coarser)
            {
                float to = level.Coarser != null ? level.CoarserFrom : float.PositiveInfinity;
                foreach (((int x, int z), List<int> triangles) in Columns(level))
                {
                    (RlMesh m, Vector3 min, Vector3 max) = Upload(level, null, triangles);
                    (Vector3 centre, float radius) = Frustum.BoundingSphere(min, max, world);
                    pieces.Add(new Piece(m, world, centre, radius, r.Tint, r.Unlit, local, x, z, from, to));
                }
                from = to;
            }
        }
        var skins = new List<Skin>();
        var models = new Dictionary<(EngineMesh, string), RlMesh>();
        var scratch = new Matrix4x4[SkinnedMeshRenderer.MaxJoints];
        foreach (SkinnedMeshRenderer r in scene.FindAll<SkinnedMeshRenderer>())
        {
            if (!r.Enabled || r.Mesh is not { TriangleCount: > 0 } mesh)
                continue;
            int n = r.GetJointMatrices(scratch);
            Matrix4x4 world = r.Transform.WorldMatrix;
            // The game's choice of model: the coarser one from its distance on, measured to the bind pose's centre.
            Vector3 bindCentre = Vector3.Transform((mesh.Bounds.Min + mesh.Bounds.Max) * 0.5f, world);
            bool coarse = r.CoarserMesh != null && Vector3.Distance(bindCentre, eye) >= r.CoarserFrom;
            EngineMesh model = coarse ? r.CoarserMesh! : mesh;
            byte[] jointIndices = coarse ? r.CoarserJointIndices : r.JointIndices;
            var key = (model, Convert.ToBase64String(jointIndices));
            if (!models.TryGetValue(key, out RlMesh uploaded))
                models[key] = uploaded = Upload(model, jointIndices, null).Mesh;
            Matrix4x4[] pose = scratch[..n];
            (Vector3 min, Vector3 max) = PosedBounds(model, jointIndices, pose);
            (Vector3 centre, float radius) = Frustum.BoundingSphere(min, max, world);
            skins.Add(new Skin(uploaded, world, centre, radius, r.Tint, r.Unlit, pose));
        }
        return (pieces, skins);
    }

    private static (Vector3, Vector3) PosedBounds(EngineMesh mesh, byte[] joints, Matrix4x4[] pose)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int v = 0; v < mesh.Positions.Length; v++)
        {
            int joint = v < joints.Length ? joints[v] : 0;
            Vector3 posed = joint < pose.Length ? Vector3.Transform(mesh.Positions[v], pose[joint]) : mesh.Positions[v];
            min = Vector3.Min(min, posed);
            max = Vector3.Max(max, posed);
        }
        return (min, max);
    }

    /// <summary>The triangles of <paramref name="mesh"/> by the 50 m column their centre stands in.</summary>
    private static Dictionary<(int, int), List<int>> Columns(EngineMesh mesh)
    {
        var columns = new Dictionary<(int, int), List<int>>();
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            Vector3 c = (mesh.Positions[mesh.Indices[t * 3]] + mesh.Positions[mesh.Indices[t * 3 + 1]] + mesh.Positions[mesh.Indices[t * 3 + 2]]) / 3f;
            (int, int) key = ((int)MathF.Floor(c.X / 50f), (int)MathF.Floor(c.Z / 50f));
            if (!columns.TryGetValue(key, out List<int>? list))
                columns[key] = list = new List<int>();
            list.Add(t);
        }
        return columns;
    }

    /// <summary>One raylib mesh of plain triangles (every corner its own vertex), the joint index in the second texture
    /// coordinate, and its bounds.</summary>
    private static (RlMesh Mesh, Vector3, Vector3) Upload(EngineMesh source, byte[]? joints, List<int>? triangles)
    {
        int count = triangles?.Count ?? source.TriangleCount;
        var mesh = new RlMesh(count * 3, count);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords2();
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int v = 0; v < count * 3; v++)
        {
            int t = triangles?[v / 3] ?? v / 3;
            int s = source.Indices[t * 3 + v % 3];
            Vector3 p = source.Positions[s], n = source.Normals[s];
            EngineColor c = source.Colors[s];
            int joint = joints != null && s < joints.Length ? joints[s] : 0;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            mesh.Vertices[v * 3] = p.X; mesh.Vertices[v * 3 + 1] = p.Y; mesh.Vertices[v * 3 + 2] = p.Z;
            mesh.Normals[v * 3] = n.X; mesh.Normals[v * 3 + 1] = n.Y; mesh.Normals[v * 3 + 2] = n.Z;
            mesh.Colors[v * 4] = ToByte(c.R); mesh.Colors[v * 4 + 1] = ToByte(c.G); mesh.Colors[v * 4 + 2] = ToByte(c.B); mesh.Colors[v * 4 + 3] = ToByte(c.A);
            mesh.TexCoords2[v * 2] = joint;
            mesh.TexCoords2[v * 2 + 1] = 0f;
        }
        Raylib.UploadMesh(ref mesh, false);
        return (mesh, min, max);
    }

    /// <summary>
    /// Adding 0.5 rounds to the nearest step: 0.5 gives 127.5 + 0.5 = 128, while 1.7 is clamped to
    /// 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);
    private static Raylib_cs.Color ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), (byte)255);

    private static void SetVector(int location, Vector2 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec2, 1);
    private static void SetVector(int location, Vector3 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);
    private static void SetVector(int location, Vector4 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec4, 1);
    private static void SetInt(int location, int value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);
    private static void SetFloat(int location, float value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
}

/*
 * Measures what plain raylib costs for a battle's worth of meshes. Main either opens a window for
 * one cleared frame, or lets a BattleRig play headless, has Snapshot flatten the scene into a list
 * of Items, and draws that list until the frame count is reached or the window is closed. Nothing
 * steps the rig after the snapshot, so the same poses, camera and sun are drawn in each frame.
 * OpenWindow has to come before the shader and mesh uploads, which need its graphics context, and
 * CloseWindow after they are unloaded.
 */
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
/// The yardstick for the desktop build's figures: plain raylib with nothing of the game's renderer.
/// </summary>
/// <remarks>
/// <para><c>--startup</c>: opens a window as the game does, draws one cleared frame, says so on stderr as the game
/// does ("First frame drawn.") and quits.</para>
/// <para><c>--enemies N --frames F</c>: plays the same battle as the benchmarks' rig headless, takes a snapshot of
/// every shown mesh (its world matrix, tint and, for a skin, the posed joints) and of the camera and sun, and then
/// draws that snapshot every frame the plain raylib way: one <c>UploadMesh</c> per mesh, one <c>DrawMesh</c> per
/// renderer, the game's own world shader with the same uniforms, no shadows, no culling, no sorting.
/// <c>--screenshot name.png</c> saves the last frame (raylib writes it to the working folder).</para>
/// </remarks>
public static unsafe class Program
{
    /// <summary>
    /// WarmUp frames come on top of those asked for: with --frames 300 the loop draws up to 310 and
    /// the report covers the last 300.
    /// </summary>
    private const int Width = 1280, Height = 720, WarmUp = 10;

    /// <summary>
    /// A rigid mesh has an empty Joints array, which turns skinning off in the draw loop, and null
    /// JointIndices. The indices are read just once, when the mesh is uploaded.
    /// </summary>
    private sealed record Item(EngineMesh Mesh, Matrix4x4 World, EngineColor Tint, bool Unlit, Matrix4x4[] Joints, byte[]? JointIndices);

    public static int Main(string[] args)
    {
        if (args.Contains("--startup"))
        {
            OpenWindow();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.EndDrawing();
            // Written after EndDrawing has swapped the buffers, so whoever times the start by this
            // line counts the frame as well.
            Console.Error.WriteLine("[INFO] First frame drawn.");
            Raylib.CloseWindow();
            return 0;
        }

        // With --frames 0 the warm-up frames are still drawn, and the report says that no frames
        // were measured.
        int enemies = IntArg(args, "--enemies", 30), frames = IntArg(args, "--frames", 300);
        int at = Array.IndexOf(args, "--screenshot");
        string? screenshot = at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
        using var rig = new BattleRig(enemies);
        (List<Item> items, Camera camera, Light sun) = Snapshot(rig.Engine.Scene);
        OpenWindow();

        Shader shader = Raylib.LoadShaderFromMemory(WorldShader.Vertex, WorldShader.Fragment);
        Material material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        // Keyed by object identity, so renderers that share a mesh object share one upload. The
        // joint indices baked into it are those of the first item in the list that uses the mesh.
        var meshes = new Dictionary<EngineMesh, RlMesh>(ReferenceEqualityComparer.Instance);
        foreach (Item item in items)
        {
            if (!meshes.ContainsKey(item.Mesh))
                meshes[item.Mesh] = Upload(item.Mesh, item.JointIndices);
        }
        items.Sort((a, b) => (a.Tint.A < 1f).CompareTo(b.Tint.A < 1f)); // the see-through ones last

        int Loc(string name) => Raylib.GetShaderLocation(shader, name);
        int viewProjection = Loc("viewProjection"), model = Loc("model"), normalMatrix = Loc("normalMatrix"), tint = Loc("tint");
        int unlit = Loc("unlit"), skinned = Loc("skinned"), joints = Loc("joints"), shadowed = Loc("shadowed");
        int lightDirection = Loc("lightDirection"), lightColor = Loc("lightColor"), ambient = Loc("ambientColor");
        int fogColor = Loc("fogColor"), fogRange = Loc("fogRange"), cameraPosition = Loc("cameraPosition");

        Transform ct = camera.Transform;
        // A far plane of exactly 1000 is drawn as 2000; another value, such as 500, is used as it
        // is.
        float far = camera.FarClip == 1000f ? 2000f : camera.FarClip;
        // The view comes first in the product, as System.Numerics multiplies row vectors from the
        // left. The near plane is held at 0.01 or more, because a perspective matrix breaks down
        // at zero.
        Matrix4x4 vp = GlSpace.View(ct.Position, ct.Right, ct.Up, ct.Forward)
                       * GlSpace.Perspective(camera.FieldOfView, Width / (float)Height, MathF.Max(camera.NearClip, 0.01f), far);
        // Normalizing a zero vector would give NaN, so a direction shorter than about a millionth
        // is replaced by straight down.
        Vector3 light = sun.Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY;

        var report = new FrameReport();
        int drawCalls = 0, triangles = 0;
        for (int frame = 0; frame < frames + WarmUp && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(ToRaylib(sun.FogColor));
            // Flushes whatever raylib has queued before the state is changed behind its back
            // through Rlgl; otherwise that batch would be drawn with the depth test and culling
            // set below.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(GlSpace.WorldCullFace);
            // Uniforms go to the program that is bound, so this has to precede the first
            // SetUniform call.
            Rlgl.EnableShader(shader.Id);
            Rlgl.SetUniformMatrix(viewProjection, GlSpace.ToShader(vp));
            SetVector(cameraPosition, ct.Position);
            SetVector(lightDirection, light);
            SetVector(lightColor, Rgb(sun.Color) * sun.Intensity);
            SetVector(ambient, Rgb(sun.Ambient));
            SetVector(fogColor, Rgb(sun.FogColor));
            // A fog range that does not increase is sent as (0, 0).
            SetVector(fogRange, sun.FogEnd > sun.FogStart ? new Vector2(sun.FogStart, sun.FogEnd) : Vector2.Zero);
            SetInt(shadowed, 0);
            // Reset in each frame, so the totals printed at the end are those of one frame and not
            // of the run.
            drawCalls = triangles = 0;
            foreach (Item item in items)
            {
                // DrawMesh unbinds the shader when it finishes, so it is bound again before the
                // next item's uniforms. The frame-wide values set above stay stored in the
                // program.
                Rlgl.EnableShader(shader.Id);
                Rlgl.SetUniformMatrix(model, GlSpace.ToShader(item.World));
                // A world matrix flattened by a zero scale has no inverse; its transpose is sent
                // instead, which for a pure rotation equals the inverse.
                Rlgl.SetUniformMatrix(normalMatrix, Matrix4x4.Invert(item.World, out Matrix4x4 inverse) ? inverse : Matrix4x4.Transpose(item.World));
                SetVector(tint, new Vector4(item.Tint.R, item.Tint.G, item.Tint.B, item.Tint.A));
                SetInt(unlit, item.Unlit ? 1 : 0);
                SetInt(skinned, item.Joints.Length > 0 ? 1 : 0);
                if (item.Joints.Length > 0)
                    Rlgl.SetUniformMatrices(joints, item.Joints);
                RlMesh mesh = meshes[item.Mesh];
                // The placement has already gone in through the model uniform, hence the identity
                // here.
                Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
                drawCalls++;
                triangles += mesh.TriangleCount;
            }
            Rlgl.DisableDepthTest();
            Rlgl.SetCullFace(GlSpace.CullBack);
            // Taken before EndDrawing swaps the finished picture away. If the window is closed
            // early this frame is not reached and no picture is saved.
            if (screenshot != null && frame == frames + WarmUp - 1)
                Raylib.TakeScreenshot(screenshot);
            Raylib.EndDrawing();
            // Called after the swap, so the time of a frame includes any wait for the display that
            // vertical sync imposes.
            report.FrameEnded(frame, WarmUp);
        }
        Console.WriteLine(report.Summary($"bare raylib, {enemies} enemies"));
        Console.WriteLine($"  {drawCalls} draw calls a frame, {triangles} triangles, {meshes.Count} meshes; peak resident {FrameReport.PeakResidentMegabytes():F0} MB");
        // Meshes and shader are released while the graphics context still exists; CloseWindow
        // destroys it.
        foreach (RlMesh mesh in meshes.Values)
            Raylib.UnloadMesh(mesh);
        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        return 0;
    }

    private static void OpenWindow()
    {
        // The log level and the flags are set before InitWindow, which reads the flags as it
        // creates the window and would otherwise log its start-up details.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The game's own window flags, so that both ask the driver for the same kind of surface.
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "Wildborn bare raylib");
    }

    /// <summary>
    /// Leaves out disabled renderers and meshes without triangles, and throws if there is no main
    /// camera or no enabled directional light. Rigid renderers come first in the list, then the
    /// skinned ones.
    /// </summary>
    private static (List<Item>, Camera, Light) Snapshot(Scene scene)
    {
        var items = new List<Item>();
        var scratch = new Matrix4x4[WorldShader.MaxJoints];
        foreach (MeshRenderer r in scene.FindAll<MeshRenderer>())
        {
            if (r.Enabled && r.Mesh is { TriangleCount: > 0 } mesh)
                items.Add(new Item(mesh, r.Transform.WorldMatrix, r.Tint, r.Unlit, Array.Empty<Matrix4x4>(), null));
        }
        foreach (SkinnedMeshRenderer r in scene.FindAll<SkinnedMeshRenderer>())
        {
            if (!r.Enabled || r.Mesh is not { TriangleCount: > 0 } mesh)
                continue;
            int n = r.GetJointMatrices(scratch);
            // The scratch array is overwritten by the next renderer, so each item gets its own
            // copy of the n matrices in use, already converted for the shader.
            items.Add(new Item(mesh, r.Transform.WorldMatrix, r.Tint, r.Unlit, scratch[..n].Select(m => GlSpace.ToShader(m)).ToArray(), r.JointIndices));
        }
        Camera camera = scene.MainCamera ?? throw new InvalidOperationException("The battle has no camera.");
        Light sun = scene.FindAll<Light>().FirstOrDefault(l => l.Enabled && l.Kind == LightKind.Directional)
                    ?? throw new InvalidOperationException("The battle has no sun.");
        return (items, camera, sun);
    }

    /// <summary>One raylib mesh of plain triangles (every corner its own vertex), the joint index in the second texture coordinate.</summary>
    private static RlMesh Upload(EngineMesh source, byte[]? joints)
    {
        int[] indices = source.Indices;
        // One vertex per index: a box of 36 indices becomes 36 vertices and 12 triangles. Without
        // an index buffer, raylib's 16-bit index limit does not apply.
        var mesh = new RlMesh(indices.Length, indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords2();
        for (int v = 0; v < indices.Length; v++)
        {
            int s = indices[v];
            Vector3 p = source.Positions[s], n = source.Normals[s];
            EngineColor c = source.Colors[s];
            mesh.Vertices[v * 3] = p.X; mesh.Vertices[v * 3 + 1] = p.Y; mesh.Vertices[v * 3 + 2] = p.Z;
            mesh.Normals[v * 3] = n.X; mesh.Normals[v * 3 + 1] = n.Y; mesh.Normals[v * 3 + 2] = n.Z;
            mesh.Colors[v * 4] = ToByte(c.R); mesh.Colors[v * 4 + 1] = ToByte(c.G); mesh.Colors[v * 4 + 2] = ToByte(c.B); mesh.Colors[v * 4 + 3] = ToByte(c.A);
            // Looked up by the source vertex s, not by the corner v. Vertices with no entry, and
            // meshes without joints, get joint 0.
            mesh.TexCoords2[v * 2] = joints != null && s < joints.Length ? joints[s] : 0f;
            mesh.TexCoords2[v * 2 + 1] = 0f;
        }
        // Fills in the buffer ids through the ref, so the struct must be returned after this call.
        // The arrays allocated above belong to the mesh until UnloadMesh frees them.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Adding 0.5 rounds to the nearest step: 0.5 gives 127.5 + 0.5 = 128, while 1.7 is clamped to
    /// 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);
    private static Raylib_cs.Color ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), (byte)255);

    /// <summary>
    /// The parameter lives on the stack, so its address can be taken without pinning; it is valid
    /// only for the length of the call.
    /// </summary>
    private static void SetVector(int location, Vector2 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec2, 1);
    private static void SetVector(int location, Vector3 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);
    private static void SetVector(int location, Vector4 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec4, 1);
    private static void SetInt(int location, int value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);

    /// <summary>
    /// NumberStyles.None accepts digits only, so "50" is taken, while "-5", "1,000" or a missing
    /// value quietly gives the fallback.
    /// </summary>
    private static int IntArg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }
}

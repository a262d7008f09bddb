using System.Diagnostics;
using System.Numerics;
using Blockhold.Engine;
using Blockhold.Engine.Rendering;
using Raylib_cs;
using EngineColor = Blockhold.Engine.Rendering.Color;

namespace Blockhold.Desktop.Backend;

/// <summary>
/// Draws the 3D view of the main camera with our own shaders, at the graphics level in force. The world is left-handed (z forward, faces
/// wound clockwise seen from the front); the camera's projection maps it to the screen unmirrored, so a
/// front face stays clockwise on screen and the faces GL calls front (counter-clockwise) are the ones culled.
/// </summary>
internal sealed class RaylibRenderer : IDisposable
{
    private const int CullCounterClockwise = 0; // RL_CULL_FACE_FRONT with GL's counter-clockwise front
    private const int CullClockwise = 1;

    // where the light comes from in the lit shader: high, from the right, behind the viewer's usual spot
    private static readonly Vector3 lightDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.55f));

    private readonly RaylibShaderLibrary shaders;
    private readonly RaylibMeshCache meshes = new();
    private readonly RaylibTextureCache textures;
    private readonly List<RenderItem> visible = new();
    private readonly RaylibViewTarget viewTarget;
    private readonly RaylibOcclusion? occluder;
    private int drawn;

    // the blocks of space terrain is tested in, for leaving out what is hidden: a grid column, cut into layers
    private const float LayerHeight = 16f;
    // frames a block is drawn untested once its meshes showed pixels, or only its box did
    private const int ShowedFrames = 20;
    private const int BoxShowedFrames = 3;
    private readonly List<((int x, int z, int y) key, uint query)> asked = new();
    // what waiting for the test costs, in indices drawn on software GL
    private const long UntestedIndices = 30_000;
    private readonly List<Block> blocks = new();
    private readonly List<List<RenderItem>> blockItems = new();
    private readonly Dictionary<(int x, int z, int y), int> blockOf = new();
    private readonly Dictionary<(int x, int z, int y), long> inSightUntil = new();
    private readonly List<(int x, int z, int y)> expired = new();
    private readonly List<RenderItem> others = new();
    private readonly List<int> testing = new();
    private Bounds[] testBoxes = new Bounds[256];
    private bool[] testShows = new bool[256];
    private long frame;
    private float occlusion = 1f;

    // the time each frame for uploading meshes that are not in view yet
    private const double UploadAheadMs = 1.5;

    // what GL has bound, so a draw like the one before it binds nothing again
    private uint boundProgram;
    private Blockhold.Engine.Rendering.Texture? boundTexture;
    private int boundTextureVersion;
    private bool boundTextureFilter;
    private bool textureKnown;
    private readonly Dictionary<RaylibShaderProgram, GivenUniforms> given = new();

    /// <summary>The values a program last received for a mesh; GL keeps them, so an equal one is not given again.</summary>
    private sealed class GivenUniforms
    {
        public Matrix4x4 Normal;
        public bool HasNormal;
        public Vector4 Color;
        public bool HasColor;
    }

    public RaylibRenderer(RaylibShaderLibrary shaders, RaylibTextureCache textures, Blockhold.Engine.Core.Log log)
    {
        this.shaders = shaders;
        this.textures = textures;
        viewTarget = new RaylibViewTarget(log);
        if (RaylibOcclusion.Pays(GraphicsDriver.Describe())) occluder = RaylibOcclusion.TryCreate(log);
    }

    public int DrawnLastFrame => drawn;

    public int CulledLastFrame { get; private set; }

    public RaylibMeshCache Meshes => meshes;

    /// <summary>
    /// Clears the frame and draws the scene as the main camera sees it, under the runtime's graphics level: at
    /// the window's size, or off-screen at the level's resolution scale (and through the smoothing pass) and then
    /// stretched over the window. Inside BeginDrawing, before the overlay.
    /// </summary>
    public void DrawWorld(Runtime runtime, int width, int height)
    {
        var quality = runtime.Service<RenderQualitySettings>().Active;
        bool smoothEdges = quality.AntiAliasing == AntiAliasing.Fxaa;
        bool offscreen = width > 0 && height > 0 && (quality.ResolutionScale != 1f || smoothEdges);
        if (!offscreen)
        {
            viewTarget.Release();
            DrawScene(runtime, quality, width, height);
            return;
        }
        var (w, h) = quality.ViewSize(width, height);
        // a picture stretched by a whole factor keeps its pixels square and sharp; any other stretch, or the
        // smoothing pass, samples between them
        float stretch = width / (float)w;
        bool smooth = smoothEdges || MathF.Abs(stretch - MathF.Round(stretch)) > 0.01f;
        if (!viewTarget.Begin(w, h, smooth))
        {
            DrawScene(runtime, quality, width, height);
            return;
        }
        DrawScene(runtime, quality, w, h);
        RaylibViewTarget.End();
        viewTarget.Present(width, height, smoothEdges ? shaders.Fxaa : null);
    }

    private void DrawScene(Runtime runtime, RenderQuality quality, int width, int height)
    {
        frame++;
        meshes.BeginFrame();
        var registry = runtime.Service<RenderRegistry>();
        var camera = Camera.Main(runtime);
        var settings = runtime.Scenes.ActiveScene.RenderSettings;
        visible.Clear();
        drawn = 0;
        if (camera is null || width <= 0 || height <= 0)
        {
            Raylib.ClearBackground(ToRaylib(settings.FogColor));
            meshes.Sweep();
            return;
        }
        Raylib.ClearBackground(ToRaylib(camera.ClearColor));

        float aspect = width / (float)height;
        var view = runtime.Service<RenderQualitySettings>().ViewFor(camera, settings);
        var viewProjection = camera.ViewMatrix * view.Projection(camera, aspect);
        DrawSky(settings, camera, width, height);

        // nearest columns first, so the depth test throws away what lies behind before it is shaded
        registry.GatherVisible(Frustum.FromViewProjection(viewProjection), camera.Transform.Position, visible);
        CulledLastFrame = registry.LastCulled;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullCounterClockwise);
        var cameraPosition = camera.Transform.Position;
        var fog = new Vector2(view.FogStart, view.FogEnd);
        occlusion = quality.AmbientOcclusion ? 1f : 0f;
        // the sky and whatever drew before bound their own
        boundProgram = 0;
        textureKnown = false;
        drawn = 0;
        int occluded = occluder is null ? DrawAll(settings, fog, viewProjection, cameraPosition) : DrawUnhidden(camera, settings, fog, viewProjection, cameraPosition);
        CulledLastFrame += occluded;
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.SetCullFace(CullClockwise);
        Rlgl.DisableDepthTest();
        UploadAhead(registry);
        meshes.Sweep();
    }

    /// <summary>
    /// Uploads, for a little time each frame, the meshes that changed or came while out of view, in the order
    /// they came; then a turn of the camera finds them ready instead of uploading hundreds in one frame, and
    /// far terrain lets its arrays go sooner.
    /// </summary>
    private void UploadAhead(RenderRegistry registry)
    {
        if (registry.AwaitingUploadCount == 0) return;
        long until = Stopwatch.GetTimestamp() + (long)(UploadAheadMs * Stopwatch.Frequency / 1000);
        while (Stopwatch.GetTimestamp() < until && registry.TryTakeMeshToUpload(out var mesh)) meshes.Prepare(mesh);
    }

    /// <summary>
    /// The sky goes here, behind everything, once a scene gives its render settings a "Sky" material and the
    /// library has that shader; until then the cleared background is the sky.
    /// </summary>
    // the sky behind the world: its tint at the horizon, deepening toward the top of the view
    private static void DrawSky(RenderSettings settings, Camera camera, int width, int height)
    {
        if (settings.SkyMaterial is not { } sky || !sky.HasColor("_SkyTint")) return;
        var tint = sky.GetColor("_SkyTint");
        var deep = new Blockhold.Engine.Rendering.Color(tint.R * 0.45f, tint.G * 0.55f, tint.B * 0.75f, 1f);
        Raylib.ClearBackground(ToRaylib(tint with { A = 1f }));
        // where the horizon crosses the view: above the middle when looking down, below it when looking up
        float down = MathF.Asin(Math.Clamp(-camera.Transform.Forward.Y, -1f, 1f));
        float half = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float horizon = height * 0.5f - MathF.Tan(down) / half * height * 0.5f;
        if (horizon <= 0) return;
        int h = (int)MathF.Min(horizon, height);
        Raylib.DrawRectangleGradientV(0, 0, width, h, ToRaylib(deep), ToRaylib(tint with { A = 1f }));
        Rlgl.DrawRenderBatchActive();
    }

    private int DrawAll(RenderSettings settings, Vector2 fog, Matrix4x4 viewProjection, Vector3 cameraPosition)
    {
        foreach (var item in visible) DrawOne(item, settings, fog, viewProjection, cameraPosition);
        return 0;
    }

    private void DrawOne(in RenderItem item, RenderSettings settings, Vector2 fog, Matrix4x4 viewProjection, Vector3 cameraPosition)
    {
        drawn++;
        Draw(item, meshes.Prepare(item.Mesh), settings, fog, viewProjection, cameraPosition);
    }

    /// <summary>
    /// Draws the view leaving out terrain hidden behind nearer terrain, tested a block of space at a time (a
    /// grid column of the registry, cut into layers): a GL query costs software GL about as much as a few dozen
    /// small meshes, so it is asked of a block, not of each mesh. Blocks found in sight lately are drawn first,
    /// nearest first, untested; the boxes of the others are then tested against that depth and their meshes
    /// drawn when some part of a box would show (a mesh inside a box that shows nothing can show nothing
    /// either). A block whose box showed is drawn untested for a few frames and one whose meshes showed pixels
    /// for longer; then it is drawn once more asking whether it shows any pixel, and the answer, read the next
    /// frame, keeps it in sight or sends it back to the box test. When what waits for the test is little, it
    /// is drawn untested, as waiting for the test would cost more. Everything else
    /// (figures, vehicles, items) follows in its own order. Returns how many meshes were left out.
    /// </summary>
    private int DrawUnhidden(Camera camera, RenderSettings settings, Vector2 fog, Matrix4x4 viewProjection, Vector3 cameraPosition)
    {
        // last frame's answers for the blocks whose while was up: that frame was shown, so they are in
        foreach (var (key, query) in asked)
        {
            if (occluder!.Answer(query)) inSightUntil[key] = frame + Staggered(key, ShowedFrames);
            else inSightUntil.Remove(key);
        }
        asked.Clear();

        blocks.Clear();
        blockOf.Clear();
        others.Clear();
        foreach (var item in visible)
        {
            if (item.Material.Shader != "Atlas")
            {
                others.Add(item);
                continue;
            }
            var box = item.Mesh.Bounds.Transformed(item.LocalToWorld);
            var c = box.Center;
            var key = ((int)MathF.Floor(c.X / RenderRegistry.CellSize), (int)MathF.Floor(c.Z / RenderRegistry.CellSize), (int)MathF.Floor(c.Y / LayerHeight));
            if (!blockOf.TryGetValue(key, out int b))
            {
                b = blocks.Count;
                blockOf[key] = b;
                if (b == blockItems.Count) blockItems.Add(new List<RenderItem>());
                blockItems[b].Clear();
                blocks.Add(new Block(key));
            }
            blockItems[b].Add(item);
            var block = blocks[b];
            block.Bounds = block.Bounds.IsEmpty ? box : new Bounds(Vector3.Min(block.Bounds.Min, box.Min), Vector3.Max(block.Bounds.Max, box.Max));
            block.Indices += item.Mesh.IndexCount;
            blocks[b] = block;
        }

        testing.Clear();
        long waiting = 0;
        for (int b = 0; b < blocks.Count; b++)
        {
            if (inSightUntil.TryGetValue(blocks[b].Key, out long until))
            {
                // in sight lately: drawn at once; once its while is up, asked again whether it shows any pixel
                if (until >= frame) DrawBlock(b, settings, fog, viewProjection, cameraPosition);
                else
                {
                    uint query = occluder!.Ask();
                    asked.Add((blocks[b].Key, query));
                    DrawBlock(b, settings, fog, viewProjection, cameraPosition);
                    occluder.EndAsking();
                    inSightUntil[blocks[b].Key] = long.MaxValue;
                }
            }
            else
            {
                testing.Add(b);
                waiting += blocks[b].Indices;
            }
        }
        int hidden = 0;
        if (waiting < UntestedIndices)
        {
            foreach (int b in testing) Seen(b, settings, fog, viewProjection, cameraPosition);
        }
        else
        {
            if (testBoxes.Length < testing.Count)
            {
                testBoxes = new Bounds[testing.Count * 2];
                testShows = new bool[testing.Count * 2];
            }
            for (int i = 0; i < testing.Count; i++) testBoxes[i] = blocks[testing[i]].Bounds;
            occluder!.TestBoxes(testBoxes.AsSpan(0, testing.Count), viewProjection, cameraPosition, camera.NearClip, testShows);
            boundProgram = 0;
            for (int i = 0; i < testing.Count; i++)
            {
                if (testShows[i]) Seen(testing[i], settings, fog, viewProjection, cameraPosition);
                else
                {
                    inSightUntil.Remove(blocks[testing[i]].Key);
                    hidden += blockItems[testing[i]].Count;
                }
            }
        }
        foreach (var item in others) DrawOne(item, settings, fog, viewProjection, cameraPosition);
        // blocks long out of view are forgotten (an asked one waits for its answer)
        if (frame % 120 == 0)
        {
            expired.Clear();
            foreach (var (key, until) in inSightUntil)
            {
                if (until < frame) expired.Add(key);
            }
            foreach (var key in expired) inSightUntil.Remove(key);
        }
        return hidden;
    }

    // a block whose box showed: drawn, and soon asked whether its meshes show pixels themselves
    private void Seen(int b, RenderSettings settings, Vector2 fog, Matrix4x4 viewProjection, Vector3 cameraPosition)
    {
        inSightUntil[blocks[b].Key] = frame + Staggered(blocks[b].Key, BoxShowedFrames);
        DrawBlock(b, settings, fog, viewProjection, cameraPosition);
    }

    // a while of some frames, and up to as many again by the block, so blocks do not all come up in one frame
    private static long Staggered((int x, int z, int y) key, int frames) => frames + (uint)(key.x * 73856093 ^ key.z * 19349663 ^ key.y * 83492791) % (uint)frames;

    private void DrawBlock(int b, RenderSettings settings, Vector2 fog, Matrix4x4 viewProjection, Vector3 cameraPosition)
    {
        foreach (var item in blockItems[b]) DrawOne(item, settings, fog, viewProjection, cameraPosition);
    }

    private record struct Block((int x, int z, int y) Key)
    {
        public Bounds Bounds = Bounds.Empty;
        public long Indices;
    }

    private void Draw(in RenderItem item, RaylibMeshHandle mesh, RenderSettings settings, Vector2 fog, Matrix4x4 viewProjection, Vector3 cameraPosition)
    {
        var program = shaders.For(item.Material.Shader);

        if (program.Id != boundProgram)
        {
            Rlgl.EnableShader(program.Id);
            boundProgram = program.Id;
        }
        if (!given.TryGetValue(program, out var last))
        {
            last = new GivenUniforms();
            given[program] = last;
        }
        if (program.FrameSet != frame)
        {
            program.FrameSet = frame;
            var ambient = settings.AmbientColor;
            RaylibShaderProgram.SetVector(program.Ambient, new Vector3(ambient.R, ambient.G, ambient.B));
            RaylibShaderProgram.SetVector(program.CameraPosition, cameraPosition);
            RaylibShaderProgram.SetVector(program.FogColor, settings.FogColor.ToVector4());
            RaylibShaderProgram.SetVector(program.FogRange, fog);
            SetEdgeFog(program, settings);
            RaylibShaderProgram.SetFloat(program.Occlusion, occlusion);
            RaylibShaderProgram.SetVector(program.LightDirection, lightDirection);
            RaylibShaderProgram.SetInt(program.Texture, 0);
        }
        var model = item.LocalToWorld;
        RaylibShaderProgram.SetMatrix(program.Mvp, model * viewProjection);
        RaylibShaderProgram.SetMatrix(program.Model, model);
        // terrain is only moved, never turned or scaled: its inverse is the move back, its normals stay as they are
        bool moveOnly = model.M11 == 1 && model.M22 == 1 && model.M33 == 1 && model.M12 == 0 && model.M13 == 0 &&
                        model.M21 == 0 && model.M23 == 0 && model.M31 == 0 && model.M32 == 0;
        Matrix4x4 inverse;
        bool inverted;
        if (moveOnly)
        {
            inverse = Matrix4x4.CreateTranslation(-model.Translation);
            inverted = true;
        }
        else
        {
            inverted = Matrix4x4.Invert(model, out inverse);
        }
        if (program.Normal >= 0)
        {
            // normals follow the inverse transpose, so a squashed chunk still shades its sides as sides; only its
            // turning part is read, so the move is left out and most meshes share one matrix that is given once
            var normal = moveOnly ? Matrix4x4.Identity : inverted ? Matrix4x4.Transpose(inverse) : model;
            normal.M14 = normal.M24 = normal.M34 = 0;
            normal.M41 = normal.M42 = normal.M43 = 0;
            if (!last.HasNormal || normal != last.Normal)
            {
                RaylibShaderProgram.SetMatrix(program.Normal, normal);
                last.Normal = normal;
                last.HasNormal = true;
            }
        }
        var color = (item.Material.Color * item.Renderer.Tint).ToVector4();
        if (!last.HasColor || color != last.Color)
        {
            RaylibShaderProgram.SetVector(program.Color, color);
            last.Color = color;
            last.HasColor = true;
        }

        var texture = item.Material.MainTexture;
        if (!textureKnown || !ReferenceEquals(texture, boundTexture) || texture is not null && (texture.Version != boundTextureVersion || texture.PointFilter != boundTextureFilter))
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture is not null ? textures.Get(texture).Id : Rlgl.GetTextureIdDefault());
            boundTexture = texture;
            boundTextureVersion = texture?.Version ?? 0;
            boundTextureFilter = texture?.PointFilter ?? false;
            textureKnown = true;
        }
        Rlgl.EnableVertexArray(mesh.Vao);
        if (!inverted || (!moveOnly && inverse.GetDeterminant() <= 0))
        {
            // flattened or mirrored: which sides face the camera cannot be told from its place
            DrawRange(0, mesh.IndexCount);
            return;
        }
        // the camera in the mesh's own space; a side is left out when the camera is behind all its faces
        var eye = moveOnly ? cameraPosition - model.Translation : Vector3.Transform(cameraPosition, inverse);
        int runStart = 0, runEnd = 0;
        for (int g = 0; g < MeshSides.Groups; g++)
        {
            int count = mesh.GroupCount[g];
            if (count == 0 || !MeshSides.MaySee(eye, g, mesh.GroupPlane[g])) continue;
            int start = mesh.GroupStart[g];
            if (start != runEnd)
            {
                DrawRange(runStart, runEnd - runStart);
                runStart = start;
            }
            runEnd = start + count;
        }
        DrawRange(runStart, runEnd - runStart);
    }

    // the world's ground as x and z from and to; a width of 0 turns the edge fog off
    private static void SetEdgeFog(RaylibShaderProgram program, RenderSettings settings)
    {
        if (settings.FogBounds is { } b && settings.EdgeFogWidth > 0)
        {
            RaylibShaderProgram.SetVector(program.EdgeFog, new Vector4(b.Min.X, b.Min.Z, b.Max.X, b.Max.Z));
            RaylibShaderProgram.SetFloat(program.EdgeFogWidth, settings.EdgeFogWidth);
        }
        else
        {
            RaylibShaderProgram.SetFloat(program.EdgeFogWidth, 0f);
        }
    }

    private static unsafe void DrawRange(int start, int count)
    {
        // the offset is in indices; Raylib's element draw takes 16-bit indices
        if (count > 0) Rlgl.DrawVertexArrayElements(start, count, null);
    }

    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        viewTarget.Dispose();
        occluder?.Dispose();
        meshes.Dispose();
    }
}

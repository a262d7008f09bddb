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
    }

    public int DrawnLastFrame => visible.Count;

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
        foreach (var item in visible) Draw(item, settings, fog, viewProjection, cameraPosition);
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

    private void Draw(in RenderItem item, RenderSettings settings, Vector2 fog, Matrix4x4 viewProjection, Vector3 cameraPosition)
    {
        var program = shaders.For(item.Material.Shader);
        var mesh = meshes.Prepare(item.Mesh);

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
        meshes.Dispose();
    }
}

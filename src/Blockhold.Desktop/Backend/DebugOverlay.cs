using System.Globalization;
using System.Numerics;
using Blockhold.Engine;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Ui;
using Blockhold.Game.Voxels;

namespace Blockhold.Desktop.Backend;

/// <summary>
/// F3: what a player reporting a problem (or a developer chasing one) wants to read over the game — frames per
/// second and the frame's time, where the view is, the chunk, the way it faces, the block in view, the view
/// distance, how many meshes were drawn and culled, memory. Added to the overlay after the interface, so it lies
/// on top, and it stays when F1 hides the interface.
/// </summary>
internal sealed class DebugOverlay
{
    private const float FontSize = 17f;
    private const float LineHeight = 22f;
    private const float Margin = 10f;
    private const double AverageOver = 0.5;

    private static readonly Color Ink = new(0.97f, 0.97f, 0.97f);
    private static readonly Color Backing = new(0.02f, 0.03f, 0.05f, 0.86f);
    private static readonly string[] Compass = ["north", "north-east", "east", "south-east", "south", "south-west", "west", "north-west"];

    private readonly List<string> lines = new();
    private double windowStart = double.NaN;
    private int windowFrames;
    private double windowStepMs, windowRenderMs;
    private double fps, frameMs, stepMs, renderMs;

    public bool Shown { get; private set; }

    public void Toggle() => Shown = !Shown;

    /// <summary>One frame's costs: its wall-clock time since the last, the runtime's step and the drawing, in ms.</summary>
    public void Measure(double now, double stepMilliseconds, double renderMilliseconds)
    {
        if (double.IsNaN(windowStart)) windowStart = now;
        windowFrames++;
        windowStepMs += stepMilliseconds;
        windowRenderMs += renderMilliseconds;
        double span = now - windowStart;
        if (span < AverageOver) return;
        // figures over half a second read steadily; one frame's would flicker
        fps = windowFrames / span;
        frameMs = span * 1000 / windowFrames;
        stepMs = windowStepMs / windowFrames;
        renderMs = windowRenderMs / windowFrames;
        windowStart = now;
        windowFrames = 0;
        windowStepMs = windowRenderMs = 0;
    }

    /// <summary>Adds the panel to the overlay of this frame; <paramref name="top"/> is where it may start.</summary>
    public void Add(Runtime runtime, int drawn, int culled, float top)
    {
        if (!Shown) return;
        Describe(runtime, drawn, culled, lines);
        float scale = Math.Clamp(runtime.Service<UiSystem>().UiScale, 0.75f, 2f);
        float size = FontSize * scale, height = LineHeight * scale;
        var font = runtime.Service<FontService>().Metrics;
        float width = 0;
        foreach (var line in lines) width = MathF.Max(width, font.MeasureWidth(line, size));
        var list = runtime.Overlay;
        list.AddRect(new RectF(Margin, top, width + 2 * Margin, lines.Count * height + Margin), Backing);
        for (int i = 0; i < lines.Count; i++)
        {
            list.AddText(new RectF(2 * Margin, top + Margin * 0.5f + i * height, width, height), lines[i], size, Ink, new Vector2(-1, 0));
        }
    }

    /// <summary>The panel's lines for this frame.</summary>
    public void Describe(Runtime runtime, int drawn, int culled, List<string> into)
    {
        var inv = CultureInfo.InvariantCulture;
        into.Clear();
        into.Add($"{CommandLine.Program} {BuildInfo.ShortVersion}  ·  F3 hides this");
        into.Add(string.Format(inv, "{0:0} fps  ·  frame {1:0.0} ms (game {2:0.0} ms, drawing {3:0.0} ms)", fps, frameMs, stepMs, renderMs));
        var camera = Camera.Main(runtime);
        if (camera is not null)
        {
            var p = camera.Transform.Position;
            var origin = new Vector3(Chunk(p.X), Chunk(p.Y), Chunk(p.Z));
            into.Add(string.Format(inv, "Position {0:0.00}, {1:0.00}, {2:0.00}  ·  chunk {3}", p.X, p.Y, p.Z, World.BuildChunkName(origin)));
            var f = camera.Transform.Forward;
            double yaw = (Math.Atan2(f.X, f.Z) * 180 / Math.PI + 360) % 360;
            double pitch = Math.Asin(Math.Clamp(f.Y, -1f, 1f)) * 180 / Math.PI;
            into.Add(string.Format(inv, "Facing {0} ({1:0}°, looking {2} {3:0}°)", Compass[(int)Math.Round(yaw / 45) % 8], yaw, pitch >= 0 ? "up" : "down", Math.Abs(pitch)));
            into.Add(BlockInView(camera));
        }
        else into.Add("No camera in the scene");
        var settings = runtime.Service<RenderQualitySettings>();
        var quality = settings.Active;
        // an endless world streams and shows the distance chosen (or its default), not the graphics level's own
        float distance = runtime.Service<WorldShape>().IsEndless ? WorldShape.ViewDistanceOf(settings) : quality.ViewDistance;
        into.Add(string.Format(inv, "View distance {0:0} blocks  ·  graphics {1}", distance, quality.Name));
        into.Add(string.Format(inv, "Meshes drawn {0}, culled {1} (out of view)", drawn, culled));
        into.Add(string.Format(inv, "Memory: {0:0} MB managed, {1:0} MB in all", GC.GetTotalMemory(false) / 1048576.0, Environment.WorkingSet / 1048576.0));
    }

    private static float Chunk(float v) => MathF.Floor(v / World.chunkSize) * World.chunkSize;

    // the same ray the block interaction strikes along
    private static string BlockInView(Camera camera)
    {
        var t = camera.Transform;
        if (!PhysicsSpace.Raycast(t.Position, t.Forward, 1000f, out var hit)) return "Looking at the sky";
        if (World.chunks is not { } chunks || !chunks.ContainsKey(hit.Collider.SceneObject.Name))
        {
            return string.Format(CultureInfo.InvariantCulture, "Looking at {0}, {1:0.0} away", hit.Collider.SceneObject.Name, hit.Distance);
        }
        var inside = hit.Point - hit.Normal * 0.5f;
        var cell = new Vector3(MathF.Round(inside.X), MathF.Round(inside.Y), MathF.Round(inside.Z));
        string kind = World.instance?.GetWorldBlock(cell)?.bType.ToString() ?? "a block";
        return string.Format(CultureInfo.InvariantCulture, "Looking at {0} at {1:0}, {2:0}, {3:0}, {4:0.0} away", kind, cell.X, cell.Y, cell.Z, hit.Distance);
    }
}

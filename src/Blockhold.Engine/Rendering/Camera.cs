using System.Numerics;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Rendering;

/// <summary>A view into the scene. The enabled camera with the highest <see cref="Depth"/> is the one drawn.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 70f;

    public float NearClip { get; set; } = 0.05f;

    public float FarClip { get; set; } = 500f;

    public float Depth { get; set; }

    public Color ClearColor { get; set; } = new(0.55f, 0.75f, 0.95f);

    public float Aspect => Runtime.ScreenSize.Y > 0 ? Runtime.ScreenSize.X / Runtime.ScreenSize.Y : 16f / 9f;

    /// <summary>The camera drawn this frame, or nothing when no camera is enabled.</summary>
    public static Camera? Main(Runtime runtime)
    {
        // the enabled cameras list themselves, so a frame needs no walk over every object of the scene
        var scene = runtime.Scenes.ActiveScene;
        Camera? best = null;
        bool tie = false;
        foreach (var c in runtime.Service<LiveCameras>().Cameras)
        {
            if (!c.IsActiveAndEnabled || c.SceneObject.Scene != scene) continue;
            if (best is null || c.Depth > best.Depth)
            {
                best = c;
                tie = false;
            }
            else if (c.Depth == best.Depth)
            {
                tie = true;
            }
        }
        return tie ? FirstDeepest(runtime) : best;
    }

    // of cameras as deep as each other, the first in the scene's order is drawn
    private static Camera? FirstDeepest(Runtime runtime)
    {
        Camera? best = null;
        foreach (var c in runtime.FindAll<Camera>())
        {
            if (!c.IsActiveAndEnabled) continue;
            if (best is null || c.Depth > best.Depth) best = c;
        }
        return best;
    }

    protected internal override void OnEnable() => Runtime.Service<LiveCameras>().Cameras.Add(this);

    protected internal override void OnDisable() => Runtime.Service<LiveCameras>().Cameras.Remove(this);

    private sealed class LiveCameras
    {
        public readonly List<Camera> Cameras = new();
    }

    /// <summary>World to view: x right, y up, z forward from the camera, as the world itself is laid out.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>
    /// View to clip for a left-handed view (z forward), depth from -1 at the near plane to 1 at the far one, so
    /// the world reaches the screen unmirrored: what lies to the camera's right is drawn on the right.
    /// </summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float f = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        float n = NearClip, fa = FarClip;
        if (!(aspect > 0)) aspect = 16f / 9f;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (fa + n) / (fa - n), 1,
            0, 0, -2f * fa * n / (fa - n), 0);
    }

    /// <summary>The view volume at an aspect ratio, for culling.</summary>
    public Frustum Frustum(float aspect) => Rendering.Frustum.FromViewProjection(ViewMatrix * ProjectionMatrix(aspect));

    /// <summary>A ray from the camera through a point of the screen (pixels from the top left).</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        var size = Runtime.ScreenSize;
        float nx = size.X > 0 ? screen.X / size.X * 2 - 1 : 0;
        float ny = size.Y > 0 ? 1 - screen.Y / size.Y * 2 : 0;
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var local = new Vector3(nx * tan * Aspect, ny * tan, 1);
        return (Transform.Position, Vector3.Normalize(Transform.TransformDirection(local)));
    }
}

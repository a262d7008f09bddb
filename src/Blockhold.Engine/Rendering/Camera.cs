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
        Camera? best = null;
        foreach (var c in runtime.FindAll<Camera>())
        {
            if (!c.IsActiveAndEnabled) continue;
            if (best is null || c.Depth > best.Depth) best = c;
        }
        return best;
    }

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

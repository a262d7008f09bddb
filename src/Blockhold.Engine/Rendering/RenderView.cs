using System.Numerics;

namespace Blockhold.Engine.Rendering;

/// <summary>How far a camera draws and where its fog lies under the active graphics level.</summary>
public readonly record struct RenderView(float FarClip, float FogStart, float FogEnd)
{
    /// <summary>The camera's projection with this view's far clip in place of its own.</summary>
    public Matrix4x4 Projection(Camera camera, float aspect)
    {
        var m = camera.ProjectionMatrix(aspect);
        float n = camera.NearClip, f = FarClip;
        if (!(f > n)) return m;
        // only the depth terms depend on the far clip
        m.M33 = (f + n) / (f - n);
        m.M43 = -2f * f * n / (f - n);
        return m;
    }
}

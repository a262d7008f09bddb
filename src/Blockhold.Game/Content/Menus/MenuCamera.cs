using System.Numerics;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.Content.Menus;

/// <summary>Circles the menu's island slowly, looking at its middle; on unscaled time, so it turns whatever the time scale.</summary>
public sealed class MenuCamera : Component
{
    public Vector3 pivot = new(0, 4, 0);
    public float radius = 30f;
    public float height = 8f;
    public float degreesPerSecond = 4f;
    public float angle = 200f;

    /// <summary>How far the view looks past the island's left, so the island stands to the right of the menu's buttons.</summary>
    public float shift = 9f;

    protected override void OnFirstFrame() => Place();

    protected override void OnLateFrameStep()
    {
        angle = Rotations.Wrap(angle + degreesPerSecond * Time.UnscaledDeltaTime);
        Place();
    }

    private void Place()
    {
        float a = angle * MathF.PI / 180f;
        var at = pivot + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        Transform.Position = at;
        var forward = Vector3.Normalize(pivot - at);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        Transform.LookAt(pivot - right * shift);
    }
}

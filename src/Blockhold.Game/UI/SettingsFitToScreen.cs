using System.Numerics;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;

namespace Blockhold.Game.UI;

/// <summary>
/// Shrinks a panel that would not fit its parent (a narrow window, a large interface size), so every setting,
/// the interface size slider among them, stays within reach. It never grows a panel past its own size.
/// </summary>
public sealed class SettingsFitToScreen : Component
{
    /// <summary>Room kept free around the panel, in the parent's reference pixels.</summary>
    public float margin = 24f;

    protected override void OnLateFrameStep()
    {
        var rect = GetComponent<RectTransform>();
        var parent = rect?.ParentRect;
        if (rect is null || parent is null) return;
        var size = rect.SizeDelta;
        var room = parent.Size - new Vector2(2 * margin);
        if (size.X <= 0 || size.Y <= 0) return;
        float scale = Math.Clamp(MathF.Min(room.X / size.X, room.Y / size.Y), 0.1f, 1f);
        if (MathF.Abs(rect.LocalScale.X - scale) > 0.001f) rect.LocalScale = new Vector3(scale, scale, 1);
    }
}

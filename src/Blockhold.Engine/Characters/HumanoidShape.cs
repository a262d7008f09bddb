using Blockhold.Engine.Rendering;

namespace Blockhold.Engine.Characters;

/// <summary>Proportions (world units) and colours of a blocky humanoid; the feet stand at the origin, the face looks along +z.</summary>
public sealed record HumanoidShape
{
    public float LegLength { get; init; } = 0.75f;
    public float LegWidth { get; init; } = 0.25f;
    public float TorsoHeight { get; init; } = 0.75f;
    public float TorsoWidth { get; init; } = 0.5f;
    public float TorsoDepth { get; init; } = 0.25f;
    public float HeadSize { get; init; } = 0.5f;
    public float ArmLength { get; init; } = 0.75f;
    public float ArmWidth { get; init; } = 0.25f;

    public Color Skin { get; init; } = new(0.86f, 0.68f, 0.55f);
    public Color Shirt { get; init; } = new(0.2f, 0.45f, 0.75f);
    public Color Trousers { get; init; } = new(0.25f, 0.25f, 0.45f);
    public Color Eyes { get; init; } = new(0.1f, 0.1f, 0.1f);

    /// <summary>Eyes that shine in their own colour whatever the light, so the figure reads in the dark.</summary>
    public bool GlowingEyes { get; init; }

    /// <summary>From the soles to the top of the head.</summary>
    public float Height => LegLength + TorsoHeight + HeadSize;

    /// <summary>Widest extent across, arms included.</summary>
    public float Width => TorsoWidth + 2 * ArmWidth;

    /// <summary>Deepest extent front to back: the head, the torso or a limb, whichever is thickest.</summary>
    public float Depth => MathF.Max(MathF.Max(TorsoDepth, HeadSize), MathF.Max(ArmWidth, LegWidth));
}

using System.Numerics;
using Blockhold.Engine.Audio;
using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.UI;

/// <summary>
/// A named panel. It is never switched off to hide it: the UI manager slides it in from <see cref="startPos"/>
/// to <see cref="homePos"/> to show it and out to <see cref="endPos"/> to hide it, where it waits, still active,
/// for its next show. Positions are layout units of the parent rectangle; with the defaults a panel enters
/// from 2000 to the left and leaves 2000 to the right. A panel anchored at its parent's centre keeps the jump
/// of a show and the slide on the same point.
/// </summary>
public sealed class UIElement : Component
{
    public string elementName = "";

    /// <summary>Played by the manager when the panel is shown; a panel without one shows silently.</summary>
    public AudioClip? onAppearClip;

    /// <summary>A panel with buttons: while it is shown the pointer stays free for them, whatever the view under it does.</summary>
    public bool needsPointer;

    public Vector2 startPos = new(-2000, 0);

    public Vector2 homePos = Vector2.Zero;

    public Vector2 endPos = new(2000, 0);

    // a panel that starts on screen is marked shown where it is built; from then on only the manager changes it
    private bool isHidden = true;

    /// <summary>Runs as a show slide starts, after the jump to <see cref="startPos"/>.</summary>
    public EventList OnShow { get; } = new();

    /// <summary>Runs as a hide slide starts.</summary>
    public EventList OnHide { get; } = new();

    public string ElementName => elementName;

    public bool IsHidden { get => isHidden; set => isHidden = value; }

    public override string ToString() => $"UIElement '{elementName}' ({(isHidden ? "hidden" : "shown")})";
}

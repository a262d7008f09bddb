using Blockhold.Engine;
using Blockhold.Engine.Core;
using Blockhold.Engine.Rendering;

namespace Blockhold.Game.UI;

/// <summary>
/// How far the player sees in this run (<c>runtime.Service&lt;ViewDistanceChoice&gt;()</c>): a distance given for
/// the run alone (the command line's), else the one stored in the settings, else none, and then the graphics
/// level's own view holds. <see cref="Apply"/> puts it into <see cref="RenderQualitySettings.ViewDistance"/>.
/// </summary>
public sealed class ViewDistanceChoice : IRuntimeService
{
    private Runtime runtime = null!;

    public void Attach(Runtime runtime) => this.runtime = runtime;

    /// <summary>Given for this run alone, in blocks: it wins over the stored choice and is never stored.</summary>
    public int? ForThisRun { get; set; }

    /// <summary>The distance in force, in blocks; null while none is chosen.</summary>
    public int? InForce => ForThisRun ?? DataManager.Instance.ViewDistance;

    public void Apply() => runtime.Service<RenderQualitySettings>().ViewDistance = InForce;

    /// <summary>The player moved the slider: stored, and in force from now on, also over a distance given for the run.</summary>
    public void Choose(int blocks)
    {
        ForThisRun = null;
        DataManager.Instance.ViewDistance = blocks;
        Apply();
    }
}

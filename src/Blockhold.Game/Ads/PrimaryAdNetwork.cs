using Blockhold.Engine;
using Blockhold.Engine.Core;

namespace Blockhold.Game.Ads;

/// <summary>
/// The runtime's primary ad network (<c>runtime.Service&lt;PrimaryAdNetwork&gt;()</c>): our own stand-in unless
/// the executable puts another client in its place.
/// </summary>
public sealed class PrimaryAdNetwork : IRuntimeService
{
    private Runtime runtime = null!;
    private IAdNetwork? client;

    public void Attach(Runtime runtime) => this.runtime = runtime;

    public IAdNetwork Client
    {
        get => client ??= new StandInAdNetwork(runtime);
        set => client = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The stand-in, when that is the client in use.</summary>
    public StandInAdNetwork? StandIn => Client as StandInAdNetwork;
}

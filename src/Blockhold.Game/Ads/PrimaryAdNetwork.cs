using Blockhold.Engine;
using Blockhold.Engine.Core;

namespace Blockhold.Game.Ads;

/// <summary>
/// The runtime's primary ad network (<c>runtime.Service&lt;PrimaryAdNetwork&gt;()</c>): our own stand-in unless
/// the executable puts another client in its place. The stand-in draws its adverts with <see cref="StandInAdScreen"/>.
/// </summary>
public sealed class PrimaryAdNetwork : IRuntimeService
{
    private Runtime runtime = null!;
    private IAdNetwork? client;

    public void Attach(Runtime runtime) => this.runtime = runtime;

    public IAdNetwork Client
    {
        get
        {
            if (client is null)
            {
                var standIn = new StandInAdNetwork(runtime);
                StandInAdScreen.Attach(standIn, runtime);
                client = standIn;
            }
            return client;
        }
        set => client = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The stand-in, when that is the client in use.</summary>
    public StandInAdNetwork? StandIn => Client as StandInAdNetwork;
}

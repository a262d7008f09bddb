namespace Blockhold.Desktop;

/// <summary>What the command line asked for; unset values mean the player's defaults.</summary>
internal sealed class CommandLineOptions
{
    public bool Headless { get; set; }

    /// <summary>Quit after this many seconds of loop time.</summary>
    public double? Seconds { get; set; }

    public string? DataDir { get; set; }

    public int? Seed { get; set; }

    public string? Screenshot { get; set; }

    public string? Report { get; set; }

    public string? InputScript { get; set; }

    /// <summary>The game mode to start straight into, skipping the menu ("free").</summary>
    public string? Mode { get; set; }
}

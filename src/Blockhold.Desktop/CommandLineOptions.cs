namespace Blockhold.Desktop;

/// <summary>What the command line asked for; unset values mean the player's defaults.</summary>
internal sealed class CommandLineOptions
{
    public bool Headless { get; set; }

    /// <summary>Print the version and stop.</summary>
    public bool ShowVersion { get; set; }

    /// <summary>Quit after this many seconds of loop time.</summary>
    public double? Seconds { get; set; }

    public string? DataDir { get; set; }

    public int? Seed { get; set; }

    public string? Screenshot { get; set; }

    public string? Report { get; set; }

    public string? InputScript { get; set; }

    /// <summary>A recording made with F9, played again with its own seed, mode and frames.</summary>
    public string? Replay { get; set; }

    /// <summary>The game mode to start straight into, skipping the menu ("free", "survival" or "object").</summary>
    public string? Mode { get; set; }

    /// <summary>Start the game scene with the level designer's flying camera, in free building.</summary>
    public bool Designer { get; set; }

    /// <summary>The one folder chunk files are read from and saved to, in place of the saved and the shipped ones.</summary>
    public string? LevelDir { get; set; }

    /// <summary>The name of the world to play, made when there is none of that name.</summary>
    public string? World { get; set; }

    /// <summary>The seed of the world <see cref="World"/> makes; refused for a world that exists.</summary>
    public int? WorldSeed { get; set; }

    /// <summary>The kind of the world <see cref="World"/> makes; a world that exists keeps its own.</summary>
    public Blockhold.Game.Voxels.WorldKind? WorldKind { get; set; }

    /// <summary>How far to see and stream this run, in blocks, in place of the setting; never stored.</summary>
    public int? ViewDistance { get; set; }

    /// <summary>The address of the advert configuration document.</summary>
    public string? AdsConfig { get; set; }

    /// <summary>Serve the shipped sample advert configuration on the loopback and use it.</summary>
    public bool AdsDemo { get; set; }
}

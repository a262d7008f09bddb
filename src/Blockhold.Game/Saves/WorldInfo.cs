using Blockhold.Game.Voxels;

namespace Blockhold.Game.Saves;

/// <summary>
/// One world as its folder describes it: the name as the player wrote it, its seed (none for the standard
/// world), its kind, when it was made and last played. A world whose world.json cannot be read is listed with the
/// reason and cannot be played until it is repaired; the game never writes over it.
/// </summary>
public sealed class WorldInfo
{
    public required string Folder { get; init; }

    public string FolderName => Path.GetFileName(Folder);

    /// <summary>The name shown; for a damaged world, its folder's name.</summary>
    public required string Name { get; init; }

    /// <summary>The seed of its terrain; null for the standard world (the shipped level on the usual terrain).</summary>
    public int? Seed { get; init; }

    /// <summary>Classic or Endless, chosen when the world is made; the standard world is always Classic.</summary>
    public WorldKind Kind { get; init; } = WorldKind.Classic;

    /// <summary>
    /// Which terrain of the seeded rule a world made with a seed has: the one of the game that made it, so an
    /// older world's land never changes under it (<see cref="SeededTerrainRule.FirstTerrain"/> when world.json
    /// says none).
    /// </summary>
    public int Terrain { get; init; } = SeededTerrainRule.FirstTerrain;

    public int FormatVersion { get; init; } = WorldStore.FormatVersion;

    public DateTimeOffset Created { get; init; }

    public DateTimeOffset LastPlayed { get; init; }

    /// <summary>Why world.json could not be read; null for a sound world.</summary>
    public string? Damage { get; init; }

    public bool IsDamaged => Damage is not null;

    public bool IsStandard => Seed is null && !IsDamaged;

    public string ChunkFolder => Path.Combine(Folder, "Resources");

    public string PlayerStatePath => Path.Combine(Folder, PlayerStateFile.FileName);

    public override string ToString() => IsDamaged ? $"{FolderName} (damaged: {Damage})" : $"{Name} ({FolderName})";
}

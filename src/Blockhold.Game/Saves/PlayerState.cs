using System.Numerics;

namespace Blockhold.Game.Saves;

/// <summary>
/// What the player had when the world was last saved: where they stood and looked, their health, the two
/// inventories by item name with the chosen bar slot, the hour of the day, and where each vehicle stood.
/// A state saved after a game over asks for a fresh start: only the inventories come back.
/// </summary>
public sealed class PlayerState
{
    public const int FormatVersion = 1;

    public Vector3 Position { get; set; }

    public float Yaw { get; set; }

    public float Pitch { get; set; }

    public float Health { get; set; }

    public List<string> ItemBar { get; set; } = new();

    public List<string> MainInventory { get; set; } = new();

    /// <summary>The bar slot last chosen, or -1.</summary>
    public int ChosenSlot { get; set; } = -1;

    /// <summary>The weapon in the hand, by name, or null.</summary>
    public string? Weapon { get; set; }

    /// <summary>The hour of the day, 0 to 24.</summary>
    public int Hour { get; set; } = 10;

    public List<VehicleState> Vehicles { get; set; } = new();

    /// <summary>The run ended in game over: the next starts fresh, keeping the blocks and the inventories.</summary>
    public bool GameOver { get; set; }
}

/// <summary>Where one vehicle stood, by the name of its object.</summary>
public sealed record VehicleState(string Name, Vector3 Position, Quaternion Rotation);

using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;
using Blockhold.Game.GameFlow;
using Blockhold.Game.Session;
using Blockhold.Game.Inventories;
using Blockhold.Game.Players;

namespace Blockhold.Game.Saves;

/// <summary>
/// Keeps the player's state of the world being played: puts it back on the first frame (after the world has
/// lifted its objects onto the terrain), and writes it with the chunks' save tick whenever it changed, after
/// a game over, and on every way out. A mode that places the player itself keeps its placement; a game that
/// ended starts the next fresh, only the inventories kept. Enemies are never saved.
/// </summary>
public sealed class PlayerStateKeeper : Component
{
    public const float SaveInterval = 3f;

    public SceneObject? player;
    public PlayerController? controller;
    public PlayerHealth? health;
    public DriveVehicle? drive;
    public Inventory? itemBar;
    public Inventory? mainInventory;
    public ItemBar? itemBarDisplay;
    public InventoryDisplay? mainInventoryDisplay;
    public PlayerWeapons? weapons;
    public BlockInteraction? blockInteraction;
    public TimeOfDayManager? clock;
    public GameModeData? gameModeData;
    public List<Transform> vehicles = new();

    /// <summary>What parks the vehicles beside the player's start; off when their saved places came back.</summary>
    public Component? vehicleParking;

    /// <summary>Finds an item of the game by its name; names no item knows are left out.</summary>
    public Func<string, InventoryItem?> itemByName = _ => null;

    /// <summary>The inventories a new world starts with, by item name.</summary>
    public List<InventoryItem> startItemBar = new();
    public List<InventoryItem> startMainInventory = new();

    private byte[]? lastWritten;
    private bool over;
    private Action? died;

    public bool Loaded { get; private set; }

    protected override void OnCreate() => WorldSession.Of(Runtime).Keeper = this;

    protected override void OnFirstFrame()
    {
        died ??= GameEnded;
        PlayerHealth.playerDied += died;
        TruckHealth.objectDied += died;
        Restore();
        InvokeRepeating(nameof(SaveTick), SaveInterval, SaveInterval);
    }

    protected override void OnRemove()
    {
        if (died is not null)
        {
            PlayerHealth.playerDied -= died;
            TruckHealth.objectDied -= died;
        }
        var session = WorldSession.Of(Runtime);
        if (session.Keeper == this) session.Keeper = null;
    }

    /// <summary>The state as it stands now.</summary>
    public PlayerState Capture()
    {
        var s = new PlayerState { GameOver = over, Hour = clock?.currentTime ?? 10 };
        if (player.IsAlive())
        {
            s.Position = player!.Transform.Position;
            // a driver stands up beside the seat when the game comes back
            var car = drive is { inVehicle: true } ? drive.currentVehicle : null;
            if (car.IsAlive()) s.Position = car!.Transform.Position + new System.Numerics.Vector3(0, 2, 0);
        }
        if (controller is not null)
        {
            s.Yaw = controller.yaw;
            s.Pitch = controller.pitch;
        }
        s.Health = health?.CurrentHealth ?? 0;
        if (itemBar is not null) s.ItemBar = itemBar.AllItems().Select(i => i.Name).ToList();
        if (mainInventory is not null) s.MainInventory = mainInventory.AllItems().Select(i => i.Name).ToList();
        s.ChosenSlot = itemBarDisplay.IsAlive() ? itemBarDisplay!.ChosenSlot : -1;
        // the bar forgets its highlight when its items are moved; the kind placed still says which slot it was
        if (s.ChosenSlot < 0 && blockInteraction is not null && itemBar is not null)
        {
            s.ChosenSlot = itemBar.AllItems().FindIndex(i => i.TypeOfItem == ItemType.Block && i.TypeOfBlock == blockInteraction.BuildType);
        }
        s.Weapon = weapons?.CurrentWeapon?.Name;
        foreach (var v in vehicles)
        {
            if (v is null || v.SceneObject.IsRemoved) continue;
            s.Vehicles.Add(new VehicleState(v.SceneObject.Name, v.Position, v.Rotation));
        }
        return s;
    }

    /// <summary>Writes the state when it differs from the last one written.</summary>
    public void Save()
    {
        var session = WorldSession.Of(Runtime);
        if (session.Current is not { } world) return;
        var bytes = PlayerStateFile.ToBytes(Capture());
        if (lastWritten is not null && bytes.AsSpan().SequenceEqual(lastWritten)) return;
        // on the file writer, so a slow disk does not hold the frame; a failure lets the next tick write again
        string path = world.PlayerStatePath;
        lastWritten = bytes;
        Runtime.Service<Engine.Storage.FileWriter>().Write(path, bytes, e =>
        {
            if (e is null)
            {
                session.Saved();
                return;
            }
            if (lastWritten == bytes) lastWritten = null;
            session.SaveFailed(path, e);
        });
    }

    private void SaveTick() => Save();

    private void GameEnded()
    {
        over = true;
        Save();
    }

    private void Restore()
    {
        RestoreState();
        itemBarDisplay?.DisplayItems();
        mainInventoryDisplay?.DisplayItems();
        // the bar's views are new: the choice is shown on them again
        if (chosenAfterRestore >= 0) itemBarDisplay?.Choose(chosenAfterRestore);
    }

    private int chosenAfterRestore = -1;

    private void RestoreState()
    {
        var session = WorldSession.Of(Runtime);
        if (session.Current is not { } world) return;
        string path = world.PlayerStatePath;
        // a state still on its way to the disk (the scene reloaded right after a save) is newer than the file
        bool onItsWay = Runtime.Service<Engine.Storage.FileWriter>().TryGetPending(path, out byte[] pending);
        if (!onItsWay && !File.Exists(path) && !Directory.Exists(path))
        {
            // a new world starts with the game's own inventories
            Fill(itemBar, startItemBar.Select(i => i.Name));
            Fill(mainInventory, startMainInventory.Select(i => i.Name));
            return;
        }
        var state = onItsWay ? PlayerStateFile.Parse(pending, out string problem) : PlayerStateFile.Read(path, out problem);
        if (state is null)
        {
            string? aside = PlayerStateFile.KeepAside(path);
            Runtime.Log.Error($"The player's state {path} is refused: {problem}; the player starts fresh" +
                              (aside is null ? " (the file could not be moved aside)" : $", the file kept as {Path.GetFileName(aside)}"));
            Fill(itemBar, startItemBar.Select(i => i.Name));
            Fill(mainInventory, startMainInventory.Select(i => i.Name));
            return;
        }
        Fill(itemBar, state.ItemBar);
        Fill(mainInventory, state.MainInventory);
        Loaded = true;
        Runtime.Service<RunReport>().Set("playerStateLoaded", 1);
        if (state.GameOver)
        {
            Runtime.Log.Line($"The last game in \"{world.Name}\" ended: the player starts afresh, the blocks and inventories kept");
            return;
        }
        if (state.Weapon is { } w && itemByName(w) is { TypeOfItem: ItemType.Weapon } weapon) weapons?.EquipWeapon(weapon);
        chosenAfterRestore = state.ChosenSlot;
        health?.RestoreHealth(state.Health);
        if (clock is not null) clock.currentTime = Math.Clamp(state.Hour, 1, 24);
        if (state.Vehicles.Count > 0 && vehicleParking is not null) vehicleParking.Enabled = false;
        foreach (var v in state.Vehicles)
        {
            var t = vehicles.FirstOrDefault(x => x is not null && !x.SceneObject.IsRemoved && x.SceneObject.Name == v.Name);
            if (t is null) continue;
            t.Position = v.Position;
            t.Rotation = v.Rotation;
        }
        // object survival seats the player in the truck itself: its placement wins
        bool modePlaces = gameModeData?.Value == GameMode.ObjectSurvival;
        if (!modePlaces && player.IsAlive())
        {
            player!.Transform.Position = state.Position;
            if (controller is not null)
            {
                controller.yaw = state.Yaw;
                controller.pitch = state.Pitch;
                player.Transform.Rotation = Rotations.FromEuler(0, state.Yaw, 0);
            }
        }
        Runtime.Log.Line($"The player's state in \"{world.Name}\" is back");
    }

    // the names the game knows, in their order; an inventory never comes back longer than it may be
    private void Fill(Inventory? inventory, IEnumerable<string> names)
    {
        if (inventory is null) return;
        var list = inventory.AllItems();
        list.Clear();
        foreach (var n in names)
        {
            if (list.Count >= inventory.MaxItems) break;
            if (itemByName(n) is { } item) list.Add(item);
        }
    }
}

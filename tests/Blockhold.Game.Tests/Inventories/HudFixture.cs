using System.Numerics;
using Blockhold.Engine.Input;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.Content.Overlay;
using Blockhold.Game.Content.Items;
using Blockhold.Game.Inventories;
using Blockhold.Game.Players;
using Blockhold.Game.UI;

namespace Blockhold.Game.Tests.Inventories;

using Inventory = Blockhold.Game.Inventories.Inventory;

/// <summary>
/// The game's HUD built into a small scene with a player that can place blocks and hold weapons, a pointer the
/// test moves and presses frame by frame, and the window at 1280 × 720.
/// </summary>
internal sealed class HudFixture
{
    /// <param name="more">Adds to the scene after the HUD, before its first frame (pause, settings).</param>
    /// <param name="dataFolder">The data folder, for a test that changes stored settings or keys.</param>
    public HudFixture(Action<GameItems>? stock = null, Action<Scene, Hud>? more = null, string? dataFolder = null)
    {
        if (dataFolder is not null) Host.Runtime.Assets.Get<Blockhold.Engine.Storage.StoragePaths>().DataFolderPath = dataFolder;
        UIManager.instance = null;
        NotificationSystem.instance = null;
        Host.Runtime.ScreenSize = new Vector2(1280, 720);
        Host.Runtime.Input.AddSource(Pointer);
        Items = Host.Runtime.Assets.Get<GameItems>();
        stock?.Invoke(Items);
        Host.LoadScene(1, "hud", scene =>
        {
            var player = new SceneObject("Player", scene);
            Blocks = player.AddComponent<BlockInteraction>();
            Weapons = player.AddComponent<PlayerWeapons>();
            Weapons.weaponHolder = new SceneObject("WeaponHolder", player.Transform).Transform;
            Hud = HudBuilder.Build(scene, Items);
            Hud.ItemBar.blockInteraction = Blocks;
            Hud.ItemBar.playerWeaponsHolder = Weapons;
            more?.Invoke(scene, Hud);
        });
        Host.StepFrame();
    }

    public HeadlessHost Host { get; } = new();

    public PointerSource Pointer { get; } = new();

    public GameItems Items { get; }

    public Hud Hud { get; private set; } = null!;

    public BlockInteraction Blocks { get; private set; } = null!;

    public PlayerWeapons Weapons { get; private set; } = null!;

    public Inventory Bar => Items.ItemBar;

    public Inventory Main => Items.MainInventory;

    public List<ItemUI> BarViews => Hud.ItemBar.DisplayedItems;

    public List<ItemUI> MainViews => Hud.MainInventory.DisplayedItems;

    public static string Names(Inventory inventory) => string.Join(",", inventory.AllItems().Select(i => i.Name));

    public void OpenInventory()
    {
        Hud.Manager.ShowUiElement("Inventory");
        Host.RunFor(0.5);
    }

    public void Tap(ItemUI view)
    {
        view.ItemButton!.Origin!.Click();
        Host.StepFrame();
    }

    public static Vector2 CentreOf(Component c) => c.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over a few frames and lets go there.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        Pointer.Position = from;
        Host.StepFrame();
        Pointer.Press();
        Host.StepFrame();
        for (int i = 1; i <= 6; i++)
        {
            Pointer.Position = Vector2.Lerp(from, to, i / 6f);
            Host.StepFrame();
        }
        Pointer.Release();
        Host.StepFrame();
        Host.StepFrame();
    }

    /// <summary>Taps a key (down and up within the next frame) and steps that frame.</summary>
    public void TapKey(Key key)
    {
        Pointer.Taps.Add(key);
        Host.StepFrame();
    }

    public void Wheel(float notches)
    {
        Pointer.WheelNotches = notches;
        Host.StepFrame();
    }

    /// <summary>The mouse and keyboard: a position, the left button, key taps and the wheel, fed to the input every frame.</summary>
    internal sealed class PointerSource : IInputSource
    {
        private bool? change;

        public Vector2 Position;

        public float WheelNotches;

        public List<Key> Taps { get; } = new();

        public void Press() => change = true;

        public void Release() => change = false;

        public void Poll(InputState input, double loopTime)
        {
            input.SetPointerPosition(Position);
            if (change is { } down) input.KeyEvent(Key.MouseLeft, down);
            change = null;
            foreach (var key in Taps)
            {
                input.KeyEvent(key, true);
                input.KeyEvent(key, false);
            }
            Taps.Clear();
            if (WheelNotches != 0) input.AddWheel(WheelNotches);
            WheelNotches = 0;
        }
    }
}

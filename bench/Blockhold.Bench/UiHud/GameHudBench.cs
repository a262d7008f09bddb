using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blockhold.Engine.Input;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.Content.Overlay;
using Blockhold.Game.Content.Items;
using Blockhold.Game.Players;
using Blockhold.Game.UI;

namespace Blockhold.Bench.UiHud;

/// <summary>
/// The game's own HUD, as the HUD builder makes it for the game scene, in a 1920 × 1080 window with both
/// inventories open: the player has pressed E and moves the pointer over the slots of the main inventory and
/// the item bar while a notice is up and the health bar changes now and then. Target: laying out and drawing
/// it at most 0.5 ms a frame. The clicks show what a press on a button costs: the widget itself allocates
/// nothing beyond its listeners; a bar view's listeners (sound, press animation, choosing the block) do.
/// </summary>
[MemoryDiagnoser]
public class GameHudBench
{
    private sealed class Mouse : IInputSource
    {
        public Vector2 Position;

        public void Poll(InputState input, double loopTime) => input.SetPointerPosition(Position);
    }

    private readonly Mouse mouse = new();
    private HeadlessHost host = null!;
    private UiSystem ui = null!;
    private Hud hud = null!;
    private PlayerHealth health = null!;
    private UiButton plainButton = null!;
    private UiButton barView = null!;
    private Vector2[] slotCentres = [];
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Runtime.ScreenSize = new Vector2(1920, 1080);
        host.Runtime.Input.AddSource(mouse);
        var items = host.Runtime.Assets.Get<GameItems>();
        host.LoadScene(1, "Bench", scene =>
        {
            var player = new SceneObject("Player", scene);
            var blocks = player.AddComponent<BlockInteraction>();
            var weapons = player.AddComponent<PlayerWeapons>();
            weapons.weaponHolder = new SceneObject("WeaponHolder", player.Transform).Transform;
            health = player.AddComponent<PlayerHealth>();
            hud = HudBuilder.Build(scene, items);
            hud.ItemBar.blockInteraction = blocks;
            hud.ItemBar.playerWeaponsHolder = weapons;
            health.playerHealthBar = hud.HealthBar;
            health.healthText = hud.HealthText;
            var plain = UiFactory.CreateButton(hud.Canvas.Transform, "Plain", "OK", Color.Gray, Color.White);
            plain.OnClick.AddListener(static () => { });
            plainButton = plain;
        });
        host.StepFrame();
        hud.Manager.ShowUiElement("Inventory");
        hud.Notifications.ShowInfo("Defend the truck until the night is over");
        host.RunFor(1);
        ui = host.Runtime.Service<UiSystem>();
        barView = hud.ItemBar.DisplayedItems[0].GetComponent<UiButton>()!;
        slotCentres = hud.MainInventory.DisplayedItems.Concat(hud.ItemBar.DisplayedItems)
            .Select(v => v.GetComponent<RectTransform>()!.ScreenRect.Center).ToArray();
        Console.WriteLine($"// widgets: {host.Runtime.FindAll<UiGraphic>().Count}, draw items: {ui.LastDrawCount}");
    }

    [Benchmark(Description = "HUD frame, both inventories open: pointer over the slots, events, tweens, layout and draw")]
    public void Frame()
    {
        frame++;
        mouse.Position = slotCentres[frame % slotCentres.Length] + new Vector2(frame % 7, frame % 5);
        if (frame % 30 == 0) health.TakeDamage(frame % 60 == 0 ? 1 : -1);
        host.StepFrame();
    }

    [Benchmark(Description = "HUD layout and draw alone, everything laid out again (window resized every frame)")]
    public void RelayoutAndDraw()
    {
        frame++;
        host.Runtime.ScreenSize = (frame & 1) == 0 ? new Vector2(1920, 1080) : new Vector2(1280, 720);
        ui.LayoutAndDraw();
    }

    [Benchmark(Description = "HUD layout and draw alone, nothing moved")]
    public void SteadyLayoutAndDraw() => ui.LayoutAndDraw();

    [Benchmark(Description = "click on a button with one empty listener")]
    public void PlainClick() => plainButton.Click();

    /// <summary>With a frame after it, so the press animations it starts play out rather than pile up.</summary>
    [Benchmark(Description = "click on an item bar view (click sound, press animation, block chosen, highlights) and a frame")]
    public void BarViewClickAndFrame()
    {
        barView.Click();
        Frame();
    }
}

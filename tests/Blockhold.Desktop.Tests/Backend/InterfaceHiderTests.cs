using Blockhold.Desktop.Backend;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Game.Players;

namespace Blockhold.Desktop.Tests.Backend;

public sealed class InterfaceHiderTests
{
    [Fact]
    public void F1_hides_the_held_item_only_while_playing_and_gives_back_what_it_took()
    {
        var host = new HeadlessHost();
        host.LoadScene(0, "Test", _ => { });
        var weapons = new SceneObject("Player").AddComponent<PlayerWeapons>();
        var holder = new SceneObject("WeaponHolder");
        weapons.weaponHolder = holder.Transform;
        var sword = Renderer("Sword", holder);
        var axe = Renderer("Axe", holder);
        axe.Enabled = false; // the game has the axe put away
        host.StepFrame();
        var input = host.Runtime.Input;
        input.PointerLocked = true;
        var hider = new InterfaceHider();

        hider.Toggle();
        hider.Apply(host.Runtime);
        Assert.True(hider.HidesNow(host.Runtime));
        Assert.False(sword.Enabled, "the held item is out of the picture");

        // the player switches weapons while the interface is hidden: the new one stays hidden too
        axe.Enabled = true;
        hider.Apply(host.Runtime);
        Assert.False(axe.Enabled);

        // a panel frees the pointer (pause): everything shows again
        input.PointerLocked = false;
        hider.Apply(host.Runtime);
        Assert.False(hider.HidesNow(host.Runtime));
        Assert.True(sword.Enabled && axe.Enabled);

        // back in play it is hidden again, until F1 once more
        input.PointerLocked = true;
        hider.Apply(host.Runtime);
        Assert.False(sword.Enabled || axe.Enabled);
        hider.Toggle();
        hider.Apply(host.Runtime);
        Assert.True(sword.Enabled && axe.Enabled, "what F1 switched off comes back");
    }

    private static MeshRenderer Renderer(string name, SceneObject parent)
    {
        var o = new SceneObject(name, parent.Transform);
        return o.AddComponent<MeshRenderer>();
    }
}

/*
 * Checks which player and truck marker the static instance fields hold when a scene has several,
 * and after that scene is loaded again. The scene's build action records the first pair it makes
 * on each load, so the test can tell the old pair from the new.
 */
using Blockhold.Engine.Platform;
using Blockhold.Engine.Scenes;
using Blockhold.Game.AI;

namespace Blockhold.Game.Tests.AI;

using Player = Blockhold.Game.AI.Player;

public class MarkerTests
{
    [Fact]
    public void The_first_marker_of_a_scene_is_the_instance_and_a_reload_hands_it_to_the_new_scene()
    {
        // Static fields outlive a host, so markers left by another test are cleared first.
        Player.instance = null;
        ObjectToDefend.instance = null;
        var host = new HeadlessHost();
        var made = new List<(Player player, ObjectToDefend truck)>();
        host.LoadScene(1, "Game", _ =>
        {
            var first = (new SceneObject("Player").AddComponent<Player>(), new SceneObject("Truck").AddComponent<ObjectToDefend>());
            // a second live marker of each never takes over
            new SceneObject("Player 2").AddComponent<Player>();
            new SceneObject("Truck 2").AddComponent<ObjectToDefend>();
            made.Add(first);
        });
        Assert.Same(made[0].player, Player.instance);
        Assert.Same(made[0].truck, ObjectToDefend.instance);

        host.Runtime.Scenes.LoadScene(1);
        // The reload is given a frame to take place before the results are read.
        host.StepFrame();

        Assert.Equal(2, made.Count);
        Assert.Same(made[1].player, Player.instance);
        Assert.Same(made[1].truck, ObjectToDefend.instance);
    }
}

using System.Numerics;
using Blockhold.Engine.Characters;
using Blockhold.Engine.Core;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Game.Content.Items;
using Blockhold.Game.Content.Sounds;
using Blockhold.Game.Players;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Content;

/// <summary>The player as the game scene holds it: body, head camera, block tools, the outline and the orbit view.</summary>
public static class PlayerBuilder
{
    public const float EyeHeight = 1.6f;

    /// <summary>The player's figure: as tall as the body's capsule, in a blue shirt and dark trousers.</summary>
    public static readonly HumanoidShape FigureShape = new()
    {
        LegLength = 0.68f,
        TorsoHeight = 0.68f,
        HeadSize = 0.44f,
        ArmLength = 0.68f,
        TorsoWidth = 0.46f,
        LegWidth = 0.22f,
        ArmWidth = 0.22f,
        TorsoDepth = 0.24f,
    };

    public sealed record Parts(SceneObject Player, SceneObject Head, PlayerController Controller, BlockInteraction Interaction,
        PlayerHealth Health, PlayerWeapons Weapons, SceneObject OrbitCamera);

    public static Parts Build(Scene scene, Vector3 start)
    {
        var player = new SceneObject("Player", scene) { Tag = "Player" };
        player.Transform.Position = start;
        var motor = player.AddComponent<CharacterMotor>();
        motor.Radius = 0.3f;
        motor.Height = 1.8f;
        motor.Center = new Vector3(0, 0.9f, 0);
        player.AddComponent<Body>();

        var head = new SceneObject("Head", player.Transform);
        head.Transform.LocalPosition = new Vector3(0, EyeHeight, 0);
        var camera = head.AddComponent<Camera>();
        camera.FieldOfView = 70f;
        camera.FarClip = 600f;

        player.AddComponent<AI.Player>();
        var health = player.AddComponent<PlayerHealth>();
        health.maxHeath = 100;
        health.receiveDamageClip = GameSounds.Damage;

        // the weapon rides at the lower right of the view; its ray follows the view
        var weapons = head.AddComponent<PlayerWeapons>();
        WeaponHolder.Attach(head.Transform, weapons);
        weapons.enemyHitClip = GameSounds.Hit;

        var controller = player.AddComponent<PlayerController>();
        controller.head = head.Transform;
        controller.pitch = 12f;

        var interaction = player.AddComponent<BlockInteraction>();
        interaction.cam = head;
        interaction.destroyBlockClip = GameSounds.Strike;
        interaction.createBlockClip = GameSounds.Place;
        BlockEditFigures.Watch(interaction, scene.Runtime.Service<RunReport>());

        var outline = new SceneObject("BlockOutline", scene);
        outline.AddComponent<MeshComponent>().Mesh = BlockHighlight.BuildOutlineMesh();
        outline.AddComponent<MeshRenderer>().Material = new Material("Unlit") { Color = new Color(0.05f, 0.05f, 0.06f) };
        // unlit, so the night does not darken it: the light band reads on dark blocks, the dark one on pale
        var lightBand = new SceneObject("BlockOutlineLight", outline.Transform);
        lightBand.AddComponent<MeshComponent>().Mesh = BlockHighlight.BuildOutlineMesh(BlockHighlight.DarkBand, BlockHighlight.DarkBand + BlockHighlight.LightBand, "BlockOutlineLight");
        lightBand.AddComponent<MeshRenderer>().Material = new Material("Unlit") { Color = new Color(0.96f, 0.96f, 0.9f) };
        outline.SetActive(false);
        var highlight = player.AddComponent<BlockHighlight>();
        highlight.cam = head;
        highlight.outline = outline;

        var orbit = new SceneObject("OrbitCamera", scene);
        var orbitCamera = orbit.AddComponent<Camera>();
        orbitCamera.FarClip = 600f;
        orbitCamera.Depth = 1;
        orbit.AddComponent<CameraController>();
        orbit.SetActive(false);

        // the figure the enemies are made of, in the player's own colours, for the orbit view
        var figure = new SceneObject("Figure", player.Transform);
        var animator = BlockyHumanoid.Build(figure, FigureShape);
        animator.SetBool(CharacterAnimator.OnGround, true);
        figure.SetActive(false);

        var toggle = player.AddComponent<ViewToggle>();
        toggle.body = figure;
        toggle.firstPersonCamera = head;
        toggle.orbitCamera = orbit;
        toggle.controller = controller;
        toggle.interaction = interaction;

        return new Parts(player, head, controller, interaction, health, weapons, orbit);
    }

    /// <summary>The level designer's flying camera in place of the player.</summary>
    public static SceneObject BuildDesigner(Scene scene, Vector3 start)
    {
        var cam = new SceneObject("DesignerCamera", scene) { Tag = "Player" };
        cam.Transform.Position = start;
        var camera = cam.AddComponent<Camera>();
        camera.FarClip = 600f;
        cam.AddComponent<ExtendedFlycam>();
        BlockEditFigures.Watch(cam.AddComponent<SceneDesignerInteraction>(), scene.Runtime.Service<RunReport>());
        return cam;
    }

    /// <summary>A wide trigger volume under the world that lifts whatever falls out back above the level.</summary>
    public static GroundTrigger BuildSafetyVolume(Scene scene)
    {
        var volume = new SceneObject("GroundTrigger", scene);
        volume.Transform.Position = new Vector3(0, -30, 0);
        var box = volume.AddComponent<BoxCollider>();
        // an endless world reaches to its end in every direction, and so does the net under it
        float across = scene.Runtime.Service<WorldShape>().IsEndless ? 2f * WorldShape.WorldEnd + 1000 : 1000;
        box.Size = new Vector3(across, 20, across);
        box.IsTrigger = true;
        return volume.AddComponent<GroundTrigger>();
    }
}

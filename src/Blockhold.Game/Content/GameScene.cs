using System.Numerics;
using Blockhold.Engine;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.World;

namespace Blockhold.Game.Content;

/// <summary>
/// Scene 1, "Game": the world with its atlas, the object activation, a player stand-in lifted onto the
/// terrain, the loading panel with its bar, the parent of the world's characters, and a free-look camera.
/// </summary>
public static class GameScene
{
    public const int Index = 1;
    public const string Name = "Game";

    /// <summary>Registers the scene with a runtime's scene list.</summary>
    public static void Register(Runtime runtime) => runtime.Scenes.Register(Index, Name, Build);

    public static void Build(Scene scene)
    {
        var atlas = new Material("Atlas", AtlasPainter.Paint());
        // the fog closes in at the far side of the built square, not in the middle of it
        scene.RenderSettings.FogStart = 90;
        scene.RenderSettings.FogEnd = 200;

        var player = new SceneObject("Player", scene) { Tag = "Player" };
        player.Transform.Position = new Vector3(0, 0, 0);
        player.AddComponent<MeshComponent>().Mesh = StandInMesh();
        player.AddComponent<MeshRenderer>().Material = new Material("Lit") { Color = new Color(0.95f, 0.55f, 0.15f) };

        var entities = new SceneObject("Entities", scene);

        var camera = new SceneObject("Main Camera", scene);
        // outside a corner of the world, so the cut faces of its two outer walls show the layers
        camera.Transform.Position = new Vector3(-84, 34, -78);
        camera.Transform.LookAt(new Vector3(-30, 6, -24));
        camera.AddComponent<Camera>().FarClip = 400f;
        camera.AddComponent<FreeLookCamera>();

        var optimizer = new SceneObject("ObjectOptimizer", scene).AddComponent<ObjectOptimizer>();
        optimizer.playerTransform = player.Transform;

        var canvas = UiFactory.CreateCanvas("Canvas", scene);
        var panel = UiFactory.CreatePanel(canvas.Transform, "LoadingPanel", new Color(0.08f, 0.10f, 0.14f, 0.92f));
        var title = UiFactory.CreateText(panel.Transform, "LoadingText", "Building the world", 48, new Color(0.92f, 0.94f, 0.96f), size: new Vector2(900, 72));
        title.RectTransform.AnchoredPosition = new Vector2(0, 70);
        var bar = UiFactory.CreateSlider(panel.Transform, "LoadingBar", new Color(0.2f, 0.22f, 0.26f), new Color(0.36f, 0.64f, 0.23f), size: new Vector2(900, 36));
        bar.Interactable = false;
        bar.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -20);
        panel.SceneObject.SetActive(false);

        var worldObject = new SceneObject("World", scene);
        var world = worldObject.AddComponent<World.World>();
        world.player = player;
        world.textureAtlas = atlas;
        world.loadingPanel = panel.SceneObject;
        world.loadingBar = bar;
        world.entities = entities;
        world.activeObjects.Add(player);
    }

    // a tall box, one block wide, so the lifted player can be seen on the terrain
    private static Mesh StandInMesh()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        var half = new Vector3(0.4f, 0.9f, 0.4f);
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int b = positions.Count;
            foreach (var (su, sv) in (ReadOnlySpan<(float, float)>)[(-1, -1), (1, -1), (1, 1), (-1, 1)])
            {
                positions.Add((n + u * su + v * sv) * half + new Vector3(0, 0.9f, 0));
                normals.Add(n);
            }
            indices.AddRange([(ushort)b, (ushort)(b + 1), (ushort)(b + 2), (ushort)b, (ushort)(b + 2), (ushort)(b + 3)]);
        }
        var mesh = new Mesh("PlayerStandIn");
        var uv = new Vector2[positions.Count];
        mesh.Set(positions.ToArray(), normals.ToArray(), uv, null, indices.ToArray());
        return mesh;
    }
}

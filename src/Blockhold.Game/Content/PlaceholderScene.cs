using System.Numerics;
using Blockhold.Engine;
using Blockhold.Engine.Audio;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Content;

/// <summary>
/// The scene the executable shows until the menu and the world exist: a lit, textured cube turning above a
/// floor, a line of text, and a click when the left button goes down. It walks the whole path from scene
/// objects to pixels and sound. The cube is built face by face like a block of the world (corners, winding and
/// texture coordinates alike), and its texture carries a letter and a corner mark, so a mirrored or upside-down
/// picture shows at a glance.
/// </summary>
public static class PlaceholderScene
{
    public const int Index = 0;
    public const string Name = "Placeholder";
    public const string Caption = "Blockhold - click for a sound";

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Index, Name, Build);

    public static void Build(Scene scene)
    {
        scene.RenderSettings.AmbientColor = new Color(1f, 0.98f, 0.94f);

        var cameraObject = new SceneObject("Main Camera", scene);
        cameraObject.Transform.Position = new Vector3(0, 1.6f, -3.6f);
        cameraObject.Transform.LookAt(new Vector3(0, 0.1f, 0));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60;
        camera.ClearColor = Color.FromHex(0x8DB9E8);

        var floor = new SceneObject("Floor", scene);
        floor.Transform.Position = new Vector3(0, -0.9f, 0);
        floor.AddComponent<MeshComponent>().Mesh = Floor();
        floor.AddComponent<MeshRenderer>().Material = new Material("Lit") { Color = Color.FromHex(0x5E8C4A) };

        var cube = new SceneObject("Cube", scene);
        cube.AddComponent<MeshComponent>().Mesh = Cube();
        cube.AddComponent<MeshRenderer>().Material = new Material("Lit", CubeTexture());
        cube.AddComponent<Turner>();
        var source = cube.AddComponent<AudioSource>();
        source.Clip = Click();
        source.Volume = 0.8f;
        cube.AddComponent<ClickSound>();

        var caption = new SceneObject("Caption", scene);
        caption.AddComponent<OverlayCaption>();
    }

    /// <summary>Turns its object about the vertical, on game time.</summary>
    private sealed class Turner : Component
    {
        public float degreesPerSecond = 40f;
        private float angle = 25f;

        protected override void OnFrameStep()
        {
            angle = Rotations.Wrap(angle + degreesPerSecond * Time.DeltaTime);
            Transform.LocalRotation = Rotations.FromEuler(0, angle, 0);
        }
    }

    /// <summary>Plays the object's sound each time pointer button 0 goes down.</summary>
    private sealed class ClickSound : Component
    {
        protected override void OnFrameStep()
        {
            if (Input.GetPointerButtonDown(0)) GetComponent<AudioSource>()?.Play();
        }
    }

    /// <summary>Puts the caption on the overlay every frame, until the interface's own text widgets replace it.</summary>
    private sealed class OverlayCaption : Component
    {
        protected override void OnLateFrameStep()
        {
            var size = Runtime.ScreenSize;
            var box = new RectF(0, size.Y * 0.06f, size.X, 48);
            var shadow = box with { X = box.X + 3, Y = box.Y + 3 };
            Runtime.Overlay.AddText(shadow, Caption, 40, new Color(0.1f, 0.12f, 0.2f, 0.6f), new Vector2(0, 0));
            Runtime.Overlay.AddText(box, Caption, 40, Color.White, new Vector2(0, 0));
        }
    }

    private static Mesh Cube()
    {
        var positions = new Vector3[24];
        var normals = new Vector3[24];
        var uv = new Vector2[24];
        var uv2 = new Vector2[24];
        var indices = new ushort[36];
        // upper right, upper left, lower left, lower right
        var tile = new[] { new Vector2(1, 1), new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0) };
        // corners and faces as the world's blocks have them: clockwise seen from outside, v upward
        for (int f = 0; f < 6; f++)
        {
            var q = CubeFaces.FaceCorners[f];
            var n = CubeFaces.Normals[f];
            int v = f * 4;
            for (int i = 0; i < 4; i++)
            {
                positions[v + i] = q[i];
                normals[v + i] = n;
                uv[v + i] = tile[i];
            }
            int t = f * 6;
            indices[t] = (ushort)(v + 3);
            indices[t + 1] = (ushort)(v + 1);
            indices[t + 2] = (ushort)v;
            indices[t + 3] = (ushort)(v + 3);
            indices[t + 4] = (ushort)(v + 2);
            indices[t + 5] = (ushort)(v + 1);
        }
        var mesh = new Mesh("PlaceholderCube");
        mesh.Set(positions, normals, uv, uv2, indices);
        return mesh;
    }

    private static Mesh Floor()
    {
        const float h = 4f;
        var mesh = new Mesh("PlaceholderFloor");
        mesh.Set(
            new[] { new Vector3(-h, 0, h), new Vector3(h, 0, h), new Vector3(h, 0, -h), new Vector3(-h, 0, -h) },
            new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) },
            null,
            // clockwise seen from above
            new ushort[] { 0, 1, 2, 0, 2, 3 });
        return mesh;
    }

    // a letter B of 5 × 7 cells: reads backwards when the picture is mirrored
    private static readonly string[] letterB =
    {
        "XXXX.",
        "X...X",
        "X...X",
        "XXXX.",
        "X...X",
        "X...X",
        "XXXX.",
    };

    /// <summary>A 32 × 32 crate-like face: warm planks, a dark frame, a B in the middle and a red mark at the top left.</summary>
    private static Texture CubeTexture()
    {
        const int size = 32;
        var tex = new Texture("PlaceholderCube", size, size) { PointFilter = true };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float grain = Hash(x / 3, y) * 0.12f + (y % 8 == 0 ? -0.08f : 0f);
                var c = new Color(0.78f + grain, 0.56f + grain * 0.8f, 0.3f + grain * 0.5f);
                if (x < 2 || y < 2 || x >= size - 2 || y >= size - 2) c = new Color(0.36f, 0.22f, 0.12f);
                tex.SetPixel(x, y, c);
            }
        }
        for (int row = 0; row < letterB.Length; row++)
        {
            for (int col = 0; col < letterB[row].Length; col++)
            {
                if (letterB[row][col] != 'X') continue;
                for (int dy = 0; dy < 2; dy++)
                {
                    for (int dx = 0; dx < 2; dx++) tex.SetPixel(11 + col * 2 + dx, 9 + row * 2 + dy, new Color(0.15f, 0.2f, 0.45f));
                }
            }
        }
        for (int y = 3; y < 8; y++)
        {
            for (int x = 3; x < 8; x++) tex.SetPixel(x, y, new Color(0.85f, 0.12f, 0.1f));
        }
        return tex;
    }

    /// <summary>A short woody click: a falling tone over a burst of noise, gone in 60 ms.</summary>
    private static AudioClip Click()
    {
        const int rate = 44100;
        var samples = new float[rate * 60 / 1000];
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            float envelope = MathF.Exp(-t * 90f);
            phase += 2 * Math.PI * (1400 - 9000 * t) / rate;
            float tone = (float)Math.Sin(phase);
            float noise = Hash(i, 7) * 2f - 1f;
            samples[i] = (0.7f * tone + 0.3f * noise * MathF.Exp(-t * 300f)) * envelope * 0.9f;
        }
        return new AudioClip("PlaceholderClick", samples, rate);
    }

    // a fixed hash in 0..1, so the texture and the click are the same on every run
    private static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}

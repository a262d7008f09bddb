using System.Numerics;
using Blockhold.Engine.Characters;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Players;

/// <summary>
/// A broken block bursts into a few small cubes of its colour that fly up and out, fall, and shrink away
/// within a second. The cubes are made once, up front, and reused: a burst takes the cubes that have been
/// flying longest when all are busy, and allocates nothing.
/// </summary>
public sealed class BlockBreakBurst : Component
{
    public int cubesPerBurst = 8;
    public int poolSize = 48;
    public float cubeSize = 0.16f;

    /// <summary>Seconds a cube flies, at most; each lives a little less or more around 0.75 of it.</summary>
    public float lifetime = 0.9f;

    public float gravity = 16f;

    private Piece[] pieces = [];
    private Mesh? cubeMesh;
    private Material? material;
    private int next;

    /// <summary>Cubes flying now.</summary>
    public int Flying { get; private set; }

    private struct Piece
    {
        public Transform transform;
        public MeshRenderer renderer;
        public Vector3 velocity;
        public Vector3 spin;
        public float age;
        public float life;
        public float floor;
        public bool flying;
    }

    protected override void OnCreate() => Prepare();

    /// <summary>Makes the pooled cubes now (it happens at creation; a changed pool size takes effect here).</summary>
    public void Prepare()
    {
        foreach (var p in pieces)
        {
            if (p.transform is not null && !p.transform.SceneObject.IsRemoved) Runtime.Remove(p.transform.SceneObject);
        }
        cubeMesh ??= BoxMesh.Create(new Vector3(-0.5f), new Vector3(0.5f), "BreakCube");
        material ??= new Material("Lit");
        pieces = new Piece[Math.Max(poolSize, 1)];
        for (int i = 0; i < pieces.Length; i++)
        {
            var obj = new SceneObject("BreakCube", SceneObject.Scene);
            obj.AddComponent<MeshComponent>().Mesh = cubeMesh;
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Material = material;
            renderer.Enabled = false;
            pieces[i] = new Piece { transform = obj.Transform, renderer = renderer };
        }
        next = 0;
        Flying = 0;
    }

    /// <summary>Bursts the block of <paramref name="kind"/> whose cell is centred on <paramref name="cell"/>.</summary>
    public void Burst(Vector3 cell, BlockType kind)
    {
        // the colour the kind's row gives it; a crack stage is no kind and bursts grey
        var colour = BlockKinds.IsKind((int)kind) && kind != BlockType.AIR ? BlockKinds.Of(kind).Colour : new Color(0.6f, 0.6f, 0.6f);
        var random = Runtime.Random;
        int count = Math.Min(cubesPerBurst, pieces.Length);
        for (int n = 0; n < count; n++)
        {
            ref var p = ref pieces[next];
            next = (next + 1) % pieces.Length;
            if (!p.flying) Flying++;
            var offset = new Vector3(random.Range(-0.3f, 0.3f), random.Range(-0.3f, 0.3f), random.Range(-0.3f, 0.3f));
            p.transform.Position = cell + offset;
            p.transform.LocalScale = new Vector3(cubeSize);
            // out from the middle and up, as if the block split open
            p.velocity = offset * 5f + new Vector3(0, random.Range(2f, 3.5f), 0);
            p.spin = new Vector3(random.Range(-400f, 400f), random.Range(-400f, 400f), random.Range(-400f, 400f));
            p.age = 0;
            p.life = lifetime * random.Range(0.6f, 1f);
            // the cubes come to rest on the floor of the cell that broke
            p.floor = cell.Y - 0.5f + cubeSize * 0.5f;
            // the plain lit shading is darker than a block face's, so the tint is lifted to read as the block;
            // a little lighter or darker each, so the burst does not read as one flat colour
            float shade = random.Range(1.2f, 1.5f);
            p.renderer.Tint = new Color(MathF.Min(colour.R * shade, 1f), MathF.Min(colour.G * shade, 1f), MathF.Min(colour.B * shade, 1f), 1f);
            p.renderer.Enabled = true;
            p.flying = true;
        }
    }

    protected override void OnFrameStep()
    {
        float dt = Time.DeltaTime;
        if (!(dt > 0) || Flying == 0) return;
        for (int i = 0; i < pieces.Length; i++)
        {
            ref var p = ref pieces[i];
            if (!p.flying) continue;
            p.age += dt;
            if (p.age >= p.life)
            {
                p.flying = false;
                p.renderer.Enabled = false;
                Flying--;
                continue;
            }
            p.velocity.Y -= gravity * dt;
            var pos = p.transform.Position + p.velocity * dt;
            if (pos.Y < p.floor)
            {
                pos.Y = p.floor;
                p.velocity = new Vector3(p.velocity.X * 0.5f, -p.velocity.Y * 0.25f, p.velocity.Z * 0.5f);
            }
            p.transform.Position = pos;
            p.transform.Rotation = Rotations.FromEuler(p.spin.X * p.age, p.spin.Y * p.age, p.spin.Z * p.age);
            // full size for the first half of its flight, then shrinking away to nothing
            float left = 1f - p.age / p.life;
            p.transform.LocalScale = new Vector3(cubeSize * MathF.Min(1f, left * 2f));
        }
    }

    protected override void OnRemove()
    {
        foreach (var p in pieces)
        {
            if (p.transform is not null && !p.transform.SceneObject.IsRemoved) Runtime.Remove(p.transform.SceneObject);
        }
    }
}

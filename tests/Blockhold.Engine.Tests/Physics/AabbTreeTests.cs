/*
 * Puts the box tree through thousands of random inserts, moves and removals, while a plain
 * dictionary keeps the true box of each live collider. Afterwards the tree's own validation runs,
 * and its box queries and ray casts are compared with a brute-force pass over the dictionary. The
 * comparison goes one way: a true hit must be found, but extra answers are allowed.
 */
using System.Numerics;
using Blockhold.Engine.Physics;

namespace Blockhold.Engine.Tests.Physics;

public class AabbTreeTests
{
    private struct Collect : AabbTree.IRayVisitor
    {
        public List<Collider> Seen;

        /// <summary>
        /// Returning maxT unchanged never shortens the ray, so a hit does not hide the boxes behind
        /// it.
        /// </summary>
        public float Visit(Collider item, float maxT)
        {
            Seen.Add(item);
            return maxT;
        }
    }

    [Fact]
    public void Inserts_moves_and_removals_keep_the_tree_sound_and_its_answers_complete()
    {
        // The fixed seed repeats the same sequence on each run, so a failure can be reproduced.
        var rng = new Random(7);
        var tree = new AabbTree();
        var live = new Dictionary<Collider, (int id, Vector3 min, Vector3 max)>();
        Vector3 RandomPoint() => new((float)rng.NextDouble() * 100, (float)rng.NextDouble() * 30, (float)rng.NextDouble() * 100);

        for (int step = 0; step < 3000; step++)
        {
            int op = rng.Next(10);
            // Of ten values, five insert, three move and two remove, so the tree grows by about
            // 0.3 leaves a step, to roughly 900.
            if (op < 5 || live.Count < 10)
            {
                var c = new BoxCollider();
                var min = RandomPoint();
                var max = min + new Vector3(0.5f + (float)rng.NextDouble() * 5);
                live[c] = (tree.CreateProxy(min, max, c), min, max);
            }
            else if (op < 8)
            {
                var c = live.Keys.ElementAt(rng.Next(live.Count));
                var (id, _, _) = live[c];
                var min = RandomPoint();
                var max = min + new Vector3(0.5f + (float)rng.NextDouble() * 5);
                tree.MoveProxy(id, min, max, 0.1f);
                // The exact box is kept here, while the move also passes the tree a margin of 0.1;
                // a looser box in the tree explains extra answers.
                live[c] = (id, min, max);
            }
            else
            {
                var c = live.Keys.ElementAt(rng.Next(live.Count));
                tree.DestroyProxy(live[c].id);
                live.Remove(c);
            }
        }
        tree.Validate();
        Assert.True(tree.Count > 1024, "the tree holds more nodes than fit one page of them");
        Assert.True(tree.Height <= 2 * Math.Log2(live.Count) + 4, $"the tree stays shallow: height {tree.Height} for {live.Count} leaves");

        var found = new List<Collider>();
        for (int q = 0; q < 200; q++)
        {
            var min = RandomPoint();
            var max = min + new Vector3(8);
            found.Clear();
            tree.Query(min, max, found);
            foreach (var (c, (_, lo, hi)) in live)
            {
                bool overlaps = lo.X <= max.X && hi.X >= min.X && lo.Y <= max.Y && hi.Y >= min.Y && lo.Z <= max.Z && hi.Z >= min.Z;
                if (overlaps) Assert.Contains(c, found);
            }

            var origin = RandomPoint();
            var dir = Vector3.Normalize(RandomPoint() - new Vector3(50, 15, 50));
            var visitor = new Collect { Seen = new List<Collider>() };
            tree.Raycast(origin, dir, 200, ref visitor);
            var inv = new Vector3(1 / dir.X, 1 / dir.Y, 1 / dir.Z);
            foreach (var (c, (_, lo, hi)) in live)
            {
                var t1 = (lo - origin) * inv;
                var t2 = (hi - origin) * inv;
                var near = Vector3.Min(t1, t2);
                var far = Vector3.Max(t1, t2);
                // The ray is inside the box from the last entry on the three axes to the first
                // exit, cut to the range 0 to 200.
                float enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0));
                float exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, 200));
                // Rays that graze a box by less than 0.001 are left out, since rounding could
                // decide them either way.
                if (enter < exit - 1e-3f) Assert.Contains(c, visitor.Seen);
            }
        }
    }
}

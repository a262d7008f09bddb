using System.Numerics;

namespace Blockhold.Engine.Physics;

/// <summary>
/// The broad phase: a balanced tree of boxes around the colliders. Leaves hold slightly enlarged boxes, so a
/// collider that moves a little stays in its leaf; one that leaves it is taken out and put back where the
/// enlarged surface grows least.
/// </summary>
internal sealed class AabbTree
{
    public const int Null = -1;

    /// <summary>
    /// Child1 == Null marks a leaf; an inner node in the tree has both children and no Item.
    /// </summary>
    private struct Node
    {
        public Vector3 Min;
        public Vector3 Max;
        public int Parent; // the next free node while on the free list
        public int Child1;
        public int Child2;
        public int Height; // 0 for leaves, -1 for free nodes
        public Collider? Item;
    }

    /// <summary>Receives the leaves that a ray reaches, nearest boxes first.</summary>
    public interface IRayVisitor
    {
        /// <summary>Tests the leaf's collider; returns the distance the ray still needs to go (its best hit so far).</summary>
        float Visit(Collider item, float maxT);
    }

    // the nodes in pages of a fixed size, so a tree of thousands never needs one large array (whose allotment,
    // once spent, costs a full collection)
    private const int PageShift = 10;
    private const int PageSize = 1 << PageShift;
    private Node[][] pages = [new Node[PageSize]];
    private int root = Null;
    private int freeList;
    /// <summary>
    /// Kept between queries so that its growth is paid once. It is shared, so two queries must not
    /// run on one tree at the same time.
    /// </summary>
    private int[] queryStack = new int[64];

    public AabbTree() => LinkFree(0);

    /// <summary>
    /// Nodes in use, inner ones included: three colliders give 3 leaves + 2 inner nodes = 5.
    /// </summary>
    public int Count { get; private set; }

    public int Height => root == Null ? 0 : At(root).Height;

    public int CreateProxy(Vector3 min, Vector3 max, Collider item)
    {
        int id = Allocate();
        At(id).Min = min;
        At(id).Max = max;
        At(id).Item = item;
        At(id).Height = 0;
        InsertLeaf(id);
        return id;
    }

    public void DestroyProxy(int id)
    {
        // The leaf must be unlinked before it is freed, because Free overwrites the Parent link
        // that RemoveLeaf follows.
        RemoveLeaf(id);
        Free(id);
    }

    /// <summary>Refits a leaf to a collider's new box; returns false when the old enlarged box still holds it.</summary>
    public bool MoveProxy(int id, Vector3 min, Vector3 max, float margin)
    {
        ref var n = ref At(id);
        if (n.Min.X <= min.X && n.Min.Y <= min.Y && n.Min.Z <= min.Z && n.Max.X >= max.X && n.Max.Y >= max.Y && n.Max.Z >= max.Z)
        {
            // still inside; only a box that shrank to well under half its leaf (a collider made smaller) is refitted
            var fat = n.Max - n.Min;
            var limit = (max - min + new Vector3(2 * margin)) * 2f;
            if (fat.X <= limit.X && fat.Y <= limit.Y && fat.Z <= limit.Z) return false;
        }
        RemoveLeaf(id);
        At(id).Min = min - new Vector3(margin);
        At(id).Max = max + new Vector3(margin);
        InsertLeaf(id);
        return true;
    }

    /// <summary>Adds every collider whose leaf box overlaps the box to <paramref name="results"/>.</summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> results)
    {
        if (root == Null) return;
        var stack = queryStack;
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            int id = stack[--top];
            ref var n = ref At(id);
            if (!Geometry.Overlaps(n.Min, n.Max, min, max)) continue;
            if (n.Child1 == Null)
            {
                results.Add(n.Item!);
                continue;
            }
            if (top + 2 > stack.Length)
            {
                Array.Resize(ref queryStack, stack.Length * 2);
                stack = queryStack;
            }
            stack[top++] = n.Child1;
            stack[top++] = n.Child2;
        }
    }

    /// <summary>
    /// Walks the leaves along a ray nearest first; each visit may shorten the ray, and boxes that start beyond
    /// the shortened ray are skipped. Returns the final length.
    /// </summary>
    public float Raycast<T>(Vector3 origin, Vector3 direction, float maxT, ref T visitor) where T : struct, IRayVisitor
    {
        if (root == Null) return maxT;
        var inv = Geometry.SafeInverse(direction);
        Span<int> ids = stackalloc int[128];
        Span<float> enters = stackalloc float[128];
        int top = 0;
        if (!Geometry.RayAabb(origin, inv, At(root).Min, At(root).Max, maxT, out float t0, out _)) return maxT;
        ids[0] = root;
        enters[0] = t0;
        top = 1;
        while (top > 0)
        {
            top--;
            int id = ids[top];
            if (enters[top] > maxT) continue;
            ref var n = ref At(id);
            if (n.Child1 == Null)
            {
                maxT = visitor.Visit(n.Item!, maxT);
                continue;
            }
            bool hit1 = Geometry.RayAabb(origin, inv, At(n.Child1).Min, At(n.Child1).Max, maxT, out float e1, out _);
            bool hit2 = Geometry.RayAabb(origin, inv, At(n.Child2).Min, At(n.Child2).Max, maxT, out float e2, out _);
            if (top + 2 > ids.Length)
            {
                // the tree is balanced, so this takes far more leaves than any world has
                throw new InvalidOperationException("The broad phase is deeper than its ray stack");
            }
            // the nearer child goes on top so it is walked first
            if (hit1 && hit2)
            {
                if (e1 <= e2)
                {
                    ids[top] = n.Child2; enters[top++] = e2;
                    ids[top] = n.Child1; enters[top++] = e1;
                }
                else
                {
                    ids[top] = n.Child1; enters[top++] = e1;
                    ids[top] = n.Child2; enters[top++] = e2;
                }
            }
            else if (hit1)
            {
                ids[top] = n.Child1; enters[top++] = e1;
            }
            else if (hit2)
            {
                ids[top] = n.Child2; enters[top++] = e2;
            }
        }
        return maxT;
    }

    // ---- nodes ----

    private ref Node At(int id) => ref pages[id >> PageShift][id & (PageSize - 1)];

    private void LinkFree(int from)
    {
        int end = pages.Length * PageSize;
        for (int i = from; i < end; i++)
        {
            At(i).Parent = i + 1 < end ? i + 1 : Null;
            At(i).Height = -1;
        }
        freeList = from;
    }

    private int Allocate()
    {
        if (freeList == Null)
        {
            int old = pages.Length * PageSize;
            Array.Resize(ref pages, pages.Length + 1);
            pages[^1] = new Node[PageSize];
            LinkFree(old);
        }
        int id = freeList;
        freeList = At(id).Parent;
        At(id) = new Node { Parent = Null, Child1 = Null, Child2 = Null, Height = 0 };
        Count++;
        return id;
    }

    private void Free(int id)
    {
        At(id).Item = null;
        At(id).Height = -1;
        At(id).Parent = freeList;
        freeList = id;
        Count--;
    }

    private static float Area(Vector3 min, Vector3 max)
    {
        var d = max - min;
        return 2f * (d.X * d.Y + d.Y * d.Z + d.Z * d.X);
    }

    private void InsertLeaf(int leaf)
    {
        if (root == Null)
        {
            root = leaf;
            At(root).Parent = Null;
            return;
        }

        var leafMin = At(leaf).Min;
        var leafMax = At(leaf).Max;
        int index = root;
        while (At(index).Child1 != Null)
        {
            int c1 = At(index).Child1, c2 = At(index).Child2;
            float area = Area(At(index).Min, At(index).Max);
            float combined = Area(Vector3.Min(At(index).Min, leafMin), Vector3.Max(At(index).Max, leafMax));
            float cost = 2f * combined;
            float inheritance = 2f * (combined - area);
            float cost1 = ChildCost(c1, leafMin, leafMax) + inheritance;
            float cost2 = ChildCost(c2, leafMin, leafMax) + inheritance;
            if (cost < cost1 && cost < cost2) break;
            index = cost1 < cost2 ? c1 : c2;
        }

        int sibling = index;
        int oldParent = At(sibling).Parent;
        int newParent = Allocate();
        At(newParent).Parent = oldParent;
        At(newParent).Min = Vector3.Min(leafMin, At(sibling).Min);
        At(newParent).Max = Vector3.Max(leafMax, At(sibling).Max);
        At(newParent).Height = At(sibling).Height + 1;
        if (oldParent != Null)
        {
            if (At(oldParent).Child1 == sibling) At(oldParent).Child1 = newParent;
            else At(oldParent).Child2 = newParent;
        }
        else
        {
            root = newParent;
        }
        At(newParent).Child1 = sibling;
        At(newParent).Child2 = leaf;
        At(sibling).Parent = newParent;
        At(leaf).Parent = newParent;

        Refit(At(leaf).Parent);
    }

    private float ChildCost(int child, Vector3 leafMin, Vector3 leafMax)
    {
        float grown = Area(Vector3.Min(leafMin, At(child).Min), Vector3.Max(leafMax, At(child).Max));
        return At(child).Child1 == Null ? grown : grown - Area(At(child).Min, At(child).Max);
    }

    private void RemoveLeaf(int leaf)
    {
        if (leaf == root)
        {
            root = Null;
            return;
        }
        int parent = At(leaf).Parent;
        int grandParent = At(parent).Parent;
        int sibling = At(parent).Child1 == leaf ? At(parent).Child2 : At(parent).Child1;
        if (grandParent != Null)
        {
            if (At(grandParent).Child1 == parent) At(grandParent).Child1 = sibling;
            else At(grandParent).Child2 = sibling;
            At(sibling).Parent = grandParent;
            Free(parent);
            Refit(grandParent);
        }
        else
        {
            root = sibling;
            At(sibling).Parent = Null;
            Free(parent);
        }
    }

    private void Refit(int index)
    {
        while (index != Null)
        {
            index = Balance(index);
            int c1 = At(index).Child1, c2 = At(index).Child2;
            At(index).Height = 1 + Math.Max(At(c1).Height, At(c2).Height);
            At(index).Min = Vector3.Min(At(c1).Min, At(c2).Min);
            At(index).Max = Vector3.Max(At(c1).Max, At(c2).Max);
            index = At(index).Parent;
        }
    }

    // one rotation that lifts the taller grandchild when the two sides differ by more than one level
    private int Balance(int iA)
    {
        if (At(iA).Child1 == Null || At(iA).Height < 2) return iA;
        int iB = At(iA).Child1, iC = At(iA).Child2;
        int balance = At(iC).Height - At(iB).Height;
        if (balance > 1) return Rotate(iA, iC, iB, upIsSecond: true);
        if (balance < -1) return Rotate(iA, iB, iC, upIsSecond: false);
        return iA;
    }

    private int Rotate(int iA, int iUp, int iStay, bool upIsSecond)
    {
        int iF = At(iUp).Child1, iG = At(iUp).Child2;
        At(iUp).Child1 = iA;
        At(iUp).Parent = At(iA).Parent;
        At(iA).Parent = iUp;
        int p = At(iUp).Parent;
        if (p != Null)
        {
            if (At(p).Child1 == iA) At(p).Child1 = iUp;
            else At(p).Child2 = iUp;
        }
        else
        {
            root = iUp;
        }

        int keep, give;
        if (At(iF).Height > At(iG).Height)
        {
            keep = iF;
            give = iG;
        }
        else
        {
            keep = iG;
            give = iF;
        }
        At(iUp).Child2 = keep;
        if (upIsSecond) At(iA).Child2 = give;
        else At(iA).Child1 = give;
        At(give).Parent = iA;
        At(iA).Min = Vector3.Min(At(iStay).Min, At(give).Min);
        At(iA).Max = Vector3.Max(At(iStay).Max, At(give).Max);
        At(iA).Height = 1 + Math.Max(At(iStay).Height, At(give).Height);
        At(iUp).Min = Vector3.Min(At(iA).Min, At(keep).Min);
        At(iUp).Max = Vector3.Max(At(iA).Max, At(keep).Max);
        At(iUp).Height = 1 + Math.Max(At(iA).Height, At(keep).Height);
        return iUp;
    }

    /// <summary>Checks parent links, heights and boxes (for tests).</summary>
    internal void Validate()
    {
        if (root == Null) return;
        if (At(root).Parent != Null) throw new InvalidOperationException("root has a parent");
        int leaves = Check(root);
        int nodesInUse = 2 * leaves - 1;
        if (nodesInUse != Count) throw new InvalidOperationException($"{Count} nodes in use, the tree holds {nodesInUse}");

        int Check(int id)
        {
            ref var n = ref At(id);
            if (n.Child1 == Null)
            {
                if (n.Height != 0 || n.Item is null) throw new InvalidOperationException("bad leaf");
                return 1;
            }
            if (At(n.Child1).Parent != id || At(n.Child2).Parent != id) throw new InvalidOperationException("bad parent link");
            int h = 1 + Math.Max(At(n.Child1).Height, At(n.Child2).Height);
            if (h != n.Height) throw new InvalidOperationException("bad height");
            var min = Vector3.Min(At(n.Child1).Min, At(n.Child2).Min);
            var max = Vector3.Max(At(n.Child1).Max, At(n.Child2).Max);
            if (min != n.Min || max != n.Max) throw new InvalidOperationException("bad box");
            return Check(n.Child1) + Check(n.Child2);
        }
    }
}

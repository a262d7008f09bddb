/*
 * Finds the colliders near a box or along a ray without testing them all, using a binary tree
 * whose nodes sit in one array and refer to each other by index. Leaves carry the colliders, and
 * an inner node's box is the union of its two children's, so a miss on it rules out everything
 * below. Creating, moving and destroying proxies go through InsertLeaf and RemoveLeaf, which
 * relink nodes and then let Refit repair boxes and heights up to the root, rotating where one side
 * is too tall. Unused nodes form a chain that Allocate takes from and Free returns to.
 */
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

    private Node[] nodes = new Node[64];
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

    public int Height => root == Null ? 0 : nodes[root].Height;

    /// <summary>
    /// Stores the box as given, so a caller that wants slack must add it here; MoveProxy adds its
    /// own margin. The returned id is an array index that stays valid through moves and array
    /// growth until DestroyProxy.
    /// </summary>
    public int CreateProxy(Vector3 min, Vector3 max, Collider item)
    {
        int id = Allocate();
        nodes[id].Min = min;
        nodes[id].Max = max;
        nodes[id].Item = item;
        nodes[id].Height = 0;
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
        ref var n = ref nodes[id];
        if (n.Min.X <= min.X && n.Min.Y <= min.Y && n.Min.Z <= min.Z && n.Max.X >= max.X && n.Max.Y >= max.Y && n.Max.Z >= max.Z)
        {
            // still inside; only a box that shrank to well under half its leaf (a collider made smaller) is refitted
            var fat = n.Max - n.Min;
            // Twice the size a fresh refit would give. With margin 0.1, a collider 1 wide has a
            // leaf 1.2 wide; shrunk to 0.3, its limit is (0.3 + 0.2) × 2 = 1.0, so the leaf is
            // refitted.
            var limit = (max - min + new Vector3(2 * margin)) * 2f;
            if (fat.X <= limit.X && fat.Y <= limit.Y && fat.Z <= limit.Z) return false;
        }
        // Removal frees one inner node and insertion takes one again, so a move keeps the same id
        // and does not grow the array.
        RemoveLeaf(id);
        nodes[id].Min = min - new Vector3(margin);
        nodes[id].Max = max + new Vector3(margin);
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
            ref var n = ref nodes[id];
            if (!Geometry.Overlaps(n.Min, n.Max, min, max)) continue;
            if (n.Child1 == Null)
            {
                // Only the stored leaf box was tested, so the collider's own shape may still miss.
                // Results are appended; the list is not cleared.
                results.Add(n.Item!);
                continue;
            }
            // Makes room for both children before they are pushed. The resize replaces the array,
            // so the local must be read again from the field.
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
        // Going depth first leaves at most one waiting sibling per level, so a tree of height h
        // needs at most h + 1 entries. The entries are node indices, so a visitor must not change
        // the tree during the walk.
        Span<int> ids = stackalloc int[128];
        Span<float> enters = stackalloc float[128];
        int top = 0;
        if (!Geometry.RayAabb(origin, inv, nodes[root].Min, nodes[root].Max, maxT, out float t0, out _)) return maxT;
        ids[0] = root;
        enters[0] = t0;
        top = 1;
        while (top > 0)
        {
            top--;
            int id = ids[top];
            // The ray may have become shorter since this node was pushed: a box entered at 5 is
            // dropped once a nearer leaf has returned 3.
            if (enters[top] > maxT) continue;
            ref var n = ref nodes[id];
            if (n.Child1 == Null)
            {
                // The returned value replaces the length outright, so a visitor that finds no hit
                // must hand back the maxT it was given.
                maxT = visitor.Visit(n.Item!, maxT);
                continue;
            }
            bool hit1 = Geometry.RayAabb(origin, inv, nodes[n.Child1].Min, nodes[n.Child1].Max, maxT, out float e1, out _);
            bool hit2 = Geometry.RayAabb(origin, inv, nodes[n.Child2].Min, nodes[n.Child2].Max, maxT, out float e2, out _);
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

    private void LinkFree(int from)
    {
        for (int i = from; i < nodes.Length; i++)
        {
            nodes[i].Parent = i + 1 < nodes.Length ? i + 1 : Null;
            nodes[i].Height = -1;
        }
        // Replaces the head of the chain, so this may run only when no free nodes are left;
        // otherwise they would be lost.
        freeList = from;
    }

    private int Allocate()
    {
        if (freeList == Null)
        {
            int old = nodes.Length;
            // A full array of 64 becomes 128, with nodes 64 to 127 chained as free. A ref into the
            // old array taken before this call would no longer reach the live nodes.
            Array.Resize(ref nodes, old * 2);
            LinkFree(old);
        }
        int id = freeList;
        freeList = nodes[id].Parent;
        nodes[id] = new Node { Parent = Null, Child1 = Null, Child2 = Null, Height = 0 };
        Count++;
        return id;
    }

    private void Free(int id)
    {
        // Drops the reference so the unused node does not keep the collider alive.
        nodes[id].Item = null;
        nodes[id].Height = -1;
        nodes[id].Parent = freeList;
        freeList = id;
        Count--;
    }

    private static float Area(Vector3 min, Vector3 max)
    {
        var d = max - min;
        return 2f * (d.X * d.Y + d.Y * d.Z + d.Z * d.X);
    }

    /// <summary>
    /// Walks down from the root to the cheapest sibling by surface area, then puts a new inner node
    /// in that sibling's place to hold both. The leaf's box must already be set.
    /// </summary>
    private void InsertLeaf(int leaf)
    {
        if (root == Null)
        {
            root = leaf;
            nodes[root].Parent = Null;
            return;
        }

        var leafMin = nodes[leaf].Min;
        var leafMax = nodes[leaf].Max;
        int index = root;
        while (nodes[index].Child1 != Null)
        {
            int c1 = nodes[index].Child1, c2 = nodes[index].Child2;
            float area = Area(nodes[index].Min, nodes[index].Max);
            float combined = Area(Vector3.Min(nodes[index].Min, leafMin), Vector3.Max(nodes[index].Max, leafMax));
            float cost = 2f * combined;
            // Growth of this node, which is charged to both children because going deeper enlarges
            // it anyway. With area 22 and union 30, pairing here costs 60 and the inheritance is
            // 16; a leaf child whose union is 24 costs 24 + 16 = 40, so the walk goes on.
            float inheritance = 2f * (combined - area);
            float cost1 = ChildCost(c1, leafMin, leafMax) + inheritance;
            float cost2 = ChildCost(c2, leafMin, leafMax) + inheritance;
            if (cost < cost1 && cost < cost2) break;
            index = cost1 < cost2 ? c1 : c2;
        }

        // May be a leaf or a whole subtree, which then moves down one level intact.
        int sibling = index;
        int oldParent = nodes[sibling].Parent;
        int newParent = Allocate();
        nodes[newParent].Parent = oldParent;
        nodes[newParent].Min = Vector3.Min(leafMin, nodes[sibling].Min);
        nodes[newParent].Max = Vector3.Max(leafMax, nodes[sibling].Max);
        nodes[newParent].Height = nodes[sibling].Height + 1;
        if (oldParent != Null)
        {
            if (nodes[oldParent].Child1 == sibling) nodes[oldParent].Child1 = newParent;
            else nodes[oldParent].Child2 = newParent;
        }
        else
        {
            root = newParent;
        }
        nodes[newParent].Child1 = sibling;
        nodes[newParent].Child2 = leaf;
        nodes[sibling].Parent = newParent;
        nodes[leaf].Parent = newParent;

        Refit(nodes[leaf].Parent);
    }

    private float ChildCost(int child, Vector3 leafMin, Vector3 leafMax)
    {
        float grown = Area(Vector3.Min(leafMin, nodes[child].Min), Vector3.Max(leafMax, nodes[child].Max));
        // Pairing with a leaf needs a new node with the whole union's area, while an inner child
        // already exists and only its growth counts.
        return nodes[child].Child1 == Null ? grown : grown - Area(nodes[child].Min, nodes[child].Max);
    }

    /// <summary>
    /// Puts the leaf's sibling in their parent's place and frees the parent. The leaf node itself
    /// stays allocated, so MoveProxy can insert it again and DestroyProxy has to free it.
    /// </summary>
    private void RemoveLeaf(int leaf)
    {
        if (leaf == root)
        {
            root = Null;
            return;
        }
        int parent = nodes[leaf].Parent;
        int grandParent = nodes[parent].Parent;
        int sibling = nodes[parent].Child1 == leaf ? nodes[parent].Child2 : nodes[parent].Child1;
        if (grandParent != Null)
        {
            if (nodes[grandParent].Child1 == parent) nodes[grandParent].Child1 = sibling;
            else nodes[grandParent].Child2 = sibling;
            nodes[sibling].Parent = grandParent;
            Free(parent);
            Refit(grandParent);
        }
        else
        {
            // The sibling's own box and height are unchanged and nothing lies above it, so no
            // refit is needed.
            root = sibling;
            nodes[sibling].Parent = Null;
            Free(parent);
        }
    }

    private void Refit(int index)
    {
        while (index != Null)
        {
            // A rotation may put another node at the head of this subtree, so the walk must
            // continue from the returned index. Children are finished before their parent, so
            // their heights can be relied on here.
            index = Balance(index);
            int c1 = nodes[index].Child1, c2 = nodes[index].Child2;
            nodes[index].Height = 1 + Math.Max(nodes[c1].Height, nodes[c2].Height);
            nodes[index].Min = Vector3.Min(nodes[c1].Min, nodes[c2].Min);
            nodes[index].Max = Vector3.Max(nodes[c1].Max, nodes[c2].Max);
            index = nodes[index].Parent;
        }
    }

    // one rotation that lifts the taller grandchild when the two sides differ by more than one level
    private int Balance(int iA)
    {
        if (nodes[iA].Child1 == Null || nodes[iA].Height < 2) return iA;
        int iB = nodes[iA].Child1, iC = nodes[iA].Child2;
        // Positive when the second child is taller: heights 0 and 2 give 2, so the second child is
        // rotated up.
        int balance = nodes[iC].Height - nodes[iB].Height;
        if (balance > 1) return Rotate(iA, iC, iB, upIsSecond: true);
        if (balance < -1) return Rotate(iA, iB, iC, upIsSecond: false);
        return iA;
    }

    /// <summary>
    /// Lifts iUp into iA's place and makes iA its first child. iA keeps iStay and receives iUp's
    /// shorter child, while the taller one stays under iUp. With iStay at height 0 and iUp's
    /// children at 1 and 0, iA ends at 1 and iUp at 2, where the subtree had been 3 high. iUp must
    /// be an inner node, which a height lead of two or more ensures.
    /// </summary>
    private int Rotate(int iA, int iUp, int iStay, bool upIsSecond)
    {
        int iF = nodes[iUp].Child1, iG = nodes[iUp].Child2;
        nodes[iUp].Child1 = iA;
        // Must be copied before the next line overwrites iA's parent.
        nodes[iUp].Parent = nodes[iA].Parent;
        nodes[iA].Parent = iUp;
        int p = nodes[iUp].Parent;
        if (p != Null)
        {
            if (nodes[p].Child1 == iA) nodes[p].Child1 = iUp;
            else nodes[p].Child2 = iUp;
        }
        else
        {
            root = iUp;
        }

        int keep, give;
        if (nodes[iF].Height > nodes[iG].Height)
        {
            keep = iF;
            give = iG;
        }
        else
        {
            keep = iG;
            give = iF;
        }
        nodes[iUp].Child2 = keep;
        // Fills the slot of iA that iUp has just left.
        if (upIsSecond) nodes[iA].Child2 = give;
        else nodes[iA].Child1 = give;
        nodes[give].Parent = iA;
        // iA comes first, since iUp's box and height are computed from it.
        nodes[iA].Min = Vector3.Min(nodes[iStay].Min, nodes[give].Min);
        nodes[iA].Max = Vector3.Max(nodes[iStay].Max, nodes[give].Max);
        nodes[iA].Height = 1 + Math.Max(nodes[iStay].Height, nodes[give].Height);
        nodes[iUp].Min = Vector3.Min(nodes[iA].Min, nodes[keep].Min);
        nodes[iUp].Max = Vector3.Max(nodes[iA].Max, nodes[keep].Max);
        nodes[iUp].Height = 1 + Math.Max(nodes[iA].Height, nodes[keep].Height);
        return iUp;
    }

    /// <summary>Checks parent links, heights and boxes (for tests).</summary>
    internal void Validate()
    {
        if (root == Null) return;
        if (nodes[root].Parent != Null) throw new InvalidOperationException("root has a parent");
        int leaves = Check(root);
        // Joining n leaves in pairs takes n − 1 inner nodes, so 4 leaves mean 7 nodes; a different
        // Count reveals a node that was leaked or freed too early.
        int nodesInUse = 2 * leaves - 1;
        if (nodesInUse != Count) throw new InvalidOperationException($"{Count} nodes in use, the tree holds {nodesInUse}");

        int Check(int id)
        {
            ref var n = ref nodes[id];
            if (n.Child1 == Null)
            {
                if (n.Height != 0 || n.Item is null) throw new InvalidOperationException("bad leaf");
                return 1;
            }
            if (nodes[n.Child1].Parent != id || nodes[n.Child2].Parent != id) throw new InvalidOperationException("bad parent link");
            int h = 1 + Math.Max(nodes[n.Child1].Height, nodes[n.Child2].Height);
            if (h != n.Height) throw new InvalidOperationException("bad height");
            var min = Vector3.Min(nodes[n.Child1].Min, nodes[n.Child2].Min);
            var max = Vector3.Max(nodes[n.Child1].Max, nodes[n.Child2].Max);
            // Exact comparison works because Refit computes the boxes with the same Min and Max
            // from the same children.
            if (min != n.Min || max != n.Max) throw new InvalidOperationException("bad box");
            return Check(n.Child1) + Check(n.Child2);
        }
    }
}

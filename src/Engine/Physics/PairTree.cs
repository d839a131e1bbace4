using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Crusher.Engine.Physics;

/// <summary>
/// The world's broad phase: a bounding-box tree whose boxes are widened by a margin of our own. The library
/// tracks a contact for every pair of overlapping widened boxes and runs the narrow phase, the island walk and
/// the pair search over all of them each step; its own tree widens by a fixed length plus twice the step's
/// travel, which against small debris tracks several untouching neighbours for every touching one. Here a box
/// is widened by a fraction of its own size (capped) and not stretched along the travel: a moving body is
/// re-inserted more often, which costs far less than the contacts it saves.
/// </summary>
internal sealed class PairTree : IBroadPhase
{
    private const int None = -1;

    /// <summary>The margin is this share of the box's smaller side...</summary>
    internal const float MarginShare = 0.02f;

    /// <summary>...and never more than this, in world units.</summary>
    internal const float MaxMargin = 0.1f;

    /// <summary>What the searches walk, kept small so that a walk stays in the cache.</summary>
    private struct Node
    {
        public AABB Box;
        public int Parent; // the next free node while the node is free
        public int Child1;
        public int Child2;
        public int Height; // -1 while free, 0 for a leaf
    }

    private struct Leaf
    {
        public FixtureProxy Proxy;
        public AABB Old; // the box at the last pair search, while HasOld
        public bool Moved;
        public bool HasOld;
    }

    private Node[] _nodes;
    private Leaf[] _leaves;
    private int _free = None;
    private int _root = None;
    private int _used;
    private int[] _moved = new int[64];
    private int _movedCount;
    private int[] _stack = new int[128];
    private long[] _pairs = new long[64];
    private int _pairCount;

    public PairTree(int capacity = 256)
    {
        _nodes = new Node[capacity];
        _leaves = new Leaf[capacity];
        ChainFree(0);
    }

    public int ProxyCount { get; private set; }

    /// <summary>The world this tree serves: a move made outside its step gets a full pair search.</summary>
    internal nkast.Aether.Physics2D.Dynamics.World? World { get; set; }

    /// <summary>Room for this many proxies, all moving in one step, and that many new pairs, without growing.</summary>
    public void Reserve(int proxies, int pairs)
    {
        while (_nodes.Length < 2 * proxies) Grow();
        if (_moved.Length < proxies) Array.Resize(ref _moved, proxies);
        if (_pairs.Length < pairs) Array.Resize(ref _pairs, pairs);
    }

    public int AddProxy(ref AABB aabb)
    {
        int id = Allocate();
        ref var node = ref _nodes[id];
        node.Box = Widen(in aabb);
        node.Height = 0;
        node.Child1 = None;
        node.Child2 = None;
        _leaves[id] = default;
        InsertLeaf(id);
        ProxyCount++;
        MarkMoved(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        if (_leaves[proxyId].Moved)
        {
            for (int i = 0; i < _movedCount; i++)
                if (_moved[i] == proxyId) _moved[i] = None;
        }
        RemoveLeaf(proxyId);
        Release(proxyId);
        ProxyCount--;
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AetherVector2 displacement)
    {
        var old = _nodes[proxyId].Box;
        if (old.Contains(ref aabb)) return;
        RemoveLeaf(proxyId);
        _nodes[proxyId].Box = Widen(in aabb);
        InsertLeaf(proxyId);
        // Pairs that overlapped before this move already have their contacts, unless the library may have
        // dropped one in between: after a second move, or a move outside the step (before its contact update).
        ref var leaf = ref _leaves[proxyId];
        leaf.HasOld = !leaf.Moved && World is { IsLocked: true };
        leaf.Old = old;
        MarkMoved(proxyId);
    }

    /// <summary>A filter or body type changed: every pair of the proxy is searched again.</summary>
    public void TouchProxy(int proxyId)
    {
        _leaves[proxyId].HasOld = false;
        MarkMoved(proxyId);
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => _leaves[proxyId].Proxy = proxy;

    public FixtureProxy GetProxy(int proxyId) => _leaves[proxyId].Proxy;

    public void GetFatAABB(int proxyId, out AABB aabb) => aabb = _nodes[proxyId].Box;

    public bool TestOverlap(int proxyIdA, int proxyIdB) => Overlap(in _nodes[proxyIdA].Box, in _nodes[proxyIdB].Box);

    /// <summary>
    /// Reports the pairs a move may have made: each once (a pair of two moved proxies from the one with the
    /// smaller id), and none whose boxes already overlapped before, since the library holds a contact for
    /// those (it drops one only when the boxes part, the filter changes or a body leaves; all re-search).
    /// </summary>
    public void UpdatePairs(BroadphaseDelegate callback)
    {
        // The busiest loop of a step: the arrays in locals, and a stack deep enough for the whole walk.
        var nodes = _nodes;
        var leaves = _leaves;
        var stack = StackFor(_root);
        for (int m = 0; m < _movedCount && _root != None; m++)
        {
            int query = _moved[m];
            if (query == None) continue;
            var box = nodes[query].Box;
            bool hasOld = leaves[query].HasOld;
            var old = leaves[query].Old;
            int top = 0;
            if (Overlap(in nodes[_root].Box, in box)) stack[top++] = _root;
            // Only nodes whose box meets the query's are pushed, so each pop is a hit.
            while (top > 0)
            {
                int id = stack[--top];
                ref var node = ref nodes[id];
                if (node.Height > 0)
                {
                    int c1 = node.Child1, c2 = node.Child2;
                    if (Overlap(in nodes[c1].Box, in box)) stack[top++] = c1;
                    if (Overlap(in nodes[c2].Box, in box)) stack[top++] = c2;
                    continue;
                }
                if (id == query) continue;
                ref var leaf = ref leaves[id];
                if (leaf.Moved && id < query) continue;
                if (hasOld && OverlappedBefore(in node, in leaf, in old)) continue;
                AddPair(Math.Min(id, query), Math.Max(id, query));
            }
        }
        for (int m = 0; m < _movedCount; m++)
            if (_moved[m] != None) _leaves[_moved[m]].Moved = false;
        _movedCount = 0;

        // In the library's own order (by the larger id, then the smaller): contacts begin in the same order
        // however the tree is shaped.
        var pairs = _pairs.AsSpan(0, _pairCount);
        pairs.Sort();
        for (int i = 0; i < pairs.Length; i++) callback((int)(uint)pairs[i], (int)(pairs[i] >> 32));
        _pairCount = 0;
    }

    private void AddPair(int smaller, int larger)
    {
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        _pairs[_pairCount++] = ((long)larger << 32) | (uint)smaller;
    }

    private static bool OverlappedBefore(in Node other, in Leaf otherLeaf, in AABB old)
    {
        if (!otherLeaf.Moved) return Overlap(in other.Box, in old);
        return otherLeaf.HasOld && Overlap(in otherLeaf.Old, in old);
    }

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        if (_root == None) return;
        var stack = StackFor(_root);
        int top = 0;
        stack[top++] = _root;
        while (top > 0)
        {
            int id = stack[--top];
            ref var node = ref _nodes[id];
            if (!Overlap(in node.Box, in aabb)) continue;
            if (node.Height > 0)
            {
                stack[top++] = node.Child1;
                stack[top++] = node.Child2;
            }
            else if (!callback(id))
            {
                return;
            }
        }
    }

    /// <summary>Boxes the segment crosses, nearest cut first as the callback shortens it; 0 from the callback ends it.</summary>
    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        var p1 = input.Point1;
        var d = input.Point2 - p1;
        float maxFraction = input.MaxFraction;
        if (_root == None) return;
        var stack = StackFor(_root);
        int top = 0;
        stack[top++] = _root;
        while (top > 0)
        {
            int id = stack[--top];
            ref var node = ref _nodes[id];
            if (!SegmentHits(in node.Box, p1, d, maxFraction)) continue;
            if (node.Height > 0)
            {
                stack[top++] = node.Child1;
                stack[top++] = node.Child2;
                continue;
            }
            var sub = new RayCastInput { Point1 = input.Point1, Point2 = input.Point2, MaxFraction = maxFraction };
            float value = callback(ref sub, id);
            if (value == 0f) return;
            if (value > 0f) maxFraction = value;
        }
    }

    public void ShiftOrigin(AetherVector2 newOrigin)
    {
        for (int i = 0; i < _nodes.Length; i++)
        {
            if (_nodes[i].Height < 0) continue;
            _nodes[i].Box.LowerBound -= newOrigin;
            _nodes[i].Box.UpperBound -= newOrigin;
        }
    }

    private static bool Overlap(in AABB a, in AABB b) =>
        a.LowerBound.X <= b.UpperBound.X && b.LowerBound.X <= a.UpperBound.X
        && a.LowerBound.Y <= b.UpperBound.Y && b.LowerBound.Y <= a.UpperBound.Y;

    private static AABB Widen(in AABB tight)
    {
        float w = tight.UpperBound.X - tight.LowerBound.X;
        float h = tight.UpperBound.Y - tight.LowerBound.Y;
        float margin = MathF.Min(MaxMargin, MarginShare * MathF.Min(w, h));
        var r = new AetherVector2(margin, margin);
        return new AABB(tight.LowerBound - r, tight.UpperBound + r);
    }

    private static bool SegmentHits(in AABB box, AetherVector2 p, AetherVector2 d, float maxFraction)
    {
        float tMin = 0f, tMax = maxFraction;
        return Slab(p.X, d.X, box.LowerBound.X, box.UpperBound.X, ref tMin, ref tMax)
            && Slab(p.Y, d.Y, box.LowerBound.Y, box.UpperBound.Y, ref tMin, ref tMax);
    }

    private static bool Slab(float p, float d, float lo, float hi, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(d) < 1e-12f) return p >= lo && p <= hi;
        float t1 = (lo - p) / d, t2 = (hi - p) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        tMin = MathF.Max(tMin, t1);
        tMax = MathF.Min(tMax, t2);
        return tMin <= tMax;
    }

    private void MarkMoved(int id)
    {
        ref var leaf = ref _leaves[id];
        if (leaf.Moved) return;
        leaf.Moved = true;
        if (_movedCount == _moved.Length) Array.Resize(ref _moved, _moved.Length * 2);
        _moved[_movedCount++] = id;
    }

    /// <summary>A stack for a walk from the node: one pending sibling per level at most, and the two children.</summary>
    private int[] StackFor(int from)
    {
        int needed = (from == None ? 0 : _nodes[from].Height) + 2;
        if (_stack.Length < needed) _stack = new int[Math.Max(needed, 2 * _stack.Length)];
        return _stack;
    }

    private int Allocate()
    {
        if (_free == None)
        {
            Grow();
        }
        int id = _free;
        _free = _nodes[id].Parent;
        _nodes[id].Parent = None;
        _used++;
        return id;
    }

    private void Grow()
    {
        int old = _nodes.Length;
        Array.Resize(ref _nodes, old * 2);
        Array.Resize(ref _leaves, old * 2);
        ChainFree(old);
    }

    private void Release(int id)
    {
        _leaves[id] = default;
        _nodes[id].Height = -1;
        _nodes[id].Parent = _free;
        _free = id;
        _used--;
    }

    private void ChainFree(int from)
    {
        for (int i = from; i < _nodes.Length; i++)
        {
            _nodes[i].Height = -1;
            _nodes[i].Parent = i + 1 < _nodes.Length ? i + 1 : _free;
        }
        _free = from;
    }

    private static float Perimeter(in AABB a, in AABB b)
    {
        float w = MathF.Max(a.UpperBound.X, b.UpperBound.X) - MathF.Min(a.LowerBound.X, b.LowerBound.X);
        float h = MathF.Max(a.UpperBound.Y, b.UpperBound.Y) - MathF.Min(a.LowerBound.Y, b.LowerBound.Y);
        return 2f * (w + h);
    }

    private static float Perimeter(in AABB a) => 2f * (a.UpperBound.X - a.LowerBound.X + a.UpperBound.Y - a.LowerBound.Y);

    private static AABB Union(in AABB a, in AABB b) => new(
        new AetherVector2(MathF.Min(a.LowerBound.X, b.LowerBound.X), MathF.Min(a.LowerBound.Y, b.LowerBound.Y)),
        new AetherVector2(MathF.Max(a.UpperBound.X, b.UpperBound.X), MathF.Max(a.UpperBound.Y, b.UpperBound.Y)));

    /// <summary>Descends to the sibling that grows the tree's total perimeter least, then joins the leaf to it.</summary>
    private void InsertLeaf(int leaf)
    {
        if (_root == None)
        {
            _root = leaf;
            _nodes[leaf].Parent = None;
            return;
        }
        var box = _nodes[leaf].Box;
        int index = _root;
        while (_nodes[index].Height > 0)
        {
            ref var node = ref _nodes[index];
            float area = Perimeter(in node.Box);
            float joined = Perimeter(in node.Box, in box);
            float cost = 2f * joined;
            float inherit = 2f * (joined - area);
            float cost1 = DescentCost(node.Child1, in box, inherit);
            float cost2 = DescentCost(node.Child2, in box, inherit);
            if (cost < cost1 && cost < cost2) break;
            index = cost1 < cost2 ? node.Child1 : node.Child2;
        }

        int sibling = index;
        int oldParent = _nodes[sibling].Parent;
        int parent = Allocate();
        ref var p = ref _nodes[parent];
        p.Parent = oldParent;
        p.Box = Union(in box, in _nodes[sibling].Box);
        p.Height = _nodes[sibling].Height + 1;
        p.Child1 = sibling;
        p.Child2 = leaf;
        _nodes[sibling].Parent = parent;
        _nodes[leaf].Parent = parent;
        if (oldParent == None) _root = parent;
        else if (_nodes[oldParent].Child1 == sibling) _nodes[oldParent].Child1 = parent;
        else _nodes[oldParent].Child2 = parent;

        Refit(parent);
    }

    private float DescentCost(int child, in AABB box, float inherit)
    {
        ref var c = ref _nodes[child];
        float joined = Perimeter(in c.Box, in box);
        return c.Height == 0 ? joined + inherit : joined - Perimeter(in c.Box) + inherit;
    }

    private void RemoveLeaf(int leaf)
    {
        if (leaf == _root)
        {
            _root = None;
            return;
        }
        int parent = _nodes[leaf].Parent;
        int grand = _nodes[parent].Parent;
        int sibling = _nodes[parent].Child1 == leaf ? _nodes[parent].Child2 : _nodes[parent].Child1;
        if (grand == None)
        {
            _root = sibling;
            _nodes[sibling].Parent = None;
        }
        else
        {
            if (_nodes[grand].Child1 == parent) _nodes[grand].Child1 = sibling;
            else _nodes[grand].Child2 = sibling;
            _nodes[sibling].Parent = grand;
            Refit(grand);
        }
        Release(parent);
    }

    /// <summary>Walks up from the node, balancing and refitting boxes and heights.</summary>
    private void Refit(int index)
    {
        while (index != None)
        {
            index = Balance(index);
            ref var node = ref _nodes[index];
            ref var c1 = ref _nodes[node.Child1];
            ref var c2 = ref _nodes[node.Child2];
            node.Height = 1 + Math.Max(c1.Height, c2.Height);
            node.Box = Union(in c1.Box, in c2.Box);
            index = node.Parent;
        }
    }

    /// <summary>Rotates a child up where one side is more than one level taller; returns the subtree's new top.</summary>
    private int Balance(int a)
    {
        ref var nodeA = ref _nodes[a];
        if (nodeA.Height < 2) return a;
        int b = nodeA.Child1, c = nodeA.Child2;
        int balance = _nodes[c].Height - _nodes[b].Height;
        if (balance > 1) return Rotate(a, c, b, secondIsChild2: true);
        if (balance < -1) return Rotate(a, b, c, secondIsChild2: false);
        return a;
    }

    /// <summary>Lifts <paramref name="up"/> (a child of <paramref name="a"/>) above it; <paramref name="other"/> is a's other child.</summary>
    private int Rotate(int a, int up, int other, bool secondIsChild2)
    {
        ref var nodeA = ref _nodes[a];
        ref var nodeUp = ref _nodes[up];
        int f = nodeUp.Child1, g = nodeUp.Child2;

        nodeUp.Child1 = a;
        nodeUp.Parent = nodeA.Parent;
        nodeA.Parent = up;
        if (nodeUp.Parent == None) _root = up;
        else if (_nodes[nodeUp.Parent].Child1 == a) _nodes[nodeUp.Parent].Child1 = up;
        else _nodes[nodeUp.Parent].Child2 = up;

        // The taller grandchild stays under the lifted node; the shorter moves under a.
        int keep = _nodes[f].Height > _nodes[g].Height ? f : g;
        int give = keep == f ? g : f;
        nodeUp.Child2 = keep;
        if (secondIsChild2) nodeA.Child2 = give;
        else nodeA.Child1 = give;
        _nodes[give].Parent = a;

        ref var otherNode = ref _nodes[other];
        ref var giveNode = ref _nodes[give];
        nodeA.Box = Union(in otherNode.Box, in giveNode.Box);
        nodeA.Height = 1 + Math.Max(otherNode.Height, giveNode.Height);
        ref var keepNode = ref _nodes[keep];
        nodeUp.Box = Union(in nodeA.Box, in keepNode.Box);
        nodeUp.Height = 1 + Math.Max(nodeA.Height, keepNode.Height);
        return up;
    }
}

using System.Numerics;
using Crusher.Engine.Core;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Crusher.Engine.Physics;

public sealed partial class PhysicsWorld : Input.IWorldPicker
{
    private readonly List<PickHit> _pickScratch = [];
    private QueryReportFixtureDelegate? _pickQuery;
    private List<PickHit>? _pickInto;
    private nkast.Aether.Physics2D.Common.Vector2 _pickPoint;
    private bool _pickTriggers;
    private uint _pickLayers;

    /// <summary>
    /// The collider under a world point, the most recently created first (what came later lies on top).
    /// Triggers are left out unless asked for; <paramref name="layerMask"/> has one bit per layer.
    /// </summary>
    public bool Pick(Vector2 point, out PickHit hit, bool includeTriggers = false, uint layerMask = uint.MaxValue)
    {
        _pickScratch.Clear();
        PickAll(point, _pickScratch, includeTriggers, layerMask);
        hit = _pickScratch.Count > 0 ? _pickScratch[0] : default;
        bool found = _pickScratch.Count > 0;
        _pickScratch.Clear();
        return found;
    }

    /// <summary>The object under a world point, or null (see <see cref="Pick(Vector2, out PickHit, bool, uint)"/>).</summary>
    public SceneObject? PickObject(Vector2 point, bool includeTriggers = false, uint layerMask = uint.MaxValue) =>
        Pick(point, out var hit, includeTriggers, layerMask) ? hit.Object : null;

    /// <summary>Appends every collider under a world point, newest first; returns how many it added.</summary>
    public int PickAll(Vector2 point, List<PickHit> into, bool includeTriggers = false, uint layerMask = uint.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(into);
        int start = into.Count;
        _pickQuery ??= PickCandidate;
        _pickInto = into;
        _pickPoint = point.ToNative();
        _pickTriggers = includeTriggers;
        _pickLayers = layerMask;
        const float e = 1e-4f;
        var box = new AABB(new nkast.Aether.Physics2D.Common.Vector2(point.X - e, point.Y - e), new nkast.Aether.Physics2D.Common.Vector2(point.X + e, point.Y + e));
        Native.QueryAABB(_pickQuery, ref box);
        _pickInto = null;
        // Newest first; insertion sort keeps it allocation-free for the handful of hits a point has.
        for (int i = start + 1; i < into.Count; i++)
        {
            var h = into[i];
            int j = i - 1;
            while (j >= start && into[j].Collider.Serial < h.Collider.Serial)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = h;
        }
        return into.Count - start;
    }

    private bool PickCandidate(Fixture fixture)
    {
        if (fixture.Tag is not Collider c || !c.IsActiveAndEnabled) return true;
        if (c.IsTrigger && !_pickTriggers) return true;
        if ((_pickLayers & (1u << c.Object.Layer)) == 0) return true;
        if (fixture.TestPoint(ref _pickPoint)) _pickInto!.Add(new PickHit(c));
        return true;
    }

    /// <summary>The solid collider's object under a touch: what a touch start reports as picked.</summary>
    SceneObject? Input.IWorldPicker.Pick(Vector2 worldPoint) => PickObject(worldPoint);
}

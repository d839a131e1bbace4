using Crusher.Engine.Core;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Crusher.Engine.Physics;

/// <summary>
/// Gathers begins and ends while the library steps (its callbacks forbid changing the world) and hands
/// them to components after the step: first the ends caused since the last delivery (objects
/// deactivated, colliders switched or rebuilt), then the step's begins, the trigger stays, the step's ends.
/// </summary>
internal sealed class ContactDispatcher
{
    private enum Phase : byte { Begin, Stay, End }

    private readonly record struct Pending(ContactPair Pair, Phase Phase);

    private readonly Dictionary<Contact, ContactPair> _byContact = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<ContactPair> _pool = new();
    private readonly List<ContactPair> _triggers = [];
    private readonly List<Pending> _outside = [];
    private readonly List<Pending> _begins = [];
    private readonly List<Pending> _ends = [];
    private readonly List<Pending> _batch = [];
    private readonly PhysicsWorld _world;

    public ContactDispatcher(PhysicsWorld world) => _world = world;

    public bool Stepping { get; set; }
    public long Step { get; set; }

    /// <summary>Touching pairs being tracked (solid and trigger).</summary>
    public int PairCount => _byContact.Count;

    /// <summary>Room for this many touching pairs, so that a pile reaching a new size allocates nothing.</summary>
    public void Reserve(int pairs)
    {
        _byContact.EnsureCapacity(pairs);
        while (_pool.Count < pairs) _pool.Push(new ContactPair());
        _begins.EnsureCapacity(pairs);
        _ends.EnsureCapacity(pairs);
        _outside.EnsureCapacity(pairs);
        _triggers.EnsureCapacity(pairs);
        _batch.EnsureCapacity(2 * pairs);
    }

    public bool OnBegin(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b) return true;
        if (_byContact.ContainsKey(contact)) return true;
        var pair = _pool.Count > 0 ? _pool.Pop() : new ContactPair();
        pair.Reset(a, b, a.IsTrigger || b.IsTrigger, Step);
        _byContact.Add(contact, pair);
        if (pair.Trigger) _triggers.Add(pair);
        (Stepping ? _begins : _outside).Add(new Pending(pair, Phase.Begin));
        return true;
    }

    public void OnEnd(Contact contact)
    {
        if (!_byContact.Remove(contact, out var pair)) return;
        pair.Live = false;
        (Stepping ? _ends : _outside).Add(new Pending(pair, Phase.End));
    }

    /// <summary>
    /// Triggers are solid fixtures whose contacts are switched off here before the solver sees them: the
    /// library's own sensors test overlap through a routine that allocates on every step. Only touching
    /// contacts reach the solver, so the others are left at once.
    /// </summary>
    public static void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (!contact.IsTouching) return;
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b) return;
        if (a.IsTrigger || b.IsTrigger)
        {
            contact.Enabled = false;
            return;
        }
        // The tangent follows the normal from A to B, so each belt's clockwise surface is +tangent seen from
        // its own side: both add (checked with the belt on either side of the contact). Set every step, so a
        // belt slowed to a stop stops carrying.
        if (a.Conveyor is not null || b.Conveyor is not null) contact.TangentSpeed = SurfaceConveyor.SpeedOf(a) + SurfaceConveyor.SpeedOf(b);
    }

    /// <summary>Delivers everything gathered; events caused by the handlers wait for the next delivery.</summary>
    public void Deliver()
    {
        var batch = _batch;
        batch.AddRange(_outside);
        batch.AddRange(_begins);
        _outside.Clear();
        _begins.Clear();
        int write = 0;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var pair = _triggers[i];
            if (!pair.Live) continue;
            _triggers[write++] = pair;
            if (pair.BeganStep < Step) batch.Add(new Pending(pair, Phase.Stay));
        }
        _triggers.RemoveRange(write, _triggers.Count - write);
        batch.AddRange(_ends);
        _ends.Clear();

        // Handlers may deactivate objects; those ends land in _outside for the next delivery.
        try
        {
            for (int i = 0; i < batch.Count; i++) Dispatch(batch[i]);
        }
        finally
        {
            batch.Clear();
        }
    }

    private void Dispatch(in Pending e)
    {
        var pair = e.Pair;
        switch (e.Phase)
        {
            case Phase.Begin:
                pair.HeardA = Send(pair.A, pair.B, pair.Trigger, Phase.Begin);
                pair.HeardB = Send(pair.B, pair.A, pair.Trigger, Phase.Begin);
                break;
            case Phase.Stay:
                if (!pair.Live) return;
                if (pair.HeardA) Send(pair.A, pair.B, true, Phase.Stay);
                if (pair.HeardB && pair.Live) Send(pair.B, pair.A, true, Phase.Stay);
                break;
            default:
                if (pair.HeardA) Send(pair.A, pair.B, pair.Trigger, Phase.End);
                if (pair.HeardB) Send(pair.B, pair.A, pair.Trigger, Phase.End);
                _pool.Push(pair);
                break;
        }
    }

    /// <summary>To the collider's object, then to its body's object when that is another; false if neither is active.</summary>
    private bool Send(Collider self, Collider other, bool trigger, Phase phase)
    {
        var evt = new ContactEvent(self, other);
        var own = self.Object;
        bool heard = SendTo(own, ref self.OwnHandlers, in evt, trigger, phase);
        var bodyObject = self.AttachedBody?.Object;
        if (bodyObject is not null && bodyObject != own) heard |= SendTo(bodyObject, ref self.BodyHandlers, in evt, trigger, phase);
        return heard;
    }

    private bool SendTo(SceneObject target, ref HandlerMask handlers, in ContactEvent evt, bool trigger, Phase phase)
    {
        if (!target.ActiveInHierarchy) return false;
        // Looked up afresh after each call, since a handler may add or remove components.
        for (int i = handlers.Next(target, 0, trigger); i >= 0; i = handlers.Next(target, i + 1, trigger))
        {
            var component = target.GetComponentAt(i);
            if (!component.IsActiveAndEnabled) continue;
            if (trigger)
            {
                if (component is ITriggerHandler t) Call(component, t, in evt, phase);
            }
            else if (component is IContactHandler c)
            {
                Call(component, c, in evt, phase);
            }
        }
        return true;
    }

    private void Call(SceneComponent component, ITriggerHandler handler, in ContactEvent evt, Phase phase)
    {
        try
        {
            if (phase == Phase.Begin) handler.OnTriggerBegin(in evt);
            else if (phase == Phase.Stay) handler.OnTriggerStay(in evt);
            else handler.OnTriggerEnd(in evt);
        }
        catch (Exception e) when (CallbackGuard.Catches(_world.Stage))
        {
            CallbackGuard.Report(component, component.Object, e);
        }
    }

    private void Call(SceneComponent component, IContactHandler handler, in ContactEvent evt, Phase phase)
    {
        try
        {
            if (phase == Phase.Begin) handler.OnContactBegin(in evt);
            else handler.OnContactEnd(in evt);
        }
        catch (Exception e) when (CallbackGuard.Catches(_world.Stage))
        {
            CallbackGuard.Report(component, component.Object, e);
        }
    }
}

namespace Crusher.Engine.Physics;

/// <summary>
/// One touching pair of colliders from its begin to its end, pooled. Records which sides heard the begin,
/// so that only they hear the stays and the end.
/// </summary>
internal sealed class ContactPair
{
    public Collider A = null!;
    public Collider B = null!;
    public bool Trigger;
    public bool Live;
    public long BeganStep;
    public bool HeardA;
    public bool HeardB;

    public void Reset(Collider a, Collider b, bool trigger, long step)
    {
        A = a;
        B = b;
        Trigger = trigger;
        Live = true;
        BeganStep = step;
        HeardA = false;
        HeardB = false;
    }
}

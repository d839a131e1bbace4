using System.Threading;

namespace Crusher.Engine.Physics;

/// <summary>
/// The physics library keeps its swept-collision switch in one place for the whole process, and reads it while a
/// world steps. Worlds that step at once (stages on other threads) share the switch: steps with it on and steps
/// with it off never overlap, many steps of one setting may. Whichever setting waits goes next, so neither starves.
/// </summary>
internal static class SweptSwitch
{
    private sealed class Gate
    {
        public int Stepping;
        public bool On;
        public readonly int[] Waiting = new int[2];
    }

    private static readonly Gate Shared = new();

    /// <summary>Waits until the library's switch may be set as asked, sets it, and holds it until <see cref="Leave"/>.</summary>
    public static void Enter(bool on)
    {
        var gate = Shared;
        lock (gate)
        {
            int mine = on ? 1 : 0;
            gate.Waiting[mine]++;
            while (!MayEnter(gate, on)) Monitor.Wait(gate);
            gate.Waiting[mine]--;
            if (gate.Stepping == 0)
            {
                gate.On = on;
                nkast.Aether.Physics2D.Settings.ContinuousPhysics = on;
            }
            gate.Stepping++;
        }
    }

    public static void Leave()
    {
        var gate = Shared;
        lock (gate)
        {
            if (--gate.Stepping == 0) Monitor.PulseAll(gate);
        }
    }

    // While steps run, only the same setting joins, and only when the other is not waiting; once they are done,
    // the other setting goes first if it waits.
    private static bool MayEnter(Gate gate, bool on)
    {
        bool otherWaits = gate.Waiting[on ? 0 : 1] > 0;
        return gate.Stepping == 0 ? gate.On != on || !otherWaits : gate.On == on && !otherWaits;
    }
}

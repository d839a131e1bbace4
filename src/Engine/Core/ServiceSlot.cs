namespace Crusher.Engine.Core;

/// <summary>The index of T's entry in every stage's table of single instances.</summary>
internal static class ServiceSlot<T> where T : class
{
    public static readonly int Index = ServiceSlots.Next();
}

internal static class ServiceSlots
{
    private static int _count;

    public static int Next() => System.Threading.Interlocked.Increment(ref _count) - 1;
}

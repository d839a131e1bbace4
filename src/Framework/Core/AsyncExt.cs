namespace Crusher.Framework.Core;

/// <summary>Walks a sequence one item at a time where each item's work finishes through a continuation.</summary>
public static class AsyncExt
{
    /// <summary>
    /// Runs block(item, next) for each item in order; the next item begins when block calls next.
    /// cb runs once after the last item's continuation (at once for an empty sequence).
    /// </summary>
    public static void ForEachAsync<T>(IEnumerable<T> list, Action<T, Action> block, Action cb)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(block);
        ArgumentNullException.ThrowIfNull(cb);
        new Loop<T>(list.GetEnumerator(), block, cb).Step();
    }

    private sealed class Loop<T>(IEnumerator<T> ite, Action<T, Action> block, Action cb)
    {
        public void Step()
        {
            if (!ite.MoveNext())
            {
                ite.Dispose();
                cb();
                return;
            }
            block(ite.Current, Step);
        }
    }
}

using Crusher.Engine.Core;

namespace Crusher.Framework.Core;

/// <summary>Runs callbacks after a delay, once or repeatedly, on the frame loop; also hosts other components' routines.</summary>
public sealed class Timer : Singleton<Timer>
{
    /// <summary>One routine per registered callback. Delegates binding the same target and method are the same key.</summary>
    private Dictionary<Action, Routine> tasks = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        tasks = new Dictionary<Action, Routine>();
    }

    /// <summary>Repeating task: wait interval1, then forever run the task and wait interval2. A run that throws is logged and the task goes on.</summary>
    public void AddTask(Action task, float interval1, float interval2)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (tasks.ContainsKey(task)) throw DuplicateKey(task);
        tasks.Add(task, StartRoutine(Repeat(task, interval1, interval2)));
    }

    /// <summary>One-shot task: wait the interval, run the task once. Its entry stays until cancelled.</summary>
    public void AddTask(Action task, float interval)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (tasks.ContainsKey(task)) throw DuplicateKey(task);
        tasks.Add(task, StartRoutine(Once(task, interval)));
    }

    /// <summary>Stops the task's routine and removes its entry. The task must have been added.</summary>
    public void CancelTask(Action task)
    {
        tasks[task].Stop();
        tasks.Remove(task);
    }

    public bool HasTask(Action task) => tasks.ContainsKey(task);

    private static IEnumerator<Wait> Repeat(Action task, float interval1, float interval2)
    {
        yield return Wait.Seconds(interval1);
        int failures = 0;
        while (true)
        {
            if (Run(task) is Exception error) LogFailure(task, ++failures, error);
            yield return Wait.Seconds(interval2);
        }
    }

    /// <summary>Runs the task; returns what it threw, or null.</summary>
    private static Exception? Run(Action task)
    {
        try
        {
            task();
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    // The first failure in full, then one line at the 10th, 100th, ... so a task failing for hours stays readable.
    private static void LogFailure(Action task, int failures, Exception error)
    {
        if (failures == 1) Log.Error($"timer: the periodic task {NameOf(task)} failed and runs again at its next interval: {error}");
        else if (IsPowerOfTen(failures)) Log.Error($"timer: the periodic task {NameOf(task)} has failed {failures} times; the last: {error.Message}");
    }

    private static string NameOf(Action task) => $"{task.Method.DeclaringType?.Name}.{task.Method.Name}";

    private static bool IsPowerOfTen(int n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }

    private static IEnumerator<Wait> Once(Action task, float interval)
    {
        yield return Wait.Seconds(interval);
        task();
    }

    private static ArgumentException DuplicateKey(Action task) =>
        new($"An item with the same key has already been added. Key: {NameOf(task)}");
}

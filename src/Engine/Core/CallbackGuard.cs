namespace Crusher.Engine.Core;

/// <summary>
/// The one error guard around game code that the engine calls (components, posted actions, input, gestures,
/// UI events, contacts, tweens): a failure is logged as "{receiver} on \"{object}\" failed: {exception}" and the
/// frame goes on, unless the stage rethrows callback errors (tests), when it propagates untouched.
/// <code>
/// try { handler.OnEvent(); }
/// catch (Exception e) when (CallbackGuard.Catches(stage)) { CallbackGuard.Report(handler, owner, e); }
/// </code>
/// </summary>
public static class CallbackGuard
{
    /// <summary>The exception filter: true when the failure is to be logged rather than rethrown.</summary>
    public static bool Catches(Stage? stage) => stage is not { RethrowCallbackErrors: true };

    /// <summary>Logs a caught failure of the receiver, naming the object it acts for when there is one.</summary>
    public static void Report(object receiver, SceneObject? owner, Exception error)
    {
        string name = receiver as string ?? receiver.GetType().Name;
        Log.Error(owner is null ? $"{name} failed: {error}" : $"{name} on \"{owner.Name}\" failed: {error}");
    }
}

/*
 * Calls layer event receivers so that an exception in one need not stop the rest. Guard wraps a
 * single call, and ShowArgs uses it to run an OnUIShowArgs method found by reflection from the
 * argument count and types.
 */
using System.Reflection;
using Crusher.Engine.Core;

namespace Crusher.Framework.UI.Stack;

/// <summary>Delivers layer events: a failing receiver is logged and the others still hear the event.</summary>
internal static class UIEvents
{
    public static void Guard(Stage stage, object receiver, Action<object> call)
    {
        try
        {
            call(receiver);
        }
        catch (Exception e) when (CallbackGuard.Catches(stage))
        {
            // A receiver that is not a SceneComponent is reported with a null object.
            CallbackGuard.Report(receiver, (receiver as SceneComponent)?.Object, e);
        }
    }

    /// <summary>Calls the receiver's OnUIShowArgs whose parameters take the arguments, if it declares one.</summary>
    public static void ShowArgs(Stage stage, object receiver, object?[] args)
    {
        var method = FindShowArgs(receiver.GetType(), args);
        // Having no matching overload is not an error: the call is skipped without a log entry.
        if (method is null) return;
        Guard(stage, receiver, r =>
        {
            try
            {
                method.Invoke(r, args);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Reflection wraps what the handler threw; rethrowing the inner exception with its
                // stack trace lets Guard report the real failure.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            }
        });
    }

    private static MethodInfo? FindShowArgs(Type type, object?[] args)
    {
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (method.Name != "OnUIShowArgs") continue;
            var parameters = method.GetParameters();
            if (parameters.Length != args.Length) continue;
            bool fits = true;
            for (int i = 0; i < parameters.Length && fits; i++)
            {
                var p = parameters[i].ParameterType;
                // Null fits reference types and nullable values; other arguments need a matching
                // type without numeric widening, so an int fits int or object but not long.
                fits = args[i] is null ? !p.IsValueType || Nullable.GetUnderlyingType(p) is not null : p.IsInstanceOfType(args[i]);
            }
            if (fits) return method;
        }
        return null;
    }
}

using Crusher.Engine.Core;

namespace Crusher.Game.Framework.Core;

/// <summary>
/// Base of the scene components of which one instance exists per stage. The latest created instance
/// registers itself with its stage; <see cref="Ins"/> is the current stage's. There is no lazy creation.
/// </summary>
public abstract class Singleton<T> : SceneComponent where T : Singleton<T>
{
    /// <summary>The instance of the stage running on this thread.</summary>
    public static T? Ins => Stage.CurrentOrNull?.Single<T>();

    /// <summary>Registers this object as the instance. Derived classes that act at creation call this first.</summary>
    protected override void OnCreate()
    {
        Object.Stage.SetSingle((T)this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Object.Stage.Single<T>(), this)) Object.Stage.SetSingle<T>(null);
    }
}

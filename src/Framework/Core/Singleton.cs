using Crusher.Engine.Core;

namespace Crusher.Framework.Core;

/// <summary>
/// Base of the scene components of which one instance exists per stage. The latest created instance
/// registers itself with its stage; <see cref="Ins"/> is the current stage's. There is no lazy creation, and a
/// missing instance throws rather than letting the caller silently do nothing.
/// </summary>
public abstract class Singleton<T> : SceneComponent where T : Singleton<T>
{
    /// <summary>The instance of the stage running on this thread; throws, naming the service, when there is none.</summary>
    public static T Ins => Stage.Current.Service<T>() ?? throw MissingService.Of(typeof(T));

    /// <summary>The instance or null, only where a stage truly may lack it; each use says why.</summary>
    public static T? InsOrNull => Stage.CurrentOrNull?.Service<T>();

    /// <summary>Registers this object as the instance. Derived classes that act at creation call this first.</summary>
    protected override void OnCreate()
    {
        Object.Stage.SetService((T)this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Object.Stage.Service<T>(), this)) Object.Stage.SetService<T>(null);
    }
}

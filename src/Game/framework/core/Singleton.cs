using Crusher.Engine.Core;

namespace Crusher.Game.Framework.Core;

/// <summary>
/// Base of the scene components of which one instance exists at a time. The latest created instance
/// registers itself; there is no lazy creation.
/// </summary>
public abstract class Singleton<T> : SceneComponent where T : Singleton<T>
{
    private static T? _instance;

    public static T? Ins => _instance;

    /// <summary>Registers this object as the instance. Derived classes that act at creation call this first.</summary>
    protected override void OnCreate()
    {
        _instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}

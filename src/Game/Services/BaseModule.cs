namespace Crusher.Game.Services;

/// <summary>One service module of the client hub, started one after the other.</summary>
public interface BaseModule
{
    /// <summary>Starts the module; <paramref name="cb"/> runs exactly once when the next module may start.</summary>
    void Init(Action cb);

    /// <summary>Called on every module, in creation order, once all have finished starting.</summary>
    void Ready();

    /// <summary>Called on every module when the hub goes.</summary>
    void Destroy();
}

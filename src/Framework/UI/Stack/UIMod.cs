using Crusher.Engine.Core;

namespace Crusher.Framework.UI.Stack;

/// <summary>A UI stack that opens layers by resource path ("UI/MainBoard"), the current language's version first.</summary>
public class UIMod : UIStack
{
    /// <summary>The layer template at the path: the language folder's ("zh/UI/...") first, then the root's.</summary>
    public static Template? GetPrefab(string name) =>
        UILayers.Find(Localization.Localization.ConvertAssetPath(name)) ?? UILayers.Find(name);

    /// <summary>An instance of the layer from the pool, outside the stack; null when no layer has that path.</summary>
    public SceneObject? Spawn(string name)
    {
        var template = Resolve(name);
        return template is null ? null : Spawn(template);
    }

    public UIGroup Cover(IReadOnlyList<string> names, bool destroyBefore = false, params object?[] args) =>
        Cover(Resolve(names), destroyBefore, args);

    public UIGroup Overlay(IReadOnlyList<string> names, params object?[] args) => Overlay(Resolve(names), args);

    private static List<Template> Resolve(IReadOnlyList<string> names)
    {
        var templates = new List<Template>(names.Count);
        foreach (var name in names)
            if (Resolve(name) is { } t) templates.Add(t);
        return templates;
    }

    private static Template? Resolve(string name)
    {
        var template = GetPrefab(name);
        if (template is null) Log.Error($"UIMod: no layer at \"{name}\"");
        return template;
    }
}

/// <summary>A UI stack that registers itself at creation as its stage's one instance of <typeparamref name="T"/>.</summary>
public abstract class UIMod<T> : UIMod where T : UIMod<T>
{
    /// <summary>The instance of the stage running on this thread; throws, naming the stack, when there is none.</summary>
    public static T Ins => Stage.Current.Service<T>() ?? throw Core.MissingService.Of(typeof(T));

    /// <summary>The instance or null, only where a stage truly may lack it; each use says why.</summary>
    public static T? InsOrNull => Stage.CurrentOrNull?.Service<T>();

    protected override void OnCreate()
    {
        Object.Stage.SetService((T)this);
        base.OnCreate();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Object.Stage.Service<T>(), this)) Object.Stage.SetService<T>(null);
    }
}

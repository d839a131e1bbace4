using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.UI;
using Crusher.Framework.UI.Layers;

namespace Crusher.Framework.UI.Stack;

/// <summary>
/// The layer templates of the UI stacks, by resource path. A layer is code, not a file: register a builder
/// for a path ("UI/Main") and the stacks build the layer from it whenever the pool has no idle instance.
/// <code>
/// UILayers.Register("UI/Main", root =&gt; { UIFactory.Panel(root, ...); root.AddComponent&lt;Main&gt;(); });
/// ModMenu.Ins.Cover(["UI/Main"]);
/// </code>
/// The builder receives the layer's root object, inactive and already carrying a <see cref="UIRect"/>
/// stretched over its parent; it adds children and components (the stack-event receivers belong on the
/// root). The root is activated once the builder returns, so components see the whole layer at creation.
/// A version for one language is registered under the language folder ("zh/UI/Main") and is preferred
/// while that language is current. Registering a path again replaces its builder (for new instances only).
/// The framework's own layers ("UI/CommonTip", "UI/MainBoard", "UI/LocalizationBoard") are there from the start.
/// Each stage has its own templates (and so its own pools), reached on the stage's thread.
/// </summary>
public static class UILayers
{
    private sealed class Registry
    {
        public readonly Dictionary<string, Template> Templates = new(StringComparer.Ordinal);
    }

    private static Dictionary<string, Template> Templates
    {
        get
        {
            var stage = Stage.Current;
            if (stage.Service<Registry>() is { } registry) return registry.Templates;
            registry = new Registry();
            stage.SetService(registry);
            FrameworkLayers.Register();
            return registry.Templates;
        }
    }

    public static Template Register(string path, Action<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(build);
        var template = new Template(LayerName(path), root =>
        {
            var rect = root.AddComponent<UIRect>();
            rect.Stretch();
            rect.Pivot = new Vector2(0.5f);
            build(root);
        });
        Templates[path] = template;
        return template;
    }

    public static Template? Find(string path) => Templates.GetValueOrDefault(path);

    public static bool IsRegistered(string path) => Templates.ContainsKey(path);

    private static string LayerName(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }
}

using System.Numerics;

namespace Crusher.Engine.Core;

/// <summary>
/// A recipe for a live object tree. Instances are built inactive and activated once complete, so every
/// component sees its whole tree at creation. Templates compare by identity, which pools use as their key.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> _build;

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    public SceneObject Instantiate(SceneObject? parent = null, bool active = true) =>
        Instantiate(parent?.Stage ?? Stage.Current, parent, active);

    public SceneObject Instantiate(Stage stage, SceneObject? parent, bool active = true)
    {
        var root = new SceneObject(stage, Name, parent, active: false);
        _build(root);
        if (active) root.SetActive(true);
        return root;
    }

    public SceneObject Instantiate(Vector2 position, SceneObject? parent = null, bool active = true)
    {
        var root = Instantiate(parent, active: false);
        root.Position = position;
        if (active) root.SetActive(true);
        return root;
    }

    public override string ToString() => Name;
}

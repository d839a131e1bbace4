namespace Crusher.Engine.Resources;

/// <summary>Turns a file's bytes into a resource of one type; chosen by the file's extension.</summary>
public sealed class ResourceLoader
{
    private readonly Func<string, byte[], object> _load;

    public ResourceLoader(Type resourceType, IReadOnlyList<string> extensions, Func<string, byte[], object> load)
    {
        ArgumentNullException.ThrowIfNull(resourceType);
        ArgumentNullException.ThrowIfNull(load);
        if (extensions is null || extensions.Count == 0) throw new ArgumentException("a loader needs at least one extension", nameof(extensions));
        foreach (var e in extensions)
            if (e.Length < 2 || e[0] != '.') throw new ArgumentException($"extension \"{e}\" must start with a dot", nameof(extensions));
        ResourceType = resourceType;
        Extensions = extensions;
        _load = load;
    }

    public Type ResourceType { get; }

    /// <summary>Lower-case, with the dot (".png"), in order of preference.</summary>
    public IReadOnlyList<string> Extensions { get; }

    /// <summary>True when this loader makes something a caller asking for <paramref name="requested"/> can use.</summary>
    public bool Serves(Type requested) => requested.IsAssignableFrom(ResourceType);

    public object Load(string name, byte[] bytes) => _load(name, bytes);
}

namespace Crusher.Engine.Net;

/// <summary>Fields of a form POST, sent form-encoded in the order added.</summary>
public sealed class WebForm
{
    private readonly List<KeyValuePair<string, string>> _fields = [];

    public int Count => _fields.Count;
    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    public WebForm AddField(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _fields.Add(new(name, value ?? ""));
        return this;
    }

    public WebForm AddField(string name, long value) =>
        AddField(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The value of the first field of that name, or null.</summary>
    public string? Get(string name)
    {
        foreach (var field in _fields)
            if (field.Key == name) return field.Value;
        return null;
    }
}

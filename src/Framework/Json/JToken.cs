using System.Diagnostics.CodeAnalysis;

namespace Crusher.Framework.Json;

/// <summary>
/// One JSON value. Reads are forgiving: every typed read comes as an As form (fails on a wrong kind),
/// a Get form (empty on a wrong kind) and an Opt form (the caller's default on a wrong kind).
/// Subclasses override only the operations their kind supports.
/// </summary>
public abstract partial class JToken : IEquatable<JToken>
{
    private string _name = "";

    protected JToken(JType type)
    {
        Type = type;
    }

    /// <summary>The key under which the token was last stored in an object; shown in error messages.</summary>
    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public JType Type { get; }

    public bool Is(JType type) => Type == type;
    public bool IsNone => Type == JType.None;
    public bool IsNull => Type == JType.Null;
    public bool IsValid => Type != JType.None && Type != JType.Null;
    public bool IsValue => this is JValue;
    public bool IsBool => Type == JType.Bool;
    public bool IsNumber => Type == JType.Number;
    public bool IsString => Type == JType.String;
    public bool IsObject => Type == JType.Object;
    public bool IsArray => Type == JType.Array;

    public abstract override string ToString();

    /// <summary>Element access; objects take the index's decimal text as a member name.</summary>
    [AllowNull]
    public virtual JToken this[int index]
    {
        get => throw Unsupported("Get[int]");
        set => throw Unsupported("Set[int]");
    }

    /// <summary>Member access; a missing member reads as a new <see cref="JNone"/> carrying the name.</summary>
    [AllowNull]
    public virtual JToken this[string name]
    {
        get => throw Unsupported("Get[string]");
        set => throw Unsupported("Set[string]");
    }

    /// <summary>Walks a dotted path of member names (or array indexes).</summary>
    public virtual JToken Get(string path) => new JNone(path);

    public virtual int Count => throw Unsupported("Count");

    public virtual object AsValue() => throw Unsupported("AsValue");
    public virtual bool AsBool() => throw Unsupported("AsBool");
    public virtual int AsInt() => throw Unsupported("AsInt");
    public virtual long AsLong() => throw Unsupported("AsLong");
    public virtual float AsFloat() => throw Unsupported("AsFloat");
    public virtual double AsDouble() => throw Unsupported("AsDouble");
    public virtual string AsString() => throw Unsupported("AsString");
    public virtual JCollection AsCollection() => throw Unsupported("AsCollection");
    public virtual JArray AsArray() => throw Unsupported("AsArray");
    public virtual JObject AsObject() => throw Unsupported("AsObject");

    public virtual object? GetValue() => null;
    public virtual bool? GetBool() => null;
    public virtual int? GetInt() => null;
    public virtual long? GetLong() => null;
    public virtual float? GetFloat() => null;
    public virtual double? GetDouble() => null;
    public virtual string? GetString() => null;
    public virtual JCollection? GetCollection() => null;
    public virtual JArray? GetArray() => null;
    public virtual JObject? GetObject() => null;

    [return: NotNullIfNotNull(nameof(def))]
    public virtual object? OptValue(object? def) => def;
    public virtual bool OptBool(bool def) => def;
    public virtual int OptInt(int def) => def;
    public virtual long OptLong(long def) => def;
    public virtual float OptFloat(float def) => def;
    public virtual double OptDouble(double def) => def;
    [return: NotNullIfNotNull(nameof(def))]
    public virtual string? OptString(string? def) => def;
    [return: NotNullIfNotNull(nameof(def))]
    public virtual JCollection? OptCollection(JCollection? def) => def;
    [return: NotNullIfNotNull(nameof(def))]
    public virtual JArray? OptArray(JArray? def) => def;
    [return: NotNullIfNotNull(nameof(def))]
    public virtual JObject? OptObject(JObject? def) => def;

    /// <summary>Appends this token's JSON form.</summary>
    public abstract void Write(JsonWriter writer);

    public string OptString() => OptString("");
    public JCollection OptCollection() => OptCollection(null) ?? new JArray();
    public JArray OptArray() => OptArray(null) ?? new JArray();
    public JObject OptObject() => OptObject(null) ?? new JObject();

    /// <summary>The JSON text indented by four spaces per level.</summary>
    public string ToFormatString()
    {
        var writer = new JsonWriter(indented: true);
        Write(writer);
        return writer.ToString();
    }

    public abstract bool Equals(JToken? other);

    public override bool Equals(object? obj) => obj is JToken token && Equals(token);

    public abstract override int GetHashCode();

    public static bool operator ==(JToken? left, JToken? right) =>
        left is null ? right is null : left.Equals(right);

    public static bool operator !=(JToken? left, JToken? right) => !(left == right);

    protected JInvalidTypeException Unsupported(string operation) => new(this, operation);
}

using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Crusher.Framework.Json;

/// <summary>Members by exact name, in insertion order. Storing a token sets its <see cref="JToken.Name"/> to the key.</summary>
public class JObject : JCollection, IToJson
{
    private readonly OrderedDictionary<string, JToken> _dict = new(StringComparer.Ordinal);

    public JObject() : base(JType.Object)
    {
    }

    /// <summary>A missing member reads as a new <see cref="JNone"/> named <paramref name="name"/>, which is not stored.</summary>
    [AllowNull]
    public override JToken this[string name]
    {
        get => _dict.TryGetValue(name, out var token) ? token : new JNone(name);
        set
        {
            var token = value ?? new JNull();
            token.Name = name;
            _dict[name] = token;
        }
    }

    [AllowNull]
    public override JToken this[int index]
    {
        get => this[index.ToString(CultureInfo.InvariantCulture)];
        set => this[index.ToString(CultureInfo.InvariantCulture)] = value;
    }

    public override int Count => _dict.Count;

    /// <summary>The member names, in order.</summary>
    public IReadOnlyList<string> Keys => _dict.Keys;

    public void Add(string name, JToken? value) => this[name] = value;

    /// <summary>Removes the member; no effect when there is none.</summary>
    public bool Remove(string name) => _dict.Remove(name);

    public void Clear() => _dict.Clear();

    public override IEnumerator<JToken> GetEnumerator() => _dict.Values.GetEnumerator();

    public override JObject AsObject() => this;
    public override JObject GetObject() => this;
    public override JObject OptObject(JObject? def) => this;

    public JObject ToJson() => this;

    private protected override void WriteOpen(JsonWriter writer) => writer.WriteObjectStart();

    private protected override void WriteClose(JsonWriter writer) => writer.WriteObjectEnd();

    // The key is the one this object stores the member under: a shared token's Name may have been
    // set by another object since.
    private protected override JToken? WriteEntry(int index, JsonWriter writer)
    {
        if (index >= _dict.Count) return null;
        var (name, token) = _dict.GetAt(index);
        writer.WritePropertyName(name);
        return token;
    }

    /// <summary>The parsed object; no token when the text holds an array or nothing.</summary>
    /// <exception cref="JsonException">The text is malformed.</exception>
    public static new JObject? Parse(string json) => JToken.Parse(json) as JObject;

    /// <summary>The parsed object, or a new empty one on any failure or when the text holds no object.</summary>
    public static JObject OptParse(string? json) => OptParse(json, null) ?? new JObject();

    [return: NotNullIfNotNull(nameof(def))]
    public static JObject? OptParse(string? json, JObject? def) => JToken.OptParse(json, null) as JObject ?? def;

    public static explicit operator JObject?(string json) => Parse(json);
}

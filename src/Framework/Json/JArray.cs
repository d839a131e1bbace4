using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Crusher.Framework.Json;

/// <summary>An ordered list of tokens. Elements keep whatever <see cref="JToken.Name"/> they had.</summary>
public class JArray : JCollection
{
    private readonly List<JToken> _list = [];

    public JArray() : base(JType.Array)
    {
    }

    /// <summary>An array filled by <see cref="AddRange"/>.</summary>
    public JArray(IEnumerable sequence) : this()
    {
        AddRange(sequence);
    }

    [AllowNull]
    public override JToken this[int index]
    {
        get
        {
            CheckIndex(index, _list.Count);
            return _list[index];
        }
        set
        {
            CheckIndex(index, _list.Count);
            _list[index] = value ?? new JNull();
        }
    }

    /// <summary>A decimal name indexes the array; any other name is not supported.</summary>
    [AllowNull]
    public override JToken this[string name]
    {
        get => TryParseIndex(name, out var index) ? this[index] : throw Unsupported("Get[string]");
        set
        {
            if (!TryParseIndex(name, out var index)) throw Unsupported("Set[string]");
            this[index] = value;
        }
    }

    public override int Count => _list.Count;

    /// <summary>The first element, or no token when the array is empty.</summary>
    public JToken? First => _list.Count > 0 ? _list[0] : null;

    /// <summary>The last element, or no token when the array is empty.</summary>
    public JToken? Last => _list.Count > 0 ? _list[^1] : null;

    public void Add(JToken? value) => _list.Add(value ?? new JNull());

    public void Insert(int index, JToken? value)
    {
        CheckIndex(index, _list.Count + 1);
        _list.Insert(index, value ?? new JNull());
    }

    /// <summary>Adds each element through <see cref="JToken.Create"/>; nothing is added when one of them cannot be converted.</summary>
    public void AddRange(IEnumerable sequence)
    {
        var tokens = new List<JToken>();
        foreach (var item in sequence) tokens.Add(Create(item));
        _list.AddRange(tokens);
    }

    public void RemoveAt(int index)
    {
        CheckIndex(index, _list.Count);
        _list.RemoveAt(index);
    }

    public bool Remove(JToken? value) => value is not null && _list.Remove(value);

    public int IndexOf(JToken? value) => value is null ? -1 : _list.IndexOf(value);

    public bool Contains(JToken? value) => value is not null && _list.Contains(value);

    public void Clear() => _list.Clear();

    public void CopyTo(JToken[] target, int start) => _list.CopyTo(target, start);

    public override IEnumerator<JToken> GetEnumerator() => _list.GetEnumerator();

    public override JArray AsArray() => this;
    public override JArray GetArray() => this;
    public override JArray OptArray(JArray? def) => this;

    private protected override void WriteOpen(JsonWriter writer) => writer.WriteArrayStart();

    private protected override void WriteClose(JsonWriter writer) => writer.WriteArrayEnd();

    private protected override JToken? WriteEntry(int index, JsonWriter writer) =>
        index < _list.Count ? _list[index] : null;

    /// <summary>The parsed array; no token when the text holds an object or nothing.</summary>
    /// <exception cref="JsonException">The text is malformed.</exception>
    public static new JArray? Parse(string json) => JToken.Parse(json) as JArray;

    /// <summary>The parsed array, or a new empty one on any failure or when the text holds no array.</summary>
    public static JArray OptParse(string? json) => OptParse(json, null) ?? new JArray();

    [return: NotNullIfNotNull(nameof(def))]
    public static JArray? OptParse(string? json, JArray? def) => JToken.OptParse(json, null) as JArray ?? def;

    public static explicit operator JArray?(string json) => Parse(json);

    // Takes the parsed elements at once, which sizes the list exactly.
    internal void AddParsed(List<JToken> tokens) => _list.AddRange(tokens);

    internal void AddParsed(ReadOnlySpan<JToken> tokens) => _list.AddRange(tokens);

    private void CheckIndex(int index, int limit)
    {
        if ((uint)index >= (uint)limit) throw new JIndexOutOfRangeException(index, _list.Count, Name);
    }

    private static bool TryParseIndex(string name, out int index) =>
        int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out index);
}

using System.Collections;

namespace Crusher.Framework.Json;

public abstract partial class JToken
{
    public static implicit operator JToken(bool value) => new JBool(value);
    public static implicit operator JToken(int value) => new JInt(value);
    public static implicit operator JToken(long value) => new JLong(value);
    public static implicit operator JToken(float value) => new JFloat(value);
    public static implicit operator JToken(double value) => new JDouble(value);
    public static implicit operator JToken(string? value) => value is null ? new JNull() : new JString(value);
    public static implicit operator JToken(bool? value) => value.HasValue ? new JBool(value.Value) : new JNull();
    public static implicit operator JToken(int? value) => value.HasValue ? new JInt(value.Value) : new JNull();
    public static implicit operator JToken(long? value) => value.HasValue ? new JLong(value.Value) : new JNull();
    public static implicit operator JToken(float? value) => value.HasValue ? new JFloat(value.Value) : new JNull();
    public static implicit operator JToken(double? value) => value.HasValue ? new JDouble(value.Value) : new JNull();

    public static explicit operator bool(JToken token) => token.AsBool();
    public static explicit operator int(JToken token) => token.AsInt();
    public static explicit operator long(JToken token) => token.AsLong();
    public static explicit operator float(JToken token) => token.AsFloat();
    public static explicit operator double(JToken token) => token.AsDouble();
    public static explicit operator string(JToken token) => token.AsString();
    public static explicit operator bool?(JToken token) => token.GetBool();
    public static explicit operator int?(JToken token) => token.GetInt();
    public static explicit operator long?(JToken token) => token.GetLong();
    public static explicit operator float?(JToken token) => token.GetFloat();
    public static explicit operator double?(JToken token) => token.GetDouble();

    /// <summary>
    /// Converts a host value: tokens pass through, texts, bools, ints, longs, floats and doubles become
    /// value tokens, other sequences become arrays. Other integer widths are refused.
    /// </summary>
    public static JToken Create(object? value) => value switch
    {
        null => new JNull(),
        JToken token => token,
        string text => new JString(text),
        bool b => new JBool(b),
        int i => new JInt(i),
        float f => new JFloat(f),
        long l => new JLong(l),
        double d => new JDouble(d),
        IEnumerable sequence => new JArray(sequence),
        _ => throw JInvalidTypeException.CannotCast(value),
    };

    // Enumerations travel as their numbers, never as names.
    public T AsEnum<T>() where T : struct, Enum => ToEnum<T>(AsInt());

    public T? GetEnum<T>() where T : struct, Enum => GetInt() is int number ? ToEnum<T>(number) : null;

    public T OptEnum<T>(T def) where T : struct, Enum => ToEnum<T>(OptInt(Convert.ToInt32(def)));

    private static T ToEnum<T>(int number) where T : struct, Enum => (T)Enum.ToObject(typeof(T), number);
}

/*
 * Gives a scalar's three untyped reads one shared source, Value, and lets plain C# values stand
 * where a JValue is expected.
 */
namespace Crusher.Framework.Json;

/// <summary>A token holding one scalar: a bool, a number or a text.</summary>
public abstract class JValue : JToken
{
    protected JValue(JType type) : base(type)
    {
    }

    /// <summary>The held value, boxed.</summary>
    public abstract object Value { get; }

    /// <summary>
    /// Value replaces the base's exception, null and default alike, so def is ignored.
    /// </summary>
    public override object AsValue() => Value;
    public override object GetValue() => Value;
    public override object OptValue(object? def) => Value;

    /// <summary>
    /// The static type picks the token: 1 gives a JInt, 1.0 a JDouble.
    /// </summary>
    public static implicit operator JValue(bool value) => new JBool(value);
    public static implicit operator JValue(int value) => new JInt(value);
    public static implicit operator JValue(long value) => new JLong(value);
    public static implicit operator JValue(float value) => new JFloat(value);
    public static implicit operator JValue(double value) => new JDouble(value);
    public static implicit operator JValue(string value) => new JString(value);
}

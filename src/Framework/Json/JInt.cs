using System.Globalization;

namespace Crusher.Framework.Json;

public sealed class JInt : JValue
{
    public readonly int value;

    public JInt(int value) : base(JType.Number)
    {
        this.value = value;
    }

    public override object Value => value;

    public override string ToString() => value.ToString(CultureInfo.InvariantCulture);

    public override int AsInt() => value;
    public override long AsLong() => value;
    public override float AsFloat() => value;
    public override double AsDouble() => value;
    public override int? GetInt() => value;
    public override long? GetLong() => value;
    public override float? GetFloat() => value;
    public override double? GetDouble() => value;
    public override int OptInt(int def) => value;
    public override long OptLong(long def) => value;
    public override float OptFloat(float def) => value;
    public override double OptDouble(double def) => value;
    public override string OptString(string? def) => ToString();

    public override void Write(JsonWriter writer) => writer.Write(value);

    public override bool Equals(JToken? other) => other is JInt i && i.value == value;
    public override int GetHashCode() => value.GetHashCode();
}

namespace Crusher.Framework.Json;

/// <summary>A double-precision number; its text carries up to 15 significant digits.</summary>
public sealed class JDouble : JValue
{
    public readonly double value;

    public JDouble(double value) : base(JType.Number)
    {
        this.value = value;
    }

    public override object Value => value;

    public override string ToString() => NumberText.General(value);

    // Integer reads truncate toward zero; a float read rounds to nearest.
    public override int AsInt() => (int)value;
    public override long AsLong() => (long)value;
    public override float AsFloat() => (float)value;
    public override double AsDouble() => value;
    public override int? GetInt() => (int)value;
    public override long? GetLong() => (long)value;
    public override float? GetFloat() => (float)value;
    public override double? GetDouble() => value;
    public override int OptInt(int def) => (int)value;
    public override long OptLong(long def) => (long)value;
    public override float OptFloat(float def) => (float)value;
    public override double OptDouble(double def) => value;
    public override string OptString(string? def) => ToString();

    public override void Write(JsonWriter writer) => writer.Write(value);

    public override bool Equals(JToken? other) => other is JDouble d && d.value.Equals(value);
    public override int GetHashCode() => value.GetHashCode();
}

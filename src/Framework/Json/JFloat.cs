namespace Crusher.Framework.Json;

/// <summary>A single-precision number; its text carries up to 7 significant digits.</summary>
public sealed class JFloat : JValue
{
    public readonly float value;

    public JFloat(float value) : base(JType.Number)
    {
        this.value = value;
    }

    public override object Value => value;

    public override string ToString() => NumberText.General(value);

    // Integer reads truncate toward zero.
    public override int AsInt() => (int)value;
    public override long AsLong() => (long)value;
    public override float AsFloat() => value;
    public override double AsDouble() => value;
    public override int? GetInt() => (int)value;
    public override long? GetLong() => (long)value;
    public override float? GetFloat() => value;
    public override double? GetDouble() => value;
    public override int OptInt(int def) => (int)value;
    public override long OptLong(long def) => (long)value;
    public override float OptFloat(float def) => value;
    public override double OptDouble(double def) => value;
    public override string OptString(string? def) => ToString();

    public override void Write(JsonWriter writer) => writer.Write(value);

    public override bool Equals(JToken? other) => other is JFloat f && f.value.Equals(value);
    public override int GetHashCode() => value.GetHashCode();
}

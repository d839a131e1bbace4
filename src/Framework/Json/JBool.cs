namespace Crusher.Framework.Json;

public sealed class JBool : JValue
{
    public readonly bool value;

    public JBool(bool value) : base(JType.Bool)
    {
        this.value = value;
    }

    public override object Value => value;

    public override string ToString() => value ? "True" : "False";

    public override bool AsBool() => value;
    public override bool? GetBool() => value;
    public override bool OptBool(bool def) => value;
    public override string OptString(string? def) => ToString();

    public override void Write(JsonWriter writer) => writer.Write(value);

    public override bool Equals(JToken? other) => other is JBool b && b.value == value;
    public override int GetHashCode() => value.GetHashCode();
}

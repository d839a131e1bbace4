namespace Crusher.Framework.Json;

/// <summary>The JSON null.</summary>
public sealed class JNull : JToken
{
    public JNull() : base(JType.Null)
    {
    }

    public override string ToString() => "null";

    public override void Write(JsonWriter writer) => writer.WriteNull();

    public override bool Equals(JToken? other) => other is JNull;
    public override int GetHashCode() => 0;
}

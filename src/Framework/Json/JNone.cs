namespace Crusher.Framework.Json;

/// <summary>Stands for a member that does not exist; <see cref="JToken.Name"/> carries the name that was asked.</summary>
public sealed class JNone : JToken
{
    public JNone(string name = "") : base(JType.None)
    {
        Name = name;
    }

    public override string ToString() => "null";

    public override void Write(JsonWriter writer) => writer.WriteNull();

    // Every missing member is the same absence.
    public override bool Equals(JToken? other) => other is JNone;
    public override int GetHashCode() => 0;
}

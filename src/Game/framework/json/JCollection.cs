using System.Collections;
using System.Runtime.CompilerServices;

namespace Crusher.Game.Framework.Json;

/// <summary>An object or an array. Collections are equal only to themselves.</summary>
public abstract class JCollection : JToken, IEnumerable<JToken>
{
    protected JCollection(JType type) : base(type)
    {
    }

    /// <summary>The compact JSON text.</summary>
    public override string ToString()
    {
        var writer = new JsonWriter();
        Write(writer);
        return writer.ToString();
    }

    /// <summary>
    /// Splits the path at every '.' and steps through the members; a step from a token that is not a
    /// collection ends the walk with a <see cref="JNone"/> named by that step.
    /// </summary>
    public override JToken Get(string path)
    {
        JToken current = this;
        foreach (var part in path.Split('.'))
        {
            if (current is not JCollection) return new JNone(part);
            current = current[part];
        }
        return current;
    }

    public override JCollection AsCollection() => this;
    public override JCollection GetCollection() => this;
    public override JCollection OptCollection(JCollection? def) => this;

    /// <summary>The member or element tokens, in order.</summary>
    public abstract IEnumerator<JToken> GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override bool Equals(JToken? other) => ReferenceEquals(this, other);
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
}

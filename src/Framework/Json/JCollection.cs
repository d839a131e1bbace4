using System.Collections;
using System.Runtime.CompilerServices;

namespace Crusher.Framework.Json;

/// <summary>An object or an array. Collections are equal only to themselves.</summary>
public abstract class JCollection : JToken, IEnumerable<JToken>
{
    private const int CycleCheckDepth = 1000;
    private const string ContainsItself = "A collection that contains itself cannot be written";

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

    /// <summary>
    /// Writes the whole tree without recursion, so that a document nested as deeply as the parser
    /// accepts can also be written.
    /// </summary>
    /// <exception cref="JsonException">The collection contains itself.</exception>
    public override void Write(JsonWriter writer)
    {
        var open = new Stack<(JCollection Collection, int Next)>();
        HashSet<JCollection>? opened = null; // only deep trees pay for the check that they are not cyclic
        var current = this;
        var next = 0;
        current.WriteOpen(writer);
        while (true)
        {
            var token = current.WriteEntry(next++, writer);
            if (token is JCollection child)
            {
                open.Push((current, next));
                if (open.Count == CycleCheckDepth) opened = [.. open.Select(entry => entry.Collection)];
                if (opened is not null && !opened.Add(child)) throw new JsonException(ContainsItself);
                current = child;
                next = 0;
                current.WriteOpen(writer);
            }
            else if (token is not null)
            {
                token.Write(writer);
            }
            else
            {
                current.WriteClose(writer);
                opened?.Remove(current);
                if (open.Count == 0) return;
                (current, next) = open.Pop();
            }
        }
    }

    private protected abstract void WriteOpen(JsonWriter writer);

    private protected abstract void WriteClose(JsonWriter writer);

    /// <summary>Writes the name of entry <paramref name="index"/> where the kind has names and returns its token; no token past the end.</summary>
    private protected abstract JToken? WriteEntry(int index, JsonWriter writer);

    public override JCollection AsCollection() => this;
    public override JCollection GetCollection() => this;
    public override JCollection OptCollection(JCollection? def) => this;

    /// <summary>The member or element tokens, in order.</summary>
    public abstract IEnumerator<JToken> GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override bool Equals(JToken? other) => ReferenceEquals(this, other);
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
}

/*
 * Fixes the equality rules of JSON tokens, on which hash sets and array searches rely. Scalars are
 * equal when class and value both match, JNone tokens are equal whatever their names, and objects
 * and arrays equal only themselves. One table of pairs drives the operators, Equals and the hash
 * codes; a second test covers collections by identity.
 */
using Crusher.Framework.Json;

namespace Crusher.Game.Tests.Json;

public class EqualityTests
{
    /// <summary>
    /// A null reference differs from a JNull, and strings compare by their exact characters, so "e"
    /// with a combining accent isn't equal to the single character "é".
    /// </summary>
    public static TheoryData<JToken?, JToken?, bool> Pairs => new()
    {
        { null, null, true },
        { new JInt(1), null, false },
        { null, new JNull(), false },
        { new JInt(1), new JInt(1), true },
        { new JInt(1), new JInt(2), false },
        { new JInt(1), new JLong(1), false },
        { new JInt(1), new JFloat(1), false },
        { new JFloat(1), new JDouble(1), false },
        { new JLong(1), new JLong(1), true },
        { new JFloat(0.5f), new JFloat(0.5f), true },
        { new JDouble(0.1), new JDouble(0.1), true },
        { new JBool(true), new JBool(true), true },
        { new JBool(true), new JBool(false), false },
        { new JString("a"), new JString("a"), true },
        { new JString("a"), new JString("A"), false },
        { new JString("e\u0301"), new JString("\u00e9"), false },
        { new JString("1"), new JInt(1), false },
        { new JNone("a"), new JNone("b"), true },
        { new JNull(), new JNull(), true },
        { new JNone(), new JNull(), false },
        { new JObject(), new JObject(), false },
        { new JArray(), new JArray(), false },
        { new JArray(), new JNull(), false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Equality_needs_the_same_class_and_value_and_collections_are_only_themselves(
        JToken? left, JToken? right, bool equal)
    {
        Assert.Equal(equal, left == right);
        Assert.Equal(equal, right == left);
        Assert.Equal(!equal, left != right);
        if (left is not null) Assert.Equal(equal, left.Equals((object?)right));
        // Equal tokens must share a hash code, or a hash set would hold both.
        if (equal && left is not null) Assert.Equal(left.GetHashCode(), right!.GetHashCode());
    }

    [Fact]
    public void Collection_equals_itself_and_hashes_by_identity()
    {
        var array = new JArray { 1 };
        var set = new HashSet<JToken> { array, new JArray { 1 }, new JNone("x"), new JNone("y"), new JNull(), new JInt(3), new JInt(3) };

        JToken alias = array;
        Assert.True(array == alias);
        Assert.True(array.Equals(array));
        // Seven tokens go in and five stay: two arrays of equal content, one JNone, one JNull and
        // one JInt.
        Assert.Equal(5, set.Count);
    }
}

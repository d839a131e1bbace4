/*
 * Walks the expected and the actual tree in step and fails at the first difference, naming its
 * path, such as $.a[0], and the text under test. AssertSame settles the cases where a tree is
 * null, then Compare calls itself for members and elements.
 */
using Crusher.Framework.Json;

namespace Crusher.Game.Tests.Json;

/// <summary>Compares two token trees exactly: classes, values to the bit, names and member order.</summary>
internal static class TokenTrees
{
    public static void AssertSame(JToken? expected, JToken? actual, string text)
    {
        if (expected is null || actual is null)
        {
            Assert.True(expected is null && actual is null, $"only one tree is empty for {text}");
            return;
        }
        Compare(expected, actual, "$", text);
    }

    private static void Compare(JToken expected, JToken actual, string path, string text)
    {
        var where = $"at {path} of {text}";
        // This must come first: the casts in the switch rely on both tokens having the same class.
        Assert.True(expected.GetType() == actual.GetType(), $"{actual.GetType().Name} instead of {expected.GetType().Name} {where}");
        Assert.True(expected.Name == actual.Name, $"name \"{actual.Name}\" instead of \"{expected.Name}\" {where}");
        switch (expected)
        {
            case JObject obj:
                var other = (JObject)actual;
                // Comparing the keys in sequence makes order count, and ensures that each key
                // looked up next exists on both sides.
                Assert.True(obj.Keys.SequenceEqual(other.Keys), $"member names differ {where}");
                foreach (var key in obj.Keys) Compare(obj[key], other[key], path + "." + key, text);
                break;
            case JArray array:
                var elements = (JArray)actual;
                // Equal counts keep the loop from indexing past the end of the actual array.
                Assert.True(array.Count == elements.Count, $"{elements.Count} elements instead of {array.Count} {where}");
                for (var i = 0; i < array.Count; i++) Compare(array[i], elements[i], $"{path}[{i}]", text);
                break;
            case JFloat f:
                // Comparing bits tells -0.0 from 0.0 and lets a NaN match itself, neither of which
                // == does.
                Assert.True(BitConverter.SingleToInt32Bits(f.value) == BitConverter.SingleToInt32Bits(((JFloat)actual).value),
                    $"float {((JFloat)actual).value:R} instead of {f.value:R} {where}");
                break;
            case JDouble d:
                Assert.True(BitConverter.DoubleToInt64Bits(d.value) == BitConverter.DoubleToInt64Bits(((JDouble)actual).value),
                    $"double {((JDouble)actual).value:R} instead of {d.value:R} {where}");
                break;
            case JString s:
                Assert.True(string.Equals(s.value, ((JString)actual).value, StringComparison.Ordinal), $"string differs {where}");
                break;
            default:
                Assert.True(expected.Equals(actual), $"{actual} instead of {expected} {where}");
                break;
        }
    }
}

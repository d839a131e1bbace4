/*
 * Pins down how members and elements of JSON tokens are read, stored and removed through indexers,
 * collection methods and the dotted paths of Get. Storing a token under a key gives it that key as
 * its name, and a null reference is stored as JNull. Reading a missing member yields a JNone that
 * carries the requested name instead of failing. Wrong kinds of access throw, and the tests
 * compare whole messages because these report the operation, the token kind and the name. Most
 * results are confirmed through ToString.
 */
using Crusher.Framework.Json;

namespace Crusher.Game.Tests.Json;

public class AccessTests
{
    [Fact]
    public void Storing_in_an_object_names_the_token_and_replaces_in_place()
    {
        var obj = new JObject { { "a", 1 }, { "b", 2 } };
        // Starts with a foreign name to show that storing overwrites it with the key, on the same
        // instance and not on a copy.
        var moved = new JInt(9) { Name = "elsewhere" };

        obj["a"] = moved;
        obj.Add("c", 3);

        Assert.Equal(["a", "b", "c"], obj.Keys);
        Assert.Same(moved, obj["a"]);
        Assert.Equal("a", moved.Name);
        Assert.Equal("""{"a":9,"b":2,"c":3}""", obj.ToString());
        // Enumerating an object yields its member values, in key order of insertion, and not key
        // and value pairs.
        Assert.Equal([9, 2, 3], obj.Select(t => t.AsInt()));
    }

    [Fact]
    public void Absent_token_is_stored_as_null_and_a_missing_members_none_is_stored_as_itself()
    {
        var obj = new JObject();
        // Only a read: it returns a JNone named "ghost" and adds no member, which the count of 2
        // at the end confirms.
        var none = obj["ghost"];

        obj["empty"] = null;
        obj["copy"] = none;

        Assert.IsType<JNull>(obj["empty"]);
        // The JNone goes in as the same instance and is renamed from "ghost" to "copy". It is
        // written as null but keeps its class, unlike the null reference above, which became a
        // JNull.
        Assert.Same(none, obj["copy"]);
        Assert.Equal("copy", none.Name);
        Assert.Equal("""{"empty":null,"copy":null}""", obj.ToString());
        Assert.True(obj["ghost"].IsNone);
        Assert.Equal(2, obj.Count);
    }

    [Fact]
    public void Object_index_and_array_name_cross_over_through_decimal_text()
    {
        var obj = new JObject { { "0", "zero" } };
        var array = new JArray { "first", "second" };

        // On an object the number becomes the key "1"; on an array the text "1" becomes the index
        // 1.
        obj[1] = "one";
        array["1"] = "changed";

        Assert.Equal("zero", obj[0].AsString());
        Assert.Equal("one", obj["1"].AsString());
        Assert.Equal("first", array["0"].AsString());
        Assert.Equal("changed", array[1].AsString());
        // "x" is no number, so the array refuses it as a wrong kind of access, not as an index out
        // of range. The name is empty because this array was never stored under a key.
        Assert.Equal("Try to do Get[string]() on Array token! (name=\"\")",
            Assert.Throws<JInvalidTypeException>(() => array["x"]).Message);
        Assert.Equal("Try to do Set[string]() on Array token! (name=\"\")",
            Assert.Throws<JInvalidTypeException>(() => array["x"] = 1).Message);
    }

    [Fact]
    public void Index_outside_the_array_fails_with_index_count_and_name()
    {
        var array = new JArray { 1, 2 };
        // Storing the array under "rows" names it, so the later message can tell which array was
        // indexed.
        var named = new JObject { { "rows", new JArray() } }["rows"];

        Assert.Equal("Index 2 out of array range! (count=2,name=\"\")",
            Assert.Throws<JIndexOutOfRangeException>(() => array[2]).Message);
        Assert.Equal("Index -1 out of array range! (count=2,name=\"\")",
            Assert.Throws<JIndexOutOfRangeException>(() => array[-1] = 5).Message);
        Assert.Equal("Index 0 out of array range! (count=0,name=\"rows\")",
            Assert.Throws<JIndexOutOfRangeException>(() => named[0]).Message);
        Assert.Throws<JIndexOutOfRangeException>(() => array.RemoveAt(2));
        // Insert accepts an index equal to the count, which appends. With two elements, 3 is the
        // first index past that.
        Assert.Throws<JIndexOutOfRangeException>(() => array.Insert(3, 0));
        // None of the refused calls above may leave a partial change behind.
        Assert.Equal("[1,2]", array.ToString());
    }

    [Theory]
    [InlineData("flag", "Bool")]
    [InlineData("n", "Number")]
    [InlineData("s", "String")]
    [InlineData("z", "Null")]
    [InlineData("missing", "None")]
    public void Tokens_other_than_collections_refuse_member_access(string member, string kind)
    {
        // "missing" isn't in the text, so that case gets a JNone, while the others get parsed
        // tokens.
        var token = JObject.Parse("""{"flag":true,"n":1.5,"s":"x","z":null}""")![member];
        var suffix = $" on {kind} token! (name=\"{member}\")";

        Assert.Equal("Try to do Get[int]()" + suffix, Assert.Throws<JInvalidTypeException>(() => token[0]).Message);
        Assert.Equal("Try to do Set[int]()" + suffix, Assert.Throws<JInvalidTypeException>(() => token[0] = 1).Message);
        Assert.Equal("Try to do Get[string]()" + suffix, Assert.Throws<JInvalidTypeException>(() => token["a"]).Message);
        Assert.Equal("Try to do Set[string]()" + suffix, Assert.Throws<JInvalidTypeException>(() => token["a"] = 1).Message);
        Assert.Equal("Try to do Count()" + suffix, Assert.Throws<JInvalidTypeException>(() => token.Count).Message);
        // JNone tokens are equal whatever their names, so the name needs the check of its own
        // below. Called directly on a token without members, Get returns the whole path "a.b" as
        // the name.
        Assert.Equal(new JNone(), token.Get("a.b"));
        Assert.Equal("a.b", token.Get("a.b").Name);
    }

    [Fact]
    public void Chained_indexing_through_a_missing_member_fails_on_the_second_step_but_a_path_does_not()
    {
        var obj = new JObject();

        // The first index gives a JNone named "a", and indexing that one throws. Get walks on past
        // the missing member and names its result after the last step, "b".
        var error = Assert.Throws<JInvalidTypeException>(() => obj["a"]["b"]);
        Assert.Equal("Try to do Get[string]() on None token! (name=\"a\")", error.Message);
        var viaPath = obj.Get("a.b");
        Assert.True(viaPath.IsNone);
        Assert.Equal("b", viaPath.Name);
    }

    /// <summary>
    /// A scalar on the way ends the walk at the first step it can't take, so "a.b.c" over a number
    /// at "a" gives "b". A missing member is walked through, so "a.x.c" over an empty "a" gives
    /// "c". Empty steps are real names: "a.." asks for the member "" twice below "a".
    /// </summary>
    public static TheoryData<string, string, string> Paths => new()
    {
        // document, path, expected: a JSON text, or "none:<name>"
        { """{"a":{"b":{"c":5}}}""", "a.b.c", "5" },
        { """{"a":1}""", "a.b.c", "none:b" },
        { """{"a":{"b":{}}}""", "a.b.c", "none:c" },
        { """{"a":{}}""", "a.x.c", "none:c" },
        { """{"a":[10,{"b":"x"}]}""", "a.1.b", "\"x\"" },
        { """{"a":{"":{"":7}}}""", "a..", "7" },
        { """{"a":{"b":1}}""", "a.", "none:" },
        { """{"a":{"b":1}}""", "", "none:" },
        { """[[1,[2,3]]]""", "0.1.1", "3" },
        { """{"a":{"b":null}}""", "a.b.c", "none:c" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Path_lookup_walks_member_by_member(string document, string path, string expected)
    {
        var found = JToken.Parse(document)!.Get(path);

        if (expected.StartsWith("none:"))
        {
            Assert.True(found.IsNone);
            Assert.Equal(expected["none:".Length..], found.Name);
        }
        else
        {
            // The token is written as the sole element of an array and the brackets are cut off,
            // so a string is compared in its quoted JSON form.
            Assert.Equal(expected, new JArray { found }.ToString()[1..^1]);
        }
    }

    [Fact]
    public void Path_through_an_array_by_a_non_number_fails()
    {
        var obj = JObject.Parse("""{"a":[1]}""")!;

        // Get is lenient about missing object members only: on an array, a step that isn't a
        // number or lies out of range throws.
        Assert.Equal("Try to do Get[string]() on Array token! (name=\"a\")",
            Assert.Throws<JInvalidTypeException>(() => obj.Get("a.b")).Message);
        Assert.Throws<JIndexOutOfRangeException>(() => obj.Get("a.3"));
    }

    [Fact]
    public void Array_operations_keep_order_and_store_null_for_absent_tokens()
    {
        var shared = new JString("s");
        var array = new JArray { 1, shared };

        array.Insert(0, null);
        // After the insert at 0 the array holds three elements, so index 3 appends.
        array.Insert(3, "end");
        array.Add(null);

        Assert.Equal("[null,1,\"s\",\"end\",null]", array.ToString());
        Assert.Same(shared, array[2]);
        Assert.IsType<JNull>(array.First);
        Assert.IsType<JNull>(array.Last);
        Assert.Equal(1, array.IndexOf(new JInt(1)));
        // The search uses token equality, which needs the same class, so a JLong 1 doesn't match
        // the stored JInt 1.
        Assert.Equal(-1, array.IndexOf(new JLong(1)));
        Assert.True(array.Contains(new JString("end")));
        // Two JNull elements are present, but a search doesn't turn a null reference into JNull as
        // storing does.
        Assert.False(array.Contains(null));
        // Removes the first match only: the leading null goes, the one at the end stays.
        Assert.True(array.Remove(new JNull()));
        Assert.False(array.Remove(new JString("absent")));
        array.RemoveAt(0);
        Assert.Equal("[\"s\",\"end\",null]", array.ToString());

        var target = new JToken[5];
        array.CopyTo(target, 1);
        Assert.Same(shared, target[1]);
        Assert.Null(target[0]);

        array.Clear();
        // On an empty array First and Last give a null reference, where an index would throw.
        Assert.Null(array.First);
        Assert.Null(array.Last);
        Assert.Equal("[]", array.ToString());
    }

    [Fact]
    public void Add_range_converts_each_element_and_adds_nothing_when_one_fails()
    {
        var array = new JArray(new List<object?> { 1, 2L, null });

        // The 3 would convert and the 'c' does not, so every element must be converted before the
        // first is added.
        Assert.Throws<JInvalidTypeException>(() => array.AddRange(new object[] { 3, 'c' }));
        Assert.Equal("[1,2,null]", array.ToString());

        array.AddRange(new[] { 0.5f });
        // ToList takes a snapshot, so the array isn't enumerated while it grows. Elements that are
        // tokens already go in as they are, which makes positions 0 and 4 one shared instance.
        array.AddRange(array.ToList());
        Assert.Equal("[1,2,null,0.5,1,2,null,0.5]", array.ToString());
        Assert.Same(array[0], array[4]);
        Assert.Equal("Can not cast from Char to JToken!",
            Assert.Throws<JInvalidTypeException>(() => new JArray("ab")).Message);
    }

    [Fact]
    public void Object_remove_and_clear()
    {
        var obj = new JObject { { "a", 1 }, { "b", 2 }, { "c", 3 } };

        Assert.True(obj.Remove("b"));
        Assert.False(obj.Remove("b"));
        // A removed name has lost its place, so storing it again puts it last.
        obj["b"] = 4;

        Assert.Equal(["a", "c", "b"], obj.Keys);
        Assert.Same(obj, obj.ToJson());
        obj.Clear();
        Assert.Equal(0, obj.Count);
        Assert.Equal("{}", obj.ToString());
    }

    [Fact]
    public void Member_names_are_exact_and_case_sensitive()
    {
        var obj = new JObject { { "Key", 1 } };

        Assert.True(obj["key"].IsNone);
        Assert.True(obj["Key "].IsNone);
        Assert.Equal(1, obj["Key"].AsInt());
    }
}

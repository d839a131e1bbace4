/*
 * Pins down what a JSON token answers when it is read as one type or another. The reads come in
 * three strengths: the As forms throw JInvalidTypeException on a token that does not fit, the Get
 * forms return null, and the Opt forms return a default but also accept some tokens the other two
 * refuse. The tests put one token through several strengths to show where they part, then cover
 * casts, JToken.Create and the kind properties. Sample is static and shared by the tests, which
 * only read it.
 */
using Crusher.Framework.Json;

namespace Crusher.Game.Tests.Json;

public class ReadTests
{
    /// <summary>
    /// Twelve matches the digits in Sample's "level", and Zero is the default passed with it, so a
    /// parsed result cannot be mistaken for the fallback.
    /// </summary>
    private enum Kind { Zero = 0, Two = 2, Twelve = 12 }

    /// <summary>
    /// "level" is a number written as a string on purpose: it separates the strict As and Get forms
    /// from the parsing Opt forms.
    /// </summary>
    private static readonly JObject Sample = JObject.Parse(
        """{"level":"12","flag":true,"n":3,"obj":{},"arr":[],"nul":null}""")!;

    [Fact]
    public void Missing_member_reads_as_none_and_fails_only_the_as_form()
    {
        // The indexer gives a token even for an absent key, and that token carries the key as its
        // name, which is how the error below can say "gold".
        var missing = Sample["gold"];

        Assert.True(missing.IsNone);
        Assert.False(missing.IsValid);
        Assert.Equal(7, missing.OptInt(7));
        Assert.Null(missing.GetInt());
        var error = Assert.Throws<JInvalidTypeException>(() => missing.AsInt());
        Assert.Equal("Try to do AsInt() on None token! (name=\"gold\")", error.Message);
        // Looking a member up must not create it.
        Assert.DoesNotContain("gold", Sample.Keys);
    }

    [Fact]
    public void String_of_digits_is_a_number_only_to_the_opt_forms()
    {
        var level = Sample["level"];

        // As and Get judge by the kind of token, so "12" fails here although its text would parse;
        // the Opt forms below do parse it.
        var error = Assert.Throws<JInvalidTypeException>(() => level.AsInt());
        Assert.Equal("Try to do AsInt() on String token! (name=\"level\")", error.Message);
        Assert.Null(level.GetInt());
        Assert.Equal(12, level.OptInt(0));
        Assert.Equal(12L, level.OptLong(0));
        Assert.Equal(12f, level.OptFloat(0));
        Assert.Equal(12.0, level.OptDouble(0));
        Assert.Equal(Kind.Twelve, level.OptEnum(Kind.Zero));
        Assert.Null(level.GetEnum<Kind>());
        Assert.False(level.OptBool(false));
    }

    [Fact]
    public void Number_is_text_only_to_opt_string()
    {
        var n = Sample["n"];

        Assert.Throws<JInvalidTypeException>(() => n.AsString());
        Assert.Null(n.GetString());
        // The default "x" would show if the number were refused, so "3" proves that the conversion
        // took place.
        Assert.Equal("3", n.OptString("x"));
        Assert.Equal("3", n.OptString());
        Assert.Equal(3, n.AsValue());
    }

    [Fact]
    public void Bool_reads_as_text_through_opt_string_only()
    {
        var flag = Sample["flag"];

        Assert.True(flag.AsBool());
        // The text is .NET's capitalised "True", not the lower-case word used in JSON.
        Assert.Equal("True", flag.OptString());
        Assert.Equal("False", new JBool(false).OptString("x"));
        Assert.Throws<JInvalidTypeException>(() => flag.AsString());
        Assert.Throws<JInvalidTypeException>(() => flag.AsInt());
        // A bool does not count as 1 or 0; even the lenient form falls back to its default.
        Assert.Equal(5, flag.OptInt(5));
    }

    /// <summary>
    /// A null expectation marks text that is not recognised. Case and surrounding white space are
    /// ignored, but "1" is not a word for true.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("FALSE", false)]
    [InlineData("  True \t", true)]
    [InlineData("yes", null)]
    [InlineData("1", null)]
    [InlineData("", null)]
    public void String_reads_as_bool_by_its_words(string text, bool? expected)
    {
        var token = new JString(text);

        // Asking with both defaults tells a parsed value from a fallback: "true" gives true twice,
        // while "yes" gives true and then false.
        Assert.Equal(expected ?? true, token.OptBool(true));
        Assert.Equal(expected ?? false, token.OptBool(false));
        Assert.Null(token.GetBool());
    }

    /// <summary>
    /// The expected -1 is the default, so it marks refused text: a fraction, hex digits, an empty
    /// string, and 2147483648, which is one more than int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(" 42 ", 42)]
    [InlineData("-7", -7)]
    [InlineData("4.5", -1)]
    [InlineData("2147483648", -1)]
    [InlineData("0x10", -1)]
    [InlineData("", -1)]
    public void String_reads_as_int_only_when_it_is_one(string text, int expected)
    {
        Assert.Equal(expected, new JString(text).OptInt(-1));
    }

    /// <summary>
    /// Each row gives a token and its int, long, float and double readings. A long narrows to its
    /// low 32 bits, so 0x1_0000_0005 reads as 5 and long.MaxValue as -1. Fractions are cut towards
    /// zero: -2.75 gives -2. 0.1f widens to (double)0.1f, which is not 0.1. The last double lies
    /// exactly halfway between 1f and the next float, and a direct cast rounds it to 1f; going
    /// through its decimal text would round it up.
    /// </summary>
    public static TheoryData<JToken, int, long, float, double> NumberConversions => new()
    {
        { new JInt(-5), -5, -5L, -5f, -5.0 },
        { new JLong(0x1_0000_0005L), 5, 0x1_0000_0005L, 4294967301f, 4294967301.0 },
        { new JLong(long.MaxValue), -1, long.MaxValue, 9.223372E+18f, 9.2233720368547758E+18 },
        { new JFloat(-2.75f), -2, -2L, -2.75f, -2.75 },
        { new JFloat(0.1f), 0, 0L, 0.1f, (double)0.1f },
        { new JDouble(2.9), 2, 2L, 2.9f, 2.9 },
        { new JDouble(-1e9 - 0.5), -1000000000, -1000000000L, -1e9f, -1e9 - 0.5 },
        { new JDouble(1.0000000596046448), 1, 1L, 1f, 1.0000000596046448 },
    };

    [Theory]
    [MemberData(nameof(NumberConversions))]
    public void Numbers_convert_alike_in_all_three_strengths(JToken number, int i, long l, float f, double d)
    {
        Assert.Equal(i, number.AsInt());
        Assert.Equal(i, number.GetInt());
        // No row expects 99, so a fallback to the default would fail the test.
        Assert.Equal(i, number.OptInt(99));
        Assert.Equal(l, number.AsLong());
        Assert.Equal(l, number.GetLong());
        Assert.Equal(l, number.OptLong(99));
        Assert.Equal(f, number.AsFloat());
        Assert.Equal(f, number.GetFloat());
        Assert.Equal(f, number.OptFloat(99));
        Assert.Equal(d, number.AsDouble());
        Assert.Equal(d, number.GetDouble());
        Assert.Equal(d, number.OptDouble(99));
    }

    [Theory]
    [InlineData("nul", "Null")]
    [InlineData("obj", "Object")]
    [InlineData("arr", "Array")]
    public void Tokens_without_a_number_fail_every_number_read(string member, string kind)
    {
        var token = Sample[member];

        // The label is the method name expected in the message. Each read is wrapped in a lambda
        // so that it throws inside Assert.Throws and not while the list is being built.
        foreach (var (label, read) in new (string, Action)[]
                 {
                     ("AsInt", () => token.AsInt()), ("AsLong", () => token.AsLong()),
                     ("AsFloat", () => token.AsFloat()), ("AsDouble", () => token.AsDouble()),
                     ("AsBool", () => token.AsBool()),
                 })
        {
            var error = Assert.Throws<JInvalidTypeException>(read);
            Assert.Equal($"Try to do {label}() on {kind} token! (name=\"{member}\")", error.Message);
        }
        Assert.Null(token.GetDouble());
        Assert.Null(token.GetLong());
        Assert.Equal(-1.5f, token.OptFloat(-1.5f));
    }

    [Fact]
    public void Collection_reads_return_the_collection_itself_or_the_default()
    {
        var obj = Sample["obj"];
        var arr = Sample["arr"];
        var fallback = new JArray();

        // Same checks identity: the read hands back the token in the tree, not a copy, so changes
        // made through the result reach the document.
        Assert.Same(obj, obj.AsObject());
        Assert.Same(obj, obj.AsCollection());
        Assert.Same(arr, arr.AsArray());
        Assert.Same(arr, arr.GetCollection());
        Assert.Null(obj.GetArray());
        Assert.Null(arr.GetObject());
        // On the wrong kind the caller's own fallback instance comes back; on an array the
        // fallback is ignored.
        Assert.Same(fallback, obj.OptArray(fallback));
        Assert.Same(arr, arr.OptArray(fallback));
        Assert.Equal("Try to do AsArray() on Object token! (name=\"obj\")",
            Assert.Throws<JInvalidTypeException>(() => obj.AsArray()).Message);
        Assert.Equal("Try to do AsCollection() on Number token! (name=\"n\")",
            Assert.Throws<JInvalidTypeException>(() => Sample["n"].AsCollection()).Message);
        Assert.Equal("Try to do AsValue() on Object token! (name=\"obj\")",
            Assert.Throws<JInvalidTypeException>(() => obj.AsValue()).Message);
        Assert.Null(obj.GetValue());
        Assert.Equal("d", obj.OptValue("d"));
    }

    [Fact]
    public void Parameterless_opt_forms_give_new_empty_containers_for_other_kinds()
    {
        var none = Sample["missing"];

        Assert.Equal("", none.OptString());
        // With no default given, a missing collection becomes an array, not an object.
        Assert.IsType<JArray>(none.OptCollection());
        Assert.Equal(0, none.OptArray().Count);
        // Each call builds a new container, so filling one result cannot leak into the next.
        Assert.NotSame(none.OptObject(), none.OptObject());
        // A token that already fits is returned itself; the new container is only for other kinds.
        Assert.Same(Sample, Sample.OptObject());
        Assert.IsType<JArray>(Sample["obj"].OptArray());
    }

    [Fact]
    public void Enumerations_travel_as_numbers()
    {
        var two = new JInt(2);

        Assert.Equal(Kind.Two, two.AsEnum<Kind>());
        Assert.Equal(Kind.Two, two.GetEnum<Kind>());
        Assert.Equal(Kind.Two, Sample["missing"].OptEnum(Kind.Two));
        // The float is cut to 12 before it becomes an enum value, as in the int reads.
        Assert.Equal(Kind.Twelve, new JFloat(12.9f).AsEnum<Kind>());
        Assert.Throws<JInvalidTypeException>(() => Sample["missing"].AsEnum<Kind>());
        Assert.Null(Sample["flag"].GetEnum<Kind>());
    }

    /// <summary>
    /// A cast to a plain type throws like the As form, and a cast to a nullable type gives null
    /// like the Get form.
    /// </summary>
    [Fact]
    public void Explicit_conversions_are_the_as_and_get_forms()
    {
        Assert.Equal(3, (int)Sample["n"]);
        Assert.Equal(3L, (long)Sample["n"]);
        Assert.Equal(3f, (float)Sample["n"]);
        Assert.Equal(3.0, (double)Sample["n"]);
        Assert.True((bool)Sample["flag"]);
        Assert.Equal("12", (string)Sample["level"]);
        // Null although the text is "12": casts do not parse strings.
        Assert.Null((int?)Sample["level"]);
        Assert.Equal(3, (int?)Sample["n"]);
        Assert.Null((bool?)Sample["missing"]);
        Assert.Null((double?)Sample["nul"]);
        Assert.Throws<JInvalidTypeException>(() => (int)Sample["level"]);
    }

    [Fact]
    public void Implicit_conversions_pick_the_class_of_the_host_type()
    {
        // The static type picks the class, not the size of the value: 1L becomes a JLong although
        // it would fit an int.
        JToken fromInt = 1, fromLong = 1L, fromFloat = 1f, fromDouble = 1.0, fromBool = true, fromText = "t";
        // A null string or int? becomes a JNull token, so the variable itself is not null.
        JToken fromNoText = (string?)null, fromNoInt = (int?)null, fromSomeDouble = (double?)2.5;
        JValue value = 7L;

        Assert.IsType<JInt>(fromInt);
        Assert.IsType<JLong>(fromLong);
        Assert.IsType<JFloat>(fromFloat);
        Assert.IsType<JDouble>(fromDouble);
        Assert.IsType<JBool>(fromBool);
        Assert.IsType<JString>(fromText);
        Assert.IsType<JNull>(fromNoText);
        Assert.IsType<JNull>(fromNoInt);
        Assert.Equal(2.5, Assert.IsType<JDouble>(fromSomeDouble).value);
        Assert.Equal(7L, value.Value);
    }

    [Fact]
    public void Create_converts_host_values_and_refuses_other_widths()
    {
        var existing = new JObject();

        Assert.IsType<JNull>(JToken.Create(null));
        // A value that is already a token passes through without being wrapped or copied.
        Assert.Same(existing, JToken.Create(existing));
        Assert.IsType<JInt>(JToken.Create(1));
        Assert.IsType<JLong>(JToken.Create(1L));
        Assert.IsType<JFloat>(JToken.Create(1f));
        Assert.IsType<JDouble>(JToken.Create(1.0));
        Assert.IsType<JBool>(JToken.Create(false));
        Assert.IsType<JString>(JToken.Create("abc"));
        // Arrays are converted element by element and at depth, so the inner double[] becomes a
        // nested array.
        var nested = Assert.IsType<JArray>(JToken.Create(new object?[] { 1, "a", null, new[] { 2.5 } }));
        Assert.Equal("[1,\"a\",null,[2.5]]", nested.ToString());
        // A short would fit an int, yet it is refused instead of widened, and the message names
        // the .NET type.
        Assert.Equal("Can not cast from Int16 to JToken!",
            Assert.Throws<JInvalidTypeException>(() => JToken.Create((short)1)).Message);
        Assert.Equal("Can not cast from Decimal to JToken!",
            Assert.Throws<JInvalidTypeException>(() => JToken.Create(1m)).Message);
    }

    [Fact]
    public void Kind_tests_follow_the_type()
    {
        Assert.True(Sample["nul"].IsNull);
        // An explicit null and a missing member are different kinds, but IsValid is false for
        // both.
        Assert.False(Sample["nul"].IsNone);
        Assert.False(Sample["nul"].IsValid);
        Assert.True(Sample["n"].IsNumber && Sample["n"].IsValue && Sample["n"].Is(JType.Number));
        Assert.True(Sample["flag"].IsBool && Sample["level"].IsString);
        Assert.True(Sample["obj"].IsObject && Sample["arr"].IsArray && Sample["arr"].IsValid);
        Assert.False(Sample["obj"].IsValue);
        Assert.Equal(JType.None, Sample["missing"].Type);
    }
}

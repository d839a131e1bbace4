/*
 * Appends JSON piece by piece to one StringBuilder, with no tree of its own. Every value, name and
 * opening bracket first passes through BeginValue, which decides on the comma and line break from
 * the depth and two flags; Close sets that state for the level it returns to. Callers must pair
 * each start with its end and follow each name with one value.
 */
using System.Text;

namespace Crusher.Framework.Json;

/// <summary>
/// Builds JSON text, compact or indented by four spaces per level. Numbers and strings are written in
/// the fixed forms the rest of the system reads back; NaN and infinities, which JSON cannot carry,
/// are written as null.
/// </summary>
public sealed class JsonWriter
{
    private const int IndentWidth = 4;

    private readonly StringBuilder _text;
    private int _depth;
    private bool _hasValue;  // something was written at the current level, so the next value needs a comma
    private bool _afterName; // a member name was written, its value follows directly

    public JsonWriter(bool indented = false) : this(new StringBuilder(), indented)
    {
    }

    /// <summary>
    /// Output goes after whatever the given builder already holds, and ToString returns all of it.
    /// </summary>
    public JsonWriter(StringBuilder text, bool indented = false)
    {
        _text = text;
        Indented = indented;
    }

    public bool Indented { get; }

    public void WriteObjectStart() => Open('{');
    public void WriteObjectEnd() => Close('}');
    public void WriteArrayStart() => Open('[');
    public void WriteArrayEnd() => Close(']');

    public void WritePropertyName(string name)
    {
        BeginValue();
        WriteQuoted(name);
        _text.Append(':');
        _afterName = true;
    }

    public void WriteNull()
    {
        BeginValue();
        _text.Append("null");
    }

    public void Write(bool value)
    {
        BeginValue();
        _text.Append(value ? "true" : "false");
    }

    public void Write(int value)
    {
        BeginValue();
        AppendInvariant(value, default);
    }

    public void Write(long value)
    {
        BeginValue();
        AppendInvariant(value, default);
    }

    public void Write(float value)
    {
        // Checked before BeginValue, because WriteNull calls it too and a second call would add a
        // second comma.
        if (!float.IsFinite(value))
        {
            WriteNull();
            return;
        }
        BeginValue();
        Span<char> buffer = stackalloc char[32];
        AppendReal(buffer[..NumberText.FormatFloat(value, buffer)]);
    }

    public void Write(double value)
    {
        if (!double.IsFinite(value))
        {
            WriteNull();
            return;
        }
        BeginValue();
        // G15 needs at most 22 characters (sign, 15 digits, point, E-308), so the result of
        // TryFormat can be ignored.
        Span<char> buffer = stackalloc char[32];
        value.TryFormat(buffer, out var length, NumberText.DoubleFormat, System.Globalization.CultureInfo.InvariantCulture);
        AppendReal(buffer[..length]);
    }

    public void Write(string? value)
    {
        if (value is null)
        {
            WriteNull();
            return;
        }
        BeginValue();
        WriteQuoted(value);
    }

    public override string ToString() => _text.ToString();

    private void Open(char bracket)
    {
        BeginValue();
        _text.Append(bracket);
        _depth++;
        _hasValue = false;
    }

    private void Close(char bracket)
    {
        // Lowered first so that the bracket lines up with the line that opened it. An empty
        // collection still has _hasValue false and stays on one line, as {} or [].
        _depth--;
        if (Indented && _hasValue) NewLine();
        _text.Append(bracket);
        // The closed collection is itself a value of the enclosing level, so one flag serves all
        // depths without a stack.
        _hasValue = true;
    }

    private void BeginValue()
    {
        // The name already took the comma and line break, and set _hasValue for this level.
        if (_afterName)
        {
            _afterName = false;
            return;
        }
        // In [1,2] the 1 finds _hasValue cleared by Open and the 2 finds it set. At depth 0
        // nothing separates successive values.
        if (_hasValue && _depth > 0) _text.Append(',');
        if (Indented && _depth > 0) NewLine();
        _hasValue = true;
    }

    private void NewLine()
    {
        _text.Append('\n');
        _text.Append(' ', _depth * IndentWidth);
    }

    private void AppendInvariant<T>(T value, ReadOnlySpan<char> format) where T : ISpanFormattable
    {
        Span<char> buffer = stackalloc char[32];
        value.TryFormat(buffer, out var length, format, System.Globalization.CultureInfo.InvariantCulture);
        _text.Append(buffer[..length]);
    }

    // A real number always shows it is one: 2 is written 2.0, so it reads back as a real.
    private void AppendReal(ReadOnlySpan<char> digits)
    {
        _text.Append(digits);
        // An exponent also marks a real, so 1E+16 stays as it is.
        if (digits.IndexOfAny('.', 'E') < 0) _text.Append(".0");
    }

    private void WriteQuoted(string value)
    {
        _text.Append('"');
        var start = 0;
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            // Unescaped characters gather in a run from start and are copied in one append; the
            // rest, non-ASCII included, are escaped, so the output is pure ASCII.
            if (c >= 0x20 && c <= 0x7E && c != '"' && c != '\\') continue;
            _text.Append(value, start, i - start);
            start = i + 1;
            switch (c)
            {
                case '"': _text.Append("\\\""); break;
                case '\\': _text.Append("\\\\"); break;
                case '\b': _text.Append("\\b"); break;
                case '\t': _text.Append("\\t"); break;
                case '\n': _text.Append("\\n"); break;
                case '\f': _text.Append("\\f"); break;
                case '\r': _text.Append("\\r"); break;
                default: AppendUnicodeEscape(c); break;
            }
        }
        // Copies the tail after the last escape, or the whole text if there was none.
        _text.Append(value, start, value.Length - start);
        _text.Append('"');
    }

    private void AppendUnicodeEscape(char c)
    {
        const string hex = "0123456789ABCDEF";
        // Four bits per digit, highest first: é (0xE9) gives 00E9. A surrogate pair becomes two
        // escapes.
        _text.Append('\\').Append('u')
            .Append(hex[c >> 12]).Append(hex[(c >> 8) & 0xF]).Append(hex[(c >> 4) & 0xF]).Append(hex[c & 0xF]);
    }
}

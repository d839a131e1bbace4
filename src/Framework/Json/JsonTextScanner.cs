namespace Crusher.Framework.Json;

/// <summary>
/// Finds what the library reader does not tell: where the first top-level value ends, and the literal
/// text of a number. Strings (either quote) and comments are skipped as the reader skips them.
/// </summary>
internal sealed class JsonTextScanner
{
    private readonly string _text;
    private int _cursor;
    private int _literalsPassed;
    private int _lastStart;
    private int _lastLength;

    public JsonTextScanner(string text)
    {
        _text = text;
    }

    /// <summary>The index just after the bracket that closes the first value, or the text's length.</summary>
    public int FindEndOfFirstValue()
    {
        var text = _text;
        var depth = 0;
        var i = 0;
        while (i < text.Length)
        {
            switch (text[i])
            {
                case '{' or '[':
                    depth++;
                    i++;
                    break;
                case '}' or ']':
                    i++;
                    if (--depth == 0) return i;
                    break;
                case '"' or '\'' or '/':
                    i = SkipStringOrComment(i);
                    break;
                default:
                    i++;
                    break;
            }
        }
        return text.Length;
    }

    /// <summary>
    /// The literal of the number with the given position among the text's numbers (0 for the first).
    /// Positions must not decrease from call to call: the scan only moves forward.
    /// </summary>
    public ReadOnlySpan<char> NumberLiteral(int ordinal)
    {
        Locate(ordinal);
        return _text.AsSpan(_lastStart, _lastLength);
    }

    /// <summary>The index just after the literal of the number with the given position; the same order rule applies.</summary>
    public int NumberEnd(int ordinal)
    {
        Locate(ordinal);
        return _lastStart + _lastLength;
    }

    private void Locate(int ordinal)
    {
        if (ordinal < _literalsPassed - 1) throw new ArgumentOutOfRangeException(nameof(ordinal));
        var text = _text;
        while (_literalsPassed <= ordinal)
        {
            if (_cursor >= text.Length) throw new InvalidOperationException("The text has fewer numbers than read.");
            var c = text[_cursor];
            if (c is '"' or '\'' or '/')
            {
                _cursor = SkipStringOrComment(_cursor);
            }
            else if (c is '-' or (>= '0' and <= '9'))
            {
                _lastStart = _cursor;
                while (_cursor < text.Length && IsNumberChar(text[_cursor])) _cursor++;
                _lastLength = _cursor - _lastStart;
                _literalsPassed++;
            }
            else
            {
                _cursor++;
            }
        }
    }

    // From a quote or a slash, the index after the string or comment it opens.
    private int SkipStringOrComment(int start)
    {
        var text = _text;
        var c = text[start];
        if (c == '/')
        {
            if (start + 1 >= text.Length) return text.Length;
            var next = text[start + 1];
            if (next == '/') return After(text.IndexOf('\n', start + 2), 1);
            if (next == '*') return After(text.IndexOf("*/", start + 2, StringComparison.Ordinal), 2);
            return start + 1;
        }

        var i = start + 1;
        while (true)
        {
            var found = text.AsSpan(i).IndexOfAny(c, '\\');
            if (found < 0) return text.Length;
            i += found;
            if (text[i] == c) return i + 1;
            i += 2; // an escape: the next character cannot end the string
            if (i >= text.Length) return text.Length;
        }
    }

    private int After(int found, int length) => found < 0 ? _text.Length : found + length;

    private static bool IsNumberChar(char c) => c is (>= '0' and <= '9') or '.' or 'e' or 'E' or '+' or '-';
}

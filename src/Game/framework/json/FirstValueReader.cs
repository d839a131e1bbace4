namespace Crusher.Game.Framework.Json;

/// <summary>
/// Feeds a JSON text to the reader character by character and ends the input right after the bracket
/// that closes the top-level value, so that whatever follows it is never looked at (the reader looks
/// one token ahead and would otherwise fail on trailing text). It also notes where each number literal
/// stands, in text order, because the reader hands numbers over already converted and loses the
/// literal: floats must be rounded once from the decimal text, and integers beyond 64 bits must not
/// become 0.
/// </summary>
internal sealed class FirstValueReader : TextReader
{
    private enum State { Value, Number, String, Escape, Slash, LineComment, BlockComment, BlockCommentStar }

    private readonly string _text;
    private int _position;
    private int _end;
    private int _depth;
    private State _state;
    private char _quote;
    private int _numberStart;

    private (int Start, int Length)[] _numbers = new (int, int)[8];
    private int _numberHead;
    private int _numberCount;

    public FirstValueReader(string text)
    {
        _text = text;
        _end = text.Length;
    }

    public override int Peek() => _position < _end ? _text[_position] : -1;

    public override int Read()
    {
        if (_position >= _end)
        {
            if (_state == State.Number) EndNumber(_position);
            return -1;
        }
        var c = _text[_position++];
        Track(c);
        return c;
    }

    /// <summary>The next number literal the reader has passed, in text order.</summary>
    public ReadOnlySpan<char> TakeNumber()
    {
        if (_numberCount == 0 && _state == State.Number) EndNumber(_position);
        if (_numberCount == 0) throw new InvalidOperationException("No number literal was read.");
        var (start, length) = _numbers[_numberHead];
        _numberHead = (_numberHead + 1) % _numbers.Length;
        _numberCount--;
        return _text.AsSpan(start, length);
    }

    private void Track(char c)
    {
        switch (_state)
        {
            case State.Number:
                if (IsNumberChar(c)) return;
                EndNumber(_position - 1);
                TrackValue(c);
                return;
            case State.Value:
                TrackValue(c);
                return;
            case State.String:
                if (c == '\\') _state = State.Escape;
                else if (c == _quote) _state = State.Value;
                return;
            case State.Escape:
                _state = State.String;
                return;
            case State.Slash:
                _state = c switch { '/' => State.LineComment, '*' => State.BlockComment, _ => State.Value };
                if (_state == State.Value) TrackValue(c);
                return;
            case State.LineComment:
                if (c == '\n') _state = State.Value;
                return;
            case State.BlockComment:
                if (c == '*') _state = State.BlockCommentStar;
                return;
            case State.BlockCommentStar:
                _state = c switch { '/' => State.Value, '*' => State.BlockCommentStar, _ => State.BlockComment };
                return;
        }
    }

    private void TrackValue(char c)
    {
        switch (c)
        {
            case '{' or '[':
                _depth++;
                break;
            case '}' or ']':
                if (--_depth == 0) _end = _position;
                break;
            case '"' or '\'':
                _quote = c;
                _state = State.String;
                break;
            case '/':
                _state = State.Slash;
                break;
            case '-' or (>= '0' and <= '9'):
                _numberStart = _position - 1;
                _state = State.Number;
                break;
        }
    }

    private void EndNumber(int end)
    {
        _state = State.Value;
        if (_numberCount == _numbers.Length) Grow();
        _numbers[(_numberHead + _numberCount) % _numbers.Length] = (_numberStart, end - _numberStart);
        _numberCount++;
    }

    private void Grow()
    {
        var larger = new (int, int)[_numbers.Length * 2];
        for (var i = 0; i < _numberCount; i++) larger[i] = _numbers[(_numberHead + i) % _numbers.Length];
        _numbers = larger;
        _numberHead = 0;
    }

    private static bool IsNumberChar(char c) => c is (>= '0' and <= '9') or '.' or 'e' or 'E' or '+' or '-';
}

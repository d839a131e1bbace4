namespace Crusher.Framework.Json;

/// <summary>Reads a text up to a given end, as if the text stopped there.</summary>
internal sealed class BoundedStringReader : TextReader
{
    private readonly string _text;
    private readonly int _end;
    private int _position;

    public BoundedStringReader(string text, int end)
    {
        _text = text;
        _end = end;
    }

    public override int Peek() => _position < _end ? _text[_position] : -1;

    public override int Read() => _position < _end ? _text[_position++] : -1;
}

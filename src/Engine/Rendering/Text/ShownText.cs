namespace Crusher.Engine.Rendering.Text;

/// <summary>
/// The characters a label shows: a string given to it, or characters written into its own reused buffer, so a
/// number that changes every frame is shown without a new string. A string is made from the buffer only when
/// someone asks for one.
/// </summary>
public sealed class ShownText
{
    private string? _string = "";
    private char[] _chars = [];
    private int _length;

    public ReadOnlySpan<char> Span => _string is not null ? _string.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>The text as a string; after characters were written, made once on the first read.</summary>
    public string String => _string ??= new string(_chars, 0, _length);

    public void Set(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _string = text;
    }

    /// <summary>Copies the characters in unless they are the ones shown; true when the text changed.</summary>
    public bool Set(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Span)) return false;
        // Grows by doubling, so a buffer settles at the longest text it shows.
        if (text.Length > _chars.Length) _chars = new char[Math.Max(text.Length, 2 * _chars.Length)];
        text.CopyTo(_chars);
        _length = text.Length;
        _string = null;
        return true;
    }
}

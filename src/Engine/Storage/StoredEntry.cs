using System.Text;

namespace Crusher.Engine.Storage;

/// <summary>
/// The in-memory copy of one entry. Values written as UTF-8 bytes are kept as bytes in a buffer reused
/// from write to write; the text is built only when someone reads it, and dropped on the next write.
/// </summary>
internal sealed class StoredEntry
{
    private byte[] _bytes = [];
    private int _length;
    private string? _text;

    public StoredEntry(string key, string? text)
    {
        KeyUtf8 = Encoding.UTF8.GetBytes(key);
        _text = text;
    }

    public byte[] KeyUtf8 { get; }

    public string Text => _text ??= Encoding.UTF8.GetString(_bytes, 0, _length);

    /// <summary>True while the value was last set as bytes, so it can be written without building the text.</summary>
    public bool IsUtf8 { get; private set; }

    public ReadOnlySpan<byte> Utf8 => _bytes.AsSpan(0, _length);

    public void SetText(string text)
    {
        _text = text;
        IsUtf8 = false;
    }

    public void SetUtf8(ReadOnlySpan<byte> value)
    {
        if (_bytes.Length < value.Length) _bytes = new byte[value.Length];
        value.CopyTo(_bytes);
        _length = value.Length;
        _text = null;
        IsUtf8 = true;
    }
}

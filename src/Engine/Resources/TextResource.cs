using System.Text;

namespace Crusher.Engine.Resources;

/// <summary>A text or binary data resource: its bytes, and the bytes read as UTF-8 text (without a byte-order mark).</summary>
public sealed class TextResource
{
    private string? _text;

    public TextResource(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));
    }

    public string Name { get; }
    public byte[] Bytes { get; }
    public string Text => _text ??= Decode(Bytes);

    public static string Decode(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString() => Name;
}

namespace Crusher.Engine.Resources;

/// <summary>The finished read of a data file: its bytes and text, or the error that stopped it.</summary>
public sealed class FileRead
{
    private string? _text;

    private FileRead(string path, byte[] bytes, string? error)
    {
        Path = path;
        Bytes = bytes;
        Error = error;
    }

    /// <summary>The file that was read.</summary>
    public string Path { get; }
    public byte[] Bytes { get; }

    /// <summary>The bytes as UTF-8 text (without a byte-order mark); empty after an error.</summary>
    public string Text => _text ??= TextResource.Decode(Bytes);

    /// <summary>Null when the read succeeded.</summary>
    public string? Error { get; }

    public bool Succeeded => Error is null;

    /// <summary>Reads a whole file now; a missing or unreadable file gives an error, never an exception.</summary>
    public static FileRead From(string path)
    {
        try
        {
            return new FileRead(path, File.ReadAllBytes(path), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new FileRead(path, [], $"cannot read {path}: {e.Message}");
        }
    }
}

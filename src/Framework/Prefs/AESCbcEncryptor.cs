using System.Security.Cryptography;

namespace Crusher.Framework.Prefs;

/// <summary>
/// AES-CBC with zero padding into the caller's buffer, allocating nothing once built: the one-shot CBC
/// calls allocate on every use on some platforms, so the chaining is done here over a reused ECB key
/// schedule. Gives the same bytes as <see cref="AESUtil"/>.
/// </summary>
internal sealed class AESCbcEncryptor : IDisposable
{
    public const int BlockSize = 16;

    private readonly Aes _aes;
    private readonly ICryptoTransform _ecb;
    private readonly byte[] _iv;
    private readonly byte[] _block = new byte[BlockSize];
    private readonly byte[] _output = new byte[BlockSize];
    private readonly object _gate = new();

    public AESCbcEncryptor(byte[] key, byte[] iv)
    {
        if (iv.Length != BlockSize) throw new ArgumentException($"the vector must be {BlockSize} bytes", nameof(iv));
        _aes = Aes.Create();
        _aes.Mode = CipherMode.ECB;
        _aes.Padding = PaddingMode.None;
        _ecb = _aes.CreateEncryptor(key, null);
        _iv = iv;
    }

    /// <summary>The cipher length of a plain text: whole blocks, none for an empty text.</summary>
    public static int CipherLength(int plainLength) => (plainLength + BlockSize - 1) / BlockSize * BlockSize;

    /// <summary>Encrypts into the destination, which must hold <see cref="CipherLength"/> bytes; returns that length.</summary>
    public int Encrypt(ReadOnlySpan<byte> plain, Span<byte> destination)
    {
        int length = CipherLength(plain.Length);
        if (destination.Length < length) throw new ArgumentException("the destination is too short", nameof(destination));
        lock (_gate)
        {
            ReadOnlySpan<byte> previous = _iv;
            for (int offset = 0; offset < length; offset += BlockSize)
            {
                int take = Math.Min(BlockSize, plain.Length - offset);
                for (int i = 0; i < BlockSize; i++)
                    _block[i] = (byte)((i < take ? plain[offset + i] : 0) ^ previous[i]);
                _ecb.TransformBlock(_block, 0, BlockSize, _output, 0);
                var written = destination.Slice(offset, BlockSize);
                _output.CopyTo(written);
                previous = written;
            }
        }
        return length;
    }

    public void Dispose()
    {
        _ecb.Dispose();
        _aes.Dispose();
    }
}

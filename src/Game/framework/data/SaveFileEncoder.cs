using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Nightward.Framework.Data;

/// <summary>
/// A save file's bytes: Base64 of AES-ECB-PKCS#7 over the UTF-8 of the map's JSON, the same bytes as
/// <see cref="EncryptionHelper.AesEncrypt"/> over <see cref="SaveJson.Write"/>. The text, the cipher and the
/// key's transform are kept between writes, so writing a file again costs no garbage unless it grew.
/// Not for use from two threads at once.
/// </summary>
public sealed class SaveFileEncoder : IDisposable
{
    private const int Block = 16;

    private char[] json = new char[1024];
    private byte[] plain = new byte[1024];
    private byte[] cipher = new byte[1024];
    private byte[] text = new byte[1400];

    private string? key;
    private Aes? aes;
    private ICryptoTransform? encryptor;

    /// <summary>The file's bytes for the map under the key; valid until the next call.</summary>
    /// <exception cref="CryptographicException">The key's UTF-8 length is not 16, 24 or 32 bytes.</exception>
    public ReadOnlySpan<byte> Encode(Dictionary<string, string?> map, string key) => Encode(map, null, key);

    /// <summary>As <see cref="Encode(Dictionary{string, string?}, string)"/>, the pending texts written in place of their keys' strings.</summary>
    public ReadOnlySpan<byte> Encode(Dictionary<string, string?> map, Dictionary<string, SaveTextSlot>? texts, string key)
    {
        ArgumentNullException.ThrowIfNull(map);
        int chars = SaveJson.Write(map, texts, ref json);
        int length = Encoding.UTF8.GetByteCount(json.AsSpan(0, chars));
        // PKCS#7: 1 to 16 bytes, each the pad's length; a full block when the text fills its last one.
        int padded = (length / Block + 1) * Block;
        Grow(ref plain, padded);
        Encoding.UTF8.GetBytes(json.AsSpan(0, chars), plain);
        plain.AsSpan(length, padded - length).Fill((byte)(padded - length));

        Grow(ref cipher, padded);
        // ECB keeps no state between blocks, so one transform serves every write under the same key.
        int written = Transform(key).TransformBlock(plain, 0, padded, cipher, 0);
        Grow(ref text, Base64.GetMaxEncodedToUtf8Length(written));
        Base64.EncodeToUtf8(cipher.AsSpan(0, written), text, out _, out int textLength);
        return text.AsSpan(0, textLength);
    }

    private ICryptoTransform Transform(string newKey)
    {
        if (encryptor != null && key == newKey)
            return encryptor;
        ArgumentNullException.ThrowIfNull(newKey);
        DisposeCipher();
        aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(newKey);
        aes.Mode = CipherMode.ECB;
        aes.Padding = PaddingMode.None;
        encryptor = aes.CreateEncryptor();
        key = newKey;
        return encryptor;
    }

    private static void Grow(ref byte[] buffer, int size)
    {
        if (buffer.Length < size)
            buffer = new byte[Math.Max(size, buffer.Length * 2)];
    }

    private void DisposeCipher()
    {
        encryptor?.Dispose();
        aes?.Dispose();
        encryptor = null;
        aes = null;
        key = null;
    }

    public void Dispose() => DisposeCipher();
}

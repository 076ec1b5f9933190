using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;

namespace Nightward.Framework.Data;

/// <summary>
/// Text-in, text-out crypto used by the save files, the protected values, the player id and the ranking
/// signature. The byte layouts here are what stored files hold, so they must never change.
/// </summary>
public static class EncryptionHelper
{
    /// <summary>Base64 of AES-ECB-PKCS#7 over the UTF-8 bytes of <paramref name="str"/>; null for null or empty text.</summary>
    /// <exception cref="CryptographicException">The key's UTF-8 length is not 16, 24 or 32 bytes.</exception>
    [return: NotNullIfNotNull(nameof(str))]
    public static string? AesEncrypt(string? str, string key)
    {
        if (string.IsNullOrEmpty(str))
            return null;
        // A fresh cipher per call: nothing is shared between callers, so calls may overlap safely.
        using var aes = CreateAes(key);
        byte[] cipher = aes.EncryptEcb(Encoding.UTF8.GetBytes(str), PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    /// <summary>Reverses <see cref="AesEncrypt"/>; null for null or empty text.</summary>
    /// <exception cref="FormatException">The text is not Base64.</exception>
    /// <exception cref="CryptographicException">Bad key size, partial block or bad padding (usually a wrong key).</exception>
    public static string? AesDecrypt(string? str, string key)
    {
        if (string.IsNullOrEmpty(str))
            return null;
        byte[] cipher = Convert.FromBase64String(str);
        using var aes = CreateAes(key);
        byte[] plain = aes.DecryptEcb(cipher, PaddingMode.PKCS7);
        return Encoding.UTF8.GetString(plain);
    }

    /// <summary>MD5 of the UTF-8 bytes of the text as 32 lower-case hex digits.</summary>
    public static string MD5Encrypt(string Text)
    {
        ArgumentNullException.ThrowIfNull(Text);
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(Text)));
    }

    /// <summary>Position-wise 16-bit XOR with the key repeated; applying it twice restores the text.</summary>
    [return: NotNullIfNotNull(nameof(str))]
    public static string? Xor(string? str, string? key)
    {
        if (string.IsNullOrEmpty(str))
            return null;
        if (string.IsNullOrEmpty(key))
            return str;
        return string.Create(str.Length, (str, key), static (span, state) =>
        {
            var (s, k) = state;
            for (int i = 0; i < s.Length; i++)
                span[i] = (char)(s[i] ^ k[i % k.Length]);
        });
    }

    /// <summary>The key of the protected values: the current player id.</summary>
    public static string? GetDynamicKey() => PlayerInfo.pid;

    private static Aes CreateAes(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var aes = Aes.Create();
        try
        {
            aes.Key = Encoding.UTF8.GetBytes(key);
        }
        catch
        {
            aes.Dispose();
            throw;
        }
        return aes;
    }
}

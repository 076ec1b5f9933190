using Nightward.Framework.Core;
using System.Security.Cryptography;
using System.Text;
using Nightward.Framework.Data;

namespace Nightward.Platform;

/// <summary>
/// Cipher and digest operations on text and bytes. The AES byte operations are the socket packets' cipher;
/// the key texts are settings, read once from <see cref="AppConfig"/> on first use. DES and HMAC-MD5 are kept
/// for old peers only: nothing new should build on them.
/// </summary>
public static class GameEncryption
{
    private static readonly Encoding _encoding = Encoding.UTF8;

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public string? aesKey;
        public string? desKey;
        public string? desIV;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    private static string? aesKey { get => Session.aesKey; set => Session.aesKey = value; }
    private static string? desKey { get => Session.desKey; set => Session.desKey = value; }
    private static string? desIV { get => Session.desIV; set => Session.desIV = value; }

    /// <summary>AES key text of the socket packets; must equal the peer's.</summary>
    public static string AesKey
    {
        get => aesKey ??= AppConfig.Current.SocketAesKey;
        set => aesKey = value;
    }

    /// <summary>A DES key as Base64 of 8 bytes; the DES operations take their keys from the caller.</summary>
    public static string txtKey
    {
        get => desKey ??= AppConfig.Current.DesKey;
        set => desKey = value;
    }

    public static string txtIV
    {
        get => desIV ??= AppConfig.Current.DesIV;
        set => desIV = value;
    }

    /// <summary>Forgets the key texts so the next use reads the settings again (tests, a settings reload).</summary>
    public static void ResetKeys() => aesKey = desKey = desIV = null;

    internal static byte[] GetAesKey(string key)
    {
        if (string.IsNullOrEmpty(key))
            throw new ArgumentException("获取无效", nameof(key));
        string text = key.Length < 32 ? key.PadRight(32, '0') : key.Substring(0, 32);
        return _encoding.GetBytes(text);
    }

    public static byte[] AESEncryptionByte(byte[] data)
    {
        using Aes aes = Aes.Create();
        aes.Key = GetAesKey(AesKey);
        return aes.EncryptEcb(data ?? Array.Empty<byte>(), PaddingMode.PKCS7);
    }

    public static byte[] AESDecryptionByte(byte[] data)
    {
        using Aes aes = Aes.Create();
        aes.Key = GetAesKey(AesKey);
        return aes.DecryptEcb(data ?? Array.Empty<byte>(), PaddingMode.PKCS7);
    }

    public static string AESEncryptionString(string text) =>
        Convert.ToBase64String(AESEncryptionByte(_encoding.GetBytes(text ?? "")));

    public static string AESDecryptionString(string base64) =>
        _encoding.GetString(AESDecryptionByte(Convert.FromBase64String(base64)));

    public static string GetMD5(string text) => BsToStr(MD5.HashData(_encoding.GetBytes(text ?? "")));

    public static string GetMD5(byte[] data) => BsToStr(MD5.HashData(data ?? Array.Empty<byte>()));

    public static string GetFileMD5(string path)
    {
        using FileStream file = File.OpenRead(path);
        return BsToStr(MD5.HashData(file));
    }

    public static string GetSHA1(string text) => BsToStr(SHA1.HashData(_encoding.GetBytes(text ?? "")));

    public static string GetSHA256(string text) => BsToStr(SHA256.HashData(_encoding.GetBytes(text ?? "")));

    public static string GetHMACMD5(string text, string password) =>
        BsToStr(HMACMD5.HashData(_encoding.GetBytes(password ?? ""), _encoding.GetBytes(text ?? "")));

    public static string GetHMACSHA1(string text, string password) =>
        BsToStr(HMACSHA1.HashData(_encoding.GetBytes(password ?? ""), _encoding.GetBytes(text ?? "")));

    /// <summary>Upper-case byte pairs joined by "-", unlike the other digests.</summary>
    public static string GetHMACSHA256(string text, string key) =>
        BitConverter.ToString(HMACSHA256.HashData(_encoding.GetBytes(key ?? ""), _encoding.GetBytes(text ?? "")));

    public static string DESEncrypt(string text, string txtKey, string txtIV)
    {
        using DES des = MakeDes(txtKey, txtIV);
        return Convert.ToHexString(des.EncryptCbc(_encoding.GetBytes(text ?? ""), des.IV, PaddingMode.PKCS7));
    }

    public static string DESEncrypt(string text, string key) => DESEncrypt(text, key, key);

    public static string DESDecrypt(string hex, string txtKey, string txtIV)
    {
        hex ??= "";
        var data = new byte[hex.Length / 2];
        for (int i = 0; i < data.Length; i++)
            data[i] = Convert.ToByte(hex.Substring(i * 2, 2), 16);
        using DES des = MakeDes(txtKey, txtIV);
        return _encoding.GetString(des.DecryptCbc(data, des.IV, PaddingMode.PKCS7));
    }

    public static string DESDecrypt(string hex, string key) => DESDecrypt(hex, key, key);

    internal static string BsToStr(byte[] bytes) => Convert.ToHexStringLower(bytes);

    private static DES MakeDes(string txtKey, string txtIV)
    {
        DES des = DES.Create();
        try
        {
            des.Key = Convert.FromBase64String(txtKey);
            des.IV = Convert.FromBase64String(txtIV);
            return des;
        }
        catch
        {
            des.Dispose();
            throw;
        }
    }
}

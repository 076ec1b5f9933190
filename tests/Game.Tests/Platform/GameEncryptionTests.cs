/*
 * Pins the output of GameEncryption to known values: the AES packet cipher, the padding of its
 * key, MD5, SHA and HMAC digests, and DES with Base64 keys. Round trips and failing inputs are
 * covered as well. The keys are static state, so they are reset before and after each test.
 */
using System.Text;
using Nightward.Platform;

namespace Nightward.Tests.Platform;

public class GameEncryptionTests : IDisposable
{
    /// <summary>
    /// Runs before each test, so a key set by another test does not change the expected cipher
    /// texts.
    /// </summary>
    public GameEncryptionTests() => GameEncryption.ResetKeys();

    public void Dispose() => GameEncryption.ResetKeys();

    [Fact]
    public void Packet_cipher_uses_the_built_in_key_padded_with_a_zero()
    {
        // Made with openssl enc -aes-256-ecb and the key text followed by "0".
        Assert.Equal("GK0o5gSnkqdKp7/4wHB+Jg==", GameEncryption.AESEncryptionString("hello packet"));
        // Empty input still gives one full block of padding: 16 bytes, or 32 hex digits.
        Assert.Equal("6e954fd22497d0ba2f316e6e9de4740d", Convert.ToHexStringLower(GameEncryption.AESEncryptionByte(Array.Empty<byte>())));
        Assert.Equal("hello packet", GameEncryption.AESDecryptionString("GK0o5gSnkqdKp7/4wHB+Jg=="));
    }

    [Theory]
    [InlineData(0, 16)]
    [InlineData(15, 16)]
    [InlineData(16, 32)]
    [InlineData(200, 208)]
    public void Cipher_text_grows_to_the_next_whole_block_and_reads_back(int size, int expected)
    {
        // The padding adds 1 to 16 bytes: 15 grows by 1 to 16, 16 gets a whole extra block to make
        // 32, and 200 grows by 8 to 208.
        byte[] data = Enumerable.Range(0, size).Select(i => (byte)i).ToArray();
        byte[] cipher = GameEncryption.AESEncryptionByte(data);
        Assert.Equal(expected, cipher.Length);
        Assert.Equal(data, GameEncryption.AESDecryptionByte(cipher));
    }

    [Fact]
    public void Key_text_is_padded_or_cut_to_32_characters_and_an_empty_one_is_refused()
    {
        // The filler is the character '0', not a zero byte: "abc" is followed by 29 of them.
        Assert.Equal(Encoding.UTF8.GetBytes("abc".PadRight(32, '0')), GameEncryption.GetAesKey("abc"));
        // From 40 characters the first 32 are kept.
        Assert.Equal(Encoding.UTF8.GetBytes(new string('k', 32)), GameEncryption.GetAesKey(new string('k', 40)));
        var error = Assert.Throws<ArgumentException>(() => GameEncryption.GetAesKey(""));
        Assert.Equal("key", error.ParamName);
        Assert.StartsWith("获取无效", error.Message);
    }

    [Fact]
    public void Key_comes_from_the_settings_and_a_wrong_key_fails_to_decipher()
    {
        // Encrypted before the key changes, so the data and the key no longer match when it is
        // read back.
        byte[] cipher = GameEncryption.AESEncryptionByte(Encoding.UTF8.GetBytes("secret"));
        GameEncryption.AesKey = "another key";
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => GameEncryption.AESDecryptionByte(cipher));
        // Five bytes are not a multiple of the 16-byte block, so this fails whatever the key is.
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => GameEncryption.AESDecryptionByte(new byte[5]));
    }

    [Fact]
    public void Digests_match_known_values()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", GameEncryption.GetMD5("abc"));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", GameEncryption.GetMD5(Encoding.ASCII.GetBytes("abc")));
        Assert.Equal("a9993e364706816aba3e25717850c26c9cd0d89d", GameEncryption.GetSHA1("abc"));
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", GameEncryption.GetSHA256("abc"));
        // HMACs made with openssl dgst -hmac key.
        Assert.Equal("d2fe98063f876b03193afb49b4979591", GameEncryption.GetHMACMD5("abc", "key"));
        Assert.Equal("4fd0b215276ef12f2b3e4c8ecac2811498b656fc", GameEncryption.GetHMACSHA1("abc", "key"));
        string sha256 = GameEncryption.GetHMACSHA256("abc", "key");
        // The 32 bytes are written as 64 hex digits with 31 dashes between the pairs, 95
        // characters in all. The MD5 and SHA1 variants give lower case without dashes.
        Assert.Equal(95, sha256.Length);
        Assert.Equal("9C-19-6E-32-DC-01-75-F8-6F-4B-1C-B8-92-89-D6-61-9D-E6-BE-E6-99-E4-C3-78-E6-83-09-ED-97-A1-A6-AB", sha256);
    }

    [Fact]
    public void File_digest_reads_the_whole_file_and_a_missing_file_fails()
    {
        // The random name keeps parallel runs from sharing a file.
        string path = Path.Combine(Path.GetTempPath(), "nw-md5-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(path, "abc");
        try
        {
            Assert.Equal("900150983cd24fb0d6963f7d28e17f72", GameEncryption.GetFileMD5(path));
        }
        finally
        {
            // Also removes the file when the assertion fails, and its absence is what the last
            // check needs.
            File.Delete(path);
        }

        // ThrowsAny accepts subclasses, such as the FileNotFoundException for a missing file.
        Assert.ThrowsAny<IOException>(() => GameEncryption.GetFileMD5(path));
    }

    [Fact]
    public void Des_gives_known_upper_case_hex_and_reads_it_back()
    {
        // Made with openssl enc -des-cbc from the Base64 key and vector.
        Assert.Equal("7BB93ABDD56BBA20", GameEncryption.DESEncrypt("abc", "Qm7vTzw2HsA=", "Kd3rWnoY5uc="));
        // Without a vector argument the same text and key give a different result, so such text
        // has to be read back without one too, as below.
        Assert.Equal("7E9C88B3556569D0", GameEncryption.DESEncrypt("abc", "Qm7vTzw2HsA="));
        Assert.Equal("abc", GameEncryption.DESDecrypt("7BB93ABDD56BBA20", "Qm7vTzw2HsA=", "Kd3rWnoY5uc="));
        Assert.Equal("abc", GameEncryption.DESDecrypt("7E9C88B3556569D0", "Qm7vTzw2HsA="));
        // After ResetKeys the static key and vector equal the ones passed in above.
        Assert.Equal("Qm7vTzw2HsA=", GameEncryption.txtKey);
        Assert.Equal("Kd3rWnoY5uc=", GameEncryption.txtIV);
    }
}

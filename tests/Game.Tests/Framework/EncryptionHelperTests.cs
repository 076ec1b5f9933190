/*
 * Pins the exact output of the MD5, AES and XOR text helpers, so a change of encoding, cipher mode
 * or padding makes a test fail. AES is checked against stored cipher texts, by round trips, by
 * output size and by the exceptions it lets through. XOR is checked for its repeating key and for
 * undoing itself. One test swaps the static player id and puts it back.
 */
using System.Security.Cryptography;
using Nightward.Framework.Data;

namespace Nightward.Tests.Framework;

public class EncryptionHelperTests
{
    /// <summary>
    /// 32 ASCII characters give 32 key bytes, which selects AES-256; the 16-character key in the
    /// cipher table selects AES-128.
    /// </summary>
    private const string Key32 = "0123456789abcdef0123456789abcdef";

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d16d604df7ca152656fd5eb070dd5976")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    [InlineData("夜", "7345a62ec143db11ad75ce98b241dd54")] // UTF-8 bytes, not UTF-16
    public void MD5_matches_known_digests(string text, string digest)
    {
        Assert.Equal(digest, EncryptionHelper.MD5Encrypt(text));
    }

    [Theory]
    // Cipher texts made independently with the openssl command-line tool.
    [InlineData("Nightward save 1", Key32, "YyJYBBSiJTZDPbrDYPxFJYqjYkH96N8FTcMlxsaVuJ4=")]
    [InlineData("{\"a\":\"1\"}", Key32, "wPBp3Hobwq95eGtrGECrbw==")]
    [InlineData("hello", "abcdefghijklmnop", "CAX/zDb/Vdu/063a7fE+qQ==")]
    public void Aes_gives_known_cipher_text_and_reads_it_back(string plain, string key, string cipher)
    {
        // Both directions are compared with stored text, so matching mistakes in encrypting and
        // decrypting cannot cancel out.
        Assert.Equal(cipher, EncryptionHelper.AesEncrypt(plain, key));
        Assert.Equal(plain, EncryptionHelper.AesDecrypt(cipher, key));
    }

    [Fact]
    public void Aes_round_trips_unicode_and_long_text()
    {
        string plain = string.Concat(Enumerable.Repeat("存档 {\"gold\":\"12\"} ", 40));
        string cipher = EncryptionHelper.AesEncrypt(plain, Key32);
        Assert.Equal(plain, EncryptionHelper.AesDecrypt(cipher, Key32));
        // Padding fills the last block, so the byte count divides by 16 whatever the text length.
        Assert.Equal(0, Convert.FromBase64String(cipher).Length % 16);
    }

    [Fact]
    public void Aes_of_sixteen_ascii_chars_is_two_blocks_and_equal_blocks_repeat()
    {
        string cipher = EncryptionHelper.AesEncrypt("ABCDEFGHIJKLMNOPABCDEFGHIJKLMNOP", Key32);
        byte[] bytes = Convert.FromBase64String(cipher);
        // The 32 characters fill two blocks exactly, and padding still adds a third: 3 * 16 = 48.
        Assert.Equal(48, bytes.Length);
        // Equal plain blocks give equal cipher blocks, so a block's result depends neither on its
        // position nor on the block before it.
        Assert.Equal(bytes[..16], bytes[16..32]);
        // 16 characters become 32 bytes with padding, and Base64 writes those as 44 characters.
        Assert.Equal(44, EncryptionHelper.AesEncrypt("ABCDEFGHIJKLMNOP", Key32).Length);
    }

    [Fact]
    public void Aes_failures_reach_the_caller()
    {
        string cipher = EncryptionHelper.AesEncrypt("secret value", Key32);
        // The wrong key has a valid length, so the failure comes from decrypting; the fixed key
        // and text make it the same on every run.
        Assert.ThrowsAny<CryptographicException>(() => EncryptionHelper.AesDecrypt(cipher, "fedcba9876543210fedcba9876543210"));
        // Nine characters are no valid AES key length.
        Assert.ThrowsAny<CryptographicException>(() => EncryptionHelper.AesEncrypt("x", "short key"));
        Assert.Throws<FormatException>(() => EncryptionHelper.AesDecrypt("not base64!", Key32));
        // Valid Base64, but it decodes to 3 bytes, which is not a whole block.
        Assert.ThrowsAny<CryptographicException>(() => EncryptionHelper.AesDecrypt("AAAA", Key32));
    }

    [Fact]
    public void Aes_of_null_or_empty_is_null_even_with_a_bad_key()
    {
        // The key "bad" would throw if it were used, so the check for missing text has to come
        // first.
        Assert.Null(EncryptionHelper.AesEncrypt(null, "bad"));
        Assert.Null(EncryptionHelper.AesEncrypt("", "bad"));
        Assert.Null(EncryptionHelper.AesDecrypt(null, "bad"));
        Assert.Null(EncryptionHelper.AesDecrypt("", "bad"));
    }

    [Fact]
    public void Xor_is_positionwise_and_its_own_inverse()
    {
        // Equal characters cancel to U+0000, and the length is kept. A missing key returns the
        // text unchanged, whereas missing text gives null.
        Assert.Equal(new string('\0', 5), EncryptionHelper.Xor("hello", "hello"));
        Assert.Equal("hello", EncryptionHelper.Xor("hello", ""));
        Assert.Equal("hello", EncryptionHelper.Xor("hello", null));
        Assert.Null(EncryptionHelper.Xor("", Key32));
        Assert.Null(EncryptionHelper.Xor(null, Key32));
        // The key repeats: 'A'^'a', 'B'^'b', 'C'^'a'.
        Assert.Equal("\u0020\u0020\u0022", EncryptionHelper.Xor("ABC", "ab"));

        string pid = "9e107d9d372bb6826bd81d3542a419d6";
        // Text and key are both ASCII, so each XOR result stays below 128.
        foreach (string text in new[] { "-12345", "3.4028235E+38", "True", "False", "NaN", "-Infinity" })
        {
            string masked = EncryptionHelper.Xor(text, pid);
            Assert.Equal(text.Length, masked.Length);
            Assert.All(masked, c => Assert.True(c < 128));
            Assert.Equal(text, EncryptionHelper.Xor(masked, pid));
        }
    }

    [Fact]
    public void Dynamic_key_is_the_player_id()
    {
        // The id is static and outlives this test, so it is restored even when the assertion
        // fails.
        string saved = PlayerInfo.pid;
        try
        {
            PlayerInfo.pid = "0cc175b9c0f1b6a831c399e269772661";
            Assert.Equal(PlayerInfo.pid, EncryptionHelper.GetDynamicKey());
        }
        finally
        {
            PlayerInfo.pid = saved;
        }
    }
}

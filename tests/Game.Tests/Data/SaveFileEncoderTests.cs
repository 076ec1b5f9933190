using System.Security.Cryptography;
using System.Text;
using Nightward.Framework.Data;

namespace Nightward.Tests.Data;

public class SaveFileEncoderTests
{
    private const string Key = "0123456789abcdef0123456789abcdef";

    // The file's bytes as they were made before the encoder: the JSON text, enciphered to Base64, as ASCII.
    private static byte[] Reference(Dictionary<string, string> map, string key) =>
        Encoding.ASCII.GetBytes(EncryptionHelper.AesEncrypt(SaveJson.Write(map), key));

    private static Dictionary<string, string> Map(params (string key, string value)[] pairs) =>
        pairs.ToDictionary(p => p.key, p => p.value);

    public static TheoryData<string, Dictionary<string, string>> Maps => new()
    {
        { "empty", Map() },
        { "one key", Map(("a", "1")) },
        { "null value", Map(("n", null)) },
        { "escapes", Map(("k\"\\", "\"\\\b\t\n\f\r"), ("raw", "\u0001\u001f\u007f/")) },
        { "non-ASCII", Map(("存档", "ünïcødé 🎃"), ("夜", "")) },
        // Lone halves of a pair are replaced by the UTF-8 coder; beside an escape as well as alone.
        { "lone surrogates", Map(("hi", "\ud800"), ("lo", "x\udc00\""), ("swapped", "\udc00\ud800\\")) },
        { "many keys", Enumerable.Range(0, 2000).ToDictionary(i => "prop_" + i, i => i % 7 == 0 ? null : "value " + i + " \"q\"") },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void Gives_the_bytes_of_the_text_writer_and_the_cipher(string what, Dictionary<string, string> map)
    {
        using var encoder = new SaveFileEncoder();
        Assert.True(Reference(map, Key).AsSpan().SequenceEqual(encoder.Encode(map, Key)), what);
        // Readable as a save file: the same keys come back (lone halves of a pair read back replaced).
        var back = SaveJson.Read(EncryptionHelper.AesDecrypt(Encoding.ASCII.GetString(encoder.Encode(map, Key)), Key));
        Assert.Equal(map.Keys.Select(Encoding.UTF8.GetBytes).Select(Encoding.UTF8.GetString), back.Keys);
    }

    [Fact]
    public void Every_pad_length_and_a_reused_encoder_give_each_maps_own_bytes()
    {
        // One encoder through values of every length, growing and shrinking: a longer text before must leave
        // nothing in a shorter one's bytes, and a text that fills its last block takes a whole block of pad.
        using var encoder = new SaveFileEncoder();
        var lengths = Enumerable.Range(0, 48).Concat(new[] { 5000, 3, 40000, 0 });
        foreach (int n in lengths)
        {
            var map = Map(("k", new string((char)('a' + n % 26), n)));
            Assert.True(Reference(map, Key).AsSpan().SequenceEqual(encoder.Encode(map, Key)), "length " + n);
        }
    }

    [Fact]
    public void A_new_key_takes_effect_and_a_bad_one_fails_without_spoiling_the_next()
    {
        using var encoder = new SaveFileEncoder();
        var map = Map(("a", "1"));
        const string other = "fedcba9876543210";
        Assert.True(Reference(map, Key).AsSpan().SequenceEqual(encoder.Encode(map, Key)));
        Assert.True(Reference(map, other).AsSpan().SequenceEqual(encoder.Encode(map, other)));
        Assert.ThrowsAny<CryptographicException>(() => encoder.Encode(map, "short key"));
        Assert.True(Reference(map, Key).AsSpan().SequenceEqual(encoder.Encode(map, Key)));
    }

    [Fact]
    public void Writing_the_same_or_a_smaller_map_again_makes_no_garbage()
    {
        using var encoder = new SaveFileEncoder();
        var map = Enumerable.Range(0, 300).ToDictionary(i => "prop_" + i, i => "value \"" + i + "\" 存档");
        encoder.Encode(map, Key);
        map.Remove("prop_7");
        map["prop_8"] = "changed";

        long before = GC.GetAllocatedBytesForCurrentThread();
        encoder.Encode(map, Key);
        encoder.Encode(map, Key);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

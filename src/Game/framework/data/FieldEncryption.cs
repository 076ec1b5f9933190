using Nightward.Framework.Core;

namespace Nightward.Framework.Data;

public enum FieldAesType
{
    Aes = 0,
    Xor = 1,
}

/// <summary>A protected value: the value is read back through its plain type.</summary>
public interface IAntiCrackingField<out T>
{
    T value { get; }
}

/// <summary>
/// The core of a protected value: the value's text XORed with a key, kept together with that key.
/// Keeping the key per value means a value written before the player id was known (no key, plain text)
/// or under an earlier id still reads back; the next write uses the current id.
/// </summary>
public struct FieldEncryption
{
    private string _encryptionValue;
    private string _key;

    public const FieldAesType aesType = FieldAesType.Xor;

    /// <summary>Keeps <paramref name="key"/> and stores <paramref name="value"/> XORed with it.</summary>
    public void SetKey(string key, string value)
    {
        _key = key;
        _encryptionValue = EncryptionHelper.Xor(value, key);
    }

    /// <summary>The plain text.</summary>
    public readonly string encryptionValue => EncryptionHelper.Xor(_encryptionValue, _key);

    public readonly string key => _key;

    /// <summary>The text as held in memory.</summary>
    internal readonly string storedText => _encryptionValue;
}

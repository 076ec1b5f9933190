namespace Nightward.Framework.Core;

/// <summary>
/// An enum value's name, as <see cref="Enum.ToString()"/> gives it, without boxing the value: save texts and keys
/// name states at every save. A value outside the enum's members falls back to ToString.
/// </summary>
public static class EnumText<T> where T : struct, Enum
{
    private static readonly IReadOnlyDictionary<T, string> Names = Make();

    private static Dictionary<T, string> Make()
    {
        var names = new Dictionary<T, string>();
        foreach (T value in Enum.GetValues<T>())
            names.TryAdd(value, value.ToString());
        return names;
    }

    public static string Of(T value) => Names.TryGetValue(value, out var name) ? name : value.ToString();
}

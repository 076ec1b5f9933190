namespace Nightward.Framework.Data;

/// <summary>Kinds of asset folders; the texts are in <see cref="ConstKey.GetFolder"/>.</summary>
public enum AssetFolderType
{
    Scenes = 0,
    Config = 1,
    UI = 2,
    WordsCheck = 3,
}

public static partial class ConstKey
{
    /// <summary>The folder text of a kind; the empty text for any other value.</summary>
    public static string GetFolder(AssetFolderType type) => type switch
    {
        AssetFolderType.Scenes => "Scenes",
        AssetFolderType.Config => "Config/{0}",
        AssetFolderType.UI => "UI",
        AssetFolderType.WordsCheck => "chinese_dictionary.txt",
        _ => string.Empty,
    };
}

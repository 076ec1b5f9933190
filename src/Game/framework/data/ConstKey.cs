namespace Nightward.Framework.Data;

/// <summary>Shared constant texts: event keys, separators, file names and asset path formats.</summary>
public static class ConstKey
{
    public const string OpenUI = "Event_OpenUI";
    public const string CloseUI = "Event_CloseUI";
    public const string UIOpenComplete = "UIOpenComplete";
    public const string UICloseStart = "UICloseStart";
    public const string EventKey = "EventSender_key";
    public const string Back = "Back";
    public const string playerTag = "Player";
    public const string AnimatorAudioKey = "AnimatorAudioKey";
    public const string commonButtonAudio = "tongyongButton";
    public const string JsonConfigPath = "Config/{0}";
    public const string effectPath = "Effect/Prefabs/{0}.prefab";
    public const string Config_data = "Config_lock.db";
    public const string Player_data = "Data_lock.db";
    public const char Spite0 = '_';
    public const char Spite1 = '|';

    /// <summary>The databases' password: the run's setting (never log it).</summary>
    public static string SqlPassword => AppConfig.Current.DatabasePassword;

    /// <summary>The folder text of an asset kind; the empty text for an unknown kind.</summary>
    public static string GetFolder(AssetFolderType type) => type switch
    {
        AssetFolderType.Scenes => "Scenes",
        AssetFolderType.Config => JsonConfigPath,
        AssetFolderType.UI => "UI",
        AssetFolderType.WordsCheck => "chinese_dictionary.txt",
        _ => string.Empty,
    };
}

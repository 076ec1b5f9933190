using Nightward.Engine;

namespace Nightward.Platform;

/// <summary>
/// Which launch scene starts the game: "Launch", or the variant named by the setting NIGHTWARD_LAUNCH_SCENE
/// (for example "LaunchRMonster", which plays every battle with the second monster generation).
/// </summary>
public static class LaunchScene
{
    public const string Default = GameLaunch.FirstScene;

    public const string Setting = "NIGHTWARD_LAUNCH_SCENE";

    /// <summary>The scene to load first; a variant with no scene file is logged once and the default starts.</summary>
    public static string Choose(string? variant)
    {
        if (string.IsNullOrWhiteSpace(variant) || variant == Default)
            return Default;
        if (variant.IndexOfAny(new[] { '/', '\\' }) < 0 && Assets.Exists("Scenes/" + variant + ".scene"))
            return variant;
        Log.Warning(Setting + ": no launch scene named " + variant + "; starting " + Default);
        return Default;
    }
}

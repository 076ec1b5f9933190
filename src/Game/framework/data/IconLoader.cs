using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.UI;

namespace Nightward.Framework.Data;

/// <summary>Loads the icons of menus, HUD and items from the "Altas/" folder; the advert icon is loaded at start-up and kept.</summary>
public static class IconLoader
{
    public const string Folder = "Altas/";
    public const string AdsIconPath = "GameUI/GameUI_guanggao.png";

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public List<string> iconRemain = new();
        public Sprite? adsIcon;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>Listed by the debug console; nothing fills it.</summary>
    public static List<string> iconRemain => Session.iconRemain;

    public static Sprite? adsIcon { get => Session.adsIcon; private set => Session.adsIcon = value; }

    /// <summary>Start-up step: the routine waits until the advert icon's load has answered, found or not.</summary>
    public static AsyncLoadProcess Init(AsyncLoadProcess process)
    {
        process.Reset();
        var voter = new Voter(1, () => process.SetComplete());
        LoadIcon(AdsIconPath, sprite =>
        {
            voter.Add();
            adsIcon = sprite;
        });
        return process;
    }

    /// <summary>Loads the sprite at "Altas/" + path and calls back with it (none when it is missing); an empty path answers none at once.</summary>
    public static void LoadIcon(string? path, Action<Sprite?>? callback)
    {
        if (string.IsNullOrEmpty(path))
        {
            // A row without an icon: callers waiting for every icon must still hear back.
            callback?.Invoke(null);
            return;
        }
        AssetLoad.PreloadAsset<Sprite>(Folder + path, handle => callback?.Invoke(handle.Result));
    }

    /// <summary>Loads the sprite into the image when it still exists (a missing icon clears it), then calls back.</summary>
    public static void LoadIcon(string? path, Image? image, Action? callback)
    {
        LoadIcon(path, sprite =>
        {
            if (image != null)
                image.sprite = sprite;
            callback?.Invoke();
        });
    }

    internal static void ResetState() => adsIcon = null;
}

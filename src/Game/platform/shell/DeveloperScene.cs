using Nightward.Framework.Core;
using Nightward.Engine;
using Nightward.Framework.Data;

namespace Nightward.Platform;

/// <summary>
/// <c>--scene NAME</c>: once start-up is done, loads that level scene as the only scene and walks it in first
/// person as the start room is walked. A name with no scene file is logged and the start room stays.
/// </summary>
public static class DeveloperScene
{
    /// <summary>Walks a loaded level as the battle's player instead of the free camera; null for the free camera.</summary>
    public static Action<string>? walkAsPlayer { get => Session.walkAsPlayer; set => Session.walkAsPlayer = value; }

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Action<string>? walkAsPlayer;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    public static void Open(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
            return;
        string address = AssetLoad.GetAssetsPath(AssetLoad.GetFolderFilePath(name + GameScene.SceneExtension, AssetFolderType.Scenes));
        if (!Assets.Exists(address))
        {
            Log.Warning("--scene: no scene named " + name + " (" + address + "); staying in the start room");
            return;
        }

        Log.Info("--scene: loading " + name);
        GameScene.Load(name, () =>
        {
            // The level is walked, not the menu: the menu gets out of the way of the mouse.
            Framework.UI.UIController.Instance.Close(GamePlay.MainWindow, Framework.UI.UITweenType.None);
            if (walkAsPlayer != null)
                walkAsPlayer(name);
            else
                Walk(name);
        });
    }

    /// <summary>Eye height of the camera added to a level without one.</summary>
    private const float EyeHeight = 1.6f;

    /// <summary>
    /// Gives the scene's main camera the start room's walk-and-look, adding a camera where it has none: at the eyes of
    /// the level's "PlayerStart" and facing its way, else at the origin.
    /// </summary>
    internal static FirstPersonLook Walk(string name)
    {
        Camera? camera = Camera.main;
        if (camera == null)
        {
            var go = new GameObject("Main Camera") { tag = "MainCamera" };
            var start = GameObject.Find("PlayerStart");
            if (start != null)
            {
                go.transform.position = start.transform.position + new System.Numerics.Vector3(0f, EyeHeight, 0f);
                go.transform.rotation = QuaternionExt.Euler(0f, start.transform.eulerAngles.Y, 0f);
            }
            else
                go.transform.position = new System.Numerics.Vector3(0f, EyeHeight, 0f);
            camera = go.AddComponent<Camera>();
            Log.Info("--scene: " + name + " has no main camera; one was added at " + (start != null ? "its player start" : "its origin"));
        }

        return camera.GetComponent<FirstPersonLook>() ?? camera.gameObject.AddComponent<FirstPersonLook>();
    }
}

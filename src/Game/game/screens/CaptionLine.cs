using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Game.Screens;

/// <summary>
/// The HUD's line of words for the sounds that warn of a room's monster ("[A groan, far down the corridor]"): a
/// player with the sound down, or with no sound to hear, still learns that the room ahead is not empty. A caption
/// stays <see cref="Seconds"/> of game time; a newer one takes its place.
/// </summary>
public class CaptionLine : Behaviour
{
    public const float Seconds = 4f;

    // Filled by the scene loader from the prefab: the panel that shows, and its text.
    public GameObject panel = null!;
    public Text line = null!;

    private float left;

    // The HUD's line of the running session: one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public CaptionLine? shown;
        public int current;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>The text id of the caption on screen, or 0 when none shows.</summary>
    public static int current => Session.current;

    protected override void Awake() => Session.shown = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Session.shown, this))
            Session.shown = null;
    }

    /// <summary>Shows the caption with text id <paramref name="text"/>; false while no HUD is up to show it.</summary>
    public static bool Show(int text)
    {
        CaptionLine? hud = Session.shown;
        if (hud == null || !hud || !hud.isActiveAndEnabled)
            return false;
        Log.Info("caption: " + text);
        Session.current = text;
        hud.left = Seconds;
        if (hud.line)
            hud.line.text = Language.GetContent(text);
        if (hud.panel)
            GameUI.SetActive(hud.panel, true);
        return true;
    }

    protected override void Update()
    {
        if (left <= 0f)
            return;
        left -= Time.deltaTime;
        if (left > 0f)
            return;
        Session.current = 0;
        if (panel)
            GameUI.SetActive(panel, false);
    }
}

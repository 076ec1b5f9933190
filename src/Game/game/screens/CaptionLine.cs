using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Game.Screens;

/// <summary>
/// The HUD's line of words for the sounds that warn of a room's monster ("[A groan, far down the corridor]"): a
/// player with the sound down, or with no sound to hear, still learns that the room ahead is not empty. A caption
/// stays <see cref="Seconds"/> of game time; those that come meanwhile wait their turn, and words already on screen
/// or waiting are not shown twice (two vents make one scratching).
/// </summary>
public class CaptionLine : Behaviour
{
    public const float Seconds = 3f;

    // Filled by the scene loader from the prefab: the panel that shows, and its text.
    public GameObject panel = null!;
    public Text line = null!;

    private float left;
    private readonly int[] waiting = new int[4];
    private int waitingCount;

    // The HUD's line of the running session: one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public CaptionLine? shown;
        public int current;

        // Every text shown so far this session, and whether the one on screen had been shown before.
        public readonly HashSet<int> said = new();
        public bool currentRepeats;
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
        if (text == Session.current || Array.IndexOf(hud.waiting, text, 0, hud.waitingCount) >= 0)
            return true;
        // Words read before (a room's sound passed again on the way back) give way to new ones: the sobbing ahead
        // waited behind ward 2's shuffling, heard twice, and came only after the nurse's door was open.
        if (Session.current != 0 && Session.currentRepeats && !Session.said.Contains(text))
        {
            hud.Put(text);
            return true;
        }
        if (Session.current != 0)
        {
            // A full queue drops its oldest: the nearest sound is the newest.
            if (hud.waitingCount == hud.waiting.Length)
            {
                Array.Copy(hud.waiting, 1, hud.waiting, 0, hud.waiting.Length - 1);
                hud.waitingCount--;
            }
            hud.waiting[hud.waitingCount++] = text;
            return true;
        }
        hud.Put(text);
        return true;
    }

    /// <summary>
    /// Shows the caption at once, cutting short the one on screen: words about a monster already in sight cannot
    /// wait behind a warning of it. False while no HUD is up to show it.
    /// </summary>
    public static bool ShowNow(int text)
    {
        CaptionLine? hud = Session.shown;
        if (hud == null || !hud || !hud.isActiveAndEnabled)
            return false;
        if (text == Session.current)
            return true;
        int at = Array.IndexOf(hud.waiting, text, 0, hud.waitingCount);
        if (at >= 0)
        {
            Array.Copy(hud.waiting, at + 1, hud.waiting, at, hud.waiting.Length - at - 1);
            hud.waitingCount--;
        }
        hud.Put(text);
        return true;
    }

    private void Put(int text)
    {
        Log.Info("caption: " + text);
        Session.current = text;
        Session.currentRepeats = !Session.said.Add(text);
        left = Seconds;
        if (line)
            line.text = Language.GetContent(text);
        if (panel)
            GameUI.SetActive(panel, true);
    }

    protected override void Update()
    {
        if (left <= 0f)
            return;
        left -= Time.deltaTime;
        if (left > 0f)
            return;
        if (waitingCount > 0)
        {
            int next = waiting[0];
            Array.Copy(waiting, 1, waiting, 0, waiting.Length - 1);
            waitingCount--;
            Put(next);
            return;
        }
        Session.current = 0;
        if (panel)
            GameUI.SetActive(panel, false);
    }
}

using System.Globalization;
using Nightward.Engine;
using Nightward.Framework.UI;
using Nightward.Game.Players;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// Visits the windows a player reaches by clicking: on each window every shown, interactable button and toggle is
/// clicked once through the driver's mouse, and what the screen shows before and after is compared (the windows
/// open, the texts, the toggles and sliders, what is shown and where). A click that changes nothing a player can
/// see is a dead button. A window a click opens is toured in turn and then closed through its own back button.
/// What changes on its own while nothing is clicked (clocks, spinners) is left out of the comparison.
/// </summary>
internal sealed class ScreenTour
{
    private const int SettleFrames = 40;
    private const int MaxPresses = 80;

    private readonly PlaythroughDriver play;
    private readonly Action<string> shot;
    private readonly HashSet<string> visited = new(StringComparer.Ordinal);

    public readonly List<string> Opened = new();
    public readonly List<string> Dead = new();
    public readonly List<string> Log = new();

    /// <summary>Buttons the tour does not press: they leave the screen for a battle or the game (played on their own).</summary>
    public Func<Component, bool> Leaves = _ => false;

    /// <summary>Called with the window on top once the screen has settled after each click (and with a popup it showed).</summary>
    public Action<string> Settled = _ => { };

    public ScreenTour(PlaythroughDriver play, Action<string> shot)
    {
        this.play = play;
        this.shot = shot ?? (_ => { });
    }

    private static UIController UI => UIController.Instance;

    public static string Top => UI.currentUI?.winName;

    public void Settle()
    {
        play.App.RunUntil(() => !UI.isBusy && UI.readyOpenWindow.Count == 0 && UI.readyCloseWin.Count == 0, 300);
        play.App.Frames(SettleFrames);
    }

    /// <summary>Tours the window on top: shoots it, clicks each control once, then closes it by its back button.</summary>
    public void TourTop(bool close = true)
    {
        string window = Top;
        Assert.NotNull(window);
        visited.Add(window);
        Opened.Add(window);
        shot(window);
        // Clicks show and hide controls (panels, tabs): each round takes the first shown one not yet clicked.
        var pressed = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < MaxPresses && Top == window; i++)
        {
            Component next = Controls(window).FirstOrDefault(c => (!close || !IsBack(c)) && !Leaves(c) && !pressed.Contains(Path(c)));
            if (next == null)
                break;
            pressed.Add(Path(next));
            Press(window, next);
        }
        if (close)
            Close(window);
    }

    /// <summary>Closes the window on top through its back button; a window without one that works is reported.</summary>
    public void Close(string window)
    {
        if (Top != window)
            return;
        // A popup whose one answer closes it ("done") is closed by that answer. A back press first closes what
        // stands inside the window (a detail panel, whose own back then hides), then the window.
        Component back = null;
        for (int i = 0; i < 3 && Top == window; i++)
        {
            Component next = BackOf(window);
            if (next == null)
                break;
            back = next;
            play.Click(back);
            Settle();
            Log.Add(window + " back press on " + back.name + ", " + Top + " on top");
        }
        if (back == null)
        {
            Dead.Add(window + ": no back button");
            UI.Back();
            Settle();
            return;
        }
        if (Top == window)
        {
            Dead.Add(window + "/" + back.name + " (back) did not close it; under the pointer " + HitAt(back));
            UI.Back();
            Settle();
        }
        Log.Add(window + " closed by " + back.name + ", " + Top + " on top");
    }

    private static Component BackOf(string window) =>
        Controls(window).FirstOrDefault(IsBack) ?? Controls(window).FirstOrDefault(c => c.name.ToLowerInvariant() is "done" or "ok" or "okbtn" or "confirm");

    /// <summary>A popup is answered as a player does: its first offered option is clicked.</summary>
    private void AnswerPopup(string what)
    {
        Button option = CommonPopup.Instance ? CommonPopup.Instance.buttons.Select(b => b.button).FirstOrDefault(b => b && b.gameObject.activeInHierarchy) : null;
        if (option != null)
        {
            play.Click(option);
            Settle();
        }
        if (CommonPopup.isPopup)
        {
            Dead.Add(what + ": its popup has no option that closes it");
            CommonPopup.Close();
            Settle();
        }
    }

    private void Press(string window, Component control)
    {
        // An earlier click may have hidden it, or taken the window away.
        if (Top != window || !Usable(control) || Leaves(control))
            return;
        string name = window + "/" + Path(control);
        if (control is Nightward.Game.Screens.BagCell { isEmpty: true })
        {
            Log.Add(name + " is an empty bag slot");
            return;
        }
        Dictionary<string, string> volatileKeys = Idle();
        Dictionary<string, string> before = Snapshot();
        int windows = UI.WinCount;
        bool wasOn = Chosen(control);
        play.Click(control);
        // What a click does may pass (a swing of the knife): the screen is read just after the click and once settled.
        Dictionary<string, string> soon = Snapshot();
        Settle();
        Settled(Top);
        Dictionary<string, string> after = Snapshot();
        List<string> changed = before.Keys.Union(after.Keys).Union(soon.Keys)
            .Where(k => !volatileKeys.ContainsKey(k) && (before.GetValueOrDefault(k) != after.GetValueOrDefault(k) || before.GetValueOrDefault(k) != soon.GetValueOrDefault(k))).ToList();
        if (Top != window && Top != null && UI.WinCount >= windows)
        {
            string opened = Top;
            Log.Add(name + " opened " + opened);
            if (visited.Contains(opened))
                Close(opened);
            else
                TourTop();
            // Back on the window: a popup over it may still stand, or the click took it elsewhere.
            if (Top != window && Top != null && UI.Get(window) != null && Top == opened)
            {
                UI.Back();
                Settle();
            }
            return;
        }
        if (CommonPopup.isPopup)
        {
            Log.Add(name + " showed a popup");
            shot(window + "-popup-" + control.name);
            AnswerPopup(name);
            return;
        }
        if (changed.Count == 0 && wasOn)
        {
            Log.Add(name + " is the chosen one already");
            return;
        }
        if (changed.Count == 0)
        {
            Dead.Add(name + "; under the pointer " + HitAt(control));
            Log.Add(name + " DEAD");
            return;
        }
        Log.Add(name + " changed " + string.Join(", ", changed.Take(3)));
    }

    /// <summary>What takes a click at the middle of the control: itself, or what covers it.</summary>
    public static string HitAt(Component control)
    {
        var rect = control.GetComponent<RectTransform>();
        var corners = new System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        System.Numerics.Vector2 screen = UISystem.Current.WorldToScreen(new System.Numerics.Vector2(centre.X, centre.Y));
        Graphic hit = UISystem.Current.Raycast(screen);
        return hit ? Path(hit) : "nothing";
    }

    // Clicking what is chosen already (the tab on, the selected cell) rightly changes nothing.
    private static bool Chosen(Component c) => c is Toggle { isOn: true }
        || c.transform.Cast<Transform>().Any(t => t.name is "select" or "selectObj" or "selected" && t.gameObject.activeSelf);

    private static bool Usable(Component c) => c && c.gameObject.activeInHierarchy && c switch
    {
        Button b => b.IsInteractable(),
        Toggle t => t.IsInteractable(),
        _ => false,
    };

    private static bool IsBack(Component c)
    {
        string n = c.name.ToLowerInvariant();
        return n is "back" or "close" or "closebtn" or "backbtn" or "btn_back" or "btn_close" or "exit" || n.StartsWith("back", StringComparison.Ordinal)
            || n.StartsWith("close", StringComparison.Ordinal);
    }

    /// <summary>The shown, clickable controls of a window, in the order they stand in it.</summary>
    public static List<Component> Controls(string window)
    {
        UIViewBase view = UI.Get(window)?.viewBase;
        if (view == null)
            return new List<Component>();
        return view.GetComponentsInChildren<Component>(false).Where(c => c is Button or Toggle).Where(Usable).ToList();
    }

    // What changes while nothing is clicked.
    private Dictionary<string, string> Idle()
    {
        Dictionary<string, string> a = Snapshot();
        play.App.Frames(10);
        Dictionary<string, string> b = Snapshot();
        return a.Keys.Union(b.Keys).Where(k => a.GetValueOrDefault(k) != b.GetValueOrDefault(k)).ToDictionary(k => k, k => "");
    }

    /// <summary>What a player sees of the screens: the window stack and each shown text, toggle, slider and place.</summary>
    public static Dictionary<string, string> Snapshot()
    {
        var s = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["stack"] = string.Join(">", UI.winList.Select(w => w.winName)),
            ["popup"] = CommonPopup.isPopup.ToString(),
        };
        // In a battle the HUD's buttons act on the player: its state and what its hands do count as seen.
        if (PlayerCtrl.Instance.player is { } player && player)
        {
            s["player"] = player.station + " " + player.currentPossessWeapon?.name;
            s["camera"] = player.eye ? Round(player.eye.position.Y) : "";
        }
        foreach (RectTransform rect in GameObject.FindObjectsOfType<RectTransform>(false))
        {
            if (!rect || !rect.gameObject.activeInHierarchy)
                continue;
            string path = Path(rect);
            s[path + "#at"] = Round(rect.anchoredPosition.X) + "," + Round(rect.anchoredPosition.Y) + " " + Round(rect.sizeDelta.X) + "," + Round(rect.sizeDelta.Y);
            foreach (Component c in rect.GetComponents<Component>())
            {
                switch (c)
                {
                    case Text t:
                        s[path + "#text"] = t.enabled + t.text;
                        break;
                    case Toggle t:
                        s[path + "#on"] = t.isOn.ToString();
                        break;
                    case Slider sl:
                        s[path + "#value"] = Round(sl.value);
                        break;
                    case Image i:
                        s[path + "#image"] = i.enabled + (i.sprite?.name ?? "") + Round(i.fillAmount) + i.color;
                        break;
                    case CanvasGroup g:
                        s[path + "#alpha"] = Round(g.alpha);
                        break;
                }
            }
        }
        return s;
    }

    private static string Round(float v) => MathF.Round(v, 2).ToString(CultureInfo.InvariantCulture);

    private static string Path(Component c)
    {
        var names = new List<string>();
        // A window's own place among the windows changes as windows open: it is named without it.
        for (Transform t = c.transform; t; t = t.parent)
            names.Add(t.GetComponent<UIViewBase>() ? t.name : t.name + ":" + t.GetSiblingIndex());
        names.Reverse();
        return string.Join("/", names);
    }
}

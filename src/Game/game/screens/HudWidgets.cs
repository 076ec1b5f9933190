using System.Globalization;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Players;

namespace Nightward.Game.Screens;

/// <summary>Shows the desktop key of one control next to its HUD button, read from the controls table.</summary>
public class ControlKeyLabel : Behaviour
{
    public PlayerControl control;
    public Text? label; // from the prefab, else the one on this object

    protected override void Start()
    {
        label ??= GetComponent<Text>();
        if (label != null)
            label.text = PlayerControls.KeyName(control);
    }
}

/// <summary>
/// The keys of the desktop controls in one line, written into the language's sentence (<see cref="format"/>): moving,
/// running, crouching, attacking, aiming, reloading, the weapon wheel, using, the bag and the map.
/// </summary>
public class KeyLegend : Behaviour
{
    public int format;
    public Text? label; // from the prefab, else the one on this object

    private static ReadOnlySpan<PlayerControl> Shown =>
    [
        PlayerControl.Run, PlayerControl.Crouch, PlayerControl.Attack, PlayerControl.Aim, PlayerControl.Reload,
        PlayerControl.WeaponWheel, PlayerControl.Interact, PlayerControl.Bag, PlayerControl.Map,
    ];

    /// <summary>
    /// The line while the mouse is free, in place of the keys (both do not fit the legend's box): the player sees
    /// that a click gives the view the mouse back.
    /// </summary>
    public const int FreeMouseText = 29136;

    /// <summary>Before the keys while the player crouches: the lower view alone did not tell a player it was crouched.</summary>
    public const int CrouchedText = 29137;

    /// <summary>Beside the stance while the weapon is raised: the aim is a toggle, and a player who clicked it by chance turned slowly without knowing why.</summary>
    public const int AimingText = 29138;

    // The capture and stance the line was written for; null before the first write.
    private bool? writtenFree, writtenCrouched, writtenAiming;

    /// <summary>Whether the player crouches now; replaced by tests.</summary>
    public Func<bool> Crouched = () => Nightward.Game.Players.PlayerCtrl.Instance.player is { } p && p && p.isSquat;

    /// <summary>Whether the player aims now; replaced by tests.</summary>
    public Func<bool> Aiming = () => Nightward.Game.Players.PlayerCtrl.Instance.player is { } p && p && p.ContainStation(Nightward.Game.Players.Station.Aim);

    protected override void Start() => Write();

    // The pointer is hidden while the view has it, and a player who cannot tell whether it has clicks to take it.
    protected override void Update()
    {
        if (writtenFree != (Cursor.lockState != CursorLockMode.Locked) || writtenCrouched != Crouched() || writtenAiming != Aiming())
            Write();
    }

    private void Write()
    {
        label ??= GetComponent<Text>();
        bool free = Cursor.lockState != CursorLockMode.Locked, crouched = Crouched(), aiming = Aiming();
        (writtenFree, writtenCrouched, writtenAiming) = (free, crouched, aiming);
        if (label == null)
            return;
        string line = free ? Language.GetContent(FreeMouseText) : Line(Language.GetContent(format));
        // A line of its own above the keys: in front of them the row ran past the legend's box.
        string stance = (crouched, aiming) switch
        {
            (true, true) => Stance(CrouchedText, PlayerControl.Crouch) + " · " + Stance(AimingText, PlayerControl.Aim),
            (true, false) => Stance(CrouchedText, PlayerControl.Crouch),
            (false, true) => Stance(AimingText, PlayerControl.Aim),
            _ => "",
        };
        label.text = stance.Length > 0 ? stance + "\n" + line : line;
    }

    private static string Stance(int text, PlayerControl key)
    {
        string sentence = Language.GetContent(text) ?? "";
        try
        {
            return string.Format(CultureInfo.InvariantCulture, sentence, PlayerControls.KeyName(key));
        }
        catch (FormatException)
        {
            return sentence;
        }
    }

    /// <summary>The sentence with its keys; the four move keys read as one word ("WASD").</summary>
    public static string Line(string sentence)
    {
        var keys = new object[Shown.Length + 1];
        keys[0] = PlayerControls.KeyName(PlayerControl.MoveForward) + PlayerControls.KeyName(PlayerControl.MoveLeft)
            + PlayerControls.KeyName(PlayerControl.MoveBack) + PlayerControls.KeyName(PlayerControl.MoveRight);
        for (int i = 0; i < Shown.Length; i++)
            keys[i + 1] = PlayerControls.KeyName(Shown[i]);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, sentence ?? "", keys);
        }
        catch (FormatException)
        {
            Log.Warning("key legend: the sentence does not take its keys: " + sentence);
            return string.Join(" · ", keys);
        }
    }
}

/// <summary>Moves a stick's knob with the pointer that drags the stick and puts it back at the centre on release.</summary>
public class JoystickKnob : Behaviour
{
    public UIScrollBase? stick; // from the prefab, else the one on this object
    // Filled by the scene loader from the prefab.
    public RectTransform pot = null!;

    protected override void Start()
    {
        stick ??= GetComponent<UIScrollBase>();
        if (stick == null || pot == null)
            return;
        stick.AddDragPrepare(Follow);
        stick.AddDrag((p, _, _) => Follow(p));
        stick.AddPointUp(_ => pot.anchoredPosition = Vector2.Zero);
    }

    // The drag surface reports canvas points, not window pixels.
    private void Follow(Vector2 canvasPoint)
    {
        var rt = stick?.GetComponent<RectTransform>();
        if (rt != null && HudPoint.ToLocal(rt, canvasPoint, out Vector2 local))
            pot.anchoredPosition = local;
    }
}

/// <summary>A picked-up item's notice: the icon and "+count" for 2.5 s of real time, then back to its pool.</summary>
public class GetPropTip : Behaviour
{
    public const float ShowSeconds = 2.5f;

    // Filled by the scene loader from the prefab.
    public Image icon = null!;
    public Text count = null!;

    public void Refesh(Sprite sprite, string amount)
    {
        if (icon != null)
            icon.sprite = sprite;
        if (count != null)
            count.text = "+" + amount;
        gameObject.SetActive(true);
        _ = HideLater();
    }

    private async AsyncTask HideLater()
    {
        await Async.WaitforSecondsRealTime(ShowSeconds, this);
        if (gameObject)
            ObjectPool.ReturnToPool(gameObject);
    }

    protected override void OnDestroy() => Async.StopAsync(this);
}


internal static class HudPoint
{
    /// <summary>A canvas point in the rectangle's own frame.</summary>
    public static bool ToLocal(RectTransform rt, Vector2 canvasPoint, out Vector2 local)
    {
        local = Vector2.Zero;
        if (rt == null || !Matrix4x4.Invert(rt.transform.localToWorldMatrix, out Matrix4x4 inv))
            return false;
        Vector3 p = Vector3.Transform(new Vector3(canvasPoint, 0f), inv);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    public static bool Contains(RectTransform rt, Vector2 canvasPoint) => ToLocal(rt, canvasPoint, out Vector2 local) && rt.rect.Contains(local);
}

internal static class HudIcon
{
    /// <summary>Loads an icon into the image; without a picture the image stays empty rather than a white block.</summary>
    public static void Load(Image? image, string path)
    {
        if (image == null)
            return;
        image.enabled = false;
        Nightward.Framework.Data.IconLoader.LoadIcon(path, sprite =>
        {
            if (!image)
                return;
            image.sprite = sprite;
            image.enabled = sprite != null;
        });
    }
}

internal static class HudText
{
    public static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);
}

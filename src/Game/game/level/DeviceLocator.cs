using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Players;
using Transform = Nightward.Engine.Transform;

namespace Nightward.Game.Level;

/// <summary>
/// A HUD locator that follows a device on screen: larger near the player, hidden behind walls. The HUD shows and
/// hides it on the device masks' events.
/// </summary>
public class ToolsStandICon : Behaviour
{
    /// <summary>Every layer but 12, 21 and 22 stops the sight line.</summary>
    public const int BarrierMask = unchecked((int)0xff9fefff);
    public const string PlayerTag = "Player";

    public Image image = null!; // filled by the scene loader from the prefab
    public Sprite[] sprites = Array.Empty<Sprite>();
    public float distance = 10f;
    public Transform? toolsstandTrans;
    public bool isShow;
    public Vector3 maxScale = new(0.75f, 0.75f, 0.75f);
    public Vector3 minScale = new(0.5f, 0.5f, 0.5f);

    /// <summary>The player's centre and view camera; the player controller's by default.</summary>
    [NonSerialized] public Func<(Transform? centre, Camera? camera)> viewer = () =>
    {
        var p = PlayerCtrl.Instance.player;
        return p ? (p.playerCenter ? p.playerCenter : p.transform, p.playerCamera) : (null, null);
    };

    protected override void Start()
    {
        int i = BattleController.Instance.playMode == PlayMode.Story ? 0 : 1;
        if (image != null && i < sprites.Length)
            image.sprite = sprites[i];
    }

    public void ShowIcon(Transform target)
    {
        toolsstandTrans = target;
        isShow = true;
        gameObject.SetActive(true);
    }

    public void HideIcon()
    {
        gameObject.SetActive(false);
        toolsstandTrans = null;
        isShow = false;
    }

    /// <summary>Shows or hides on a mask's event.</summary>
    public void OnMask(bool shown, Transform target)
    {
        if (shown)
            ShowIcon(target);
        else
            HideIcon();
    }

    protected override void Update()
    {
        if (isShow)
            Follow();
    }

    public void Follow()
    {
        if (toolsstandTrans == null || !toolsstandTrans)
        {
            HideIcon();
            return;
        }

        (Transform? centre, Camera? camera) = viewer();
        if (centre == null || HasBarrier(toolsstandTrans, centre, PlayerTag))
        {
            image?.gameObject.SetActive(false);
            return;
        }

        image?.gameObject.SetActive(true);
        Vector2 at = UIController.Instance.Convert3DToUI(camera, toolsstandTrans.position);
        if (GetComponent<RectTransform>() is { } rt)
            rt.anchoredPosition = at;
        else
            transform.localPosition = new Vector3(at.X, at.Y, 0);
        if (image != null)
            image.transform.localScale = ScaleAt(Vector3.Distance(toolsstandTrans.position, centre.position));
    }

    /// <summary>The icon's scale at a distance from the player: the largest at the player, the smallest from <see cref="distance"/> on.</summary>
    public Vector3 ScaleAt(float metres)
    {
        float t = distance > 0 ? Math.Clamp(metres / distance, 0f, 1f) : 1f;
        return Vector3.Lerp(maxScale, minScale, t);
    }

    /// <summary>Whether something stands between the two: no hit, or a hit on anything without the tag.</summary>
    public bool HasBarrier(Transform from, Transform to, string tag)
    {
        Vector3 dir = to.position - from.position;
        if (dir.LengthSquared() > 0)
            dir = Vector3.Normalize(dir);
        if (!Physics.Raycast(from.position, dir, out RaycastHit hit, distance, BarrierMask))
            return true;
        return hit.collider == null || !hit.collider.CompareTag(tag);
    }
}

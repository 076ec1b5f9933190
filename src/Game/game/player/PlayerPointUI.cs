using System.Numerics;
using Nightward.Engine;
using Nightward.Game.Level;

namespace Nightward.Game.Players;

/// <summary>
/// The player's arrow on a map area panel: shown in the player's area and floor, turned to the heading. A panel drawn
/// to its room's floor (<see cref="roomMin"/>, <see cref="roomMax"/>: the room's world X and Z) puts the arrow where
/// the player stands in the room; without them it stays where the panel placed it.
/// </summary>
public class PlayerPointUI : Behaviour
{
    public int space;
    public MapArea area = null!; // filled by the scene loader from the prefab
    public int offset;

    /// <summary>The room's floor the panel is drawn to, world X and Z; equal corners: none.</summary>
    public Vector2 roomMin, roomMax;

    private RectTransform? own, panel;

    protected override void OnEnable() => MapPlayerTrigger.onPlayerTrigger += Refresh;

    protected override void OnDisable() => MapPlayerTrigger.onPlayerTrigger -= Refresh;

    /// <summary>Shown only when the last entered trigger is this area's and on this floor.</summary>
    public void Refresh()
    {
        MapPlayerTrigger? current = MapPlayerTrigger.currTrigger;
        bool show = current && area && current.triggerIndex == area.index && current.space == space;
        gameObject.SetActive(show);
    }

    protected override void Update()
    {
        float angle = PlayerCtrl.Instance.GetMapOrientation(offset);
        transform.eulerAngles = new Vector3(0f, 0f, angle);
        Player? player = PlayerCtrl.Instance.player;
        if (!player || roomMax.X <= roomMin.X || roomMax.Y <= roomMin.Y)
            return;
        own ??= GetComponent<RectTransform>();
        panel ??= area ? area.GetComponent<RectTransform>() : null;
        if (!own || !panel)
            return;
        // Testers who opened the map by a doorway saw the arrow in the room's middle and could not tell they stood
        // at its way out.
        Vector3 at = player!.transform.position;
        // The whole arrow stays on its panel: a corridor's narrow panel holds it on its middle line.
        Vector2 spot = OnPanel(new Vector2(at.X, at.Z), roomMin, roomMax, new Vector2(panel!.rect.width, panel.rect.height),
            new Vector2(own!.rect.width / 2f, own.rect.height / 2f));
        if (own.anchoredPosition != spot)
            own.anchoredPosition = spot;
    }

    /// <summary>
    /// Where on a panel of <paramref name="size"/> (from its middle; north up, east right) a floor point stands, for a
    /// panel drawn to the floor from <paramref name="min"/> to <paramref name="max"/>: kept <paramref name="inset"/>
    /// inside the panel's edge, or on its middle line where the panel is narrower than that.
    /// </summary>
    public static Vector2 OnPanel(Vector2 floor, Vector2 min, Vector2 max, Vector2 size, Vector2 inset)
    {
        return new Vector2(Along(floor.X, min.X, max.X, size.X, inset.X), Along(floor.Y, min.Y, max.Y, size.Y, inset.Y));

        static float Along(float v, float lo, float hi, float length, float inset)
        {
            float half = length / 2f - inset;
            if (half <= 0f || hi <= lo)
                return 0f;
            return Math.Clamp(((v - lo) / (hi - lo) - 0.5f) * length, -half, half);
        }
    }
}

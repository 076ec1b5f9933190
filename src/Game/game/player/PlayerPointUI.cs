using Nightward.Engine;
using Nightward.Game.Level;

namespace Nightward.Game.Players;

/// <summary>The player's arrow on a map area panel: shown in the player's area and floor, turned to the heading.</summary>
public class PlayerPointUI : Behaviour
{
    public int space;
    public MapArea area = null!; // filled by the scene loader from the prefab
    public int offset;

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
        transform.eulerAngles = new System.Numerics.Vector3(0f, 0f, angle);
    }
}

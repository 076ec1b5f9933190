using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Game.Players;

namespace Nightward.Game.Level;

/// <summary>
/// A gun rack on a level's wall where the player rearranges the carried guns: a press at its look point opens the
/// weapon equip screen of the player's weapon manager. The rack's own prop is never used up by it, so it works
/// every time.
/// </summary>
public class WeaponRack : Behaviour
{
    public LookPoint? lookPoint;

    /// <summary>How many presses opened the screen; the playthroughs read it.</summary>
    public int opened { get; private set; }

    protected override void Start()
    {
        if (lookPoint == null)
        {
            Log.Warning("weapon rack " + name + " has no look point; it cannot be used");
            return;
        }

        lookPoint.interactiveProps = false;
        lookPoint.OnInteractiveLookPoint += OnLookPoint;
    }

    protected override void OnDestroy()
    {
        if (lookPoint != null)
            lookPoint.OnInteractiveLookPoint -= OnLookPoint;
    }

    private void OnLookPoint(bool _) => Open();

    public void Open()
    {
        var manager = PlayerCtrl.Instance.player ? PlayerCtrl.Instance.player.weaponManager : null;
        if (manager == null)
            return;
        opened++;
        manager.OpenWeaponEquipUI();
    }
}

using Nightward.Framework.Core;
using Nightward.Game.Level;

namespace Nightward.Game.Weapons;

// The least of the weapons subsystem that the start-up and the analytics router use; replaced by that subsystem.

/// <summary>The weapon registry.</summary>
public class WeaponManager : Singleton<WeaponManager>
{
    /// <summary>Start-up step; leaves the progress object as it is.</summary>
    public AsyncLoadProcess Init(AsyncLoadProcess process) => process;
}

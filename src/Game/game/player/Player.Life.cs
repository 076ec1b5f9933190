using Nightward.Framework.Core;

namespace Nightward.Game.Player;

/// <summary>Why the player's life changed.</summary>
public enum LifeChangeType
{
    None = 0,
    Hurt = 1,
    AssRecover = 2,
    UsePill = 3,
    AttChange = 4,
    Resurgence = 5,
    ReliveService = 6,
}

// Life changes from any cause; hurt, death and revival build on this.
public partial class Player
{
    public const string LifeChangeKey = "PlayerLifeChange";

    /// <summary>Adds <paramref name="change"/> to the life, kept within 0..maxHp, and tells who listens.</summary>
    public void ChangeLife(int change, LifeChangeType type)
    {
        int old = life;
        int now = (int)Math.Clamp((long)old + change, 0, Math.Max(maxHp, 0));
        life = now;
        EventCenter.Dispatch(LifeChangeKey, now, now - old, type);
    }
}

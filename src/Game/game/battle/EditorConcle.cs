using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Game.Battle;

/// <summary>
/// A debug inspector that may sit in a scene: it shows the game clock and the battle's pause keys, read-only,
/// and removes itself as soon as it wakes so that no build carries it into play.
/// </summary>
public class EditorConcle : Behaviour
{
    public float TimeScale => TimeHelper.timeScale;

    public IReadOnlyList<string> iconLoader => IconLoader.iconRemain;

    public bool isPause => TimeHelper.isPause;

    public IReadOnlyList<string>? pauseList => BattleController.Instance.pauseList;

    protected override void Awake() => Destroy(this);
}

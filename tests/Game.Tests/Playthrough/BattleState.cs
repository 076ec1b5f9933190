using System.Globalization;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Level;
using Nightward.Game.Meta;
using Nightward.Game.Monsters;
using Nightward.Game.Players;
using Nightward.Game.Screens;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// What a saved story battle is to bring back, read off the running game as lines ("bag 240101 x1",
/// "prop 108 Open shown"): the node, the player's life, the bag and the ammunition, the props that keep a record,
/// the monsters killed, the talents, the achievements' and daily tasks' progress, the currencies and the goal line.
/// Two states compare line by line, so a mismatch names what did not come back.
/// </summary>
internal sealed class BattleState
{
    public readonly string Node;
    public readonly IReadOnlyList<string> Lines;
    public readonly float Clock;

    private BattleState(string node, List<string> lines, float clock)
    {
        Node = node;
        Lines = lines;
        Clock = clock;
    }

    public static BattleState Take()
    {
        var lines = new List<string>();
        void Add(string line) => lines.Add(line);
        string I(long n) => n.ToString(CultureInfo.InvariantCulture);

        Player player = PlaythroughDriver.Player;
        Add("life " + I(player.life) + " of " + I(player.maxHp));
        // A listed item spent to none (a cup thrown) is not held.
        foreach (PropEntity e in BagPackCtrl.Instance.bagList.Where(e => e?.dbData != null && e.count > 0))
            Add("bag " + I(e.dbData.ID) + " x" + I(e.count));
        // Ammunition outside the magazines and the currencies are item models too, listed or not.
        // (A weapon's item model counts nothing a continue needs: the weapon lines below say what is held.)
        foreach (PropEntity e in PropEntity.AllModels.Where(e => e?.dbData != null && e.count != 0 && !e.isWeapon))
            Add("stock " + I(e.dbData.ID) + " x" + I(e.count));
        if (player.weaponManager)
        {
            foreach (Weapon w in player.weaponManager.ownWeapons.Where(w => w))
                Add("weapon " + I(w.weaponID) + " loaded " + I(w.bulletCount));
            Add("in hand " + (player.weaponManager.CurrentSlotWeapon is { } held ? I(held.weaponID) : "nothing"));
        }

        // Only a started prop that keeps a record is saved; a picked-up item is gone from the scene.
        foreach (PropsBase p in PropsCtrl.Instance.AllListed.Where(p => p && p.isActive && p.editorData?.recordAll == true).OrderBy(p => p.key))
            Add(p switch
            {
                // Of a group's boxes each battle entry keeps one at random; the record is the group's.
                SupplyBoxView box => "supply box group " + I(box.group) + " " + box.station,
                // A taken ammunition box comes back by itself, and its taking is not recorded.
                BulletBase { refreshTime: > 0 } or MoneyBase { refreshTime: > 0 } => "refilling box " + I(p.key),
                // A valve turned by hand and a sprinkler's spray are not recorded; what they switched is.
                Valve or Sprinkler => "unrecorded " + I(p.key),
                _ => "prop " + I(p.key) + " " + p.station + (p.gameObject.activeInHierarchy ? " shown" : " gone"),
            });

        if (MonsterCtrl.Instance.deathAI is { } dead)
            foreach (string uid in dead.Distinct())
                Add("killed " + uid);
        // A second-generation monster saved dead is not made again: its creator's record says so.
        foreach (var c in MonsterCreator.creator.Where(c => c && (c.monster ? c.monster.hp <= 0 : LocalSave.Read(c.localUid) == "0")))
            Add("killed " + c.localUid);
        foreach (var m in PlaythroughDriver.LivingMonsters())
            Add("alive " + I(m.key));

        foreach (var tree in GiftManager.Instance.giftList.OrderBy(t => t.Key))
            foreach (Gift g in tree.Value)
                Add("talent " + I(g.dbData.ID) + " " + g.station);
        foreach (Achievement a in Achievement.allAchievement.Where(a => a?.dbData != null))
            Add("achievement " + I(a.dbData.ID) + " " + I(a.currentCount) + "/" + I(a.dbData.targetCount) + " " + a.station);
        foreach (DailyTask t in DailyTask.dailyTask.Where(t => t?.dbData != null))
            Add("daily task " + I(t.dbData.ID) + " " + I(t.currentCount) + " " + t.station);

        ObjectiveLine goal = PlaythroughDriver.GoalLine;
        Add("goal " + (goal && goal.panel.activeInHierarchy ? goal.line.text : "none"));

        lines.Sort(StringComparer.Ordinal);
        return new BattleState(PlaythroughDriver.Procedure?.CurrentNode?.key, lines, PlaythroughDriver.Procedure?.battleClock?.currentTime ?? 0f);
    }

    /// <summary>An achievement counted some way towards its target and not yet there.</summary>
    public bool HasAnAchievementHalfDone => Lines.Any(l => l.StartsWith("achievement ", StringComparison.Ordinal) && HalfDone(l));

    private static bool HalfDone(string line)
    {
        string[] counts = line.Split(' ')[2].Split('/');
        return int.Parse(counts[0], CultureInfo.InvariantCulture) is > 0 and var n && n < int.Parse(counts[1], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The continued battle against this state saved: the same node and lines, the battle clock on from its saved
    /// time, and the player at the node's revive point, facing its way.
    /// </summary>
    /// <param name="moving">Lines of what the battle changes at once after a continue (a door a monster opens), left out.</param>
    public void ExpectBack(BattleState continued, string what, params string[] moving)
    {
        bool Kept(string line) => !moving.Any(m => line.StartsWith(m, StringComparison.Ordinal));
        var missing = Lines.Where(Kept).Except(continued.Lines).ToArray();
        var extra = continued.Lines.Where(Kept).Except(Lines).ToArray();
        Assert.True(Node == continued.Node && missing.Length == 0 && extra.Length == 0,
            $"{what}: saved in node {Node}, continued in {continued.Node}\n  lost or changed: {string.Join("; ", missing)}\n  instead: {string.Join("; ", extra)}");
        Assert.True(continued.Clock >= Clock - 0.01f && continued.Clock < Clock + 30f, $"{what}: battle clock {continued.Clock} after a save at {Clock}");
    }

    /// <summary>The continued player stands at the current node's revive point and faces its way.</summary>
    public static void ExpectAtTheRevivePoint(string what)
    {
        ReBronData revive = PlaythroughDriver.Procedure.CurrentNode.editorData?.reBronDatas?.FirstOrDefault();
        Assert.True(revive != null, what + ": the node has no revive point");
        Transform player = PlaythroughDriver.Player.transform;
        Vector3 at = player.position;
        Assert.True(new Vector2(at.X - revive.point.X, at.Z - revive.point.Z).Length() < 0.5f, $"{what}: continued at {at}, the revive point is {revive.point}");
        float turn = MathF.Abs(((player.eulerAngles.Y - revive.forward.Y) % 360f + 540f) % 360f - 180f);
        Assert.True(turn < 2f, $"{what}: continued facing {player.eulerAngles.Y}°, the revive point faces {revive.forward.Y}°");
    }
}

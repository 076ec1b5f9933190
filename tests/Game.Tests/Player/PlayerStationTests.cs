/*
 * Checks the rules for the player's state flags: what adding or removing one takes away with it,
 * in which order, and which notices are sent. The constructor hooks the add and remove events, so
 * notices becomes one ordered log of "+flag" and "-flag" entries. Tests write player.station
 * directly to set a starting state, which sends no notice, then go through AddStation,
 * RemoveStation or SwitchStation and compare both the log and the final flags.
 */
using Nightward.Game.Players;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Players;

public sealed class PlayerStationTests : IDisposable
{
    /// <summary>
    /// The lowest 15 bits set, the state from which each reject case takes away the flags it cannot
    /// start with.
    /// </summary>
    private const Station All = (Station)0x7FFF;

    private readonly GameHost world = new(GameParts.RealGame);
    private readonly Player player;
    private readonly List<string> notices = new();

    public PlayerStationTests()
    {
        player = world.NewPlayer();
        // Joining the flag to a string writes its name, and a combined value writes them all, as
        // in "+Aim, Crouch".
        player.onAddStation += s => notices.Add("+" + s);
        player.onRemoveStation += s => notices.Add("-" + s);
    }

    public void Dispose() => world.Dispose();

    // Every flag but the added one and Death is held, so each row shows exactly what adding refuses to keep.
    public static TheoryData<Station, Station[]> RejectRows => new()
    {
        { Station.Reloading, new[] { Station.WaitingAttack, Station.Running } },
        { Station.BowReloading, new[] { Station.WaitingAttack, Station.Running } },
        { Station.WeaponChanging, new[] { Station.Reloading, Station.WaitingAttack, Station.BowReloading } },
        // Removing Aim first drops what the base table ties to it.
        { Station.Hiding, new[] { Station.Reloading, Station.WaitingAttack, Station.BowReloading, Station.Aim, Station.Crouch } },
        { Station.Ass, new[] { Station.Reloading, Station.WaitingAttack, Station.BowReloading, Station.Aim } },
        { Station.Excute, new[] { Station.Reloading, Station.WaitingAttack, Station.BowReloading, Station.Aim } },
        { Station.Death, new[] { Station.Crouch, Station.WaitingAttack, Station.Reloading, Station.BowReloading, Station.Aim } },
        { Station.Hurt, new[] { Station.Crouch, Station.WaitingAttack, Station.Reloading, Station.BowReloading, Station.Aim } },
        { Station.Story, new[] { Station.WaitingAttack, Station.Reloading, Station.BowReloading, Station.Aim, Station.Crouch } },
        { Station.Crouch, new[] { Station.Running } },
        { Station.Running, new[] { Station.WaitingAttack, Station.Reloading, Station.BowReloading, Station.Aim, Station.Crouch } },
        { Station.Weak, new[] { Station.Running } },
        { Station.OpenBackpack, Array.Empty<Station>() },
    };

    [Theory]
    [MemberData(nameof(RejectRows))]
    public void Adding_a_flag_first_removes_what_its_reject_row_lists(Station added, Station[] removed)
    {
        // The added flag is left out because a held flag is refused, and Death because it refuses
        // later adds. For Crouch that leaves Running among the held flags, and only Running may
        // go.
        Station start = All & ~added & ~Station.Death;
        player.station = start;

        Assert.True(player.AddStation(added));

        // Order matters: the removals come in the row's order, and the added flag is told last.
        var expected = removed.Select(s => "-" + s).Append("+" + added).ToList();
        Assert.Equal(expected, notices);
        // Checks the other side too: flags not listed in the row must still be held afterwards.
        Station kept = start;
        foreach (var s in removed)
            kept &= ~s;
        Assert.Equal(kept | added, player.station);
    }

    [Fact]
    public void Aim_from_a_reload_drops_only_the_reload()
    {
        // Aim clears the reload, but leaves Crouch alone, so a player can aim while squatting.
        player.station = Station.Reloading | Station.Crouch;
        Assert.True(player.AddStation(Station.Aim));
        Assert.Equal(new[] { "-Reloading", "+Aim" }, notices);
        Assert.Equal(Station.Crouch | Station.Aim, player.station);
    }

    [Fact]
    public void Removing_aim_first_removes_its_base_row_in_order()
    {
        // WaitingAttack and Reloading hang on Aim, so they go before it does. Crouch is not tied
        // to it and stays.
        player.station = Station.Aim | Station.WaitingAttack | Station.Reloading | Station.Crouch;
        Assert.True(player.RemoveStation(Station.Aim));
        Assert.Equal(new[] { "-WaitingAttack", "-Reloading", "-Aim" }, notices);
        Assert.Equal(Station.Crouch, player.station);
    }

    [Fact]
    public void Hiding_notices_come_in_table_order_and_handlers_see_the_flag_cleared()
    {
        player.station = Station.WaitingAttack | Station.Aim | Station.Crouch;
        // Starts as true so that the test also fails if the notice for Aim never comes.
        bool aimSeenHeld = true;
        player.onRemoveStation += s =>
        {
            if (s == Station.Aim)
                aimSeenHeld = player.ContainStation(Station.Aim);
        };

        player.AddStation(Station.Hiding);

        Assert.Equal(new[] { "-WaitingAttack", "-Aim", "-Crouch", "+Hiding" }, notices);
        // The flag is cleared before its notice goes out, so a handler that asks about it already
        // gets the new state.
        Assert.False(aimSeenHeld);
    }

    [Fact]
    public void Death_refuses_every_later_add_until_it_is_removed()
    {
        player.station = Station.Crouch | Station.Aim;
        Assert.True(player.AddStation(Station.Death));
        Assert.Equal(new[] { "-Crouch", "-Aim", "+Death" }, notices);
        // Emptied so that the next check covers the two refused adds only: they must send no
        // notice.
        notices.Clear();

        Assert.False(player.AddStation(Station.Aim));
        Assert.False(player.AddStation(Station.Weak));
        Assert.Empty(notices);

        // Only adding is barred while dead; removing Death itself works and opens the way for
        // other flags again.
        Assert.True(player.RemoveStation(Station.Death));
        Assert.True(player.AddStation(Station.Aim));
    }

    [Fact]
    public void Held_flags_are_not_added_twice_and_missing_flags_are_not_removed()
    {
        player.station = Station.Running;
        Assert.False(player.AddStation(Station.Running));
        Assert.False(player.RemoveStation(Station.Aim));
        // Removing a combined value needs all its bits to be held. Running is, Aim is not, so the
        // call returns false and Running stays.
        Assert.False(player.RemoveStation(Station.Running | Station.Aim));
        Assert.Empty(notices);
        Assert.Equal(Station.Running, player.station);
    }

    [Fact]
    public void Story_keeps_running_and_weak_stops_it()
    {
        player.station = Station.Running;
        // Running is not in the row for Story but is in the one for Weak, so only the second add
        // stops it.
        player.AddStation(Station.Story);
        Assert.True(player.ContainStation(Station.Running));
        player.AddStation(Station.Weak);
        Assert.False(player.ContainStation(Station.Running));
    }

    [Fact]
    public void A_combined_value_finds_no_row_and_sets_all_its_bits()
    {
        player.station = Station.Running;
        // Rows are found by the whole value. Crouch alone would remove Running, but Aim and Crouch
        // together match no row, so Running stays.
        Assert.True(player.AddStation(Station.Aim | Station.Crouch));
        Assert.Equal(new[] { "+Aim, Crouch" }, notices);
        Assert.Equal(Station.Running | Station.Aim | Station.Crouch, player.station);
        // Asking for no bits is always true; for several bits, all must be held, so Aim without
        // Hiding is not enough.
        Assert.True(player.ContainStation(0));
        Assert.False(player.ContainStation(Station.Aim | Station.Hiding));
    }

    [Fact]
    public void Switching_replaces_the_flags_with_one_notice()
    {
        int switches = 0;
        player.onSwitchStation += () => switches++;
        player.station = Station.Aim;

        // Switching overwrites the flags without using the reject rows: Death and Crouch end up
        // together, although adding Death would remove Crouch.
        Assert.True(player.SwitchStation(Station.Death | Station.Crouch));

        Assert.Equal(1, switches);
        Assert.Empty(notices);
        Assert.Equal(Station.Death | Station.Crouch, player.station);
        // A value of another enum type compiles here, so the mismatch is caught only when the call
        // runs.
        Assert.Throws<ArgumentException>(() => player.SwitchStation(DayOfWeek.Monday));
    }

    [Fact]
    public void Read_only_queries_follow_the_flags()
    {
        player.canRun = true;
        Assert.False(player.NotMove);
        Assert.False(player.NotRun);
        // Hiding stops walking but still lets the player look round, while Excute below stops
        // turning.
        player.station = Station.Hiding;
        Assert.True(player.NotMove);
        Assert.False(player.NotRotate);
        player.station = Station.Excute;
        Assert.True(player.NotRotate);
        player.station = Station.Weak;
        Assert.True(player.NotRun);
        Assert.True(player.IsWeek);
        player.station = 0;
        // With no flags held, missing head room alone is enough to bar running.
        player.canStand = false;
        Assert.True(player.NotRun);
        Assert.Equal(99, player.MaxPillCount);
    }
}

/*
 * Pins every AIBT name to its number, from 0 for Bron to 11 for BossBron, so adding, removing or
 * reordering a member fails here.
 */
using Nightward.Game.Monsters;

namespace Nightward.Tests.Battle;

public sealed class MonsterTreeKindTests
{
    [Fact]
    public void Tree_kinds_keep_the_numbers_that_level_data_names_them_by()
    {
        string[] byNumber =
        {
            "Bron", "Patrol", "MoveCheck", "StayCheck", "Chase", "Attack", "None", "Back2LastPosition", "Crawl", "Swich2Normal", "Swich2Chase", "BossBron",
        };
        Assert.Equal(byNumber, Enum.GetValues<AIBT>().Select(k => k.ToString()));
        Assert.Equal(Enumerable.Range(0, byNumber.Length), Enum.GetValues<AIBT>().Select(k => (int)k));
    }
}

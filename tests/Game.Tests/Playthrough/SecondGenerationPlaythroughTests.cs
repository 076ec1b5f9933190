using Nightward.Game.Monsters;

namespace Nightward.Tests.Playthrough;

/// <summary>The Easy route started from the second generation's launch scene: the levels' creators make the monsters.</summary>
public sealed class SecondGenerationPlaythroughTests : IDisposable
{
    private readonly PlaythroughDriver play = new(launchScene: "LaunchRMonster");

    public void Dispose() => play.Dispose();

    [Fact]
    public void Easy_with_the_second_generation_through_the_washrooms_into_the_wards_node()
    {
        EasyRoute.IntoTheWards(play);
        Assert.Contains(RMonsterCtrl.Instance.currNodeMonster, m => m);
        Assert.Empty(Nightward.Game.Monsters.MonsterCtrl.Instance.Monsters.Where(m => m != null && !m.isDead));
    }
}

using Nightward.Game.Level;
using Nightward.Game.Players;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// The pill lesson in a real battle, answered with the keys it names (Space, G, F): its F takes one pill, not two.
/// The wheel's own F and the lesson's both took one in the same frame, and a blind tester holding two pills found
/// none left in the bag.
/// </summary>
public sealed class PillLessonTests : IDisposable
{
    private readonly PlaythroughDriver play = new(teachings: true);

    public void Dispose() => play.Dispose();

    [Fact]
    public void The_pill_lessons_F_takes_one_pill()
    {
        play.StartStory(0);
        play.App.Frames(30);
        PropEntity pill = PropEntity.Find(PillEntity.RowId);
        BagPackCtrl.Instance.PutToBag(pill, 2, PutBagFlag.None);
        play.App.Frames(30);
        play.AnswerWindows();
        long before = pill.count;
        Player player = PlaythroughDriver.Player;
        player.ChangeLife(-40, LifeChangeType.Hurt);
        int hurt = player.life;

        play.AnswerTeaching("the life bar");
        play.AnswerTeaching("the weapon wheel");
        play.AnswerTeaching("the pill");
        play.App.Frames(30);

        Assert.True(player.life > hurt, "the lesson's F took no pill");
        Assert.Equal(before - 1, pill.count);
    }
}

using System.Numerics;
using Nightward.Game.Level;
using Nightward.Game.Screens;
using Nightward.Platform;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// The hint after the free one is paid with an advert: on the desktop the advert card stands in for the phone's
/// advert, and watching it to its end must give the hint (the popup offered "Watch", and the watch gave nothing).
/// </summary>
public sealed class PaidHintTests : IDisposable
{
    private const int WatchOption = 742;
    private readonly PlaythroughDriver play = new();

    public void Dispose() => play.Dispose();

    [Fact]
    public void After_the_free_hint_the_watched_advert_card_gives_the_next_hint()
    {
        play.StartStory(0);
        play.AskForHint();
        Assert.Equal(107, ProgressCtrl.Instance.currentProgress?.progressId);
        // The hinted hook taken: its entry is done and the marker goes.
        play.WalkAndUse(108, new Vector3(9, 0, 0.3f));
        play.WalkAndUse(107, new Vector3(5.3f, 0, 4));
        play.Expect("the hook's hint done", () => ProgressCtrl.Instance.currentProgress == null, 120);

        bool hintBeforeTheEnd = false;
        play.AskForHint(WatchOption, p =>
        {
            p.Expect("the advert card", () => DesktopAdvertCard.Get()?.isShowing == true, 300);
            hintBeforeTheEnd = ProgressCtrl.Instance.currentProgress != null;
            CrossSessionRoute.WatchTheAdvertCard(p);
        });
        Assert.False(hintBeforeTheEnd, "the hint came before the advert was watched");
        Assert.Equal(105, ProgressCtrl.Instance.currentProgress?.progressId);
        Assert.True(Nightward.Framework.Data.LocalFileMgr.ContainKey(TopBtnsGroup.ShowTipsKey));
    }
}

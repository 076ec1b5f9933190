using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.UI;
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
        }, atThePopup: _ => WatchLabelFits());
        Assert.False(hintBeforeTheEnd, "the hint came before the advert was watched");
        Assert.Equal(105, ProgressCtrl.Instance.currentProgress?.progressId);
        Assert.True(Nightward.Framework.Data.LocalFileMgr.ContainKey(TopBtnsGroup.ShowTipsKey));
    }

    // The option's label, beside the advert icon, was cut off at the button's edge ("Watch an ad for a hi").
    private static void WatchLabelFits()
    {
        string label = Nightward.Framework.Data.Language.GetContent(WatchOption);
        Button button = CommonPopup.Instance.buttons.Select(b => b.button)
            .Single(b => b && b.gameObject.activeInHierarchy && b.GetComponentInChildren<Text>()?.text == label);
        Text text = button.GetComponentInChildren<Text>();
        var box = new Vector3[4];
        var words = new Vector3[4];
        button.GetComponent<RectTransform>().GetWorldCorners(box);
        text.rectTransform.GetWorldCorners(words);
        // The label's rectangle begins beside the icon and is as wide as its words: each language's words from there.
        float scale = (words[2].X - words[0].X) / text.rectTransform.rect.width;
        foreach (SystemLanguage language in new[] { SystemLanguage.English, SystemLanguage.ChineseSimplified })
        {
            string words2 = Nightward.Framework.Data.Language.language[WatchOption][language];
            float end = words[0].X + text.Measure(words2).X * scale;
            Assert.True(end <= box[2].X + 0.5f, $"\"{words2}\" ends at {end:0}, the button at {box[2].X:0}");
        }
    }
}

using System.Numerics;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// The Normal story mission's route: Easy's rooms and props, with the crawler in the wards' vent, a third waste in
/// ward 3 and the nurse walking corridor C.
/// </summary>
internal static class NormalRoute
{
    /// <summary>The Normal menu entry, opened by a won Easy: the win stored if none is, a relaunch, then the advert card.</summary>
    public static void Start(PlaythroughDriver play)
    {
        var easy = Nightward.Game.Battle.MissionSystem.Instance.GetMission(1001);
        if (!easy.isComplete)
        {
            CrossSessionRoute.WinEasy(play);
            play.Relaunch();
        }
        CrossSessionRoute.StartBehindAdvert(play, 1);
        Assert.Equal(Nightward.Game.Battle.MissionDifficulte.Normal, PlaythroughDriver.Procedure.currentMission.difficulte);
    }

    public static void ToTheBoilerRoomDoor(PlaythroughDriver play) => EasyRoute.ToTheBoilerRoomDoor(play, Start);
}

using System.Numerics;
using Nightward.Engine;
using Nightward.Game.Level;
using Nightward.Game.Monsters;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// The fire man's caption waits until he can be seen: from corridor C, the boiler room door shut, he is behind the
/// wall however close to it either of them stands. A blind player was told of his flames in the corridor, and
/// then met him unwarned inside the door.
/// </summary>
public sealed class BurningCaptionWallTests : PlaythroughCase
{
    public BurningCaptionWallTests() : base(BoilerRoomSaves.Easy.Continue())
    {
    }

    [Fact]
    public void Behind_the_boiler_rooms_north_wall_he_is_not_in_view()
    {
        var fireMan = MonsterCtrl.Instance.Monsters.OfType<FireMan2>().Single();
        var player = PlaythroughDriver.Player;
        var mark = PlaythroughDriver.Prop(406).GetComponentInChildren<BurningMark>();
        var seen = new List<string>();
        // Him along the wall on the boiler room's side, the player along it on the corridor's: each pair face to face.
        foreach (float x in new[] { 56.4f, 58f, 60f, 62f })
        {
            foreach (float him in new[] { -1.9f, -2.1f, -2.5f })
            {
                foreach (float me in new[] { -0.6f, -1.0f, -1.3f })
                {
                    fireMan.transform.position = new Vector3(x, 0, him);
                    player.transform.position = new Vector3(x, 0, me);
                    Physics.SyncTransforms();
                    play.LookAt(new Vector3(x, 1.3f, him));
                    if (mark.InView(fireMan))
                        seen.Add($"him at ({x}, {him}), the player at z {me}");
                }
            }
        }
        Assert.True(seen.Count == 0, string.Join("\n", seen));

        // In the open doorway, the door swung back, he is.
        EasyRoute.OpenTheBoilerRoomDoor(play);
        fireMan.transform.position = new Vector3(63, 0, -3f);
        player.transform.position = new Vector3(63, 0, -0.3f);
        Physics.SyncTransforms();
        play.LookAt(new Vector3(63, 1.3f, -3f));
        Assert.True(mark.InView(fireMan), "not seen through the open doorway");
    }
}

using System.Numerics;
using Nightward.Engine;
using Nightward.Game.Level;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// The sprinkler over the boiler room's way in takes a shot a hand's breadth off its head, from where a newcomer
/// stands to shoot it: in the corridor before the open door and a step inside. Its head alone (10 cm) took no
/// blind player's pistol shots: they struck the ceiling beside it and no water came.
/// </summary>
public sealed class SprinklerAimTests : PlaythroughCase
{
    public SprinklerAimTests() : base(BoilerRoomSaves.Easy.Continue())
    {
    }

    [Fact]
    public void A_shot_a_hand_off_the_head_hits_the_sprinkler()
    {
        EasyRoute.OpenTheBoilerRoomDoor(play);
        var sprinkler = PlaythroughDriver.Prop(406);
        Vector3 head = sprinkler.transform.position + new Vector3(0, -0.15f, 0);
        var missed = new List<string>();
        //            where the player stands                 the aim's offset from the head
        foreach (Vector3 eye in new[] { new Vector3(63, 1.6f, -0.3f), new Vector3(63, 1.6f, -1.4f), new Vector3(62.5f, 1.1f, -0.8f), new Vector3(63, 1.6f, -2.4f) })
        {
            foreach (Vector3 off in new[] { Vector3.Zero, new Vector3(0.1f, 0, 0), new Vector3(-0.1f, 0, 0), new Vector3(0, 0.08f, 0), new Vector3(0, -0.1f, 0), new Vector3(0, 0, 0.1f) })
            {
                Vector3 aim = head + off;
                Vector3 way = Vector3.Normalize(aim - eye);
                bool hit = Physics.Raycast(eye, way, out RaycastHit h, Vector3.Distance(eye, aim) + 0.5f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
                    && h.collider.GetComponentInParent<Sprinkler>() == sprinkler;
                if (!hit)
                    missed.Add($"from {eye} at the head {off}: {(h.collider != null ? h.collider.name : "nothing")}");
            }
        }
        Assert.True(missed.Count == 0, string.Join("\n", missed));
    }
}

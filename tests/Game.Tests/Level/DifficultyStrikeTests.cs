using System.Text.Json.Nodes;

namespace Nightward.Tests.Level;

/// <summary>
/// Easy's monsters strike softer than Normal's same monsters: a new player who misjudges one fight lives to learn
/// from it (blind players of Easy died to the nurse's four blows from full life), and the fire man and Lisa have
/// less life.
/// </summary>
public sealed class DifficultyStrikeTests
{
    private static JsonArray Rows() => MissionGraphs.Table("MonsterData");

    private static Dictionary<int, int> Spawns(int mission) =>
        MissionGraphs.Monsters(mission).ToDictionary(m => (int)m.ai["uid"]!, m => (int)m.ai["dataID"]!);

    //          column    uid   Easy's share of Normal's
    [Theory]
    [InlineData("attack", 7001, 0.5f)] // the waste sitting in corridor A: a newcomer who stands up beside it
    [InlineData("attack", 7011, 7f / 22f)] // the waste of ward 2: it patrols the beds a newcomer searches with his back to it (two blind players died there twice each at half)
    [InlineData("attack", 7021, 10f / 28f)] // the nurse of corridor C: newcomers clawed from the side while turning, then grabbed, died at half
    [InlineData("attack", 7031, 0.2f)] // the fire man at the door: three blows of 40, then five of 20, then nine of 12 killed newcomers still learning that bullets pass through his flames
    [InlineData("attack", 7041, 9f / 35f)] // Lisa: the last fight stays a fight, but newcomers at the stairs died to her in seconds (at 0.4, in the boiler room as she came out)
    // Doused, Easy's fire man stood in the doorway through forty pistol shots of a newcomer who missed his kneel:
    // Easy's takes a dozen.
    [InlineData("maxHP", 7001, 1f)]
    [InlineData("maxHP", 7011, 1f)]
    [InlineData("maxHP", 7021, 0.6f)] // and a magazine into her was not enough
    [InlineData("maxHP", 7031, 0.3f)]
    [InlineData("maxHP", 7041, 240f / 900f)] // at 0.4, blind testers who lost her at their feet were clawed down before they had her in sight
    [InlineData("runSpeed", 7041, 3.4f / 4.2f)] // and under the player's run (4.8), so one who runs gains on her
    public void Easy_has_its_share_of_Normals_strike_and_life(string column, int uid, float share)
    {
        var value = Rows().ToDictionary(r => (int)r!["ID"]!, r => (float)r![column]!);
        float easy = value[Spawns(1001)[uid]], normal = value[Spawns(1002)[uid]];
        Assert.Equal(normal * share, easy, 3);
    }

    // Easy's Lisa claws every 4 s, Normal's every 1.5 s: at 9 a claw every 1.5 s she took a newcomer held in the
    // stairwell doorway, where he could not see her, from 65 to 2 in eleven seconds; every 3 s was still too often
    // for testers who had to turn and look down to find her.
    [Fact]
    public void Easys_Lisa_claws_less_than_half_as_often()
    {
        var skill = Rows().ToDictionary(r => (int)r!["ID"]!, r => (string)r!["skill"]!);
        var cd = MissionGraphs.Table("SkillData").ToDictionary(r => (int)r!["ID"]!, r => (float)r!["CD"]!);
        float Claw(int mission) => cd[int.Parse(skill[Spawns(mission)[7041]].Split('_')[0], System.Globalization.CultureInfo.InvariantCulture)];
        Assert.Equal(1.5f, Claw(1002), 3);
        Assert.Equal(4f, Claw(1001), 3);
    }

    // A newcomer who stepped through the boiler room door was rushed across the room and clawed before the
    // caption of the fire man's fire was read: Easy's comes at half Normal's run and never charges.
    [Fact]
    public void Easys_fire_man_comes_slower_than_Normals_and_never_charges()
    {
        var rows = Rows().ToDictionary(r => (int)r!["ID"]!);
        JsonNode easy = rows[Spawns(1001)[7031]]!, normal = rows[Spawns(1002)[7031]]!;
        Assert.Equal((float)normal["runSpeed"]! / 2, (float)easy["runSpeed"]!, 3);
        var charges = MissionGraphs.Table("SkillData")
            .Where(r => (string)r!["skillFiled"]! == "Charge").Select(r => (int)r!["ID"]!).ToHashSet();
        Assert.DoesNotContain(((string)easy["skill"]!).Split('_').Select(int.Parse), charges.Contains);
        Assert.Contains(((string)normal["skill"]!).Split('_').Select(int.Parse), charges.Contains);
    }
}

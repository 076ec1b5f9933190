using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Monsters;
using Nightward.Game.Players;
using Nightward.Game.Screens;
using Nightward.Game.Tutorial;
using Nightward.Tests.App;
using Nightward.Tests.Data;

namespace Nightward.Tests.UI;

/// <summary>
/// What the HUD tells a hurt player in an Easy battle: the life figures follow a claw at once, and where the ring
/// hides (a hold, a death in an attack) a line names the attack and gives the life it left.
/// </summary>
public sealed class HurtLineTests : IDisposable
{
    private readonly AppHarness app = new(ContentPaths.Content);

    public void Dispose()
    {
        Async.StopAll();
        app.Dispose();
    }

    private static Player Player => PlayerCtrl.Instance.player;

    private static GameUI Hud => UIController.Instance.Get(UICtrl.GameWindow)?.viewBase as GameUI;

    private static IRMonster AMonster() =>
        MonsterCtrl.Instance.Monsters.First(m => m != null && m.transform && !m.isDead);

    private static string Line() =>
        Hud.hurtLine is { activeInHierarchy: true } line ? line.GetComponentInChildren<Text>(true).text : null;

    private static string Expected(int text, int life) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Language.GetContent(text), life, Player.maxHp);

    public static TheoryData<MonsterAttackType, int> Holds => new()
    {
        { MonsterAttackType.Qinbao, GameUI.GrabbedText },
        { MonsterAttackType.Charge, GameUI.RammedText },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void A_hold_names_itself_with_the_life_it_left_while_the_ring_is_hidden_and_goes_with_the_hold(MonsterAttackType kind, int text)
    {
        app.EnterEasy();
        int full = Player.life;
        Player.OnHurt(AMonster(), kind);
        app.Frames(1);

        Assert.True(Player.life < full, "the hold did no harm: the case is gone");
        Assert.False(Hud.lifeRoot.gameObject.activeInHierarchy, "the ring shows in a hold");
        Assert.Equal(Expected(text, Player.life), Line());
        Assert.Contains(Player.life + " / " + Player.maxHp, Line());

        Assert.True(app.RunUntil(() => !Player.ContainStation(Station.Hurt), 1500), "the hold never ended");
        app.Frames(1);
        Assert.Null(Line());
        Assert.True(Hud.lifeRoot.gameObject.activeInHierarchy);
        Assert.Equal(Player.life + " / " + Player.maxHp, Hud.lifeCount.text);
    }

    [Fact]
    public void A_language_changed_in_a_hold_changes_the_line_with_it()
    {
        app.EnterEasy();
        Language.ChangeLanguage(SystemLanguage.English);
        Player.OnHurt(AMonster(), MonsterAttackType.Qinbao);
        app.Frames(1);
        string english = Line();

        Language.ChangeLanguage(SystemLanguage.Chinese);
        app.Frames(1);

        Assert.Equal(Expected(GameUI.GrabbedText, Player.life), Line());
        Assert.NotEqual(english, Line());
    }

    public static TheoryData<MonsterAttackType, int> Deaths => new()
    {
        { MonsterAttackType.Qinbao, GameUI.GrabKilledText },
        { MonsterAttackType.Zhuaji, GameUI.ClawKilledText },
        { MonsterAttackType.Charge, GameUI.ChargeKilledText },
    };

    [Theory]
    [MemberData(nameof(Deaths))]
    public void A_deadly_attack_says_what_killed_at_a_life_of_0(MonsterAttackType kind, int text)
    {
        app.EnterEasy();
        Player.life = 1;
        Player.OnHurt(AMonster(), kind);
        app.Frames(1);

        Assert.True(Player.ContainStation(Station.Death));
        Assert.Equal(Expected(text, 0), Line());
        // Through the death cutscene, until the black cover takes the screen.
        app.Frames(20);
        Assert.Equal(Expected(text, 0), Line());
        // The revival fills the life before the death's station goes: the line still says 0, not "killed you: 100".
        Player.life = Player.maxHp;
        app.Frames(2);
        Assert.Equal(Expected(text, 0), Line());
        // The revive offer taken, its life given: the line goes before the revived view comes back.
        Player.life = 0;
        Player.ChangeLife(Player.maxHp, LifeChangeType.ReliveService);
        app.Frames(1);
        Assert.Null(Line());
    }

    [Fact]
    public void A_claw_leaves_the_ring_up_with_the_new_figures_at_once_and_names_itself_for_a_while()
    {
        app.EnterEasy();
        int full = Player.life;
        var monster = AMonster();
        monster.transform.position = Around(0f);
        Player.OnHurt(monster, MonsterAttackType.Zhuaji);
        app.Frames(1);

        Assert.True(Player.life < full);
        Assert.True(Hud.lifeRoot.gameObject.activeInHierarchy);
        Assert.Equal(Player.life + " / " + Player.maxHp, Hud.lifeCount.text);
        // A monster out of view clawed newcomers, who took it for the steam: the line says it was a claw.
        Assert.Equal(Expected(GameUI.ClawedText, Player.life), Line());

        float shown = Time.realtimeSinceStartup;
        Assert.True(app.RunUntil(() => Line() == null, 3000), "the claw's line never went");
        Assert.InRange(Time.realtimeSinceStartup - shown, GameUI.ClawLineSeconds - 0.1f, GameUI.ClawLineSeconds + 1f);
    }

    // Where the monster stood, in degrees clockwise from the way the player looks, and the line of its claw.
    public static TheoryData<float, int> ClawSides => new()
    {
        { 0f, GameUI.ClawedText },
        { 30f, GameUI.ClawedText },
        { -30f, GameUI.ClawedText },
        // Out of the window's view (36 degrees to either side at the game's field of view): the side is named.
        { 50f, GameUI.ClawedRightText },
        { -50f, GameUI.ClawedLeftText },
        { 90f, GameUI.ClawedRightText },
        { -90f, GameUI.ClawedLeftText },
        { 115f, GameUI.ClawedRightText },
        { 130f, GameUI.ClawedBehindText },
        { 180f, GameUI.ClawedBehindText },
        { -130f, GameUI.ClawedBehindText },
    };

    // Newcomers clawed from behind turned the wrong way, or not at all: the line names the side.
    [Theory]
    [MemberData(nameof(ClawSides))]
    public void A_claw_names_the_side_it_came_from(float degrees, int text)
    {
        app.EnterEasy();
        var monster = AMonster();
        monster.transform.position = Around(degrees);
        Player.OnHurt(monster, MonsterAttackType.Zhuaji);
        app.Frames(1);
        Assert.Equal(Expected(text, Player.life), Line());
    }

    // An eye 1.6 m up with the game's 45 degree view, looking level (pitch 0), down or up at a monster ahead:
    // the small girl (1.4 m) or a grown one (1.7 m). The view's lower edge is 22.5 degrees under its pitch, and a
    // monster is seen while its head and shoulders (its upper quarter) are above that edge.
    public static TheoryData<float, float, float, bool> UnderTheView => new()
    {
        { 1.4f, 0.6f, 0f, true },    // the girl at the knees: 42 degrees down to her shoulders
        { 1.4f, 1.2f, 0f, true },    // 24.6 degrees down
        { 1.4f, 1.5f, 0f, false },   // 20.1 degrees down: inside the lower edge
        { 1.7f, 0.9f, 0f, false },   // a grown one an arm away shows its head
        { 1.7f, 0.6f, 0f, true },    // and is under the view only at the knees
        { 1.4f, 0.6f, -30f, false }, // looking down at her
        { 1.4f, 1.5f, 15f, true },   // looking up over her
    };

    // The stairwell's small girl clawed testers from right in front of them, under the view, three times.
    [Theory]
    [MemberData(nameof(UnderTheView))]
    public void A_monster_right_at_the_knees_is_under_the_view(float height, float ahead, float pitchDegrees, bool below)
    {
        float p = pitchDegrees * MathF.PI / 180f;
        var eye = new System.Numerics.Vector3(0f, 1.6f, 0f);
        var forward = new System.Numerics.Vector3(0f, MathF.Sin(p), MathF.Cos(p));
        Assert.Equal(below, GameUI.BelowTheView(eye, forward, 45f, new System.Numerics.Vector3(0f, 0f, ahead), height));
    }

    [Fact]
    public void A_claw_from_under_the_view_says_to_look_down()
    {
        app.EnterEasy();
        var monster = AMonster();
        var eye = Player.evCamera.transform;
        var flat = System.Numerics.Vector2.Normalize(new System.Numerics.Vector2(eye.forward.X, eye.forward.Z));
        var at = Player.transform.position;
        monster.transform.position = new System.Numerics.Vector3(at.X + flat.X * 0.4f, at.Y, at.Z + flat.Y * 0.4f);
        Player.OnHurt(monster, MonsterAttackType.Zhuaji);
        app.Frames(1);
        Assert.Equal(Expected(GameUI.ClawedBelowText, Player.life), Line());
    }

    // A point 1.5 m from the player, turned clockwise (seen from above) from the way the view looks.
    private static System.Numerics.Vector3 Around(float degrees)
    {
        var view = Player.cameraRoot ? Player.cameraRoot : Player.transform;
        var f = view.forward;
        var ahead = System.Numerics.Vector2.Normalize(new System.Numerics.Vector2(f.X, f.Z));
        float r = degrees * MathF.PI / 180f;
        // Clockwise from above with +z ahead turns toward +x.
        var side = new System.Numerics.Vector2(ahead.Y, -ahead.X);
        var way = ahead * MathF.Cos(r) + side * MathF.Sin(r);
        var at = Player.transform.position;
        return new System.Numerics.Vector3(at.X + way.X * 1.5f, at.Y, at.Z + way.Y * 1.5f);
    }

    [Fact]
    public void A_hold_that_follows_a_claw_keeps_its_own_line_past_the_claws_time()
    {
        app.EnterEasy();
        Player.OnHurt(AMonster(), MonsterAttackType.Zhuaji);
        app.Frames(1);
        Assert.True(app.RunUntil(() => !Player.inhurt, 600), "the claw's hurt never ended");
        Player.OnHurt(AMonster(), MonsterAttackType.Qinbao);
        app.Frames(1);
        Assert.Equal(Expected(GameUI.GrabbedText, Player.life), Line());
        float start = Time.realtimeSinceStartup;
        while (Time.realtimeSinceStartup - start < GameUI.ClawLineSeconds + 0.2f && Player.ContainStation(Station.Hurt))
            app.Frames(1);
        if (Player.ContainStation(Station.Hurt))
            Assert.Equal(Expected(GameUI.GrabbedText, Player.life), Line());
    }

    [Fact]
    public void A_death_that_is_no_monsters_attack_shows_no_line()
    {
        app.EnterEasy();
        Player.Die();
        app.Frames(2);
        Assert.True(Player.ContainStation(Station.Death));
        Assert.Null(Line());
    }

    [Fact]
    public void Every_hurt_line_has_both_languages_and_takes_the_life_and_the_most()
    {
        foreach (int id in new[] { GameUI.GrabbedText, GameUI.RammedText, GameUI.GrabKilledText, GameUI.ClawKilledText, GameUI.ChargeKilledText, GameUI.ClawedText,
                     GameUI.ClawedBehindText, GameUI.ClawedLeftText, GameUI.ClawedRightText, GameUI.ClawedBelowText })
        {
            foreach (string language in new[] { "EN", "CN" })
            {
                string text = LanguageRow(id, language);
                Assert.False(string.IsNullOrWhiteSpace(text), $"text {id} has no {language}");
                Assert.Contains("{0}", text);
                Assert.Contains("{1}", text);
            }
        }
    }

    private static string LanguageRow(int id, string language)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentPaths.Content, "Bundles", "Config", "LanguageInfo.json")));
        foreach (var row in doc.RootElement.EnumerateArray())
            if (row.GetProperty("ID").GetInt32() == id)
                return row.TryGetProperty(language, out var v) ? v.GetString() : null;
        return null;
    }
}

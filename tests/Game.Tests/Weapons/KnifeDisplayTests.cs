/*
 * Boots the game through an AppHarness as far as the menus, then checks which skin model hangs
 * under the knife, first on the inspection model and then on the knife in the player's hand. The
 * constructor performs that start-up, so a test begins with startupStep at 21. Models and battles
 * arrive some frames after they are requested, so the tests run frames until a condition holds and
 * fail with a message when the limit is reached.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Players;
using Nightward.Game.Tutorial;
using Nightward.Game.Weapons;
using Nightward.Tests.App;
using Nightward.Tests.Data;

namespace Nightward.Tests.Weapons;

/// <summary>
/// The knife's skins are whole models: after a real start-up the knife's inspection model shows the equipped skin's
/// model, a skin change in the collection swaps it, and the hand's knife wears the same model.
/// </summary>
public sealed class KnifeDisplayTests : IDisposable
{
    private readonly AppHarness app = new(ContentPaths.Content);

    public KnifeDisplayTests()
    {
        // Recorded before the first scene loads, so that the start-up already finds this key.
        LocalFileMgr.Record(NewGameTeaching.key);
        app.LoadFirstScene();
        Assert.True(app.RunUntil(() => GamePlay.Instance != null && GamePlay.Instance.startupStep == 21, 1000), "the game did not reach the menus");
    }

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Hidden children are left out, so a model that stays under the root but is switched off does
    /// not count as shown.
    /// </summary>
    private static string[] Shown(Transform root) =>
        root.Cast<Transform>().Where(t => t.gameObject.activeSelf).Select(t => t.name).ToArray();

    [Fact]
    public void The_inspection_model_shows_the_equipped_skins_model_and_swaps_it_on_a_skin_change()
    {
        WeaponEntity knife = WeaponManager.Instance.GetEntity(101);
        Assert.Equal(new[] { 907, 908 }, knife.weaponSkins.Select(s => s.ID));
        Assert.All(knife.weaponSkins, s => Assert.NotNull(s.skinModel));

        GameObject model = null;
        knife.GetUIModel(m => model = m);
        Assert.True(app.RunUntil(() => model != null, 200), "the knife's inspection model did not load");
        var display = Assert.IsType<UpgradeWeaponKinfe>(knife.weapon);
        Assert.Same(model, display.gameObject);
        Transform skin = display.modelRoot;
        Assert.Equal(new[] { "Knife_Steel(Clone)" }, Shown(skin));
        Assert.Equal(UpgradeWeapon.DisplayLayer, skin.GetChild(0).gameObject.layer);
        Assert.Equal(3, skin.GetComponentsInChildren<MeshRenderer>(true).Length);

        // Shown in the collection for a moment, then the skin changes there.
        app.Frames(2);
        knife.ChangeSkin(knife.weaponSkins[1]);
        app.Frames(2);
        Assert.Equal(new[] { "Knife_Bone(Clone)" }, Shown(skin));

        // Handed out again, the display keeps the skin it shows.
        knife.GetUIModel(m => model = m);
        // The variable still holds the model from the first request, so waiting for non-null would
        // pass at once; two fixed frames are run instead.
        app.Frames(2);
        Assert.Equal(new[] { "Knife_Bone(Clone)" }, Shown(skin));
    }

    [Fact]
    public void The_hands_knife_wears_the_equipped_skins_model()
    {
        var mission = MissionSystem.Instance.GetMission(MissionDifficulte.Easy);
        mission.GetEditorData(info => BattleController.Instance.EnterBattle(mission, EnterNodeType.Restart));
        Assert.True(app.RunUntil(() => BattleController.Instance.gameStation == GameStation.Battle, 3000), "the battle did not start");
        var hand = PlayerCtrl.Instance.player.GetComponentsInChildren<WeaponKnife>(true).Single();
        // Inactive children are included here, unlike in Shown, so a hidden model of another skin
        // left on the hand would fail the comparison.
        var worn = hand.transform.Cast<Transform>().Where(t => t.name.StartsWith("Knife_", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "Knife_Steel(Clone)" }, worn.Select(t => t.name));
        Assert.Equal(3, worn[0].GetComponentsInChildren<MeshRenderer>(true).Length);
    }
}

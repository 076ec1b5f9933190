/*
 * Holds the hands prefab to what the weapon and player code expects of it: layer and state names,
 * animation events, parameters, weapon models and their mounts. Some tests play states in a
 * running world and listen through an EventTape added to the spawned hands; others read the
 * controller, the event config or the components without advancing time. Layer names tie it
 * together, since a layer's weapon is found by the name they share and its type is the argument
 * its events must carry. Each test gets its own world, and several end by requiring that it logged
 * no problems.
 */
using Nightward.Engine;
using Nightward.Game.Players;
using Nightward.Game.Weapons;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Models;

/// <summary>
/// The hands rig: each weapon's layer plays the states the player and the weapons cross-fade to, and every event
/// its clips send carries the type of the weapon on that layer, so a stale event of another layer is dropped.
/// </summary>
public sealed class HandsModelTests : IDisposable
{
    private readonly GameHost world = new(new GameParts { FrameSeconds = 1f / 60f });

    public void Dispose() => world.Dispose();

    /// <summary>Records the hands' events with their argument, beside the rig's own receiver.</summary>
    public sealed class EventTape : Behaviour
    {
        /// <summary>
        /// Kept in order of arrival and never cleared, so tests can count events or compare the
        /// length before and after a frame.
        /// </summary>
        public readonly List<(string Name, int Type)> Heard = new();

        /// <summary>
        /// The method names here are the function names the clips' events call; renaming one would
        /// leave that event unheard.
        /// </summary>
        public void WeaponDown(int i) => Heard.Add(("WeaponDown", i));

        public void WeaponUp(int i) => Heard.Add(("WeaponUp", i));

        public void Attack(int i) => Heard.Add(("Attack", i));

        public void WeaponReload(int i) => Heard.Add(("WeaponReload", i));

        public void ToAim(int i) => Heard.Add(("ToAim", i));

        public void NoAim(int i) => Heard.Add(("NoAim", i));
    }

    private const string Prefab = "Agent/Player/Hands.prefab";

    /// <summary>Layer name, the states the player or the weapon cross-fades to, and the event each must send.</summary>
    public static readonly TheoryData<string, string, string> StateEvents = new()
    {
        { "Base Layer", "Takeout", "WeaponUp" }, { "Base Layer", "Takeback", "WeaponDown" },
        { "Pistol", "Takeout", "WeaponUp" }, { "Pistol", "Takeback", "WeaponDown" }, { "Pistol", "ToAim", "ToAim" }, { "Pistol", "NoAim", "NoAim" },
        { "Pistol", "Fire", "Attack" }, { "Pistol", "Reload", "WeaponReload" }, { "Pistol", "EmptyReload", "WeaponReload" },
        { "ShotGun", "Takeout", "WeaponUp" }, { "ShotGun", "Takeback", "WeaponDown" }, { "ShotGun", "ToAim", "ToAim" }, { "ShotGun", "Fire", "Attack" },
        { "ShotGun", "Reload", "WeaponReload" }, { "ShotGun", "EmptyReload", "WeaponReload" },
        { "AssaultRifle", "Takeout", "WeaponUp" }, { "AssaultRifle", "ToAim", "ToAim" }, { "AssaultRifle", "Fire", "Attack" },
        { "AssaultRifle", "Reload", "WeaponReload" }, { "AssaultRifle", "EmptyReload", "WeaponReload" }, { "AssaultRifle", "Takeback", "WeaponDown" },
        { "Bow", "Takeout", "WeaponUp" }, { "Bow", "ToAim", "ToAim" }, { "Bow", "Fire", "Attack" }, { "Bow", "EmptyReload", "WeaponReload" }, { "Bow", "NoAim", "NoAim" },
        { "Cup", "Takeout", "WeaponUp" }, { "Cup", "Fire", "Attack" }, { "Cup", "Takeback", "WeaponDown" },
        { "Knife", "Takeout", "WeaponUp" }, { "Knife", "Takeback", "WeaponDown" }, { "Knife", "ZAttack", "Attack" }, { "Knife", "FAttack", "Attack" },
        { "Knife", "ChargeRelease", "Attack" }, { "Knife", "ToAim", "ToAim" }, { "Knife", "NoAim", "NoAim" },
    };

    private (Animator Animator, EventTape Tape) SpawnHands()
    {
        var go = world.Spawn(Prefab);
        // Sits on the same object as the animator, where the animation events are delivered.
        var tape = go.AddComponent<EventTape>();
        return (go.GetComponent<Animator>(), tape);
    }

    /// <summary>The weapon type of the weapon model a layer moves (no weapon on the base layer).</summary>
    private static int TypeOfLayer(GameObject hands, Animator animator, int layer)
    {
        if (layer == 0)
            return (int)WeaponType.NoWeapon;
        var name = animator.GetLayerName(layer);
        // Inactive children are included because the weapons start hidden. Single throws on no
        // match or on two, so each layer above the base needs exactly one weapon object bearing
        // the layer's name.
        var weapon = hands.GetComponentsInChildren<Weapon>(true).Single(w => w.gameObject.name == name);
        return (int)weapon.weaponType;
    }

    [Theory]
    [MemberData(nameof(StateEvents))]
    public void Each_state_sends_its_event_with_the_type_of_its_layers_weapon(string layerName, string state, string expected)
    {
        var (animator, tape) = SpawnHands();
        int layer = animator.GetLayerIndex(layerName);
        // An unknown layer name gives a negative index, and the message then names the layer
        // instead of failing later.
        Assert.True(layer >= 0, layerName);
        // Needed for the events to come through: a layer at zero weight sends none.
        animator.SetLayerWeight(layer, 1f);
        // One round to load, so that the reload states have something to do and send their event.
        animator.SetInteger("ReloadCount", 1);
        animator.CrossFade(state, 0f, layer);
        // At 60 frames a second this is 150 frames, time for the state to reach its event.
        world.Run(2.5f);

        int type = TypeOfLayer(animator.gameObject, animator, layer);
        // For the Pistol "Fire" row, an Attack with the pistol's type must be heard, and an Attack
        // with another weapon's type fails the next check. Events with other names, such as a
        // WeaponUp from another layer, are let through.
        Assert.Contains((expected, type), tape.Heard);
        Assert.All(tape.Heard, h => Assert.True(h.Type == type || h.Name != expected, h + " on " + layerName));
        Assert.Empty(world.Problems);
    }

    [Fact]
    public void A_layer_at_zero_weight_sends_nothing()
    {
        var (animator, tape) = SpawnHands();
        int pistol = animator.GetLayerIndex("Pistol");
        // The state is still started, so only the weight can account for the missing Attack.
        animator.SetLayerWeight(pistol, 0f);
        animator.CrossFade("Fire", 0f, pistol);
        world.Run(0.5f);
        Assert.DoesNotContain(tape.Heard, h => h.Name == "Attack");
    }

    [Fact]
    public void Weapon_types_of_the_events_match_the_weapon_models_and_the_knife_is_on_layer_six()
    {
        var go = world.Spawn(Prefab);
        var animator = go.GetComponent<Animator>();
        var controller = animator.runtimeAnimatorController;
        Assert.Equal(6, animator.GetLayerIndex("Knife")); // the knife reads its combo state on layer 6
        for (int layer = 0; layer < controller.layers.Count; layer++)
        {
            // Runs for every layer, so a layer added to the controller also needs a weapon model
            // of the same name.
            int type = TypeOfLayer(go, animator, layer);
            foreach (var s in controller.layers[layer].states)
            {
                // A state without a motion has no events and passes.
                var events = s.motion?.events ?? Array.Empty<AnimationEvent>();
                // PlayAudio is left out because its argument is not held to the weapon type.
                foreach (var e in events.Where(e => e.functionName != "PlayAudio"))
                    Assert.True(e.intParameter == type, controller.layers[layer].name + "." + s.name + " " + e.functionName + " carries " + e.intParameter);

                // Leaving any attack state must end the attack of that layer's weapon only.
                if (events.Any(e => e.functionName == "Attack"))
                {
                    // No ExitAttackState gives null and fails with the message below; two of them
                    // throw here. Its index must equal the layer's weapon type, or leaving the
                    // state would end another weapon's attack.
                    var exit = s.behaviours.OfType<ExitAttackState>().SingleOrDefault();
                    Assert.True(exit != null && exit.index == type, s.name + " on " + controller.layers[layer].name + " has no matching ExitAttackState");
                    Assert.Contains(s.behaviours, b => b is ExitStopAudio);
                }
            }
        }

        // Matched by tag and not by name, so a combo state added to the knife layer needs the tag
        // and a place in this list.
        foreach (var name in new[] { "ZAttack", "FAttack", "ChargeAttak" })
            Assert.Equal("CombeAttack", controller.layers[6].states.Single(s => s.name == name).tag);
        // Compares the full list in order, so adding, renaming or moving a parameter fails until
        // this list follows.
        Assert.Equal(new[] { "Fire", "Reload", "WeaponType", "ReloadCount", "isAim", "Move", "Rotate", "Runing", "MoveV", "MoveH", "RotateV", "RotateH", "MoveSpeed", "KnifeState", "AttackSpeed" },
            animator.parameters.Select(p => p.name));
    }

    [Fact]
    public void Every_layer_has_the_players_states_and_every_gun_its_reloads()
    {
        var animator = world.Spawn(Prefab).GetComponent<Animator>();
        var controller = animator.runtimeAnimatorController;
        // AssKnife is exempt from the shared movement and take-out states.
        foreach (var layer in controller.layers.Where(l => l.name != "AssKnife"))
        {
            var names = layer.states.Select(s => s.name).ToHashSet();
            foreach (var s in new[] { "Takeout", "Takeback", "standardIdle", "Walk", "Run" })
                Assert.True(names.Contains(s), layer.name + " lacks " + s);
            // The bow needs aiming, firing and EmptyReload, but not Reload; that is asked only of
            // the three guns below.
            if (layer.name is "Pistol" or "ShotGun" or "AssaultRifle" or "Bow")
            {
                foreach (var s in new[] { "ToAim", "NoAim", "collimationIdle", "Fire", "EmptyReload" })
                    Assert.True(names.Contains(s), layer.name + " lacks " + s);
            }

            if (layer.name is "Pistol" or "ShotGun" or "AssaultRifle")
                Assert.Contains("Reload", names);
        }
    }

    [Fact]
    public void Fire_from_aim_goes_through_the_shot_and_back_to_aim()
    {
        var (animator, tape) = SpawnHands();
        int shotgun = animator.GetLayerIndex("ShotGun");
        animator.SetLayerWeight(shotgun, 1f);
        // The take-out event names the held weapon; only its layer takes the shot's trigger.
        animator.SetInteger("WeaponType", 4);
        // Set before the cross-fade, so that ToAim settles in collimationIdle. It is a parameter
        // of the whole animator, which is why the pistol layer reaches its aim idle without being
        // cross-faded.
        animator.SetBool("isAim", true);
        animator.CrossFade("ToAim", 0f, shotgun);
        world.Run(0.5f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(shotgun).IsName("collimationIdle"));
        int pistol = animator.GetLayerIndex("Pistol");
        Assert.True(animator.GetCurrentAnimatorStateInfo(pistol).IsName("collimationIdle")); // an idle layer aims too
        animator.SetTrigger("Fire");
        world.Run(1.2f);
        // Exactly one Attack: none would mean that the trigger was not taken, two that the shot
        // repeated.
        Assert.Single(tape.Heard, h => h.Name == "Attack");
        Assert.True(animator.GetCurrentAnimatorStateInfo(shotgun).IsName("collimationIdle"));
        // The pistol layer must still be aiming, since WeaponType names another weapon.
        Assert.True(animator.GetCurrentAnimatorStateInfo(pistol).IsName("collimationIdle"));
    }

    [Fact]
    public void Shell_by_shell_reload_sends_one_event_per_shell_then_stops()
    {
        var (animator, tape) = SpawnHands();
        int shotgun = animator.GetLayerIndex("ShotGun");
        animator.SetLayerWeight(shotgun, 1f);
        animator.SetInteger("ReloadCount", 3);
        animator.CrossFade("Reload", 0f, shotgun);
        // Stops at the third reload event, or after 400 frames (about 6.7 seconds) so that a rig
        // which never sends it fails instead of hanging.
        for (int i = 0; i < 400 && tape.Heard.Count(h => h.Name == "WeaponReload") < 3; i++)
        {
            int before = tape.Heard.Count;
            world.Engine.RunFrame();
            // Plays the weapon's part by lowering the count after each shell: 3 becomes 2, then 1,
            // then 0, at which the loop in the animator should end.
            if (tape.Heard.Count > before)
                animator.SetInteger("ReloadCount", 3 - tape.Heard.Count(h => h.Name == "WeaponReload"));
        }

        // Another 90 frames, in which a fourth event would show up and break the count below.
        world.Run(1.5f);
        Assert.Equal(3, tape.Heard.Count(h => h.Name == "WeaponReload"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(shotgun).IsName("standardIdle"));
    }

    [Fact]
    public void Event_config_lists_the_authored_events_of_each_layer_at_their_frames()
    {
        var go = world.Spawn(Prefab);
        var center = go.GetComponent<PlayerAnimationCenter>();
        var config = center.eventConfig;
        Assert.NotNull(config);
        var controller = go.GetComponent<Animator>().runtimeAnimatorController;
        // One entry per layer, with entry i describing layer i; code may index the config by
        // layer.
        Assert.Equal(controller.layers.Count, config.layerEvents.Length);
        // Throws if two clips share a name, which keeps the lookup below unambiguous.
        var clips = controller.animationClips.ToDictionary(c => c.name);
        for (int i = 0; i < config.layerEvents.Length; i++)
        {
            Assert.Equal(i, config.layerEvents[i].layer);
            foreach (var e in config.layerEvents[i].eventConfigs)
            {
                Assert.True(clips.TryGetValue(e.clip.name, out var clip), e.clip.name + " is not a clip of the hands");
                // The config counts frames at 30 a second while clip events hold seconds, so an
                // event at 0.4 s matches frame 12. The half-frame tolerance absorbs rounding
                // without accepting a neighbouring frame.
                Assert.Contains(clip.events, a => a.functionName == e.eventName.ToString() && Math.Abs(a.time * 30f - e.frameIndex) < 0.5f);
            }
        }

        // Without this, a config whose lists were all empty would pass the loop above.
        Assert.Contains(config.layerEvents[1].eventConfigs, e => e.eventName == EventName.Attack);
        Assert.Empty(world.Problems);
    }

    [Fact]
    public void Weapon_models_carry_their_mounts_and_muzzles()
    {
        var go = world.Spawn(Prefab);
        foreach (var w in go.GetComponentsInChildren<Weapon>(true))
        {
            Assert.False(w.gameObject.activeSelf, w.name + " shows before it is taken out");
            if (w is WeaponPistol or WeaponShotGun or WeaponAssaultRifle)
            {
                Assert.NotNull(w.firePoint);
                Assert.NotNull(w.shellCasePos);
                // Each gun has five part mounts, and each base model must hang directly under its
                // part root, not deeper.
                Assert.Equal(5, w.weaponPartConfigs.Count);
                Assert.All(w.weaponPartConfigs, m => Assert.True(m.baseModel != null && m.partRoot != null && m.baseModel.transform.parent == m.partRoot));
            }
        }

        var knife = go.GetComponentsInChildren<WeaponKnife>(true).Single();
        Assert.Equal(3, knife.norCheckPoint.Count);
        // Both point lists are checked for missing transforms, though only the first has a fixed
        // length.
        Assert.All(knife.norCheckPoint.Concat(knife.invertCheckPoint), c => Assert.NotNull(c.point));
        Assert.NotNull(go.GetComponentsInChildren<WeaponBow>(true).Single().arrowModel);
    }

    /// <summary>Every model a part row names, and the bow's sight.</summary>
    public static TheoryData<string> PartModels()
    {
        var names = new TheoryData<string>();
        var tables = Data.ContentPaths.Sources;
        foreach (var row in tables[typeof(Nightward.Framework.Data.WeaponPartData)].Cast<Nightward.Framework.Data.WeaponPartData>())
        {
            // Paths are separated by "|", so "A|B" gives two cases; a null or empty path gives
            // none.
            foreach (var name in (row.partmodelPath ?? "").Split('|', StringSplitOptions.RemoveEmptyEntries))
                names.Add(name);
        }

        names.Add("Bow_Sight");
        return names;
    }

    [Theory]
    [MemberData(nameof(PartModels))]
    public void Part_models_load_with_their_hook(string name)
    {
        var go = world.Spawn("Weapon/WeaponPart/" + name + ".prefab");
        var hook = go.GetComponent<WeaponPartModel>();
        Assert.NotNull(hook);
        // Inactive children count too, so a part whose mesh starts hidden still passes.
        Assert.NotEmpty(go.GetComponentsInChildren<MeshRenderer>(true));
        // Only a muffler needs a fire point of its own.
        if (hook is WeaponPartMuffler muffler)
            Assert.NotNull(muffler.firePoint);
        Assert.Empty(world.Problems);
    }
}

using Nightward.Engine;
using Nightward.Game.Monsters;
using Nightward.Tests.Framework;
using First = Nightward.Game.Monsters.SecondChapter;
using Second = Nightward.Game.Monsters.RMonster;

namespace Nightward.Tests.Models;

/// <summary>The monster bodies of both generations: what the monster code looks up on them must be there.</summary>
public sealed class MonsterModelTests : IDisposable
{
    private readonly GameHost world = new(new GameParts { FrameSeconds = 1f / 60f });

    public void Dispose() => world.Dispose();

    /// <summary>Every model the spawn records can name (both generations use the same model names).</summary>
    public static readonly TheoryData<string> Models = new() { "Waste", "Waste2", "Waste3", "Nurse", "Lisa", "FireMan" };

    private static readonly string[] AIAnims = Enum.GetNames<AIAnimName>();

    // The first generation's animation names in their enumeration order.
    private enum AIAnimName
    {
        nuhou, Idle1, Walk, qinbao, zhuaji, Stiff1, Stiff2, kneel1, NoAssed, Run, Look, Alert, Idle2, Idle3, Assed, chong1, chong2, chong3,
        Headdead, Bodydead, AssedStay, KilledStay, kneel2Stay, Walk2, kneel3, Killed, Born, Crawl, CrawlUp, CrawlDown, SitIdle, Stand, NoKill,
        Idle4, SitIdle1, GetM1911, GetM1911idle,
    }

    private static string Prefix(string model) => model.Contains("Waste") ? "Waste" : model;

    [Theory]
    [MemberData(nameof(Models))]
    public void First_generation_model_has_every_animation_as_a_base_state_with_its_clip(string model)
    {
        var go = world.Spawn("Agent/Monster/" + model + "/" + model + ".prefab");
        var agent = go.GetComponent<First.MonsterAgent>();
        Assert.NotNull(agent);
        Assert.Equal("Monster", go.tag);
        var animator = agent.animator;
        Assert.Same(go.GetComponent<Animator>(), animator);
        var clips = animator.runtimeAnimatorController.animationClips;
        foreach (var anim in AIAnims)
        {
            // The animation controller plays "Base.{model}@{anim}" and reads the length of the clip of the part after the dot.
            var full = "Base." + Prefix(model) + "@" + anim;
            Assert.True(animator.HasState(0, Animator.StringToHash(full)), full);
            var clip = clips.FirstOrDefault(c => c.name == full.Substring("Base.".Length));
            Assert.True(clip != null && clip.length > 0f && clip.curves.Count > 0, full + " has no moving clip");
        }

        Assert.Empty(world.Problems);
    }

    // The agent's defaults let a claw land anywhere within 5 m over its whole clip, so a player who stepped back
    // during the wind-up was still hit. A strike reaches a short step beyond where its attack starts (the skill
    // rows start claws within 2.2 m and catch grabs within 1.8 m), in the middle of the swing.
    [Theory]
    [MemberData(nameof(Models))]
    public void First_generation_strikes_land_within_a_step_of_the_attack_and_mid_swing(string model)
    {
        var agent = world.Spawn("Agent/Monster/" + model + "/" + model + ".prefab").GetComponent<First.MonsterAgent>();
        Assert.InRange(agent.zhuajiPDDistance, 1.8f, model == "FireMan" ? 3f : 2.4f);
        Assert.InRange(agent.qinbaoPDDistance, 1.8f, 2.4f);
        Assert.InRange(agent.chargePDDistance, 1f, 2f);
        Assert.True(agent.zhuajiPDMin > 0f && agent.zhuajiPDMax < 1f && agent.zhuajiPDMin < agent.zhuajiPDMax);
        Assert.True(agent.qinbaoPDMin > 0f && agent.qinbaoPDMax < 1f && agent.qinbaoPDMin < agent.qinbaoPDMax);
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void First_generation_parts_each_have_a_collider_a_mesh_and_a_gore_to_show(string model)
    {
        var go = world.Spawn("Agent/Monster/" + model + "/" + model + ".prefab");
        var agent = go.GetComponent<First.MonsterAgent>();
        var parts = go.GetComponentsInChildren<First.MonsterPart>(true);
        Assert.Equal(parts.Length, agent.monsterParts.Length);
        Assert.Equal(new[] { PartType.Head, PartType.Body, PartType.Leg, PartType.Arm, PartType.Tumour },
            parts.Select(p => p.partType).Distinct().OrderBy(t => t));
        foreach (var p in parts)
        {
            Assert.True(p.GetComponent<Collider>() != null, p.name + " has no collider");
            if (p is First.TumourPart t)
            {
                Assert.NotNull(t.meshRender);
                Assert.NotNull(t.transform.Find("rouliu_glow"));
                Assert.NotNull(t.transform.Find("rouliu_Exp"));
                continue;
            }

            Assert.True(p.skinnedMeshRenderer != null, p.name + " has no mesh to hide");
            if (p.partType != PartType.Body)
            {
                // Breaking a part hides its mesh and shows the first child of its gore parent.
                Assert.True(p.bloodEffectParent != null && p.bloodEffectParent.childCount > 0, p.name + " has nothing to show when it breaks");
                Assert.False(p.bloodEffectParent.GetChild(0).gameObject.activeSelf);
            }
        }

        Assert.Same(agent.head, parts.OfType<First.HeadPart>().Single().skinnedMeshRenderer);
        Assert.IsType<First.BodyPart>(agent.AssExcutePart);
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void A_broken_part_shows_only_its_gore(string model)
    {
        // Breaking hides the part's mesh object and shows the first child of its gore parent; nothing else of
        // the part may stay drawn (no floating eyes or hands).
        var go = world.Spawn("Agent/Monster/" + model + "/" + model + ".prefab");
        foreach (var p in go.GetComponentsInChildren<First.MonsterPart>(true).Where(p => p.partType is PartType.Head or PartType.Arm or PartType.Leg))
        {
            p.skinnedMeshRenderer.gameObject.SetActive(false);
            p.bloodEffectParent.GetChild(0).gameObject.SetActive(true);
            var drawn = p.GetComponentsInChildren<MeshRenderer>(false)
                .Where(r => r.gameObject.activeInHierarchy && r.GetComponentInParent<First.MonsterPart>() == p).ToList();
            Assert.All(drawn, r => Assert.True(r.transform.IsChildOf(p.bloodEffectParent), model + ": " + r.name + " still shows on the broken " + p.name));
            Assert.NotEmpty(drawn);
        }

        // The second generation only hides the mesh of a dying part.
        var second = world.Spawn("Monster/" + model + "/" + model + ".prefab");
        foreach (var p in second.GetComponentsInChildren<Second.MonsterPart>(true).Where(p => p is not Second.MonsterBody))
        {
            p.skinmesh.gameObject.SetActive(false);
            Assert.DoesNotContain(p.GetComponentsInChildren<MeshRenderer>(false),
                r => r.gameObject.activeInHierarchy && r.GetComponentInParent<Second.MonsterPart>() == p);
        }
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Anchors_place_the_player_behind_for_assassination_and_in_front_for_execution(string model)
    {
        var go = world.Spawn("Agent/Monster/" + model + "/" + model + ".prefab");
        var a = go.GetComponent<First.MonsterAgent>();
        Assert.True(a.anSha.localPosition.Z < -0.5f, "anSha must be behind the monster");
        Assert.True(a.chujue.localPosition.Z > 0.5f, "chujue must be in front of the monster");
        Assert.True(a.killPlayerVector3.Length() > 0.5f);
        foreach (var t in new[] { a.UIShowAss, a.UIShowExcute, a.eyePoint, a.beAssRayPoint, a.beCJRayPoint, a.fightSendPoint, a.attackRayPoint, a.chargeRayPoint })
            Assert.NotNull(t);
        Assert.True(a.UIShowAss.position.Y > 1f && a.eyePoint.position.Y > 0.9f);
        // The eye sits in front of the head's own collider so its sight rays do not start inside it.
        var head = a.monsterParts.OfType<First.HeadPart>().Single().GetComponent<SphereCollider>();
        Assert.True(System.Numerics.Vector3.Distance(a.eyePoint.position, head.transform.position) >= head.radius);
        Assert.NotNull(a.audio);
        Assert.Same(go.GetComponent<BoxCollider>(), a.collider);
        Assert.NotEmpty(a.meshRenderer);
        Assert.All(a.meshRenderer, r => Assert.NotNull(r));
    }

    [Fact]
    public void Fire_boss_carries_both_looks_and_the_music_switch()
    {
        var a = world.Spawn("Agent/Monster/FireMan/FireMan.prefab").GetComponent<First.MonsterAgent>();
        Assert.True(a.fireEffect.activeSelf && a.fireEyeEffect.activeSelf);
        Assert.False(a.fireManFireOff.activeSelf || a.fireSmoke.activeSelf);
        Assert.NotNull(a.bossMeshRender);
        Assert.False(a.fireManBgm.gameObject.activeSelf);
        Assert.NotNull(world.Spawn("Agent/Monster/Nurse/Nurse.prefab").GetComponent<First.MonsterAgent>().cryAudio);
    }

    /// <summary>The mesh name fragment each second-generation part kind picks its mesh by.</summary>
    private static string Fragment(Second.MonsterPart p) => p switch
    {
        Second.MonsterHead => "tou",
        Second.MonsterBody => "shenti",
        Second.MonsterArm => p.dir == Second.MonsterPartDir.Left ? "L_gebo" : "R_gebo",
        _ => p.dir == Second.MonsterPartDir.Left ? "L_tui" : "R_tui",
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void Second_generation_model_has_head_first_parts_and_its_layered_states(string model)
    {
        var go = world.Spawn("Monster/" + model + "/" + model + ".prefab");
        var m = go.GetComponent<Second.Monster>();
        Assert.NotNull(m);
        Assert.IsType<Second.MonsterHead>(m.monsterPart[0]);
        Assert.Equal(6, m.monsterPart.Length);
        foreach (var p in m.monsterPart)
        {
            Assert.Same(m, p.monster);
            Assert.True(p.GetComponent<Collider>() != null, p.name + " has no collider");
            Assert.Contains(Fragment(p), p.skinmesh.gameObject.name);
        }

        Assert.NotNull(m.monsterPart[0].blood);
        Assert.NotNull(m._eye);
        Assert.NotNull(m._ear);
        Assert.NotEmpty(go.GetComponentsInChildren<Second.MonsterSensorPoint>(true));
        Assert.Equal(new[] { "Head", "Foot" }, m._agentAudio.Select(a => a.gameObject.name.Replace("Sound", "")));

        // Moves on layer 0, actions and get-ups on 1, staggers and kneeling on 2, death on 3; each clip has a speed
        // named by its short name. An idle that layer 0 already has comes again on layer 1 as its own "@1" copy, so
        // every clip plays on one layer only.
        var animator = m._animator;
        var prefix = Prefix(model);
        var byLayer = new[] { new[] { "Idle1", "Idle2", "Walk1", "Run1" }, new[] { "Idle1@1", "Idle2@1", "nuhou", "zhuaji", "qinbao", "Look", "kneel3", "Stand", "GetM1911" },
            new[] { "kneel1", "Stiff1", "Stiff2" }, new[] { "Headdead", "Bodydead", "AssedStay", "KilledStay" } };
        var parameters = animator.parameters.Select(p => p.name).ToHashSet();
        for (int layer = 0; layer < byLayer.Length; layer++)
        {
            foreach (var anim in byLayer[layer])
            {
                Assert.True(animator.HasState(layer, Animator.StringToHash(prefix + "@" + anim)), layer + ": " + prefix + "@" + anim);
                Assert.Contains(anim.Split('@')[0], parameters);
            }
        }

        Assert.Equal(Second.Monster.TreeNames, m.behaviorTrees.Select(t => t.name));

        Assert.Empty(world.Problems);
    }

    [Fact]
    public void Nurse_walks_have_their_own_clips_in_the_second_generation()
    {
        var animator = world.Spawn("Monster/Nurse/Nurse.prefab").GetComponent<Animator>();
        foreach (var anim in new[] { "WalkCry1", "WalkCry2", "WalkFight1", "WalkFight2", "Run2" })
            Assert.True(animator.HasState(0, Animator.StringToHash("Nurse@" + anim)), anim);
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Every_clip_of_a_monster_plays_through_without_faults(string model)
    {
        var animator = world.Spawn("Agent/Monster/" + model + "/" + model + ".prefab").GetComponent<Animator>();
        animator.enabled = true;
        foreach (var clip in animator.runtimeAnimatorController.animationClips)
        {
            animator.Play(clip.name, 0, 0f);
            world.Run(0.1f);
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(clip.name), clip.name);
        }

        Assert.Empty(world.Problems);
    }

    [Fact]
    public void Gallery_scene_shows_every_model_and_the_hands_in_front_of_its_camera()
    {
        SceneManager.LoadScene("ModelGallery", LoadSceneMode.Single);
        world.Run(3f);
        Assert.Empty(world.Problems);
        var agents = EngineObject.FindObjectsOfType<First.MonsterAgent>();
        Assert.Equal(new[] { "FireMan", "Lisa", "Nurse", "Waste", "Waste2", "Waste3" }, agents.Select(a => a.gameObject.name).OrderBy(n => n, StringComparer.Ordinal));
        var hands = Camera.main.GetComponentInChildren<Animator>();
        Assert.Equal(1f, hands.GetLayerWeight(hands.GetLayerIndex("Pistol")));
        Assert.True(hands.GetComponentsInChildren<Nightward.Game.Weapons.WeaponPistol>(true).Single().gameObject.activeSelf);
    }
}

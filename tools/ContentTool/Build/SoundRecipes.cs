namespace Nightward.ContentBuild;

/// <summary>
/// The recipes of the generated sounds, by family: interface, player, weapons and hits, props and doors, monster
/// steps and voices, ambience and music. A family helper keeps the sounds of one kind alike while each name gets
/// its own pitch, length and seed.
/// </summary>
public static class SoundRecipes
{
    private const SynthWave Sine = SynthWave.Sine, Square = SynthWave.Square, Saw = SynthWave.Saw, Noise = SynthWave.Noise;

    private static SynthLayer L(SynthWave w, float from, float to, float start, float length, float attack, float decay, float gain, float lowPass = 0, float tremolo = 0)
        => new(w, from, to, start, length, attack, decay, gain, lowPass, tremolo);

    private static SynthSound S(string name, int seed, params SynthLayer[] layers) => new(name, seed, layers);

    // A footstep: a soft heel thump under a short scuff; softer and duller when crouched.
    private static SynthSound Step(string name, int seed, float pitch, float weight, float at = 0) => S(name, seed,
        L(Sine, 110 * pitch, 50 * pitch, at, 0.16f, 0.002f, 0.04f * weight, 0.7f * weight),
        L(Noise, 0, 0, at, 0.09f, 0.002f, 0.025f, 0.35f * weight, 1800 * pitch));

    // A heavy creature step: deeper thump with a wet slap.
    private static SynthSound Stomp(string name, int seed, float pitch, float weight) => S(name, seed,
        L(Sine, 80 * pitch, 32 * pitch, 0, 0.3f, 0.003f, 0.08f * weight, 0.9f),
        L(Noise, 0, 0, 0, 0.14f, 0.001f, 0.04f, 0.45f * weight, 900 * pitch));

    // A gunshot: a crack of bright noise, a body of low noise and a falling thump; the tail sets the room.
    private static SynthSound Shot(string name, int seed, float body, float tail, float crack) => S(name, seed,
        L(Noise, 0, 0, 0, 0.05f, 0.0005f, 0.012f, crack, 9000),
        L(Noise, 0, 0, 0, tail, 0.001f, tail / 5, 0.8f, 2200 * body),
        L(Sine, 160 * body, 40, 0, 0.25f, 0.001f, 0.06f, 0.9f));

    // A metallic click at a time, for reloads, catches and switches.
    private static SynthLayer[] Click(float at, float pitch, float gain = 0.6f) => new[]
    {
        L(Noise, 0, 0, at, 0.025f, 0.0005f, 0.005f, gain, 7000),
        L(Sine, 2400 * pitch, 1900 * pitch, at, 0.06f, 0.0005f, 0.012f, gain * 0.6f),
    };

    private static SynthSound Clicks(string name, int seed, float pitch, params float[] times) =>
        S(name, seed, times.SelectMany((t, i) => Click(t, pitch * (1 + 0.08f * (i % 2)))).ToArray());

    // A door: a creak gliding over the hinge, a latch click and, for a close, a thud.
    private static SynthSound Door(string name, int seed, float creakFrom, float creakTo, float length, bool thud) => S(name, seed,
        new[]
        {
            L(Saw, creakFrom, creakTo, 0.05f, length, 0.08f, 0, 0.22f, 1400, 11),
            L(Saw, creakFrom * 1.51f, creakTo * 1.49f, 0.05f, length * 0.8f, 0.1f, 0, 0.08f, 2000, 7),
        }.Concat(Click(0, 0.7f, 0.5f)).Concat(thud
            ? new[] { L(Sine, 90, 40, length, 0.35f, 0.002f, 0.09f, 0.9f), L(Noise, 0, 0, length, 0.12f, 0.001f, 0.03f, 0.5f, 1200) }
            : Array.Empty<SynthLayer>()).ToArray());

    // A voice of the dead: a buzzing low saw, filtered and trembling; the glide gives it its mood.
    private static SynthSound Growl(string name, int seed, float from, float to, float length, float tremolo, float gain = 0.6f) => S(name, seed,
        L(Saw, from, to, 0, length, length * 0.2f, 0, gain, 700, tremolo),
        L(Saw, from * 1.02f, to * 0.98f, 0, length, length * 0.25f, 0, gain * 0.6f, 500, tremolo * 0.7f),
        L(Noise, 0, 0, 0, length, length * 0.3f, 0, gain * 0.35f, 1100, tremolo));

    // A hit on a surface: a ringing partial for metal, a dull knock for wood and stone, a wet thump for flesh.
    private static SynthSound Hit(string name, int seed, float ring, float knock, float wet) => S(name, seed,
        L(Sine, 2100, 2050, 0, 0.5f, 0.0005f, 0.12f, 0.5f * ring),
        L(Sine, 3350, 3300, 0, 0.4f, 0.0005f, 0.08f, 0.3f * ring),
        L(Noise, 0, 0, 0, 0.08f, 0.0005f, 0.015f, 0.6f * knock, 3000),
        L(Sine, 220, 120, 0, 0.12f, 0.001f, 0.03f, 0.5f * knock),
        L(Noise, 0, 0, 0, 0.18f, 0.002f, 0.05f, 0.7f * wet, 600),
        L(Sine, 140, 60, 0, 0.2f, 0.002f, 0.05f, 0.6f * wet));

    // A rising run of bell notes, for success chimes.
    private static SynthSound Chime(string name, int seed, float gap, params float[] notes) => S(name, seed,
        notes.SelectMany((f, i) => new[]
        {
            L(Sine, f, f, i * gap, 0.45f, 0.003f, 0.14f, 0.4f),
            L(Sine, f * 2, f * 2, i * gap, 0.3f, 0.002f, 0.05f, 0.1f),
        }).ToArray());

    // A loop of the room: layers at constant level that fade only at the very end.
    private static SynthSound Loop(string name, int seed, params SynthLayer[] layers) => S(name, seed, layers);

    // A slow melody over a drone, for music: notes are (start, length, Hz).
    private static SynthSound Music(string name, int seed, float length, float drone, float pulse, params (float At, float Length, float Hz)[] notes) => S(name, seed,
        new[]
        {
            L(Sine, drone, drone, 0, length, 1.5f, 0, 0.3f, 0, pulse),
            L(Sine, drone * 1.007f, drone * 1.007f, 0, length, 2f, 0, 0.22f),
            L(Saw, drone * 1.5f, drone * 1.5f, 0, length, 2.5f, 0, 0.08f, 420, pulse * 2),
            L(Noise, 0, 0, 0, length, 3f, 0, 0.04f, 300),
        }.Concat(notes.Select(n => L(Sine, n.Hz, n.Hz, n.At, n.Length, 0.05f, n.Length * 0.5f, 0.18f))).ToArray());

    public static readonly IReadOnlyList<SynthSound> All = new[]
    {
        // Interface.
        // The common UI click: a dry tick over a short high blip.
        S("tongyongButton", 11,
            L(Noise, 0, 0, 0, 0.02f, 0.001f, 0.004f, 0.35f, 6000),
            L(Sine, 1800, 1200, 0, 0.06f, 0.001f, 0.015f, 0.5f)),
        // Purchase confirmation: two rising bell notes.
        S("purchase_cg", 12,
            L(Sine, 880, 880, 0, 0.35f, 0.004f, 0.12f, 0.45f),
            L(Sine, 1320, 1320, 0.09f, 0.45f, 0.004f, 0.16f, 0.4f),
            L(Sine, 2640, 2640, 0.09f, 0.3f, 0.002f, 0.05f, 0.12f)),
        Chime("shengji_cg", 40, 0.08f, 523, 659, 784, 1047),
        Chime("mima_right", 41, 0.1f, 880, 1175),
        // Wrong code: a low double buzz.
        S("mima_wrong", 42,
            L(Square, 180, 170, 0, 0.16f, 0.005f, 0, 0.25f, 1200),
            L(Square, 180, 165, 0.2f, 0.22f, 0.005f, 0, 0.25f, 1200)),
        Clicks("zidan_cg", 43, 0.9f, 0, 0.07f, 0.14f),
        // Equip screen: a pop-up whoosh, a part taken off, a part swapped, a part fitted.
        S("zhuangpei_tanchu", 44, L(Noise, 0, 0, 0, 0.25f, 0.12f, 0.05f, 0.4f, 3500), L(Sine, 300, 600, 0, 0.2f, 0.05f, 0.06f, 0.2f)),
        Clicks("zhuangpei_xiexia", 45, 0.7f, 0, 0.12f),
        Clicks("zhuangpei_tiaohuan", 46, 0.85f, 0, 0.09f, 0.2f),
        S("zhuangpei_zhuangbei", 47, Click(0, 1.1f).Concat(new[] { L(Sine, 160, 90, 0.04f, 0.2f, 0.002f, 0.05f, 0.6f) }).ToArray()),
        // Bag: a zip for opening, a rustle and a soft drop for putting in.
        S("openbeibao", 48, L(Noise, 0, 0, 0, 0.35f, 0.02f, 0, 0.4f, 5000, 28), L(Saw, 400, 900, 0, 0.35f, 0.02f, 0, 0.06f, 2500)),
        S("putbeibao", 49, L(Noise, 0, 0, 0, 0.22f, 0.03f, 0.06f, 0.35f, 2500, 18), L(Sine, 130, 70, 0.15f, 0.2f, 0.002f, 0.05f, 0.6f)),
        // A pill: a rattle of the box and a swallow.
        S("usepill", 50, Click(0, 1.4f, 0.3f).Concat(Click(0.05f, 1.6f, 0.3f)).Concat(Click(0.1f, 1.5f, 0.3f))
            .Append(L(Sine, 300, 120, 0.35f, 0.25f, 0.03f, 0.06f, 0.4f)).ToArray()),
        // The wheel of weapons: a quick rising whoosh.
        S("skill_zhandou5", 51, L(Noise, 0, 0, 0, 0.3f, 0.15f, 0.06f, 0.45f, 4500), L(Sine, 250, 500, 0, 0.25f, 0.1f, 0.08f, 0.15f)),

        // Player.
        S("tired", 13,
            L(Noise, 0, 0, 0, 0.7f, 0.25f, 0.2f, 0.5f, 900),
            L(Noise, 0, 0, 0.75f, 0.6f, 0.2f, 0.18f, 0.4f, 700)),
        S("hurted", 14,
            L(Sine, 140, 45, 0, 0.3f, 0.002f, 0.08f, 0.9f),
            L(Noise, 0, 0, 0, 0.08f, 0.001f, 0.02f, 0.4f, 1500)),
        S("hurted2", 15,
            L(Sine, 110, 40, 0, 0.35f, 0.002f, 0.1f, 0.9f),
            L(Noise, 0, 0, 0, 0.1f, 0.001f, 0.03f, 0.45f, 1200)),
        S("hurted3", 16,
            L(Sine, 90, 35, 0, 0.45f, 0.003f, 0.14f, 1f),
            L(Noise, 0, 0, 0, 0.14f, 0.001f, 0.04f, 0.5f, 900)),
        Step("walk1", 60, 1f, 1f),
        Step("walk2", 61, 0.92f, 1f),
        Step("squatWalk1", 62, 0.8f, 0.55f),
        Step("squatWalk2", 63, 0.75f, 0.55f),
        // Crouching and standing up: cloth rustle with a knee creak or a push.
        S("squat", 64, L(Noise, 0, 0, 0, 0.3f, 0.05f, 0.08f, 0.35f, 1600), L(Sine, 120, 80, 0.15f, 0.15f, 0.002f, 0.04f, 0.5f)),
        S("stand", 65, L(Noise, 0, 0, 0, 0.3f, 0.08f, 0.08f, 0.35f, 2000), L(Sine, 80, 120, 0, 0.2f, 0.05f, 0.05f, 0.3f)),
        // Passage: a rising filtered whoosh over a low drone.
        S("chuansong", 17,
            L(Noise, 0, 0, 0, 1.6f, 0.8f, 0, 0.35f, 2500, 3),
            L(Saw, 55, 110, 0, 1.6f, 0.5f, 0, 0.2f, 600)),

        // Weapons: shots, dry clicks, aim, reloads, the knife, the bow and the cup.
        Shot("pistol_fire", 70, 1f, 0.35f, 0.9f),
        Shot("shotgun_fire", 71, 0.7f, 0.6f, 1f),
        Shot("rifle_fire", 72, 0.9f, 0.3f, 0.8f),
        S("rifle_fire_muffled", 73, L(Noise, 0, 0, 0, 0.12f, 0.001f, 0.03f, 0.6f, 1400), L(Sine, 140, 60, 0, 0.12f, 0.001f, 0.03f, 0.5f)),
        Clicks("empty_fire", 74, 1.2f, 0),
        S("aim_in", 75, L(Noise, 0, 0, 0, 0.12f, 0.04f, 0.03f, 0.25f, 2500), L(Sine, 200, 140, 0.05f, 0.08f, 0.002f, 0.02f, 0.2f)),
        S("aim_out", 76, L(Noise, 0, 0, 0, 0.12f, 0.04f, 0.03f, 0.2f, 2000)),
        Clicks("pistol_reload", 77, 1f, 0, 0.45f, 0.6f),
        Clicks("pistol_reload_empty", 78, 1f, 0, 0.45f, 0.6f, 0.95f),
        Clicks("shotgun_reload", 79, 0.75f, 0, 0.08f),
        S("shotgun_pump", 80, Click(0, 0.6f).Concat(Click(0.18f, 0.55f)).Append(L(Noise, 0, 0, 0.02f, 0.18f, 0.02f, 0, 0.2f, 1800)).ToArray()),
        Clicks("rifle_reload", 81, 0.9f, 0, 0.5f, 0.75f),
        Clicks("rifle_reload_empty", 82, 0.9f, 0, 0.5f, 0.75f, 1.05f, 1.2f),
        S("shell_fall", 83, L(Sine, 4200, 4100, 0, 0.2f, 0.0005f, 0.04f, 0.3f), L(Sine, 5600, 5500, 0.07f, 0.15f, 0.0005f, 0.03f, 0.2f)),
        S("knife_swing", 84, L(Noise, 0, 0, 0, 0.22f, 0.06f, 0.04f, 0.5f, 4000), L(Noise, 0, 0, 0, 0.22f, 0.08f, 0.05f, 0.3f, 1200)),
        S("knife_hit", 85, L(Noise, 0, 0, 0, 0.15f, 0.002f, 0.04f, 0.7f, 800), L(Sine, 180, 80, 0, 0.15f, 0.002f, 0.04f, 0.6f)),
        S("bow_draw", 86, L(Saw, 90, 140, 0, 0.6f, 0.3f, 0, 0.12f, 900, 9), L(Noise, 0, 0, 0, 0.6f, 0.3f, 0, 0.1f, 1500)),
        S("bow_fire", 87, L(Sine, 130, 90, 0, 0.25f, 0.001f, 0.08f, 0.7f), L(Noise, 0, 0, 0, 0.3f, 0.005f, 0.08f, 0.35f, 3000)),
        S("cup_throw", 88, L(Noise, 0, 0, 0, 0.3f, 0.1f, 0.07f, 0.35f, 2500)),
        S("cup_break", 89, L(Noise, 0, 0, 0, 0.4f, 0.0005f, 0.09f, 0.7f, 9000), L(Sine, 3100, 3000, 0, 0.3f, 0.001f, 0.05f, 0.25f), L(Sine, 4700, 4600, 0.02f, 0.25f, 0.001f, 0.04f, 0.2f)),
        // Bullet hits by surface: metal rings, walls and wood knock, flesh thumps.
        Hit("zidan_jinshu", 90, 1f, 0.5f, 0),
        Hit("zidan_qiang", 91, 0, 1f, 0.2f),
        Hit("zidan_routi", 92, 0, 0.2f, 1f),

        // Doors, valves, devices.
        Door("opendoor1", 100, 220, 160, 0.7f, false),
        Door("opendoor2", 101, 180, 120, 0.9f, false),
        Door("opendoor3", 102, 260, 200, 0.5f, false),
        Door("opendoor4", 103, 150, 100, 1.1f, false),
        Door("opendoor5", 104, 300, 170, 0.6f, false),
        Door("closedoor1", 105, 170, 230, 0.5f, true),
        Door("closedoor2", 106, 140, 190, 0.6f, true),
        // A sliding close: a rolling rumble and a bump.
        S("closedoor3", 107, L(Noise, 0, 0, 0, 0.6f, 0.1f, 0, 0.3f, 700, 6), L(Sine, 100, 60, 0.6f, 0.25f, 0.002f, 0.07f, 0.8f)),
        S("closedoor4", 108, L(Sine, 70, 35, 0, 0.5f, 0.002f, 0.14f, 1f), L(Noise, 0, 0, 0, 0.2f, 0.001f, 0.05f, 0.6f, 900)),
        // A locked door rattles.
        S("door_locked", 109, Click(0, 0.5f).Concat(Click(0.12f, 0.45f)).Concat(Click(0.24f, 0.5f)).ToArray()),
        // A valve wheel: metal squeal and a thunk.
        S("famen", 110, L(Saw, 500, 650, 0, 0.8f, 0.1f, 0, 0.15f, 2500, 13), L(Sine, 120, 70, 0.8f, 0.3f, 0.002f, 0.08f, 0.7f)),
        // A wall panel sliding in the corridor.
        S("zoulangyidong", 111, L(Noise, 0, 0, 0, 0.5f, 0.1f, 0, 0.4f, 600, 5), L(Sine, 55, 45, 0, 0.5f, 0.1f, 0, 0.4f)),
        // A phone buzzing on a table: bursts of a low square.
        S("phone_zhendong", 112,
            L(Square, 150, 150, 0, 0.4f, 0.01f, 0, 0.2f, 600, 30),
            L(Square, 150, 150, 0.8f, 0.4f, 0.01f, 0, 0.2f, 600, 30)),

        // Ordinary monster steps and voices.
        Stomp("waste_walk1", 120, 1f, 0.8f),
        Stomp("waste_walk2", 121, 0.92f, 0.8f),
        Stomp("waste_walk3", 122, 1.05f, 0.75f),
        Stomp("waste_walk4", 123, 0.88f, 0.75f),
        Growl("waste_idle", 124, 70, 62, 1.8f, 4),
        Growl("waste_nuhou", 125, 80, 150, 1.4f, 9, 0.8f),
        Growl("waste_zhuaji", 126, 120, 70, 0.5f, 16, 0.8f),
        Growl("waste_qinbao", 127, 100, 55, 0.9f, 12, 0.8f),
        Growl("waste_hurt", 128, 140, 90, 0.35f, 20, 0.8f),
        Growl("waste_dead", 129, 110, 40, 1.5f, 6, 0.7f),
        Growl("waste_idle1", 190, 72, 60, 1.9f, 4, 0.55f),
        Growl("waste_idle2", 191, 66, 58, 2.2f, 3, 0.5f),
        Growl("waste_idle3", 192, 80, 64, 1.5f, 5, 0.55f),
        // Nurse: lighter, higher steps and a sobbing voice.
        Step("hushi_walk1", 130, 1.3f, 0.8f),
        Step("hushi_walk2", 131, 1.25f, 0.8f),
        Step("hushi_walk3", 132, 1.35f, 0.75f),
        Step("hushi_walk4", 133, 1.2f, 0.75f),
        Step("hushi_run1", 134, 1.3f, 1f),
        Step("hushi_run2", 135, 1.25f, 1f),
        Step("hushi_run3", 136, 1.35f, 0.95f),
        Step("hushi_run4", 137, 1.2f, 0.95f),
        Growl("hushi_idle1", 138, 260, 230, 2.4f, 5, 0.35f),
        Growl("hushi_idle2", 139, 300, 240, 1.6f, 7, 0.4f),
        Growl("hushi_nuhou", 140, 250, 480, 1.2f, 11, 0.7f),
        Growl("hushi_dead", 193, 280, 120, 1.8f, 6, 0.6f),
        Growl("hushi_qinbao", 141, 340, 200, 0.9f, 14, 0.7f),
        Growl("hushi_zhuaji", 142, 380, 260, 0.45f, 18, 0.7f),
        // Fire man: heavy, slow steps; a roar at birth.
        Stomp("BOSS_walk1", 150, 0.7f, 1f),
        Stomp("BOSS_walk2", 151, 0.65f, 1f),
        Stomp("BOSS_walk3", 152, 0.72f, 0.95f),
        Stomp("BOSS_walk4", 153, 0.62f, 0.95f),
        Stomp("BOSS_run1", 154, 0.75f, 1.1f),
        Stomp("BOSS_run2", 155, 0.7f, 1.1f),
        Stomp("BOSS_run3", 156, 0.77f, 1.05f),
        Stomp("BOSS_run4", 157, 0.67f, 1.05f),
        Growl("BOSS_born", 158, 45, 95, 2.5f, 5, 0.9f),
        Growl("BOSS_nuhou", 159, 55, 110, 1.6f, 8, 0.9f),
        Growl("BOSS_zhuaji", 160, 90, 50, 0.6f, 14, 0.9f),
        Growl("BOSS_dead", 161, 70, 30, 2.8f, 4, 0.9f),
        // The charge hitting a wall: a heavy body slam.
        S("BOSS_zhuangqiang", 162, L(Sine, 80, 35, 0, 0.6f, 0.002f, 0.2f, 1f), L(Noise, 0, 0, 0, 0.4f, 0.001f, 0.12f, 0.7f, 1200)),
        // A knee hitting the floor.
        S("ding", 163, L(Sine, 140, 70, 0, 0.3f, 0.002f, 0.09f, 0.9f), L(Noise, 0, 0, 0, 0.12f, 0.001f, 0.03f, 0.5f, 1500)),
        // The crawling girl: small quick steps.
        Step("lisa_walk1", 165, 1.6f, 0.5f),
        Step("lisa_walk2", 166, 1.5f, 0.5f),
        Growl("lisa_nuhou", 167, 420, 700, 1.1f, 12, 0.6f),
        Growl("lisa_zhuaji", 168, 500, 300, 0.5f, 18, 0.6f),
        Growl("lisa_dead", 169, 450, 180, 1.6f, 8, 0.6f),

        // Ambience loops and fire.
        Loop("steam", 170, L(Noise, 0, 0, 0, 4f, 0.3f, 0, 0.35f, 7000, 0.7f)),
        Loop("sashuiqi", 171, L(Noise, 0, 0, 0, 4f, 0.2f, 0, 0.4f, 4000, 6), L(Noise, 0, 0, 0, 4f, 0.2f, 0, 0.2f, 900)),
        Loop("shuilongtou", 172, L(Noise, 0, 0, 0, 4f, 0.2f, 0, 0.35f, 1600, 2.5f), L(Sine, 900, 700, 0.5f, 0.05f, 0.001f, 0.01f, 0.2f), L(Sine, 850, 650, 2.1f, 0.05f, 0.001f, 0.01f, 0.2f)),
        Loop("huo", 173, new[] { L(Noise, 0, 0, 0, 4f, 0.3f, 0, 0.35f, 700, 1.3f) }
            .Concat(new[] { 0.3f, 0.9f, 1.4f, 2.2f, 2.6f, 3.3f }.SelectMany(t => Click(t, 0.4f, 0.25f))).ToArray()),
        Loop("dianhu", 174, L(Square, 100, 100, 0, 4f, 0.1f, 0, 0.12f, 900), L(Noise, 0, 0, 0, 4f, 0.1f, 0, 0.1f, 5000, 17)),
        // A music box: a slow tinkling tune.
        S("yinyuehe", 175, new[] { 1319f, 1175f, 1047f, 988f, 1047f, 1175f, 1319f, 1568f, 1319f, 1047f }
            .SelectMany((f, i) => new[] { L(Sine, f, f, i * 0.4f, 0.9f, 0.002f, 0.35f, 0.3f), L(Sine, f * 3, f * 3, i * 0.4f, 0.3f, 0.001f, 0.06f, 0.05f) }).ToArray()),
        Loop("amb_ward", 176, L(Sine, 60, 60, 0, 8f, 2f, 0, 0.12f, 0, 0.2f), L(Noise, 0, 0, 0, 8f, 3f, 0, 0.1f, 400, 0.1f)),
        Loop("amb_boiler", 177, L(Sine, 45, 45, 0, 8f, 1.5f, 0, 0.25f, 0, 1.5f), L(Noise, 0, 0, 0, 8f, 2f, 0, 0.15f, 300, 0.7f)),
        // Rain on the windows: a steady hiss with a faster patter over it.
        Loop("amb_rain", 178, L(Noise, 0, 0, 0, 6f, 1f, 0, 0.3f, 5000, 0.3f), L(Noise, 0, 0, 0, 6f, 1f, 0, 0.12f, 1200, 9)),

        // Music.
        // Menu music loop: a dark, slowly beating drone.
        S("bgm_menu", 18,
            L(Sine, 55, 55, 0, 8f, 1.5f, 0, 0.35f, 0, 0.125f),
            L(Sine, 55.4f, 55.4f, 0, 8f, 1.5f, 0, 0.3f),
            L(Saw, 82.5f, 82.5f, 0, 8f, 2.5f, 0, 0.12f, 400, 0.25f),
            L(Noise, 0, 0, 0, 8f, 3f, 0, 0.05f, 300)),
        // Battle music loop: a tenser, higher drone with a pulse.
        S("bgm_battle", 19,
            L(Saw, 73.4f, 73.4f, 0, 8f, 0.5f, 0, 0.2f, 700, 2),
            L(Sine, 110, 110, 0, 8f, 0.5f, 0, 0.25f, 0, 0.5f),
            L(Sine, 116.5f, 116.5f, 0, 8f, 1f, 0, 0.15f)),
        // The first night: a lonely falling figure over a low drone.
        Music("BGM1", 180, 12f, 49f, 0.1f, (1, 1.5f, 392), (3, 1.5f, 349), (5, 2f, 311), (8, 3f, 294)),
        // The lesson's calm: a warmer drone with sparse high notes.
        Music("BGM6", 181, 12f, 65.4f, 0.08f, (2, 2, 523), (5, 2, 587), (8, 3, 494)),
        // The fire man: a fast pulse and a rising figure.
        S("bossbattle", 182, new[]
        {
            L(Saw, 55, 55, 0, 8f, 0.2f, 0, 0.25f, 800, 4),
            L(Square, 110, 110, 0, 8f, 0.2f, 0, 0.08f, 600, 4),
            L(Sine, 58.3f, 58.3f, 0, 8f, 0.5f, 0, 0.2f),
        }.Concat(new[] { 0f, 2, 4, 6 }.SelectMany(t => new[] { L(Sine, 220, 330, t, 1.5f, 0.05f, 0.6f, 0.15f), L(Sine, 70, 40, t + 1, 0.3f, 0.002f, 0.08f, 0.6f) })).ToArray()),
    };
}

/// <summary>Sound names the game plays by name; each must have a sound table row.</summary>
public static class SoundNames
{
    public static readonly IReadOnlyList<string> Played = new[]
    {
        "tongyongButton", "purchase_cg", "shengji_cg", "mima_right", "mima_wrong", "zidan_cg", "zhuangpei_tanchu",
        "zhuangpei_xiexia", "zhuangpei_tiaohuan", "zhuangpei_zhuangbei", "openbeibao", "putbeibao", "usepill",
        "skill_zhandou5", "tired", "hurted", "hurted2", "hurted3", "chuansong",
        "zidan_jinshu", "zidan_qiang", "zidan_routi",
        "opendoor1", "opendoor2", "opendoor3", "opendoor4", "opendoor5", "closedoor1", "closedoor2", "closedoor3", "closedoor4",
        "famen", "zoulangyidong", "phone_zhendong", "steam", "sashuiqi", "shuilongtou", "huo", "dianhu", "yinyuehe",
        "waste_walk1", "waste_walk2", "waste_walk3", "waste_walk4",
        "hushi_walk1", "hushi_walk2", "hushi_walk3", "hushi_walk4", "hushi_run1", "hushi_run2", "hushi_run3", "hushi_run4",
        "hushi_idle1", "hushi_idle2", "hushi_nuhou", "hushi_qinbao", "hushi_zhuaji",
        "BOSS_walk1", "BOSS_walk2", "BOSS_walk3", "BOSS_walk4", "BOSS_run1", "BOSS_run2", "BOSS_run3", "BOSS_run4", "BOSS_born",
        "lisa_walk1", "lisa_walk2",
        "waste_idle1", "waste_idle2", "waste_idle3", "ding", "BOSS_zhuangqiang", "BGM1", "BGM6", "bossbattle",
    };
}

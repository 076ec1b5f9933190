using Nightward.Tests.Framework;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Game.Level;
using Nightward.Game.Monsters.SecondChapter;
using Nightward.LevelBuilder;

namespace Nightward.Tests.Level;

/// <summary>
/// What the shipped level scenes add besides props, loaded as the game loads them: the rain by the windows that
/// look outside, the pulsing glow on what a route needs, and the washroom's dead patient that stands there from
/// the first sight of the sinks' corner.
/// </summary>
public sealed class LevelAmbienceTests : IDisposable
{
    private readonly GameHost world = new(GameParts.RealLevel);

    public void Dispose() => world.Dispose();

    private static T[] All<T>(Scene scene) where T : Component =>
        scene.GetRootGameObjects().SelectMany(g => g.GetComponentsInChildren<T>(true)).ToArray();

    private static GameObject Find(Scene scene, string path)
    {
        string[] parts = path.Split('/');
        Transform t = scene.GetRootGameObjects().First(g => g.name == parts[0]).transform;
        foreach (string p in parts.Skip(1))
            t = t.Find(p);
        return t.gameObject;
    }

    private Camera Eye(Vector3 at, Vector3 towards)
    {
        var camera = new GameObject("Eye") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.farClipPlane = 60f;
        camera.transform.position = at;
        camera.transform.LookAt(towards);
        return camera;
    }

    [Theory]
    [InlineData("C2Easy", new string[0])]
    [InlineData("C2Easy1", new[] { "Ward 1", "Ward 2", "Ward 3" })]
    [InlineData("C2Easy2", new[] { "Doctors' Office" })]
    [InlineData("C2Easy3", new string[0])]
    public void The_rain_plays_by_the_outside_windows_and_follows_the_music_settings(string sceneName, string[] rooms)
    {
        AudioPlay.SetMusicVolume(0.8f);
        AudioPlay.SetMute(false);
        var scene = world.LoadScene(sceneName);
        world.Engine.RunFrame();
        var rain = All<RainMusic>(scene).Where(r => r.name == Ambience.RainName).ToArray();
        Assert.Equal(rooms.OrderBy(r => r), rain.Select(r => r.transform.parent.name).OrderBy(r => r));
        foreach (var r in rain)
        {
            Assert.NotNull(r.audioSource);
            Assert.NotNull(r.audioSource.clip);
            Assert.True(r.audioSource.loop);
            Assert.True(r.audioSource.isPlaying, r.transform.parent.name + "'s rain is silent");
            Assert.Equal(0.8f, r.audioSource.volume);
            // Inside its room, by the wall that has the windows.
            var room = WingLayout.RoomNamed(r.transform.parent.name);
            Assert.Same(room, WingLayout.RoomOf(r.transform.position));
        }

        AudioPlay.SetMusicVolume(0.25f);
        AudioPlay.SetMute(true);
        Assert.All(rain, r => Assert.Equal(0.25f, r.audioSource.volume));
        Assert.All(rain, r => Assert.True(r.audioSource.mute));
        AudioPlay.SetMute(false);
        Assert.All(rain, r => Assert.False(r.audioSource.mute));
    }

    [Fact]
    public void The_route_props_glow_with_a_pulse_while_they_are_seen()
    {
        var scenes = WingLayout.Scenes.Select(world.LoadScene).ToArray();
        var glows = scenes.SelectMany(All<BilingBiling>).Where(g => g.isProps).ToArray();
        // The glow sits on its prop; a prop still hidden (the card in the toilet) is found from its object.
        var uids = glows.Select(g => g.transform.parent.GetComponent<PropsBase>().key).OrderBy(u => u).ToArray();
        Assert.Equal(Ambience.Highlighted.OrderBy(u => u), uids);
        // The two keys of the ward wing door are among them, and every area's map, whichever scene holds it.
        Assert.Contains(106, uids);
        Assert.Contains(112, uids);
        var maps = scenes.SelectMany(All<PropsBase>).Where(p => p.name.Contains("Map ")).Select(p => p.key).OrderBy(u => u).ToArray();
        Assert.Equal(new[] { 101, 202, 313 }, maps);
        Assert.All(maps, m => Assert.Contains(m, uids));

        var valve = glows.Single(g => g.transform.parent.GetComponent<PropsBase>().key == 403);
        Assert.Equal("_Alpha", valve.field);
        Assert.Same(valve.GetComponent<MeshRenderer>(), valve.render);

        // No battle runs here, so no prop can be used: the props framework's answer is the test's.
        bool usable = true;
        BilingBiling.CanInteract = _ => usable;
        // Unseen it keeps its value; seen, it rises to the top at half a period and falls back.
        float Alpha() => valve.render.material.GetFloat("_Alpha");
        float before = Alpha();
        valve.Pulse(valve.biliTime / 2);
        Assert.Equal(before, Alpha());
        Eye(new Vector3(61.5f, 1.4f, -7.2f), valve.transform.position);
        world.Engine.RunFrame();
        world.Engine.RunFrame();
        Assert.True(valve.inCamera, "the valve's glow is not seen from in front of it");
        valve.Pulse(valve.biliTime / 2);
        Assert.Equal(valve.maxValue, Alpha(), 3);
        valve.Pulse(0);
        Assert.Equal(valve.minValue, Alpha(), 3);
        valve.Pulse(valve.biliTime / 4);
        Assert.InRange(Alpha(), valve.minValue + 0.05f, valve.maxValue - 0.05f);
        // Turned, it goes out instead of keeping the glow of its last pulse.
        usable = false;
        valve.Pulse(0);
        Assert.False(valve.render.enabled);
        usable = true;
        valve.Pulse(0);
        Assert.True(valve.render.enabled);
    }

    [Fact]
    public void Every_place_the_goal_lines_name_has_a_sign_in_the_players_language()
    {
        // The shipped table has every sign's words in English and Chinese; this world's table takes the nurse station's.
        var table = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(Nightward.Tests.Data.ContentPaths.Content, "Bundles", "Config", "LanguageInfo.json")))!
            .AsArray().ToDictionary(r => (int)r!["ID"]!, r => r!);
        foreach (var sign in WallSigns.Signs)
        {
            Assert.True(table.TryGetValue(sign.Text, out var row), "no text " + sign.Text + " for " + sign.Words);
            Assert.Equal(sign.Words, (string)row["EN"]);
            Assert.False(string.IsNullOrWhiteSpace((string)row["CN"]), sign.Words + " has no Chinese");
        }
        int nurseText = WallSigns.Signs.Single(x => x.Words == "Nurse Station" && !x.Flag).Text;
        Nightward.Framework.Data.Language.GetContent(nurseText);
        Nightward.Framework.Data.Language.language[nurseText] = new Dictionary<SystemLanguage, string>
        {
            [SystemLanguage.English] = "Nurse Station",
            [SystemLanguage.Chinese] = (string)table[nurseText]["CN"],
        };
        Nightward.Framework.Data.Language.ChangeLanguage(SystemLanguage.English);
        var scenes = WingLayout.Scenes.Take(3).Select(world.LoadScene).ToArray();
        world.Engine.RunFrame();
        var signs = scenes.SelectMany(All<WallSign>).ToArray();
        string[] places =
        {
            "Corridor A", "Corridor B", "Corridor C", "Nurse Station", "Washrooms", "Ward 1", "Ward 2", "Ward 3 (Intensive Care)",
            "Doctors' Office", "Storage", "Boiler Room",
        };
        var words = signs.Select(s => s.GetComponent<TextMesh>().text).ToArray();
        Assert.All(places, p => Assert.Contains(p, words));
        foreach (var sign in signs)
        {
            var mesh = sign.GetComponent<TextMesh>();
            // Read as a sign from where it hangs: fixed on its wall, never in a wall or a walker's way.
            Assert.False(mesh.faceCamera, mesh.text);
            Assert.Empty(sign.transform.parent.GetComponentsInChildren<Collider>(true));
            Assert.InRange(sign.transform.position.Y, 1.6f, 2.9f);
            var room = WingLayout.RoomOf(sign.transform.position);
            Assert.NotNull(room);
            // A corridor's signs name the rooms off it; a room's names the corridor its door opens onto, as the way
            // out: a plain corridor's name inside a ward read as the corridor's own sign.
            Assert.True(room.Name.StartsWith("Corridor") || mesh.text.StartsWith("Exit: Corridor"), mesh.text + " in " + room.Name);
            // Its face looks into its room, away from the wall it hangs on.
            Vector3 face = -sign.transform.forward;
            Vector3 ahead = sign.transform.position + face * 0.3f;
            Assert.True(WingLayout.RoomOf(ahead)?.Name == room.Name, mesh.text + " in " + room.Name + " faces into its wall");
        }

        // Each door off a corridor has its name hung across the corridor too, written both ways along it: the names
        // on the walls are edge on to a player walking the corridor.
        foreach (string door in places.Where(p => !p.StartsWith("Corridor")))
        {
            var hung = signs.Where(s => s.transform.parent.name == WallSigns.Prefix + door + " hung").ToArray();
            Assert.True(hung.Length == 2, door + " has " + hung.Length + " hung faces");
            foreach (var face in hung)
                Assert.True(MathF.Abs(face.transform.forward.X) > 0.99f, door + "'s hung sign does not face along its corridor");
            Assert.True(Vector3.Dot(hung[0].transform.forward, hung[1].transform.forward) < -0.99f, door + "'s hung sign is written one way only");
        }

        // In Chinese the same signs say the places in Chinese, and back.
        Nightward.Framework.Data.Language.ChangeLanguage(SystemLanguage.Chinese);
        var nurse = signs.First(s => s.name == "Words" && s.transform.parent.name == WallSigns.Prefix + "Nurse Station").GetComponent<TextMesh>();
        Assert.Equal("护士站", nurse.text);
        Nightward.Framework.Data.Language.ChangeLanguage(SystemLanguage.English);
        Assert.Equal("Nurse Station", nurse.text);
    }

    [Fact]
    public void A_sign_whose_text_is_missing_keeps_its_own_words()
    {
        var go = new GameObject("Sign");
        var mesh = go.AddComponent<TextMesh>();
        mesh.text = "Storage";
        go.AddComponent<WallSign>().text = 999999;
        world.Engine.RunFrame();
        Assert.Equal("Storage", mesh.text);
    }

    [Fact]
    public void The_dead_patient_lies_by_the_sinks_from_the_first_sight_of_their_corner()
    {
        var scene = world.LoadScene("C2Easy");
        var figure = Find(scene, "Washrooms/" + Ambience.GlimpseName + "/Figure");
        var waker = Find(scene, "Washrooms/" + Ambience.GlimpseName + "/Smear");
        Assert.Same(figure, Assert.Single(waker.GetComponent<OcclusionMonster>().go));

        // From the lobby, looking down corridor A, and from its far end: the corner is out of sight.
        var eye = Eye(new Vector3(2, 1.6f, 0), new Vector3(24, 1.6f, 0));
        world.Engine.RunFrame();
        world.Engine.RunFrame();
        Assert.False(figure.activeSelf);
        eye.transform.position = new Vector3(12, 1.6f, 0);
        eye.transform.LookAt(new Vector3(24, 1.6f, 0));
        world.Engine.RunFrame();
        Assert.False(figure.activeSelf);

        // In the washroom doorway, looking at the sinks: the figure is there, and stays.
        eye.transform.position = new Vector3(9, 1.6f, 2.2f);
        eye.transform.LookAt(new Vector3(4.5f, 1.2f, 6.5f));
        world.Engine.RunFrame();
        world.Engine.RunFrame();
        Assert.True(figure.activeSelf);
        Assert.Null(waker.GetComponent<OcclusionMonster>());
        eye.transform.LookAt(new Vector3(24, 1.6f, 0));
        world.Engine.RunFrame();
        Assert.True(figure.activeSelf);
    }
}

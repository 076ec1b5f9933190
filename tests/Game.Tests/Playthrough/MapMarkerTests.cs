using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.UI;
using Nightward.Game.Level;
using Nightward.Game.Players;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// The map's "you are here" marker: opened with M in a room, the one marker shown is that room's, it stands on the
/// room's panel, it is an arrow that points on the map (north up, east right) the way the player looks, and a turn of
/// 90 degrees to the right turns it 90 degrees clockwise.
/// </summary>
public static class MapMarkerTests
{
    /// <summary>A marker shown on the open map: its area and space, and the way its tip points on the screen (degrees clockwise from up).</summary>
    internal readonly record struct Shown(int Area, int Space, float Bearing, bool OnItsPanel, PlayerPointUI Point);

    /// <summary>Opens the map as the player does (M), reads the markers shown and closes it again.</summary>
    internal static List<Shown> OpenTheMap(PlaythroughDriver play)
    {
        play.Input.Tap(KeyCode.M);
        MapUI map = null;
        play.Expect("the map open", () => (map = UIController.Instance.Get(MapUI.Window)?.viewBase as MapUI) is { } m
            && m.gameObject.activeInHierarchy && m.currentArea != null, 120);
        play.App.Frames(3);
        var shown = new List<Shown>();
        foreach (MapArea area in map.area.Where(a => a != null && a.gameObject.activeInHierarchy).SelectMany(a => a.areas))
        {
            foreach (PlayerPointUI p in area.pointUI.Where(p => p != null && p.gameObject.activeInHierarchy))
            {
                Vector3 up = Vector3.TransformNormal(Vector3.UnitY, p.transform.localToWorldMatrix);
                float bearing = Wrap360(MathF.Atan2(up.X, up.Y) * 180f / MathF.PI);
                var panel = area.GetComponent<RectTransform>().rect;
                Vector3 at = p.transform.localPosition;
                bool inside = MathF.Abs(at.X) <= panel.width / 2 && MathF.Abs(at.Y) <= panel.height / 2;
                shown.Add(new Shown(area.index, p.space, bearing, inside, p));
            }
        }
        UIController.Instance.Close(MapUI.Window, UITweenType.None);
        play.App.Frames(3);
        return shown;
    }

    /// <summary>The map bearing of where the player looks: east is 90 degrees clockwise of north (up).</summary>
    internal static float Heading()
    {
        Vector3 f = PlaythroughDriver.Player.transform.forward;
        return Wrap360(MathF.Atan2(f.X, f.Z) * 180f / MathF.PI);
    }

    internal static float Wrap360(float a) => ((a % 360f) + 360f) % 360f;

    internal static float Apart(float a, float b) => MathF.Abs(Wrap360(a - b + 180f) - 180f);

    /// <summary>In the room: its one marker, pointing the player's way; a turn to the right and it turns clockwise.</summary>
    internal static void CheckTheMarker(PlaythroughDriver play, string room, int area, int space)
    {
        play.App.Frames(5);
        List<Shown> shown = OpenTheMap(play);
        string where = room + " at " + PlaythroughDriver.Player.transform.position;
        Shown marker = Assert.Single(shown);
        Assert.True(marker.Area == area && marker.Space == space, $"{where}: the marker of area {marker.Area} space {marker.Space} is shown");
        Assert.True(marker.OnItsPanel, where + ": the marker stands off its room's panel");
        Assert.True(Apart(marker.Bearing, Heading()) < 3f, $"{where}: the arrow points {marker.Bearing:0} on the map, the player looks {Heading():0}");

        // Ninety degrees to the right, with the mouse.
        float before = marker.Bearing;
        Vector3 eye = PlaythroughDriver.Player.playerCamera.transform.position;
        float heading = Heading();
        Vector3 r = new(MathF.Sin((heading + 90f) * MathF.PI / 180f), 0, MathF.Cos((heading + 90f) * MathF.PI / 180f));
        play.LookAt(eye + r * 10f);
        Assert.True(Apart(Heading(), heading + 90f) < 2.5f, $"{where}: the turn ended at {Heading():0} from {heading:0}");
        Shown turned = Assert.Single(OpenTheMap(play));
        Assert.True(Apart(turned.Bearing, before + 90f) < 4f, $"{where}: the arrow went from {before:0} to {turned.Bearing:0} for a right turn");
    }

    /// <summary>The sprite has a heading: its tip is drawn, the corners beside the tip are clear.</summary>
    internal static void CheckItIsAnArrow(PlayerPointUI point)
    {
        var image = point.GetComponent<Image>();
        Assert.NotNull(image.sprite);
        Texture2D t = image.sprite.texture;
        float At(float u, float v) => t.TryGetAlpha((int)(u * (t.width - 1)), (int)(v * (t.height - 1)), out float a) ? a : -1f;
        Assert.True(At(0.5f, 0.85f) > 0.5f, "no tip at the top of the marker");
        Assert.True(At(0.1f, 0.9f) < 0.1f && At(0.9f, 0.9f) < 0.1f, "the marker fills its top corners: it has no heading");
    }

    /// <summary>Easy's battle begun and the entrance area's map taken from the lobby's notice board.</summary>
    internal static void WithTheEntranceMap(PlaythroughDriver play)
    {
        play.StartStory(0);
        play.WalkAndUse(101, new Vector3(4.6f, 0, -0.5f));
        play.AnswerWindows();
    }

    /// <summary>The teaching area walked through from the spawn: lobby, corridor A, washrooms, nurse station.</summary>
    public sealed class TeachingArea : PlaythroughCase
    {
        [Fact]
        public void Each_room_shows_its_own_marker_turned_the_way_the_player_looks()
        {
            WithTheEntranceMap(play);
            play.WalkTo(new Vector3(2, 0, 0));
            var rooms = new (string room, Action walk, int area, int space)[]
            {
                ("the lobby", () => { }, 1, 0),
                ("corridor A", () => play.WalkTo(new Vector3(16, 0, 0)), 1, 1),
                ("the washrooms", () =>
                {
                    play.WalkAndUse(108, new Vector3(9, 0, 0.3f)); // the washroom door
                    play.WalkTo(new Vector3(8, 0, 4));
                }, 3, 0),
                ("the nurse station", () =>
                {
                    play.WalkTo(new Vector3(9, 0, 0));
                    play.WalkTo(new Vector3(13, 0, 0));
                    play.WalkTo(new Vector3(12, 0, -4.5f));
                }, 2, 0),
                ("the lobby again", () =>
                {
                    play.WalkTo(new Vector3(13, 0, 0));
                    play.WalkTo(new Vector3(2, 0, 0));
                }, 1, 0),
            };
            foreach (var (room, walk, area, space) in rooms)
            {
                walk();
                CheckTheMarker(play, room, area, space);
            }

            CheckItIsAnArrow(Assert.Single(OpenTheMap(play)).Point);
        }
    }

    /// <summary>
    /// A step into a room's doorway and back: the rooms' volumes meet in the doorway, and a tester who stepped into
    /// the nurse station's and back out was still named inside it, out in the corridor.
    /// </summary>
    public sealed class IntoADoorwayAndBack : PlaythroughCase
    {
        [Fact]
        public void Back_out_of_a_doorway_the_marker_is_the_corridors_again()
        {
            WithTheEntranceMap(play);
            play.WalkTo(new Vector3(13, 0, 0));
            CheckTheMarker(play, "corridor A by the nurse station's door", 1, 1);
            play.WalkTo(new Vector3(13, 0, -1.9f));
            CheckTheMarker(play, "the nurse station's doorway", 2, 0);
            play.WalkTo(new Vector3(13, 0, -0.2f));
            CheckTheMarker(play, "corridor A, back out of the doorway", 1, 1);
        }
    }

    /// <summary>The wards and the operation area, the player placed in each room of the battle saved in the boiler room's node.</summary>
    public sealed class LaterAreas : PlaythroughCase
    {
        public LaterAreas() : base(BoilerRoomSaves.Easy.Continue())
        {
        }

        [Fact]
        public void Each_room_shows_its_own_marker_turned_the_way_the_player_looks()
        {
            // The maps are held as if taken from their boards.
            foreach (MapEntity map in PropEntity.AllModels.OfType<MapEntity>())
                map.count = Math.Max(map.count, 1);
            // The long corridors are drawn in stretches: the marker of the stretch the player stands in.
            var rooms = new (string room, Vector3 at, int area, int space)[]
            {
                ("corridor B, west", new(30, 0, 0), 4, 0),
                ("corridor B, by ward 3's door", new(37, 0, 0), 4, 1),
                ("corridor B, east", new(46, 0, 0), 4, 2),
                ("ward 1", new(30, 0, 5), 5, 0),
                ("ward 2", new(40, 0, 5), 6, 0),
                ("ward 3", new(36, 0, -5), 7, 0),
                ("corridor C, by the office door", new(54, 0, 0), 8, 0),
                ("corridor C, by the stair door", new(62, 0, 0), 8, 1),
                ("the doctors' office", new(53, 0, 5), 9, 0),
                ("storage", new(53, 0, -4), 10, 0),
                ("the boiler room", new(60, 0, -5), 11, 0),
            };
            foreach (var (room, at, area, space) in rooms)
            {
                PlaythroughDriver.Player.transform.position = at;
                CheckTheMarker(play, room, area, space);
            }
        }

        // Testers who opened the map by a room's doorway saw the arrow in the room's middle and could not tell they
        // stood at its way out: the arrow stands on its panel where the player stands in the room.
        [Fact]
        public void The_marker_stands_on_its_panel_where_the_player_stands_in_the_room()
        {
            foreach (MapEntity map in PropEntity.AllModels.OfType<MapEntity>())
                map.count = Math.Max(map.count, 1);
            // Where in the room, as the panel's quarter: east (+1) or west (-1), north (+1) or south (-1).
            var spots = new (string spot, Vector3 at, int east, int north)[]
            {
                ("ward 1, inside its door", new(31, 0, 2.2f), 0, -1),
                ("ward 1, the far north-east corner", new(33.5f, 0, 9), 1, 1),
                ("ward 1, the north-west corner", new(26.5f, 0, 9), -1, 1),
                ("the boiler room, inside its door", new(62, 0, -2.2f), 0, 1),
                ("the boiler room, the pump pit's corner", new(57, 0, -13), -1, -1),
                ("corridor A, by the lobby", new(1, 0, -1.2f), -1, -1),
            };
            foreach (var (spot, at, east, north) in spots)
            {
                PlaythroughDriver.Player.transform.position = at;
                play.App.Frames(3);
                Shown marker = Assert.Single(OpenTheMapHeld(play, out var panel));
                Vector2 on = marker.Point.GetComponent<RectTransform>().anchoredPosition;
                string where = $"{spot}: the marker at {on} on a panel of {panel.width}x{panel.height}";
                Assert.True(marker.OnItsPanel, where);
                if (east != 0)
                    Assert.True(on.X * east > panel.width * 0.2f, where);
                else
                    Assert.True(MathF.Abs(on.X) < panel.width * 0.2f, where);
                Assert.True(on.Y * north > panel.height * 0.2f, where);
            }
        }
    }

    // The map opened, its one marker read with its panel's size while it is still open, and closed.
    private static List<Shown> OpenTheMapHeld(PlaythroughDriver play, out Rect panel)
    {
        List<Shown> shown = OpenTheMap(play);
        panel = shown.Count == 1 ? shown[0].Point.area.GetComponent<RectTransform>().rect : default;
        return shown;
    }
}

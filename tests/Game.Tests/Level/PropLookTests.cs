using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Nightward.Tests.Data;

namespace Nightward.Tests.Level;

/// <summary>
/// Props that read as what they are: the nurse station's pistol on the counter and in the item view is not one dark
/// block, and the desk drawer slides out toward the room instead of off to the scene's origin.
/// </summary>
public sealed class PropLookTests
{
    private static JsonNode Bundle(string path) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(ContentPaths.Content, "Bundles", path)), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;

    private static IEnumerable<JsonNode> Tree(JsonNode node)
    {
        yield return node;
        foreach (var child in node["children"]?.AsArray() ?? new JsonArray())
        foreach (var n in Tree(child!))
            yield return n;
    }

    private static float Luma(string hex)
    {
        int r = int.Parse(hex.Substring(1, 2), NumberStyles.HexNumber), g = int.Parse(hex.Substring(3, 2), NumberStyles.HexNumber),
            b = int.Parse(hex.Substring(5, 2), NumberStyles.HexNumber);
        return (0.299f * r + 0.587f * g + 0.114f * b) / 255f;
    }

    private static Vector3 Vec(JsonNode v) => new((float)v[0]!, (float)v[1]!, (float)v[2]!);

    [Theory]
    [InlineData("Level/PistolPickup.prefab")]
    [InlineData("Props/Watch/Pistol.prefab")]
    public void The_pistol_has_a_light_slide_a_grip_and_a_trigger_apart_from_its_dark_parts(string path)
    {
        var pieces = Tree(Bundle(path)["root"]!)
            .Where(n => n["components"]?.AsArray().Any(c => (string)c!["type"] == "MeshRenderer") == true)
            .ToDictionary(n => (string)n["name"]!, n => Luma((string)n["components"]!.AsArray().First(c => (string)c!["type"] == "MeshRenderer")!["fields"]!["material"]!["color"]!));
        Assert.Contains("Grip", pieces.Keys);
        Assert.Contains("Trigger", pieces.Keys);
        // Once every piece was below a fifth of white: a black block under the night's lamps.
        Assert.True(pieces["Slide"] >= 0.5f, "the slide is dark: " + pieces["Slide"]);
        Assert.True(pieces.Values.Max() - pieces.Values.Min() >= 0.4f, "no contrast between the pistol's parts");
    }

    [Fact]
    public void The_desk_drawer_slides_out_toward_the_room_a_hand_span_and_back_where_it_stands()
    {
        var scene = Bundle("Scenes/C2Easy.scene");
        var drawer = scene["objects"]!.AsArray().SelectMany(o => Tree(o!))
            .Single(n => n["components"]?.AsArray().Any(c => (string)c!["type"] == "TheDrawer") == true);
        var fields = drawer["components"]!.AsArray().First(c => (string)c!["type"] == "TheDrawer")!["fields"]!;
        Vector3 at = Vec(drawer["transform"]!["position"]!);
        Assert.NotNull(fields["openPosition"]);
        Assert.Equal(at, Vec(fields["closePosition"]!));
        Vector3 travel = Vec(fields["openPosition"]!) - at;
        // The nurse station lies north of the desk: the drawer comes out toward +z.
        Assert.InRange(travel.Z, 0.2f, 0.45f);
        Assert.Equal(0f, travel.X);
        Assert.Equal(0f, travel.Y);
        Assert.Equal("Level/Drawer.prefab", (string)drawer["prefab"]);
    }
}

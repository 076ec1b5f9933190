/*
 * Checks that the lesson's targets, authored with regular monster parts, end up with tutorial
 * parts that keep their kind, mesh and blood point. The first test converts live objects through
 * Change2TeachPart, the second converts scene text through StartRoomScene.Convert and reads the
 * result back into objects. The third compares the committed start room with its source as plain
 * JSON, without building objects. Part and Targets are the JSON lookups that the last two rely on,
 * and they fail loudly when a node is missing.
 */
using System.Text.Json.Nodes;
using Nightward.Engine;
using Nightward.Game.Monsters;
using Nightward.Game.Monsters.SecondChapter;
using Nightward.Game.Tutorial;
using Nightward.LevelBuilder;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Tutorial;

/// <summary>The lesson's targets are laid out with regular monster parts and turned into tutorial parts by the content tool.</summary>
public sealed class StartRoomTargetTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so no two cases share a host.
    /// </summary>
    private readonly GameHost world = new();

    public void Dispose() => world.Dispose();

    // A head with a blood point, a body that already has a tutorial part, and an inactive arm of a fixed kind.
    private const string Fixture = """
    {
      "objects": [
        {
          "name": "Target",
          "components": [ { "type": "TeachMonster", "fields": { "eventID": "Monster1Die" } } ],
          "children": [
            {
              "name": "Head",
              "components": [
                { "type": "MeshRenderer", "fields": { "mesh": "Box" } },
                { "type": "BoxCollider" },
                { "type": "Nightward.Game.Monsters.SecondChapter.MonsterPart", "fields": { "partType": "Head",
                  "skinnedMeshRenderer": { "ref": "Target/Head", "component": "MeshRenderer" },
                  "bloodEffectParent": { "ref": "Target/Head/Spray", "component": "Transform" } } }
              ],
              "children": [ { "name": "Spray" } ]
            },
            {
              "name": "Body",
              "components": [
                { "type": "MeshRenderer", "fields": { "mesh": "Box" } },
                { "type": "TeachMonsterPart", "fields": { "partType": "Leg" } },
                { "type": "Nightward.Game.Monsters.SecondChapter.MonsterPart", "fields": { "partType": "Body",
                  "skinnedMeshRenderer": { "ref": "Target/Body", "component": "MeshRenderer" } } }
              ]
            },
            {
              "name": "Arm",
              "active": false,
              "components": [
                { "type": "MeshRenderer", "fields": { "mesh": "Box" } },
                { "type": "Nightward.Game.Monsters.SecondChapter.MonsterPart", "fields": { "partType": "Arm",
                  "skinnedMeshRenderer": { "ref": "Target/Arm", "component": "MeshRenderer" } } }
              ]
            },
            { "name": "Stand", "components": [ { "type": "MeshRenderer", "fields": { "mesh": "Box" } } ] }
          ]
        }
      ]
    }
    """;

    /// <summary>
    /// Body carries both kinds of part and disagrees with itself: its tutorial part says Leg, its
    /// regular part says Body. The regular part has to win, and the tutorial part already there has
    /// to be kept rather than doubled.
    /// </summary>
    [Fact]
    public void Conversion_keeps_each_parts_kind_mesh_and_blood_point_and_lists_the_new_parts()
    {
        var roots = ObjectFiles.ReadSceneObjects(Fixture);
        var target = roots[0];
        var monster = target.GetComponent<TeachMonster>()!;
        // Taken before the conversion, so that Assert.Same further down can tell a reused
        // component from a new one of equal content.
        var existing = target.transform.Find("Body")!.GetComponent<TeachMonsterPart>();

        monster.Change2TeachPart();

        // Three of the four children count: Head, Body and the inactive Arm. Stand has a mesh but
        // no regular part, so it gets no tutorial part.
        Assert.Equal(3, monster.parts.Length);
        // Passing true includes inactive objects; without it a regular part left behind on Arm
        // would go unnoticed.
        Assert.Empty(target.GetComponentsInChildren<MonsterPart>(true));
        var byName = monster.monsterParts.ToDictionary(p => p.gameObject.name);
        Assert.Equal(new[] { "Arm", "Body", "Head" }, byName.Keys.Order());
        Assert.Same(existing, byName["Body"]);
        Assert.Single(target.transform.Find("Body")!.GetComponents<TeachMonsterPart>());
        // The expected kinds come from the regular parts, so Body must have changed from Leg to
        // Body. The mesh must be the renderer on the part's own object, which is where the
        // fixture's skinnedMeshRenderer references point.
        foreach (var (name, kind) in new[] { ("Head", PartType.Head), ("Body", PartType.Body), ("Arm", PartType.Arm) })
        {
            var part = byName[name];
            Assert.Equal(kind, part.partType);
            Assert.Same(part.GetComponent<MeshRenderer>(), part.mesh);
        }

        // Only Head's regular part names a blood point. Body's must stay null instead of picking
        // up a neighbour's.
        Assert.Same(target.transform.Find("Head")!.Find("Spray"), byName["Head"].bloodEffectParent);
        Assert.Null(byName["Body"].bloodEffectParent);
        // The roots were built by this test, so it destroys them itself before Dispose takes the
        // host down.
        foreach (var r in roots)
            EngineObject.DestroyImmediate(r);
    }

    /// <summary>
    /// The same fixture goes through the text route: JSON in, JSON out, then objects. Checking the
    /// text first shows that the regular parts are gone from the scene itself and not merely
    /// dropped on loading.
    /// </summary>
    [Fact]
    public void Written_scene_has_only_tutorial_parts_and_wakes_into_a_target_of_them()
    {
        string text = StartRoomScene.Convert(Fixture);

        Assert.DoesNotContain("SecondChapter.MonsterPart", text);
        var head = Part(JsonNode.Parse(text)!["objects"]![0]!, "Head");
        Assert.Equal("Head", (string?)head["partType"]);
        // The regular part's skinnedMeshRenderer reference is written under the tutorial part's
        // field name, mesh, with its path unchanged.
        Assert.Equal("Target/Head", (string?)head["mesh"]!["ref"]);
        Assert.Equal("Target/Head/Spray", (string?)head["bloodEffectParent"]!["ref"]);

        var roots = ObjectFiles.ReadSceneObjects(text);
        var monster = roots[0].GetComponent<TeachMonster>()!;
        // Fills monsterParts from the loaded children, the inactive Arm included, hence three.
        // Each part must also point back at its monster.
        monster.CollectParts();
        Assert.Equal(3, monster.monsterParts.Length);
        Assert.All(monster.monsterParts, p => Assert.Same(monster, p.monster));
        foreach (var r in roots)
            EngineObject.DestroyImmediate(r);
    }

    /// <summary>The committed start room: each lesson target has the tutorial parts of the regular parts in its source.</summary>
    [Fact]
    public void Start_room_targets_are_made_from_the_regular_parts_of_the_source()
    {
        var source = JsonNode.Parse(File.ReadAllText(StartRoomScene.SourcePath(GameHost.RealBundles)))!;
        var written = JsonNode.Parse(File.ReadAllText(Path.Combine(GameHost.RealBundles, StartRoomScene.Path)))!;
        // Targets is a lazy iterator, so the list saves walking the scene again for the name check
        // and the loop.
        var targets = Targets(source).ToList();
        // Also guards the loop below: if no target were found, the loop would run zero times and
        // the test would pass without checking anything.
        Assert.Equal(new[] { "Target 1", "Target 2" }, targets.Select(t => (string?)t["name"]));
        // ToDictionary throws on a repeated key, so two written targets of the same name fail
        // here.
        var writtenTargets = Targets(written).ToDictionary(t => (string)t["name"]!);
        Assert.DoesNotContain("SecondChapter.MonsterPart", written.ToJsonString());

        foreach (var target in targets)
        {
            foreach (var child in target["children"]!.AsArray())
            {
                // The leading dot matters: "TeachMonsterPart" also ends in "MonsterPart", but only
                // the namespaced regular type ends in ".MonsterPart".
                var regular = child!["components"]!.AsArray().FirstOrDefault(c => ((string?)c!["type"])!.EndsWith(".MonsterPart"));
                // Children are matched by name, not by position. Single throws if the written
                // target lacks the child or has two of that name.
                var made = writtenTargets[(string)target["name"]!]["children"]!.AsArray()
                    .Single(c => (string?)c!["name"] == (string?)child["name"])!["components"]!.AsArray()
                    .Where(c => (string?)c!["type"] == nameof(TeachMonsterPart)).ToList();
                // A child without a regular part, such as a stand, must not have gained a tutorial
                // part.
                if (regular == null)
                {
                    Assert.Empty(made);
                    continue;
                }

                var fields = Assert.Single(made)!["fields"]!;
                Assert.Equal((string?)regular["fields"]!["partType"], (string?)fields["partType"]);
                // References are compared as JSON text, so the path and the component name must
                // both match.
                Assert.Equal(regular["fields"]!["skinnedMeshRenderer"]!.ToJsonString(), fields["mesh"]!.ToJsonString());
                // The blood point is optional. When the field is absent on both sides, null equals
                // null and the check passes; present on one side only, it fails.
                Assert.Equal(regular["fields"]!["bloodEffectParent"]?.ToJsonString(), fields["bloodEffectParent"]?.ToJsonString());
            }
        }
    }

    /// <summary>
    /// Returns the fields of the child's tutorial part. Both Single calls act as checks too: a
    /// missing child, or a child with no tutorial part or two of them, throws.
    /// </summary>
    private static JsonNode Part(JsonNode target, string child) =>
        target["children"]!.AsArray().Single(c => (string?)c!["name"] == child)!["components"]!.AsArray()
            .Single(c => (string?)c!["type"] == nameof(TeachMonsterPart))!["fields"]!;

    /// <summary>
    /// Walks the scene depth first with its own stack and yields the objects that carry a
    /// TeachMonster, at whatever depth. The search goes on below a found target as well.
    /// </summary>
    private static IEnumerable<JsonNode> Targets(JsonNode scene)
    {
        // The constructor pushes the roots in written order, so the last root is visited first.
        var stack = new Stack<JsonNode>(scene["objects"]!.AsArray()!);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o["components"] is JsonArray cs && cs.Any(c => (string?)c!["type"] == nameof(TeachMonster)))
                yield return o;
            // Pushed in reverse so that they pop in written order: children A, B, C go on as C, B,
            // A and come off as A, B, C. The name check on the source targets depends on this
            // order.
            if (o["children"] is JsonArray children)
                foreach (var c in children.Reverse())
                    stack.Push(c!);
        }
    }
}

/*
 * Covers files that place other prefabs, from scenes and from prefabs, with overrides laid over
 * each placed copy. Content is loaded through SceneManager or Assets, or hand-written JSON goes to
 * ObjectFile.BuildSceneObjects, in one test with a prefab source that records what is read.
 * Results are judged by identity as well as by value, because each copy must point at its own
 * parts and not at those of a sibling.
 */
using System.Numerics;
using System.Text;

namespace Nightward.Engine.Tests.IO;

public class PrefabInstanceTests : IoTest
{
    /// <summary>
    /// Loading additively lets a test hold two scenes side by side. The logged errors serve as the
    /// assertion message, so a file that fails to build shows its cause in the test result.
    /// </summary>
    private Scene Load(string name)
    {
        var op = (SceneOperation)SceneManager.LoadSceneAsync(name, LoadSceneMode.Additive);
        Frames(1);
        Assert.True(op.scene.IsValid(), string.Join("\n", Errors));
        return op.scene;
    }

    /// <summary>
    /// Single throws when the name is missing or occurs twice, so a wrong set of roots fails right
    /// here.
    /// </summary>
    private static GameObject Root(Scene scene, string name) => scene.GetRootGameObjects().Single(g => g.name == name);

    [Fact]
    public void SceneOfNestedInstancesMatchesItsExpandedTree()
    {
        var placed = Load("Ward");
        var expanded = Load("WardExpanded");

        Assert.Empty(Errors);
        // Comparing the written texts checks both trees in one step, including values that have no
        // assertion of their own.
        Assert.Equal(ObjectFiles.WriteScene(expanded), ObjectFiles.WriteScene(placed));

        // References inside a kit piece stay inside that copy; overrides from each level land in order.
        var ward = Root(placed, "WardA").transform;
        var bed1 = ward.Find("Bed").GetComponent<DoorCtrl>();
        var bed2 = ward.GetChild(1).GetComponent<DoorCtrl>();
        Assert.Same(ward.GetChild(1).Find("Rail"), bed2.pivot);
        Assert.Same(ward.GetChild(1).Find("Rail/Bulb").GetComponent<Lamp>(), bed2.lamp);
        // The second lamp reads 9 here but 7 in the Kit/Ward.prefab template of the next test, so
        // the number tells which level's value landed last.
        Assert.Equal(new[] { 2f, 9f }, ward.GetComponent<DoorCtrl>().lamps.Select(l => l.range));
        Assert.Equal("bed 2", bed2.label);
        // References cross between roots in both directions: the bed points out to Nurse, and
        // Nurse points back at a lamp deep inside the ward.
        Assert.Same(Root(placed, "Nurse"), bed1.panel);
        Assert.Same(bed1.lamp, Root(placed, "Nurse").GetComponent<DoorCtrl>().lamp);
        Assert.Equal(new Vector3(3, 1, 10), ward.GetChild(1).Find("Rail").position);
        Assert.True(bed1.awoke && bed2.awoke);
        Assert.Equal("Chair", ward.GetChild(2).name);
    }

    [Fact]
    public void PrefabOfInstancesLoadsAsOneTemplateAndClonesKeepTheirReferences()
    {
        var handle = Assets.LoadAsync<GameObject>("Kit/Ward.prefab");
        Frames(1);
        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        var template = handle.Result;
        // Nested pieces must stay asleep like the template they are part of; the clone made below
        // is where they wake.
        Assert.False(template.transform.GetChild(0).GetComponent<DoorCtrl>().awoke);
        Assert.Equal(7f, template.transform.GetChild(1).Find("Rail/Bulb").GetComponent<Lamp>().range);

        var clone = EngineObject.Instantiate(template);
        var lamps = clone.GetComponent<DoorCtrl>().lamps;
        Assert.All(lamps, l => Assert.Same(clone, l.transform.root.gameObject));
        Assert.Equal(new[] { 2f, 7f }, lamps.Select(l => l.range));
        Assert.True(clone.transform.GetChild(1).GetComponent<DoorCtrl>().awoke);

        // A prefab whose root is an instance: a variant of the kit piece.
        var cot = Assets.LoadAsync<GameObject>("Kit/Cot.prefab");
        Frames(1);
        var ctrl = cot.Result.GetComponent<DoorCtrl>();
        Assert.Equal("Cot", cot.Result.name);
        Assert.Equal("cot", ctrl.label);
        // References are paths that begin with the root's name, so a root called Cot must still
        // lead them to the Rail in its own tree.
        Assert.Same(cot.Result.transform.Find("Rail"), ctrl.pivot);
    }

    [Fact]
    public void APrefabPlacedManyTimesInOneFileIsReadOnceAndEachCopyKeepsItsOwnOverrides()
    {
        var content = ObjectFile.FromContent(EngineIo.Current);
        var reads = new List<string>();
        // Notes each path asked for and passes the call on with its results unchanged, so the
        // build sees the real content while the test sees the reads.
        ObjectFile.PrefabSource counting = (string path, out string? key, out byte[]? bytes, out string? error) =>
        {
            reads.Add(path);
            return content(path, out key, out bytes, out error);
        };
        // Three beds, each with its own lamp range; each bed places the bulb in turn.
        var beds = Enumerable.Range(1, 3).Select(i =>
            "{\"prefab\":\"Kit/Bed.prefab\",\"name\":\"Bed" + i + "\",\"overrides\":[{\"path\":\"Rail/Bulb\",\"component\":\"Lamp\",\"fields\":{\"range\":" + i + "}}]}");
        var roots = ObjectFile.BuildSceneObjects(Encoding.UTF8.GetBytes("{\"objects\":[" + string.Join(",", beds) + "]}"), "Ward.scene", Engine, null, counting);

        // Three beds with a bulb each make six placements but two reads, one per distinct file.
        // The bed comes first because the bulb is found by reading the bed.
        Assert.Equal(new[] { "Kit/Bed.prefab", "Prefabs/Bulb.prefab" }, reads);
        Assert.Equal(new[] { "Bed1", "Bed2", "Bed3" }, roots.Select(r => r.name));
        Assert.Equal(new[] { 1f, 2f, 3f }, roots.Select(r => r.transform.Find("Rail/Bulb").GetComponent<Lamp>().range));
        // Reading once must not mean building once: the bulbs are three separate objects, which is
        // why ranges 1, 2 and 3 can exist together.
        Assert.Equal(3, roots.Select(r => r.transform.Find("Rail/Bulb")).Distinct().Count());
    }

    /// <summary>
    /// Each row gives the instance, then the expected file, object path, name and phrase. The file
    /// is the one in which the fault is written, so the last two rows blame the nested prefab and
    /// not Ward.scene. An unnamed instance takes its prefab's root name, Bed, once that prefab has
    /// been read; if the path is refused first, no name is known and (instance) stands in the path.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Faults => new()
    {
        { "{\"prefab\":\"Kit/Nope.prefab\",\"name\":\"Bed\"}", "Ward.scene", "Bed", "Kit/Nope.prefab", "not found" },
        { "{\"prefab\":\"../secret.prefab\"}", "Ward.scene", "(instance)", "../secret.prefab", "refused" },
        { "{\"prefab\":\"UI/icon.png\"}", "Ward.scene", "(instance)", "UI/icon.png", ".prefab" },
        { "{\"prefab\":\"Kit/Bed.prefab\",\"overrides\":[{\"path\":\"Rail/Bulb\",\"component\":\"Lamp\",\"fields\":{\"rnage\":1}}]}", "Ward.scene", "Bed/Rail/Bulb", "rnage", "has no field" },
        { "{\"prefab\":\"Kit/Bed.prefab\",\"overrides\":[{\"path\":\"Rail/Nope\",\"active\":false}]}", "Ward.scene", "Bed", "Rail/Nope", "has no object" },
        { "{\"prefab\":\"Kit/Bed.prefab\",\"overrides\":[{\"path\":\"Sheet\",\"component\":\"DoorCtrl\",\"fields\":{}}]}", "Ward.scene", "Bed/Sheet", "DoorCtrl", "has no DoorCtrl" },
        { "{\"prefab\":\"Kit/Bed.prefab\",\"overrides\":[{\"path\":\"Sheet\",\"fields\":{}}]}", "Ward.scene", "Bed/Sheet", "component", "names its" },
        { "{\"prefab\":\"Kit/Bed.prefab\",\"colour\":1}", "Ward.scene", "Bed", "colour", "unexpected" },
        { "{\"prefab\":\"Kit/Self.prefab\"}", "Kit/Self.prefab", "Self/(instance)", "Kit/Self.prefab", "inside itself" },
        { "{\"prefab\":\"Prefabs/BadType.prefab\"}", "Prefabs/BadType.prefab", "Crate/Lid", "NoSuchThing", "unknown component type" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void FaultsNameTheFileTheObjectAndTheName(string instance, string file, string objectPath, string name, string problem)
    {
        var json = "{\"objects\":[" + instance + "]}";
        var e = Assert.Throws<ObjectFileException>(() => ObjectFile.BuildSceneObjects(Encoding.UTF8.GetBytes(json), "Ward.scene", Engine, null));

        Assert.Equal(file, e.FilePath);
        Assert.Equal(objectPath, e.ObjectPath);
        Assert.Equal(name, e.Name);
        Assert.Contains(problem, e.Message);
        Assert.Contains(file, e.Message);
        Assert.Contains(name, e.Message);
        // Faults in overrides are found after the bed has been built, so this checks that the
        // finished part is removed again before the exception reaches the caller.
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<GameObject>(includeInactive: true), g => g.name is "Bed" or "Rail" or "Crate");
    }
}

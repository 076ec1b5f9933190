/*
 * Checks how object files become GameObject trees and how such trees are written back. Some tests
 * load prefabs through Assets, which takes a frame to finish; others hand JSON bytes straight to
 * ObjectFile.BuildPrefab, which returns a template or throws ObjectFileException. The round trip
 * joins both directions: it loads a template, changes it, writes it with ObjectFiles.WritePrefab,
 * builds a copy from the text and compares the two.
 */
using System.Numerics;
using System.Text;

namespace Nightward.Engine.Tests.IO;

public class ObjectFileTests : IoTest
{
    /// <summary>
    /// The load completes while a frame runs, so one frame is pumped before Status and Result are
    /// read. Checking the status here makes a bad load fail at its cause and not later on a missing
    /// component.
    /// </summary>
    private GameObject LoadDoor()
    {
        var handle = Assets.LoadAsync<GameObject>("Prefabs/Door.prefab");
        Frames(1);
        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        return handle.Result;
    }

    [Fact]
    public void PrefabTemplateIsOutsideScenesAndKeepsItsFields()
    {
        var door = LoadDoor();
        var ctrl = door.GetComponent<DoorCtrl>();

        // A template is built but belongs to no scene. Its own active flag is set, yet it is not
        // active in a hierarchy, its components have not been woken and GameObject.Find does not
        // return it.
        Assert.False(door.scene.IsValid());
        Assert.False(door.activeInHierarchy);
        Assert.True(door.activeSelf);
        Assert.False(ctrl.awoke);
        Assert.Null(GameObject.Find("Door"));

        Assert.Equal("Door", door.tag);
        Assert.Equal(3, door.layer);
        Assert.Equal(new Vector3(1, 0, 2), door.transform.localPosition);
        Assert.Equal(90f, door.transform.localEulerAngles.Y, 3);
        Assert.Equal(new Vector3(1, 2, 1), door.transform.localScale);

        Assert.Equal(2.5f, ctrl.speed);
        Assert.Equal("Ward B", ctrl.label);
        Assert.Equal(DoorState.Locked, ctrl.state);
        Assert.Equal(new Vector3(0, 1.5f, -0.25f), ctrl.offset);
        Assert.Equal(1f, ctrl.tint.r);
        // Colour channels are bytes scaled to 0..1, so 128 becomes about 0.502 and 64 about 0.251.
        // The tolerance of five decimals absorbs float rounding.
        Assert.Equal(128 / 255f, ctrl.tint.g, 5);
        Assert.Equal(64 / 255f, ctrl.tint.a, 5);
        Assert.Equal(new[] { 1, 2, 3 }, ctrl.codes);
        Assert.Equal(95f, ctrl.hinge.angle);
        Assert.Equal(42, ctrl.Secret);
        Assert.Equal(3, ctrl.icon.texture.width);
        Assert.Equal(0.5f, ctrl.creak.length, 4);

        var panel = door.transform.Find("Panel").gameObject;
        // The two switches are separate: the object's own active flag and the enabled flag of its
        // component are each read from the file.
        Assert.False(panel.activeSelf);
        Assert.False(panel.GetComponent<Lamp>().enabled);
        Assert.Equal(4f, door.transform.Find("Hinge/Bulb").GetComponent<Lamp>().range);
    }

    [Fact]
    public void InstantiatedCloneIsLiveAndItsReferencesPointIntoTheClone()
    {
        var template = LoadDoor();
        var clone = EngineObject.Instantiate(template);
        var ctrl = clone.GetComponent<DoorCtrl>();

        // No frame runs between Instantiate and these checks, so the clone must be placed in the
        // active scene and woken within the call, while the template stays asleep.
        Assert.True(clone.activeInHierarchy);
        Assert.True(ctrl.awoke);
        Assert.False(template.GetComponent<DoorCtrl>().awoke);
        Assert.Equal(SceneManager.GetActiveScene(), clone.scene);

        // Identity is what counts here. A clone that still pointed into the template would hold
        // objects with the same names and values, and a comparison by value would not notice.
        Assert.Same(clone.transform.Find("Hinge"), ctrl.pivot);
        Assert.Same(clone.transform.Find("Hinge/Bulb").GetComponent<Lamp>(), ctrl.lamp);
        Assert.Same(clone.transform.Find("Panel").gameObject, ctrl.panel);
        Assert.All(ctrl.lamps, l => Assert.Same(clone, l.transform.root.gameObject));
        Assert.Equal(2, ctrl.lamps.Count);
        // Assets are shared, not copied.
        Assert.Same(template.GetComponent<DoorCtrl>().icon, ctrl.icon);
        Assert.Equal(42, ctrl.Secret);
    }

    /// <summary>
    /// Each row breaks one thing and lists the object path, the name at fault and a phrase from the
    /// message. The path ends at the object holding the fault, so a bad component on the child
    /// gives Crate/Lid. A fault inside a list carries its index, as in hinges[0].angel. The
    /// misspelt names rnage and angel are deliberate: they must be reported as unknown fields, not
    /// skipped.
    /// </summary>
    [Theory]
    [InlineData("{\"root\":{\"name\":\"Crate\",\"children\":[{\"name\":\"Lid\",\"components\":[{\"type\":\"NoSuchThing\"}]}]}}",
        "Crate/Lid", "NoSuchThing", "unknown component type")]
    [InlineData("{\"root\":{\"name\":\"Crate\",\"components\":[{\"type\":\"Lamp\",\"fields\":{\"rnage\":2}}]}}",
        "Crate", "rnage", "has no field")]
    [InlineData("{\"root\":{\"name\":\"Crate\",\"components\":[{\"type\":\"DoorCtrl\",\"fields\":{\"state\":\"Ajar\"}}]}}",
        "Crate", "state", "not a value of DoorState")]
    [InlineData("{\"root\":{\"name\":\"Crate\",\"components\":[{\"type\":\"DoorCtrl\",\"fields\":{\"offset\":[1,2]}}]}}",
        "Crate", "offset", "expected 3 numbers")]
    [InlineData("{\"root\":{\"name\":\"Crate\",\"components\":[{\"type\":\"DoorCtrl\",\"fields\":{\"pivot\":{\"ref\":\"Crate/Nope\"}}}]}}",
        "Crate", "pivot", "not an object in this file")]
    [InlineData("{\"root\":{\"name\":\"Crate\",\"components\":[{\"type\":\"DoorCtrl\",\"fields\":{\"lamp\":{\"ref\":\"Crate\"}}}]}}",
        "Crate", "lamp", "has no Lamp")]
    [InlineData("{\"root\":{\"name\":\"Crate\",\"components\":[{\"type\":\"DoorCtrl\",\"fields\":{\"hinges\":[{\"angel\":1}]}}]}}",
        "Crate", "hinges[0].angel", "has no field")]
    [InlineData("{\"root\":{\"name\":\"Crate\",\"components\":[{\"type\":\"DoorCtrl\",\"fields\":{\"count\":1.5}}]}}",
        "Crate", "count", "not a whole number")]
    [InlineData("{\"root\":{\"name\":\"Crate\",\"layer\":40}}", "Crate", "layer", "0 to 31")]
    [InlineData("{\"root\":{\"name\":\"Crate\",\"colour\":1}}", "Crate", "colour", "unexpected")]
    public void FaultsNameTheFileTheObjectAndTheName(string json, string objectPath, string name, string problem)
    {
        var e = Assert.Throws<ObjectFileException>(() => ObjectFile.BuildPrefab(Encoding.UTF8.GetBytes(json), "Prefabs/Crate.prefab", Engine, null));
        Assert.Equal("Prefabs/Crate.prefab", e.FilePath);
        Assert.Equal(objectPath, e.ObjectPath);
        Assert.Equal(name, e.Name);
        Assert.Contains(problem, e.Message);
        Assert.Contains("Prefabs/Crate.prefab", e.Message);
        Assert.Contains(objectPath, e.Message);
        // Name holds the full route to the field, but the message is held just to the last dotted
        // part: hinges[0].angel is looked up as angel.
        Assert.Contains(name.Split('.')[^1], e.Message);
    }

    [Fact]
    public void AFaultyPrefabLoadsAsFailedAndLeavesNothingBehind()
    {
        var handle = Assets.LoadAsync<GameObject>("Prefabs/BadType.prefab");
        Frames(1);

        Assert.Equal(AssetStatus.Failed, handle.Status);
        // A failed load must log a single error that carries file, object and name together, since
        // the caller of LoadAsync gets a status and no exception.
        var line = Assert.Single(Errors);
        Assert.Contains("Prefabs/BadType.prefab", line);
        Assert.Contains("Crate/Lid", line);
        Assert.Contains("NoSuchThing", line);
        // Inactive objects are included because a half-built tree is outside any scene and would
        // not show up in a search of active ones. The fault sits on the child, so the parent Crate
        // could already exist when it is found.
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<GameObject>(includeInactive: true), g => g.name is "Crate" or "Lid");
    }

    [Fact]
    public void RepeatedSiblingNamesAreReferencedByIndex()
    {
        // Both children are called Bolt, so a plain path means the first and [1] means the second,
        // counting from zero. Their ranges of 1 and 2 show which one each reference reached.
        const string json = "{\"root\":{\"name\":\"Rack\",\"components\":[{\"type\":\"DoorCtrl\",\"fields\":{\"lamps\":[{\"ref\":\"Rack/Bolt\"},{\"ref\":\"Rack/Bolt[1]\"}]}}]," +
                            "\"children\":[{\"name\":\"Bolt\",\"components\":[{\"type\":\"Lamp\",\"fields\":{\"range\":1}}]},{\"name\":\"Bolt\",\"components\":[{\"type\":\"Lamp\",\"fields\":{\"range\":2}}]}]}}";
        var rack = ObjectFile.BuildPrefab(Encoding.UTF8.GetBytes(json), "rack", Engine, null);
        var lamps = rack.GetComponent<DoorCtrl>().lamps;
        Assert.Equal(new[] { 1f, 2f }, lamps.Select(l => l.range));
    }

    [Fact]
    public void WrittenTreeReadsBackTheSame()
    {
        var template = LoadDoor();
        var ctrl = template.GetComponent<DoorCtrl>();
        ctrl.flags = DoorFlags.Creaks | DoorFlags.Sticks;
        ctrl.turn = Quaternion.CreateFromYawPitchRoll(0.5f, 0.25f, 0f);
        ctrl.tint32 = new Color32(1, 2, 3, 4);
        // These values have no plain JSON form: 7 is cast from a bare number instead of taken from
        // a named member, and infinity has no JSON number literal.
        ctrl.states = new[] { DoorState.Open, DoorState.Broken, (DoorState)7 };
        ctrl.weights = new Dictionary<string, float> { ["near"] = 0.25f, ["far"] = float.PositiveInfinity };
        ctrl.hinges = new List<HingeData> { new() { angle = 1, axis = Vector3.UnitZ } };
        // The sum is 0.30000000000000004, so a writer that shortens doubles to 0.3 fails the exact
        // comparison below. In the same way long.MaxValue would lose its last digits if it passed
        // through a double.
        ctrl.precise = 0.1 + 0.2;
        ctrl.big = long.MaxValue;
        var bulb = Assets.LoadAsync<GameObject>("Prefabs/Bulb.prefab");
        Frames(1);
        ctrl.prefab = bulb.Result;
        // This refers to a component inside another prefab, so neither a path within the Door tree
        // nor a plain asset path says enough by itself.
        ctrl.lampPrefab = bulb.Result.GetComponent<Lamp>();
        ctrl.notSaved = 9;

        var warnings = new List<string>();
        var text = ObjectFiles.WritePrefab(template, warnings);
        Assert.Empty(warnings);
        Assert.Contains("\"offset\": [0, 1.5, -0.25]", text);
        Assert.Contains("\"flags\": \"Creaks, Sticks\"", text);
        Assert.Contains("\"asset\": \"UI/icon.png\"", text);
        Assert.Contains("\"ref\": \"Door/Hinge/Bulb\"", text);
        // Negative zero must be written as 0. The pattern matches -0 followed by a comma or a
        // bracket, so the valid -0.25] does not trip it.
        Assert.DoesNotMatch(@"-0[,\]]", text);
        Assert.DoesNotContain("notSaved", text);

        // The callback turns an asset path and type into the loaded asset. Both trees then share
        // one instance, which the Same checks on icon, prefab and lampPrefab rely on.
        var copy = ObjectFile.BuildPrefab(Encoding.UTF8.GetBytes(text), "copy.prefab", Engine, (p, t) => EngineIo.Current.Assets.ResolveInto(null, p, t));
        var c = copy.GetComponent<DoorCtrl>();
        Assert.Equal(ctrl.flags, c.flags);
        Assert.Equal(ctrl.turn, c.turn);
        Assert.Equal(ctrl.tint32, c.tint32);
        Assert.Equal(ctrl.tint, c.tint);
        Assert.Equal(ctrl.states, c.states);
        Assert.Equal(ctrl.weights, c.weights);
        Assert.Equal(ctrl.precise, c.precise);
        Assert.Equal(ctrl.big, c.big);
        Assert.Equal(ctrl.Secret, c.Secret);
        // The template held 9, so 0 here shows that the field was left at its default and did not
        // travel through the text.
        Assert.Equal(0, c.notSaved);
        Assert.Same(bulb.Result, c.prefab);
        Assert.Same(ctrl.lampPrefab, c.lampPrefab);
        // Carriage returns are stripped so that the check for a line break holds with either line
        // ending.
        Assert.Contains("\"lampPrefab\": {\n", text.Replace("\r", ""));
        Assert.Same(ctrl.icon, c.icon);
        Assert.Same(copy.transform.Find("Hinge/Bulb").GetComponent<Lamp>(), c.lamp);
        Assert.Equal(template.transform.localRotation.Y, copy.transform.localRotation.Y, 4);

        // A second write of what was read is the same text: nothing drifts.
        Assert.Equal(text, ObjectFiles.WritePrefab(copy));
    }

    [Fact]
    public void ReferencesOutsideTheWrittenTreeBecomeNullWithAWarning()
    {
        // This is a separate root, not a child of Inside, so no path within the written tree can
        // name it.
        var outside = new GameObject("Outside");
        var go = new GameObject("Inside");
        go.AddComponent<DoorCtrl>().panel = outside;
        var warnings = new List<string>();
        var text = ObjectFiles.WritePrefab(go, warnings);
        Assert.Contains("\"panel\": null", text);
        // The warning must give both the lost target and the field that held it; the null in the
        // text tells neither.
        Assert.Contains(warnings, w => w.Contains("Outside") && w.Contains("panel"));
    }
}

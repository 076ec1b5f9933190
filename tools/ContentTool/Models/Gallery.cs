/*
 * Assembles a viewing scene as JSON and writes it to one scene file. It builds a room, a row of
 * monsters and a camera carrying the hands rig, then adds an object whose component refers to all
 * of them by path. Monsters and hands are built as prefabs whose references start at their own
 * root, so Rebase has to rewrite those once they hang below another object.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Nightward.ModelBuild;

/// <summary>
/// "ModelGallery": a dark room with every first-generation monster in a row and the hands in front of the camera,
/// for looking at the models in the window (<c>--scene ModelGallery</c>).
/// </summary>
internal static class Gallery
{
    public static void Write(string root)
    {
        var objects = new JsonArray();
        objects.Add(new JsonObject
        {
            ["name"] = "Lighting",
            ["components"] = new JsonArray(J.Comp("SceneLighting", new JsonObject
            {
                ["ambientLight"] = "#1A1D22FF", ["fog"] = true, ["fogColor"] = "#05070AFF", ["fogStart"] = 4, ["fogEnd"] = 16,
                ["cameraLightColor"] = "#FFE8C8FF", ["cameraLightIntensity"] = 0.9, ["cameraLightRange"] = 9,
            })),
        });

        var room = new Node("Room");
        // The box is 0.1 thick and centred at -0.05, so its top lies at height 0, where the
        // monsters stand.
        room.Shape("Floor", "Box", new Vector3(0, -0.05f, 5), new Vector3(16, 0.1f, 14), 0x3E4842FF);
        room.Shape("Wall", "Box", new Vector3(0, 1.5f, 9), new Vector3(16, 3, 0.1f), 0x7E857AFF);
        // The wall's near face is at 9 - 0.05 = 8.95, and the stripe reaches from 8.93 to 8.95, so
        // it lies on the wall and not inside it.
        room.Shape("Stripe", "Box", new Vector3(0, 0.5f, 8.94f), new Vector3(16, 0.12f, 0.02f), 0x3C5A50FF);
        for (int i = 0; i < 3; i++)
            room.Add(new Node("Lamp" + i, new Vector3(-5 + i * 5, 2.8f, 5))).With(J.PointLight(0xCFE0FFFF, 0.7f, 6));
        objects.Add(room.ToJson());

        var names = new List<string>();
        var row = new Node("Monsters");
        for (int i = 0; i < Monsters.Bodies.Length; i++)
        {
            var b = Monsters.Bodies[i];
            var m = Monsters.Build(b, false);
            // Six bodies would run from x -5.5 to 5.5, centred on the camera; with another count
            // the row is off centre.
            m.Position = new Vector3(-5.5f + i * 2.2f, 0, 4.5f);
            m.Euler = new Vector3(0, 180, 0);
            row.Add(m);
            // Must match the node's place in the scene, since the gallery component finds each
            // animator by this path.
            names.Add("Monsters/" + b.Model);
        }

        // Paths in a scene start at its top object, so the prefab's own references are rebased under "Monsters/".
        var rowJson = row.ToJson();
        Rebase(rowJson, Monsters.Bodies.Select(b => b.Model).ToArray(), "Monsters/");
        objects.Add(rowJson);

        var camera = new Node("Main Camera", new Vector3(0, 1.6f, 0)) { Tag = "MainCamera" };
        camera.With(J.Comp("Camera", new JsonObject { ["fieldOfView"] = 70, ["nearClipPlane"] = 0.05, ["farClipPlane"] = 60 }));
        camera.Add(Hands.BuildRig("Pistol"));
        var cameraJson = camera.ToJson();
        // Turns "Hands/RightArm/Grip/Pistol" into "Main Camera/Hands/RightArm/Grip/Pistol". The
        // component added below writes full paths itself and does not go through Rebase.
        Rebase(cameraJson, new[] { "Hands" }, "Main Camera/");
        objects.Add(cameraJson);

        var layers = new JsonArray();
        // The base layer has no model and adds a null, which keeps positions in this list equal to
        // layer indices. Position 1 is therefore the pistol, the weapon BuildRig left active and
        // the value of "startLayer".
        foreach (var (_, _, _, model) in Hands.Layers)
            layers.Add(model == null ? null : J.Ref("Main Camera/Hands/" + model));
        objects.Add(new JsonObject
        {
            ["name"] = "Gallery",
            ["components"] = new JsonArray(J.Comp("ModelGallery", new JsonObject
            {
                ["hands"] = J.Ref("Main Camera/Hands", "Animator"),
                ["weapons"] = layers,
                ["monsters"] = J.Arr(names.Select(n => (JsonNode)J.Ref(n, "Animator"))),
                ["startLayer"] = 1,
            })),
        });
        J.Write(root, "Scenes/ModelGallery.scene", new JsonObject { ["objects"] = objects });
    }

    /// <summary>Prefixes every {"ref": ...} that starts with one of <paramref name="tops"/>.</summary>
    private static void Rebase(JsonNode node, string[] tops, string prefix)
    {
        switch (node)
        {
            case JsonObject o:
                // The path must equal a top or continue with a slash, so "Hands" does not match a
                // longer name that merely begins with it. A missing or non-string "ref" is passed
                // over.
                if (o["ref"] is JsonValue v && v.TryGetValue(out string path) && tops.Any(t => path == t || path.StartsWith(t + "/", StringComparison.Ordinal)))
                    o["ref"] = prefix + path;
                // The walk goes on below an object that held a "ref" itself. Strings and numbers
                // match neither case and end the recursion.
                foreach (var kv in o.ToList())
                    if (kv.Value != null)
                        Rebase(kv.Value, tops, prefix);
                break;
            case JsonArray a:
                foreach (var i in a)
                    if (i != null)
                        Rebase(i, tops, prefix);
                break;
        }
    }
}

using System.Numerics;
using System.Text.Json.Nodes;

namespace Nightward.ModelBuild;

/// <summary>
/// The lesson boss's animator: it idles until "walk", then walks in strides, the walk state entering itself again
/// at the end of each; its state script plays a footstep on every entry.
/// </summary>
internal static class LessonBoss
{
    public const string ControllerPath = "Animation/Monster/BossTeach.controller";
    public const string Idle = "BossTeach@Idle", Walk = "BossTeach@Walk";

    // One stride of the room's walk pace (1.2 m/s at about 0.65 m a stride).
    public const float Stride = 0.55f;

    // The torso of the boss's figure, which bobs with each stride.
    private static readonly Dictionary<string, Bone> Rig = new() { ["Torso"] = new Bone("Torso", new Vector3(0, 1.45f, 0), Vector3.Zero) };

    public static JsonObject Controller()
    {
        var c = new Controller("BossTeach").Param("walk", "Trigger");
        var still = new Pose().Move("Torso", 0, 0, 0);
        var down = new Pose().Move("Torso", 0, -0.05f, 0).Turn("Torso", 0, 0, 3);
        c.Clips.Add(new Clip(Idle, 1f, true).Key(0, still).Key(1f, still).ToJson(Rig));
        c.Clips.Add(new Clip(Walk, Stride, false).Key(0, still).Key(Stride / 2, down).Key(Stride, still).ToJson(Rig));
        var layer = new Layer("Base", 1f) { DefaultState = Idle };
        layer.Add(new State(Idle, Idle)).To(Walk, 0.2f, ("walk", "If", 0));
        var walk = layer.Add(new State(Walk, Walk)).After(Walk, 0f);
        walk.Behaviours.Add(new JsonObject { ["type"] = "BossTeachWalk" });
        c.Layers.Add(layer);
        return c.ToJson();
    }

    public static void Write(string root) => J.Write(root, ControllerPath, Controller());
}

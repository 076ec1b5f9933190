/*
 * Turns the clips' transform keys into local positions, rotations and scales. The constructor
 * gathers one channel per keyed path from the controller's clips and the driving graph's clip, and
 * records the target's rest values at that moment. Apply then computes each channel from scratch,
 * starting at rest, either from the graph's clip or by stacking the animator's layers, and writes
 * the result once at the end. The channel set is fixed after construction, so the animator has to
 * drop this object when its clips change.
 */
using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// Writes the clips' transform keys onto the animator's transforms: within a layer the source and destination of a
/// transition blend by its progress, layers above the first blend over the ones below by their weight. Values the
/// playing clips do not key fall back to what the transform had when the animator first moved it.
/// </summary>
internal sealed class AnimationPoseApplier
{
    /// <summary>
    /// One animated transform. The Has flags tell which properties some clip keys at this path; the
    /// rest values stand in wherever the playing clip has no keys for a property.
    /// </summary>
    private sealed class Channel
    {
        public required string Path;
        public required Transform Target;
        public bool HasPosition, HasRotation, HasScale;
        public Vector3 RestPosition, RestScale;
        public Quaternion RestRotation;
    }

    private readonly List<Channel> channels = new();
    private readonly Animator animator;

    public AnimationPoseApplier(Animator animator)
    {
        this.animator = animator;
        if (animator.runtimeAnimatorController is { } c)
        {
            foreach (var clip in c.ClipList)
                AddChannels(clip);
        }

        if (animator.drivingGraph?.clip is { } g)
            AddChannels(g);
    }

    internal static bool HasCurves(List<AnimationClip> clips)
    {
        foreach (var c in clips)
        {
            if (c.curves.Count > 0)
                return true;
        }

        return false;
    }

    private void AddChannels(AnimationClip clip)
    {
        foreach (var curve in clip.curves)
        {
            // Clips that key the same path share a channel, so the rest values are read once and
            // the flags below add up over all of them.
            var ch = channels.Find(x => x.Path == curve.path);
            if (ch == null)
            {
                var t = string.IsNullOrEmpty(curve.path) ? animator.transform : animator.transform.Find(curve.path);
                if (t is null)
                {
                    Log.Warning("Animator on '" + animator.name + "': clip '" + clip.name + "' keys '" + curve.path + "', which is not below it");
                    // The path gets no channel, so Apply never meets it; the clip's other curves
                    // still play.
                    continue;
                }

                ch = new Channel { Path = curve.path, Target = t, RestPosition = t.localPosition, RestRotation = t.localRotation, RestScale = t.localScale };
                channels.Add(ch);
            }

            ch.HasPosition |= curve.position != null;
            ch.HasRotation |= curve.rotation != null;
            ch.HasScale |= curve.scale != null;
        }
    }

    // A path's keys, wherever the clip keeps them: one curve may key all three, or each its own curve of the same
    // path (the model writer keys a bone's position and rotation apart).
    private struct Keys
    {
        public List<(float Time, Vector3 Value)>? position;
        public List<(float Time, Quaternion Value)>? rotation;
        public List<(float Time, Vector3 Value)>? scale;

        public readonly bool Any => position != null || rotation != null || scale != null;
    }

    private static Keys KeysOf(AnimationClip? clip, string path)
    {
        var k = default(Keys);
        if (clip == null)
            return k;
        var list = clip.curves;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.path != path)
                continue;
            // The first curve of this path that keys a property wins; later ones only fill in
            // properties still missing.
            k.position ??= c.position;
            k.rotation ??= c.rotation;
            k.scale ??= c.scale;
        }

        return k;
    }

    private static float ClipTime(AnimationClip clip, double normalized)
    {
        // Normalized time counts passes. For a 2 s clip, 2.25 gives 0.5 s when looping and 2 s
        // when not; -0.25 gives 1.5 s when looping, because Floor rounds down, and 0 s when not.
        double f = clip.isLooping ? normalized - Math.Floor(normalized) : Math.Clamp(normalized, 0, 1);
        return (float)(f * clip.length);
    }

    public void Apply(Animator a, PlayableGraphCore? graph)
    {
        for (int c = 0; c < channels.Count; c++)
        {
            var ch = channels[c];
            if (ch.Target is null || ch.Target.destroyed)
                continue;
            Vector3 pos = ch.RestPosition, scale = ch.RestScale;
            Quaternion rot = ch.RestRotation;
            if (graph != null)
            {
                var curve = KeysOf(graph.clip, ch.Path);
                if (curve.Any)
                {
                    // Graph time is in seconds, not passes: at 5 s a looping 2 s clip is sampled
                    // at 1 s, a clip that does not loop at its end. The clip is not null here,
                    // since it supplied the curve.
                    float t = graph.clip!.isLooping ? (float)(graph.time % graph.clip.length) : (float)Math.Min(graph.time, graph.clip.length);
                    if (curve.position != null) pos = TransformCurve.Sample(curve.position, t);
                    if (curve.rotation != null) rot = TransformCurve.Sample(curve.rotation, t);
                    if (curve.scale != null) scale = TransformCurve.Sample(curve.scale, t);
                }
            }
            else
            {
                var layers = a.LayerStates;
                for (int li = 0; li < layers.Length; li++)
                {
                    var l = layers[li];
                    // The first layer counts fully whatever its stored weight. A higher layer
                    // moves the result so far toward its own value: 10 from below and 2 from a
                    // layer of weight 0.25 give 8.
                    float w = li == 0 ? 1f : l.weight;
                    if (w <= 0f)
                        continue;
                    var cur = KeysOf(l.current.motion, ch.Path);
                    var nxt = l.next != null ? KeysOf(l.next.motion, ch.Path) : default;
                    if (!cur.Any && !nxt.Any)
                        continue;
                    float k = l.TransitionFraction;
                    float tc = cur.Any ? ClipTime(l.current.motion!, l.currentTime) : 0f; // a curve came from the clip
                    float tn = nxt.Any ? ClipTime(l.next!.motion!, l.nextTime) : 0f;
                    if (ch.HasPosition)
                    {
                        var v = Blend(cur.position, tc, nxt.position, tn, k, ch.RestPosition, out bool keyed);
                        if (keyed) pos = Vector3.Lerp(pos, v, w);
                    }

                    if (ch.HasScale)
                    {
                        var v = Blend(cur.scale, tc, nxt.scale, tn, k, ch.RestScale, out bool keyed);
                        if (keyed) scale = Vector3.Lerp(scale, v, w);
                    }

                    if (ch.HasRotation && (cur.rotation != null || nxt.rotation != null))
                    {
                        // A side of the transition without rotation keys uses the rest rotation,
                        // so the bone eases to or from rest instead of snapping.
                        var qa = cur.rotation != null ? TransformCurve.Sample(cur.rotation, tc) : ch.RestRotation;
                        var qb = nxt.rotation != null ? TransformCurve.Sample(nxt.rotation, tn) : ch.RestRotation;
                        var q = l.next != null ? Quaternion.Slerp(qa, qb, k) : qa;
                        rot = Quaternion.Slerp(rot, q, w);
                    }
                }
            }

            // A property that no clip keys is left untouched, so other code may move it. A keyed
            // property is written on each call, even if the states now playing do not key it; it
            // then returns to rest.
            if (ch.HasPosition) ch.Target.localPosition = pos;
            if (ch.HasRotation) ch.Target.localRotation = rot;
            if (ch.HasScale) ch.Target.localScale = scale;
        }
    }

    private static Vector3 Blend(List<(float Time, Vector3 Value)>? a, float ta, List<(float Time, Vector3 Value)>? b, float tb, float k, Vector3 rest, out bool keyed)
    {
        // When neither side has keys, the caller ignores the result, and the layers below show
        // through.
        keyed = a != null || b != null;
        var va = a != null ? TransformCurve.Sample(a, ta) : rest;
        // With no destination keys and no progress the source stands as sampled; once k is above
        // 0, a missing destination pulls the value toward rest.
        if (b == null && k <= 0f)
            return va;
        var vb = b != null ? TransformCurve.Sample(b, tb) : rest;
        return Vector3.Lerp(va, vb, k);
    }
}

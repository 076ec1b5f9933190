/*
 * Places child tweens and callbacks at start times on one timeline and drives them from the
 * sequence's own play head. The building calls take effect only until the sequence starts; a child
 * leaves its runner on insertion and is advanced from here. Tween.Seek reaches ApplyAt, which
 * turns progress into seconds, seeks the children to their local times and fires the callbacks
 * just passed. lastTime carries the play head from one such call to the next.
 */
namespace Nightward.Engine;

/// <summary>Tweens, intervals and callbacks laid out on one timeline and played as one tween.</summary>
public sealed class Sequence : Tween
{
    private struct Item
    {
        public float Start;
        public Tween Tween;
        public Action Callback;
    }

    private readonly List<Item> items = new();
    private float lastAppendStart;
    /// <summary>
    /// Play head of the previous ApplyAt; -1 lies before the timeline, so that a callback at time 0
    /// passes the Start &gt; lastTime test.
    /// </summary>
    private float lastTime = -1f;

    internal Sequence()
    {
    }

    /// <summary>Adds <paramref name="t"/> after everything already in the sequence.</summary>
    public Sequence Append(Tween t) => Insert(duration, t, appended: true);

    /// <summary>Adds <paramref name="t"/> at the start time of the last appended item.</summary>
    public Sequence Join(Tween t) => Insert(lastAppendStart, t, appended: false);

    public Sequence Insert(float atSeconds, Tween t) => Insert(atSeconds, t, appended: false);

    public Sequence AppendInterval(float seconds)
    {
        if (!started && seconds > 0f && !float.IsNaN(seconds))
        {
            lastAppendStart = duration;
            duration += seconds;
        }
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        if (started || !(seconds > 0f))
            return this;
        for (int i = 0; i < items.Count; i++)
        {
            // Item is a struct, so the changed copy has to be stored back.
            var it = items[i];
            it.Start += seconds;
            items[i] = it;
        }
        duration += seconds;
        lastAppendStart += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        // Callbacks do not lengthen the timeline: one placed past duration is reached only if
        // later items extend it.
        if (!started && callback != null)
            items.Add(new Item { Start = Math.Max(0f, atSeconds), Callback = callback });
        return this;
    }

    private Sequence Insert(float at, Tween t, bool appended)
    {
        if (t == null || started || !t.active || t.parent != null || t == this)
        {
            if (t != null && t.parent != null)
                Log.Warning("a tween can be placed in one sequence only");
            return this;
        }
        at = Math.Max(0f, at);
        // Left on its runner, the child would be advanced there as well as by this sequence.
        t.runner?.Remove(t);
        t.parent = this;
        t.autoKill = false;
        if (t.loops < 0)
            t.loops = 1; // an endless tween cannot sit on a timeline
        items.Add(new Item { Start = at, Tween = t });
        if (appended)
            lastAppendStart = at;
        // The child's delay and loops count: placed at 1, a delay of 0.2 and two loops of 0.5 end
        // at 2.2.
        duration = Math.Max(duration, at + t.delay + t.Duration());
        return this;
    }

    internal override void Startup()
    {
    }

    internal override void ApplyAt(float t, int increment, bool withCallbacks)
    {
        float now = t * duration;
        bool forward = now >= lastTime;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Callback != null)
            {
                // A callback fires when the play head passes its time going forwards.
                if (withCallbacks && forward && it.Start <= now && it.Start > lastTime)
                    Invoke(it.Callback);
                continue;
            }
            var child = it.Tween;
            if (!child.active)
                continue;
            float local = now - it.Start - child.delay;
            // A child not yet reached stays unstarted, so it reads its start value after earlier
            // tweens have moved it. One already started is held at 0 when the play head goes back.
            if (local < 0f && !child.started)
                continue;
            child.Seek(Math.Max(0f, local), withCallbacks);
        }
        // Back at the very start (a rewind, a restart): callbacks at time 0 fire again on the way forwards.
        lastTime = !forward && now <= 0f ? -1f : now;
    }

    internal void KillChildren()
    {
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i].Tween;
            if (c != null && c.active)
            {
                // The flags are cleared directly, so the children's own onKill is not raised.
                c.active = false;
                c.playing = false;
            }
        }
    }

    internal int CountMatching(object idOrTarget)
    {
        int n = 0;
        for (int i = 0; i < items.Count; i++)
        {
            // Callback items have no Tween; a nested sequence is tested by its own id and target,
            // not its children's.
            var c = items[i].Tween;
            if (c != null && c.Matches(idOrTarget))
                n++;
        }
        return n;
    }
}

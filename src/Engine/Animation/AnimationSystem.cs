/*
 * Holds the per-engine lists of enabled animators and graphs and steps them in Tick. Animators add
 * and remove themselves as they are enabled and disabled, which can happen while Tick is walking
 * the list. A removed animator therefore leaves a null hole that Tick closes after its loop, so
 * the indexes stay put during the walk.
 */
namespace Nightward.Engine;

/// <summary>
/// The enabled animators and playing graphs of one engine, stepped once per frame in the animation phase of the
/// frame pipeline (after Update and the coroutines, before timelines), in the order they were enabled.
/// </summary>
internal sealed class AnimationSystem : IDisposable
{
    private readonly EngineHost engine;
    private readonly List<Animator?> animators = new(32); // null: removed while stepping
    private readonly List<PlayableGraphCore> graphs = new();
    private bool dirty;

    private AnimationSystem(EngineHost engine)
    {
        this.engine = engine;
    }

    internal static AnimationSystem? For(EngineHost? engine)
    {
        // A null or disposed engine gives null, so callers use ?. and skip registration during
        // shutdown.
        if (engine == null || engine.IsDisposed)
            return null;
        return engine.GetOrAddService(static e => new AnimationSystem(e));
    }

    internal static AnimationSystem? Current => For(EngineHost.Current);

    /// <summary>
    /// Holes are counted off only while some may exist; otherwise the list length is the answer.
    /// </summary>
    public int AnimatorCount => animators.Count - (dirty ? animators.FindAll(a => a is null).Count : 0);

    public void Add(Animator a)
    {
        if (!animators.Contains(a))
            animators.Add(a);
    }

    public void Remove(Animator a)
    {
        int i = animators.IndexOf(a);
        if (i < 0)
            return;
        animators[i] = null;
        dirty = true;
    }

    public void Add(PlayableGraphCore g)
    {
        if (!graphs.Contains(g))
            graphs.Add(g);
    }

    public void Remove(PlayableGraphCore g) => graphs.Remove(g);

    internal void Tick()
    {
        float scaled = Time.deltaTime;
        float unscaled = Time.unscaledDeltaTime;
        // Graphs advance before the animators step, so a driven animator takes its pose from a
        // graph that has already moved this frame.
        for (int i = 0; i < graphs.Count; i++)
        {
            var g = graphs[i];
            if (g.playing && g.updateMode != DirectorUpdateMode.Manual)
            {
                try
                {
                    g.Advance(g.updateMode == DirectorUpdateMode.UnscaledGameTime ? unscaled : scaled);
                }
                catch (Exception e)
                {
                    // Caught per item, so one failing graph or animator does not cost the others
                    // their step.
                    Log.Exception(e);
                }
            }
        }

        int count = animators.Count; // animators enabled during this step start next frame
        for (int i = 0; i < count; i++)
        {
            var a = animators[i];
            if (a is null)
                continue;
            try
            {
                a.Step(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        if (dirty)
        {
            dirty = false;
            // Shifting the entries has to wait until the loop is over, or animators not yet
            // stepped would be passed over.
            animators.RemoveAll(a => a is null);
        }
    }

    public void Dispose()
    {
        animators.Clear();
        graphs.Clear();
    }
}

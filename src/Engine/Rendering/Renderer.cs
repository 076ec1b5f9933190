namespace Nightward.Engine;

/// <summary>
/// Something drawn in the world with a material. Knows whether a camera saw it in the last drawn frame and tells
/// the behaviours on its object when that changes (OnBecameVisible / OnBecameInvisible).
/// </summary>
public abstract class Renderer : Behaviour
{
    /// <summary>This renderer's own material; assigning another swaps what it draws with.</summary>
    public Material material = new();

    /// <summary>The same material as <see cref="material"/> (each renderer already owns its copy).</summary>
    public Material sharedMaterial
    {
        get => material;
        set => material = value;
    }

    /// <summary>Whether some camera drew it in the last frame.</summary>
    public bool isVisible { get; private set; }

    /// <summary>The world-space box the camera test uses.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Last frame some camera saw it.</summary>
    internal int seenFrame = -1;

    /// <summary>Last frame it was put on the seen list (so it is listed once however many cameras see it).</summary>
    internal int listedFrame = -1;

    /// <summary>When it was last put on its registry list (0: not on it); orders the watched list.</summary>
    internal long enlistOrder;

    internal bool watchedListed;

    // The rooms it is drawn with (see RoomCulling), worked out again when the rooms or the hierarchy change.
    internal int roomVersion = -1, roomStamp = -1;
    internal bool roomStatic;
    internal ulong roomMask;

    internal void SetVisible(bool visible)
    {
        if (isVisible == visible)
            return;
        isVisible = visible;
        var go = gameObjectRef;
        if (go == null || go.destroyed)
            return;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.destroyed)
                continue;
            try
            {
                if (visible)
                    b.CallOnBecameVisible();
                else
                    b.CallOnBecameInvisible();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    protected override void OnDisable()
    {
        seenFrame = -1;
        SetVisible(false);
    }
}

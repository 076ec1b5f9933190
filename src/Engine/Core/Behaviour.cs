using System.Collections;

namespace Nightward.Engine;

/// <summary>
/// A component with a lifecycle. Only the hooks a type overrides are called; the engine checks once per type.
/// </summary>
public abstract class Behaviour : Component
{
    internal const int UpdateSlot = 0;
    internal const int LateUpdateSlot = 1;
    internal const int FixedUpdateSlot = 2;
    internal const int PendingSlot = 3;

    internal Hook hooks;
    internal bool enabledFlag = true;
    internal bool awoken;
    internal bool started;
    internal bool live;
    internal readonly int[] slots = { -1, -1, -1, -1 };
    internal List<Coroutine>? routines;
    // Its type's physics notices, looked up once: triggers deliver to every behaviour of both objects each step.
    internal PhysicsMessages? physicsMessages;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value)
                return;
            enabledFlag = value;
            var go = gameObjectRef;
            if (destroyed || go == null || go.engine == null)
                return;
            if (value)
            {
                if (go.activeInHierarchy && awoken)
                    go.engine.Enable(this);
            }
            else if (live)
            {
                go.engine.Disable(this);
            }
        }
    }

    /// <summary>True while enabled on an object that is active in the hierarchy and OnEnable has run.</summary>
    public bool isActiveAndEnabled => live && !destroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>A renderer on this object came into some camera's view.</summary>
    protected virtual void OnBecameVisible() { }

    /// <summary>A renderer on this object left the view of every camera (or stopped drawing).</summary>
    protected virtual void OnBecameInvisible() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnBecameVisible() => OnBecameVisible();
    internal void CallOnBecameInvisible() => OnBecameInvisible();

    /// <summary>Starts a routine; its first step runs now. Fails (null, logged) on an inactive object.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        if (routine == null)
            throw new ArgumentNullException(nameof(routine));
        var go = gameObjectRef;
        if (destroyed || go == null || go.engine == null || !go.activeInHierarchy)
        {
            Log.Error("Coroutine could not be started: object '" + name + "' is inactive or destroyed");
            return null;
        }
        return go.engine.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine routine)
    {
        if (routine != null && routine.owner == this)
            routine.Stop();
    }

    public void StopCoroutine(IEnumerator routine)
    {
        if (routine == null || routines == null)
            return;
        for (int i = 0; i < routines.Count; i++)
        {
            var c = routines[i];
            if (c.root == routine)
            {
                c.Stop();
                return;
            }
        }
    }

    public void StopAllCoroutines()
    {
        if (routines == null)
            return;
        // Stop() removes from the list, so walk from the end.
        for (int i = routines.Count - 1; i >= 0; i--)
        {
            if (i < routines.Count)
                routines[i].Stop();
        }
        routines.Clear();
    }
}

using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.Data;

/// <summary>
/// Base of loading-screen styles: one style object per type, opened once and closed on demand or when a
/// condition holds. A routine may wait on a style; it goes on once the style is complete.
/// </summary>
public class Loading : CustomYieldInstruction, IProcess
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Dictionary<Type, Loading> loadingStyle = new();
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    private static Dictionary<Type, Loading> loadingStyle => Session.loadingStyle;

    protected bool _isComplete;
    private Func<bool>? _listener;

    /// <summary>0 while the style is closed; a style sets a non-zero value while it shows.</summary>
    public int station { get; set; }

    /// <summary>Kept for styles; the base never calls it.</summary>
    public Action? onComplete;

    public virtual Func<bool>? listener
    {
        get => _listener;
        set => _listener = value;
    }

    public virtual bool isComplete => _isComplete || (_listener != null && _listener());

    public virtual void SetListener(Func<bool> listener) => _listener = listener;

    public override bool keepWaiting => !isComplete;

    /// <summary>Shows the style; the base does nothing.</summary>
    public virtual void OpenLoading()
    {
    }

    /// <summary>Hides the style (what <see cref="Close{T}"/> calls); the base does nothing.</summary>
    public override void Reset()
    {
    }

    /// <summary>The style of type <typeparamref name="T"/>, opened when closed; with a condition it closes once that holds.</summary>
    public static T Load<T>(Func<bool>? closeWhen = null) where T : Loading, new()
    {
        if (!loadingStyle.TryGetValue(typeof(T), out Loading? style))
        {
            style = new T();
            loadingStyle[typeof(T)] = style;
        }

        if (style.station == 0)
        {
            style.OpenLoading();
            if (closeWhen != null)
                _ = WaitClose<T>(closeWhen);
        }

        return (T)style;
    }

    /// <summary>Closes the style of type <typeparamref name="T"/>; one never opened is logged and skipped.</summary>
    public static void Close<T>() where T : Loading
    {
        if (loadingStyle.TryGetValue(typeof(T), out Loading? style))
            style.Reset();
        else
            GameDebug.LogError("Loading style was never opened: " + typeof(T).Name);
    }

    public static async AsyncTask WaitClose<T>(Func<bool> condition) where T : Loading
    {
        await Async.WaitUntil(condition);
        Close<T>();
    }

    /// <summary>Forgets every style (a new engine, tests).</summary>
    internal static void ResetAll() => loadingStyle.Clear();
}

using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;

namespace Nightward.Game.Level;

/// <summary>
/// Shows or hides its scene object when a numbered event arrives; in story battles its visibility is saved with the
/// battle and restored when the scene loads again.
/// </summary>
public class NodeShow : Behaviour, ILocalSave
{
    public int id;
    public bool bornHide;
    public string? showNode;
    public string? hideNode;
    public float hideDelay;
    public float showDelay;
    public uint showEvent;
    public uint hideEvent;

    /// <summary>Every live component, in the order they woke.</summary>
    public static List<NodeShow> nodeShows => GameSession.Of<SessionState>().nodeShows;

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public readonly List<NodeShow> nodeShows = new();
    }

    private Action<uint, string?, IEventCallback?>? handler;

    protected override void Awake() => nodeShows.Add(this);

    protected override void Start()
    {
        handler ??= OnGetEvent;
        EventCenter.Register(EventID.SenderKey, handler);
        if (bornHide)
            gameObject.SetActive(false);
        if (BattleController.Instance.playMode == PlayMode.Story)
            LocalSave.Read(this, Mission.SaveFile);
    }

    protected override void OnDestroy()
    {
        if (handler != null)
            EventCenter.UnRegister(EventID.SenderKey, handler);
        nodeShows.Remove(this);
    }

    public void OnGetEvent(uint eventId, string? text, IEventCallback? sender) => _ = React(eventId);

    private async AsyncTask React(uint eventId)
    {
        if (showEvent != 0 && showEvent == eventId)
        {
            if (showDelay != 0f)
                await Async.WaitforSeconds(showDelay);
            if (this)
                gameObject.SetActive(true);
            return;
        }

        if (hideEvent != 0 && hideEvent == eventId)
        {
            if (hideDelay != 0f)
                await Async.WaitforSeconds(hideDelay);
            if (this)
                gameObject.SetActive(false);
        }
    }

    /// <summary>Writes the record of every live component.</summary>
    public static void Save()
    {
        // By index, no copy: a write does not change the list.
        var shows = nodeShows;
        for (int i = 0; i < shows.Count; i++)
            LocalSave.Write(shows[i], true, Mission.SaveFile);
    }

    public string localUid => Mission.DifficultyName((MissionDifficulte)Mission.currModle) + "NodeShow" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void ReadData(string? data)
    {
        if (data == "0")
            gameObject.SetActive(false);
        else if (data == "1")
            gameObject.SetActive(true);
    }

    public string GetWriteDate() => gameObject.activeInHierarchy ? "1" : "0";
}

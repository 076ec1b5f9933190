using Nightward.Engine;
using Nightward.Game.Level;

namespace Nightward.Game.Tutorial;

/// <summary>The start room's dressing, cutscenes and boss, as the first-game lesson uses them.</summary>
public class StartRoomManager : Behaviour
{
    // Filled by the scene loader from the prefab.
    public GameObject norAssets = null!;
    public GameObject norCamera = null!;
    public GameObject teachingAssets = null!;
    public TimelineController newGameTimeline = null!;
    public TimelineController teachAnima01 = null!;
    public TimelineController teachAnima02 = null!;
    public TimelineController teachAnima03 = null!;
    public TimelineController boosKillAnima = null!;
    public TimelineController startAnim = null!;
    public FireManTeach teachBoos = null!;
}

/// <summary>A trigger volume of the room: reports the player's first <see cref="count"/> entries, then hides.</summary>
public class TimelineTriggerEnter : Behaviour
{
    public int count = 1;
    public string eventID = "";

    private void OnTriggerEnter(Collider other) => Enter(other != null && other.CompareTag("Player"));

    /// <summary>One entry; only the player's count.</summary>
    public void Enter(bool isPlayer)
    {
        if (!isPlayer || count <= 0)
            return;
        count--;
        if (count == 0)
            gameObject.SetActive(false);
        if (!string.IsNullOrEmpty(eventID))
            NewGameTeaching.Instance.GetEvent(eventID);
    }
}

using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Game.Battle;

namespace Nightward.Game.Level;

// The least of the level's props, triggers and cutscenes that the analytics router compares; the level
// subsystem replaces this file.

/// <summary>A map trigger the player can enter.</summary>
public class MapPlayerTrigger : Behaviour
{
    public int triggerIndex;
}

/// <summary>A cutscene player.</summary>
public class TimelineController : Behaviour
{
    public int id;
}

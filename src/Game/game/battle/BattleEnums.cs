namespace Nightward.Game.Battle;

/// <summary>Where the game is: in the menus, loading, or in a battle.</summary>
public enum GameStation
{
    UI = 0,
    Loading = 1,
    Battle = 2,
}

/// <summary>How a battle or a node is entered.</summary>
public enum EnterNodeType
{
    Restart = 0,
    FromSave = 1,
    NextNode = 2,
    NodeRestart = 3,
    None = 4,
}

/// <summary>The play mode of a mission.</summary>
public enum PlayMode
{
    Story = 1,
    Speed = 2,
}

/// <summary>How a battle is left.</summary>
public enum OutGameStation
{
    Win = 0,
    Fail = 1,
    /// <summary>The player broke the battle off.</summary>
    Break = 2,
}

/// <summary>Flags of a battle save.</summary>
[Flags]
public enum SaveFlag
{
    None = 0,
    /// <summary>Show the loading overlay with the save texts.</summary>
    Loading = 1,
}

/// <summary>What a request to move the node graph on did.</summary>
public enum TryNextNodeReslut
{
    /// <summary>The graph did not move.</summary>
    False = 0,
    /// <summary>It moved, or this request decided the battle.</summary>
    True = 1,
    /// <summary>The battle was already decided.</summary>
    Result = 2,
}

/// <summary>The condition under which a node may be entered.</summary>
public enum NodeCondition
{
    AlwaysTrue = 0,
    AlwaysFalse = 1,
    PlayerDead = 2,
    Interactive = 3,
    changeStation = 4,
}

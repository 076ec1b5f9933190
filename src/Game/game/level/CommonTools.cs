using Nightward.Framework.Core;

namespace Nightward.Game.Level;

// The wiring records of the level data: senders, receivers and node responses.

/// <summary>The condition under which a prop's configured sender fires.</summary>
[Serializable]
public class ConditionModel
{
    public SendEventCondition sendEventCondition;
    public string[] args;
}

[Serializable]
public class EventIDModel
{
    public uint sendEventID;
    public string eventArgs;
}

[Serializable]
public class EventSenderModel
{
    public ConditionModel conditionModel = new();
    public EventIDModel[] sendEventID;
}

[Serializable]
public class ResponseModel
{
    public bool record = true;
    public ResponseID responseID;
    public string[] args;
}

[Serializable]
public class EventReciverModel
{
    public uint eventID;
    public int count = 1;
    public ResponseModel[] responseModels;
}

[Serializable]
public class InitLogicModel
{
    public ResponseID responseID;
    public string[] args;
}

[Serializable]
public class InitNodeModel
{
    public bool record = true;
    public ResponseID responseID;
    public string[] args;
}

[Serializable]
public class InitNodeLogicalModel
{
    public string nodeID;
    public InitNodeModel logical = new();
}

/// <summary>Level scripting tools: process records into steps, node conditions, and the numbered-event wiring of props.</summary>

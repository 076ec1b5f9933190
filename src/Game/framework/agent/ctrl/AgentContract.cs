using Nightward.Engine;

namespace Nightward.Framework.Agent;

/// <summary>One concern of an agent (movement, animation, behaviour, skills, sound), driven by its owner.</summary>
public interface IAgentCtrl
{
    void OnCreat();

    void OnBorn();

    void OnUpdate();

    void Pause(object key);

    void Continue(object key);

    void OnAgentDead();

    void OnDestroy();
}

/// <summary>An agent as its controllers see it: alive or not, and its other controllers.</summary>
public interface IAgentObject
{
    bool isActive { get; }

    T? GetAgentCtrl<T>() where T : class;
}

/// <summary>A sink for debug lines with composite-format placeholders.</summary>
public interface ILogObject
{
    void LogFormat(string format, object[] args);
}

/// <summary>A holder of a station value (for flag enumerations, a set of held flags).</summary>
public interface IStationObject<T>
{
    T station { get; }

    bool ContainStation(T station);

    bool AddStation(T station);

    bool RemoveStation(T station);
}

/// <summary>Raises a notice after its station changed; controllers re-apply the owner's state on it.</summary>
public interface ISwitchStation
{
    event Action onSwitchStation;

    bool SwitchStation(Enum station);
}

/// <summary>Base of station-holding agents; what each station operation means is the agent's own.</summary>
public abstract class Agent<T> : Behaviour, IStationObject<T>, ISwitchStation
{
    public abstract T station { get; }

    public abstract event Action onSwitchStation;

    public abstract bool SwitchStation(Enum station);

    public abstract bool ContainStation(T station);

    public abstract bool AddStation(T station);

    public abstract bool RemoveStation(T station);
}

using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;

namespace Nightward.Tests.Agent;

/// <summary>
/// A minimal owner of agent controllers: keeps them in a list, calls them in list order each frame and raises the
/// station notice at the end of the step after a change, as the real agents do.
/// </summary>
public class TestAgentOwner : Behaviour, IAgentObject, ILogObject, ITimeCtrl, ISwitchStation
{
    public readonly List<IAgentCtrl> ctrls = new();
    public readonly List<string> logs = new();
    public bool alive = true;
    public bool driveControllers = true;
    public bool stationChanged;
    public Enum currentStation;

    public bool isActive => alive;

    public T GetAgentCtrl<T>() where T : class
    {
        foreach (var c in ctrls)
            if (c.GetType() == typeof(T))
                return (T)c;
        return null;
    }

    public void LogFormat(string format, object[] args) => logs.Add(string.Format(format, args));

    public event Action<float> onTimeScale;

    public float timeScale => 1f;

    public float GetUnscaleDelatime(bool ignorePause) => Time.unscaledDeltaTime;

    public float GetDelatime(bool ignorePause) => Time.deltaTime;

    public void SetTimescale(float timeScale) => onTimeScale?.Invoke(timeScale);

    public Tween SetTimescale(float timeScale, float time) => null;

    public event Action onSwitchStation;

    public bool SwitchStation(Enum station)
    {
        currentStation = station;
        stationChanged = true;
        return true;
    }

    /// <summary>Raises the notice now (tests that do not run a frame).</summary>
    public void RaiseStation() => onSwitchStation?.Invoke();

    public void CreateAll()
    {
        foreach (var c in ctrls)
            c.OnCreat();
    }

    public void BornAll()
    {
        foreach (var c in ctrls)
            c.OnBorn();
    }

    protected override void Update()
    {
        if (!driveControllers || !alive)
            return;
        foreach (var c in ctrls)
            c.OnUpdate();
        if (stationChanged)
        {
            stationChanged = false;
            onSwitchStation?.Invoke();
        }
    }
}

/// <summary>A headless engine on a scripted clock; disposed by the test.</summary>
public abstract class AgentEngineTest : IDisposable
{
    protected readonly ManualFrameClock Clock;
    protected readonly Nightward.Engine.EngineHost Engine;

    protected AgentEngineTest(float frame = 0.05f)
    {
        Clock = new ManualFrameClock(frame);
        Engine = Nightward.Engine.EngineHost.CreateHeadless(new EngineOptions { Clock = Clock });
    }

    public virtual void Dispose() => Engine.Dispose();

    protected void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            Engine.RunFrame();
    }

    protected int RunUntil(Func<bool> done, int limit = 2000)
    {
        for (int i = 0; i < limit; i++)
        {
            if (done())
                return i;
            Engine.RunFrame();
        }
        Assert.Fail("condition not met within " + limit + " frames");
        return limit;
    }

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + " but was " + actual);
}

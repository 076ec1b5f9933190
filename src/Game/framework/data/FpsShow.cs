using System.Globalization;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.UI;

namespace Nightward.Framework.Data;

/// <summary>Debug frame-rate display: shows the frames counted over each second or more in its object's text.</summary>
public class FpsShow : Behaviour
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public long mLastFps;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    public static long mLastFps { get => Session.mLastFps; set => Session.mLastFps = value; }

    private Text? text;
    private long mFrameCount;
    private long mLastFrameTime;

    public static long TickToMilliSec(long tick) => tick / 10000;

    protected override void Awake()
    {
        text = GetComponent<Text>();
    }

    protected override void Update() => UpdateTick();

    public void UpdateTick()
    {
        mFrameCount++;
        long now = TickToMilliSec(TimeHelper.GetNow().Ticks);
        if (mLastFrameTime == 0)
            mLastFrameTime = now;
        long elapsed = now - mLastFrameTime;
        if (elapsed < 1000)
            return;
        mLastFps = (long)(mFrameCount / (elapsed / 1000f));
        mFrameCount = 0;
        mLastFrameTime = now;
        if (text != null)
            text.text = mLastFps.ToString(CultureInfo.InvariantCulture);
    }
}

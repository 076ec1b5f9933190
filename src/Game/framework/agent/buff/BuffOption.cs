using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Framework.Agent;

/// <summary>The layers, lifetime and interval points a buff is (re)started with.</summary>
public struct BuffOption
{
    public int layCount;
    public float totalTime;
    public float[]? interval;

    /// <summary>From a row: interval points at interval × 1, × 2, ... up to the total time; none when the row's interval is 0.</summary>
    public BuffOption(IBuffData? dbData, int layCount)
    {
        this.layCount = layCount;
        totalTime = dbData?.totalTime ?? 0;
        float step = dbData?.interval ?? 0;
        if (step != 0)
        {
            interval = new float[PointCount(totalTime, step)];
            for (int i = 0; i < interval.Length; i++)
                interval[i] = step * (i + 1);
        }
        else
        {
            interval = null;
        }
    }

    /// <summary>As many points as whole intervals fit in the total time, each holding the interval itself.</summary>
    public BuffOption(float totalTime, float interval, int layCount)
    {
        this.layCount = layCount;
        this.totalTime = totalTime;
        this.interval = new float[PointCount(totalTime, interval)];
        Array.Fill(this.interval, interval);
    }

    public BuffOption(float totalTime, float[]? interval, int layCount)
    {
        this.layCount = layCount;
        this.totalTime = totalTime;
        this.interval = interval;
    }

    public BuffOption(float totalTime, int layCount)
    {
        this.layCount = layCount;
        this.totalTime = totalTime;
        interval = null;
    }

    // The quotient truncated toward zero; below 1 (a negative time included) or not a number gives none.
    private static int PointCount(float totalTime, float interval)
    {
        double count = Math.Truncate((double)totalTime / interval);
        if (!(count >= 1))
            return 0;
        if (count > Clock.MaxIntervalPoints)
        {
            // A config slip (a tiny interval) must not allocate without bound.
            GameDebug.LogErrorFormat("buff间隔点过多: 总时间 {0}, 间隔 {1}", totalTime, interval);
            return Clock.MaxIntervalPoints;
        }

        return (int)count;
    }
}

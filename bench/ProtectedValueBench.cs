using BenchmarkDotNet.Attributes;
using Nightward.Framework.Data;

namespace Nightward.Bench;

/// <summary>Cost of protected values on the hot paths (attribute sums, life updates): one read, one write, one operator.</summary>
[MemoryDiagnoser]
public class ProtectedValueBench
{
    private FloatField speed;
    private LongField life;

    [GlobalSetup]
    public void Setup()
    {
        PlayerInfo.pid = "9e107d9d372bb6826bd81d3542a419d6";
        speed = new FloatField(3.25f);
        life = new LongField(120000);
    }

    [Benchmark]
    public float ReadFloat() => speed.value;

    [Benchmark]
    public void WriteLong() => life.value = 119999;

    [Benchmark]
    public float MultiplyFloat() => (speed * 1.5f).value;

    [Benchmark]
    public long SubtractLong() => (life - 25L).value;
}

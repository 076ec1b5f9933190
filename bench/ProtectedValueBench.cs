using BenchmarkDotNet.Attributes;
using Nightward.Framework.Data;

namespace Nightward.Bench;

/// <summary>
/// Cost of protected values on the hot paths (attribute sums, life updates): one read, one write, one operator.
/// Every one allocates 0 B: battle frames read and combine attributes all the time.
/// </summary>
[MemoryDiagnoser]
public class ProtectedValueBench
{
    private FloatField speed;
    private LongField life;
    private IntField armour;
    private DoubleField scale;
    private BoolField alive;

    [GlobalSetup]
    public void Setup()
    {
        PlayerInfo.pid = "9e107d9d372bb6826bd81d3542a419d6";
        speed = new FloatField(3.25f);
        life = new LongField(120000);
        armour = new IntField(40);
        scale = new DoubleField(1.0 / 3);
        alive = new BoolField(true);
    }

    [Benchmark]
    public float ReadFloat() => speed.value;

    [Benchmark]
    public void WriteLong() => life.value = 119999;

    [Benchmark]
    public float MultiplyFloat() => (speed * 1.5f).value;

    [Benchmark]
    public long SubtractLong() => (life - 25L).value;

    [Benchmark]
    public int AddInt() => (armour + 7).value;

    [Benchmark]
    public bool CompareDouble() => scale > 0.25;

    [Benchmark]
    public bool AndBool() => (alive & true).value;
}

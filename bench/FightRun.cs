using Nightward.Engine;
using Nightward.Framework.UI;
using Nightward.Framework.Data;
using Nightward.Game.Economy;
using Nightward.Game.Monsters;
using Nightward.Game.Players;

namespace Nightward.Bench;

/// <summary>
/// `fight [rounds]`: the battle of <see cref="BattleFrameBenchmark"/> (headless, `--mission 1001`), then rounds of a
/// fight: the player stands and the node's nearest monster claws it four times a second apart, then the player dies, takes the
/// revive offer and is back. Per round, the bytes the whole process allocated (every thread, not only the game's)
/// and per frame. The first round pays first-time costs; target: 0 B in every later round.
/// </summary>
public static class FightRun
{
    private const int Claws = 4;
    // Made once: a label built per frame would count in the figures.
    private static readonly string[] ClawNames = Enumerable.Range(0, Claws).Select(c => "claw " + c).ToArray();
    private const int FramesAfterClaw = 60;
    private const int MaxDeathFrames = 1200;

    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int n) && n > 1 ? n : 4;
        var (engine, keys) = BattleFrameBenchmark.StartBattle();
        using var _ = engine;
        // The player stands where the walk left it: what allocates is the fight's, not the props passed on a walk.
        keys.walking = false;
        for (int i = 0; i < 120; i++)
            Frame(engine, keys, false, "", i);
        var offer = new TakenOffer();
        Player.reviveHooks = new ReviveOfferHooks
        {
            popup = (_, _, options) => offer.pending = options,
            close = () => { },
            advertReady = () => true,
            offer = () => offer,
            advertFailed = () => { },
        };
        bool everyFrame = Environment.GetEnvironmentVariable("NIGHTWARD_BENCH_FRAMES") == "1";
        var player = PlayerCtrl.Instance.player;
        meter = everyFrame ? new PhaseMeter(engine) : null;
        for (int round = 0; round < rounds; round++)
        {
            if (round == 1)
                RoundMarker.Log.SecondRound();
            long clawBytes = 0, deathBytes = 0;
            int clawFrames = 0, deathFrames = 0;
            for (int c = 0; c < Claws; c++)
            {
                if (RoundMarker.Log.IsEnabled())
                    RoundMarker.Log.Step(round, c);
                long before = GC.GetTotalAllocatedBytes(true);
                var monster = Nearest(player);
                if (monster != null)
                    player.OnHurt(monster, MonsterAttackType.Zhuaji);
                for (int f = 0; f < FramesAfterClaw; f++)
                {
                    Frame(engine, keys, everyFrame, ClawNames[c], f);
                    // NIGHTWARD_BENCH_PROBE=1: which behaviours allocate half a second after the second round's first claw.
                    if (round == 1 && c == 0 && f == 30 && Environment.GetEnvironmentVariable("NIGHTWARD_BENCH_PROBE") == "1")
                        BattleFrameBenchmark.ProbeUpdates();
                }
                clawBytes += GC.GetTotalAllocatedBytes(true) - before;
                clawFrames += FramesAfterClaw;
            }
            if (RoundMarker.Log.IsEnabled())
                RoundMarker.Log.Step(round, Claws);
            long deathStart = GC.GetTotalAllocatedBytes(true);
            player.Die();
            int frames = 0;
            bool died = false;
            while (frames < MaxDeathFrames)
            {
                // The offer's watch button, a frame after the popup showed.
                if (offer.pending is { Length: > 1 } options)
                {
                    offer.pending = null;
                    options[1].action();
                }
                Frame(engine, keys, everyFrame, "death", frames);
                frames++;
                died |= player.ContainStation(Station.Death);
                if (died && !player.ContainStation(Station.Death) && player.gameObject.activeSelf && frames > 30)
                    break;
            }
            // A second of play after the revival.
            for (int f = 0; f < 60; f++, frames++)
                Frame(engine, keys, everyFrame, "revived", f);
            deathBytes = GC.GetTotalAllocatedBytes(true) - deathStart;
            deathFrames = frames;
            Console.WriteLine($"round {round + 1}: {Claws} claws {clawBytes:N0} B over {clawFrames} frames ({clawBytes / (double)clawFrames:F1} B per frame); " +
                $"death and revival {deathBytes:N0} B over {deathFrames} frames; life {player.life}, revivals claimed {offer.claims}");
        }
        return 0;
    }

    private static PhaseMeter? meter;

    private static void Frame(EngineHost engine, HeldKeys keys, bool print, string what, int index)
    {
        meter?.Begin();
        long before = print ? GC.GetTotalAllocatedBytes(true) : 0;
        long mine = print ? GC.GetAllocatedBytesForCurrentThread() : 0;
        keys.Step();
        engine.RunFrame();
        if (print && GC.GetTotalAllocatedBytes(true) - before is > 0 and var used)
        {
            Console.WriteLine($"  {what} frame {index}: {used} B, {GC.GetAllocatedBytesForCurrentThread() - mine} B on the game's thread");
            MonsterAIBenchmark.PrintFrame(index, meter!);
        }
    }

    private static Monster? Nearest(Player player)
    {
        Monster? best = null;
        float bestDistance = float.MaxValue;
        // By index: the list's interface would box an enumerator, which would count in the figures.
        var monsters = MonsterCtrl.Instance.Monsters;
        for (int i = 0; i < monsters.Count; i++)
        {
            var m = monsters[i];
            if (m == null || m.isDead || !m.transform)
                continue;
            float d = System.Numerics.Vector3.Distance(m.transform.position, player.transform.position);
            if (d < bestDistance)
            {
                best = m;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>A mark in a trace (`dotnet-trace --providers Nightward-Bench-Marker`): where the later rounds start.</summary>
    [System.Diagnostics.Tracing.EventSource(Name = "Nightward-Bench-Marker")]
    private sealed class RoundMarker : System.Diagnostics.Tracing.EventSource
    {
        public static readonly RoundMarker Log = new();

        [System.Diagnostics.Tracing.Event(1)]
        public void SecondRound() => WriteEvent(1);

        /// <summary>Where each claw's frames (step 0-3) and the death's (step 4) start.</summary>
        [System.Diagnostics.Tracing.Event(2)]
        public void Step(int round, int step) => WriteEvent(2, round, step);
    }

    /// <summary>The revive offer as a player who watches the advert: the claim gives the life back.</summary>
    private sealed class TakenOffer : IapReward
    {
        public PupupOption[]? pending;
        public int claims;
        // Made once: the bench's own objects would count in the figures.
        private readonly ReliveService relive = new(new ServiceData { ID = 510 });
        private IapResult? result;

        public IapState iapState => IapState.Normal;
        public FloatField product { get; set; } = new(1f);
        public int rewardCount => 1;
        public Iap? iap => null;

        public void GetReward(Action<IapResult>? callback, IapRewardFlag flag)
        {
            claims++;
            relive.GetReward(100);
            callback?.Invoke(result ??= new IapResult(this));
        }

        public float GetPrice() => 0;
        public string? GetPriceWithCulture() => "";
        public float GetCommodityCount(int index) => 1;
        public Commodity? GetCommodity(int index) => null;
    }
}

/*
 * Checks how NamedMessages calls code on components by name. Names are registered per component
 * type in static constructors, so they are in place before the first instance can be sent a
 * message. Burner and BigBurner write down what reaches them, while Gauge only stores values, so
 * that its handlers allocate nothing of their own. The tests cover typed arguments, unregistered
 * names, handlers that throw, refused registrations and calls without boxing.
 */
namespace Nightward.Engine.Tests.Core;

public enum Flame
{
    Out,
    Low,
    High,
}

public class Burner : Behaviour
{
    public readonly List<string> Got = new();

    /// <summary>
    /// Runs once, before the first Burner or BigBurner is constructed. Registering a name twice for
    /// a type throws, so these calls must not move to code that runs per instance.
    /// </summary>
    static Burner()
    {
        NamedMessages.Register<Burner>("RemoveFire", b => b.Got.Add("RemoveFire"));
        // The type argument decides which parameter of the event is handed over. The whole number
        // serves for int, bool and enum: 1 arrives at "Lit" as True and 2 at "Flame" as High.
        NamedMessages.Register<Burner, int>("Heat", (b, v) => b.Got.Add("Heat " + v));
        // The invariant culture keeps the point in "0.5" on machines whose locale writes a comma.
        NamedMessages.Register<Burner, float>("Fade", (b, v) => b.Got.Add("Fade " + v.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        NamedMessages.Register<Burner, string>("Say", (b, v) => b.Got.Add("Say " + v));
        NamedMessages.Register<Burner, bool>("Lit", (b, v) => b.Got.Add("Lit " + v));
        NamedMessages.Register<Burner, Flame>("Flame", (b, v) => b.Got.Add("Flame " + v));
        NamedMessages.Register<Burner>("Explode", _ => throw new InvalidOperationException("boom"));
    }

    // Public and named like content could name it, but not registered: never reached.
    public void Destroy() => Got.Add("Destroy");
}

public sealed class BigBurner : Burner
{
    /// <summary>
    /// Adds a name for this type only: it also answers the names of its base class, but a plain
    /// Burner does not answer this one.
    /// </summary>
    static BigBurner() => NamedMessages.Register<BigBurner>("Ping", b => b.Got.Add("Ping"));
}

public sealed class Gauge : Behaviour
{
    public int level;
    public float time;
    public bool lit;

    static Gauge()
    {
        NamedMessages.Register<Gauge, int>("Level", (g, v) => g.level = v);
        NamedMessages.Register<Gauge, float>("Time", (g, v) => g.time = v);
        NamedMessages.Register<Gauge, bool>("Lit", (g, v) => g.lit = v);
    }
}

public class NamedMessagesTests : EngineTest
{
    private readonly List<string> warnings = new();

    public NamedMessagesTests() => Log.MessageLogged += (level, text) =>
    {
        if (level == LogLevel.Warning)
            warnings.Add(text);
    };

    [Theory]
    [InlineData("RemoveFire", 0, 0f, "", "RemoveFire")]
    [InlineData("Heat", 7, 0f, "", "Heat 7")]
    [InlineData("Fade", 0, 0.5f, "", "Fade 0.5")]
    [InlineData("Say", 0, 0f, "hot", "Say hot")]
    [InlineData("Lit", 1, 0f, "", "Lit True")]
    [InlineData("Flame", 2, 0f, "", "Flame High")]
    public void ARegisteredNameReachesEveryEnabledAnswererWithItsArgument(string name, int i, float f, string s, string expected)
    {
        var go = new GameObject("FireMan");
        var plain = go.AddComponent<Burner>();
        var big = go.AddComponent<BigBurner>();
        var off = go.AddComponent<Burner>();
        off.enabled = false;

        Assert.True(NamedMessages.Send(go, name, new AnimationEvent(name, 0f) { intParameter = i, floatParameter = f, stringParameter = s }));
        Assert.Equal(new[] { expected }, plain.Got);
        Assert.Equal(new[] { expected }, big.Got);
        Assert.Empty(off.Got);
    }

    [Fact]
    public void AnUnregisteredNameIsLoggedAndCallsNothingEvenWhenAMethodHasThatName()
    {
        var go = new GameObject("FireMan");
        var burner = go.AddComponent<Burner>();
        Assert.False(NamedMessages.Send(go, "Destroy"));
        Assert.Empty(burner.Got);
        Assert.Contains(warnings, w => w.Contains("\"Destroy\"") && w.Contains("FireMan"));
        // Asks about a type without sending anything; a name registered for the base class counts
        // for the derived one.
        Assert.False(NamedMessages.Answers(typeof(Burner), "Destroy"));
        Assert.True(NamedMessages.Answers(typeof(BigBurner), "RemoveFire"));
    }

    [Fact]
    public void AFaultInAnAnswererIsLoggedAndTheOthersStillGetTheMessage()
    {
        var go = new GameObject("FireMan");
        go.AddComponent<Burner>();
        var second = go.AddComponent<Burner>();
        var third = go.AddComponent<BigBurner>();

        // All three components throw, and Send still returns true: the result tells that the name
        // was answered, not that the handlers succeeded.
        Assert.True(NamedMessages.Send(go, "Explode"));
        Assert.Equal(3, Errors.Count(e => e.Contains("boom")));
        // The two plain burners do not know this name and are passed over; one component that
        // answers is enough for true.
        Assert.True(NamedMessages.Send(go, "Ping"));
        Assert.Equal(new[] { "Ping" }, third.Got);
        Assert.Empty(second.Got);
    }

    [Fact]
    public void RegistrationsAreFixedAndTyped()
    {
        // Makes sure the static constructor has run, so the name is already taken when it is
        // registered again below.
        new GameObject("x").AddComponent<Burner>();
        Assert.Throws<InvalidOperationException>(() => NamedMessages.Register<Burner>("RemoveFire", _ => { }));
        // A double is not among the accepted argument types, and a name made only of blanks is
        // refused too.
        Assert.Throws<ArgumentException>(() => NamedMessages.Register<Burner, double>("Double", (_, _) => { }));
        Assert.Throws<ArgumentException>(() => NamedMessages.Register<Burner>(" ", _ => { }));
    }

    // A cutscene sends its fades' times at every play: the number reaches the answerer unboxed.
    [Theory]
    [InlineData("Level")]
    [InlineData("Time")]
    [InlineData("Lit")]
    public void A_number_or_a_flag_reaches_its_answerer_without_a_box(string name)
    {
        var gauge = new GameObject("Gauge").AddComponent<Gauge>();
        // Looked up once and kept, so the measurement below covers the call alone and not the
        // search by name.
        var call = NamedMessages.Find(typeof(Gauge), name);
        Assert.NotNull(call);
        var e = new AnimationEvent(name, 0f) { intParameter = 3, floatParameter = 0.25f };
        call(gauge, e);

        Assert.Equal(0, Allocations.Steady(() => call(gauge, e)));
        // Each case changes only its own field and leaves the others at their defaults. The flag
        // reads true from 3, so it need not be exactly 1.
        Assert.Equal(name switch { "Level" => (3, 0f, false), "Time" => (0, 0.25f, false), _ => (0, 0f, true) }, (gauge.level, gauge.time, gauge.lit));
    }
}

/*
 * Checks that the protected number and flag types act like the plain types they wrap while holding
 * their value encrypted under the player id. Tables drive the operators, and separate tests cover
 * conversions, text round trips, allocation and division by zero. The raw view of a value shows
 * its key and stored text, which is how the tests see what is held. PlayerInfo.pid is static state
 * shared with other code, so the constructor sets a known id and Dispose puts the former one back.
 */
using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Tests.Framework;

public sealed class ProtectedValueTests : IDisposable
{
    private const string Pid = "9e107d9d372bb6826bd81d3542a419d6";
    /// <summary>
    /// The field initializer runs before the constructor body, so this captures the id from before
    /// the test's own is set.
    /// </summary>
    private readonly string savedPid = PlayerInfo.pid;

    public ProtectedValueTests() => PlayerInfo.pid = Pid;

    public void Dispose() => PlayerInfo.pid = savedPid;

    [Fact]
    public void Never_set_values_read_zero_and_false()
    {
        // A default struct runs no constructor and so has nothing stored; reading it must still
        // give zero or false.
        Assert.Equal(0, default(IntField).value);
        Assert.Equal(0L, default(LongField).value);
        Assert.Equal(0f, default(FloatField).value);
        Assert.Equal(0.0, default(DoubleField).value);
        Assert.False(default(BoolField).value);
        Assert.Equal("0", default(IntField).ToString());
        Assert.Equal("0", default(FloatField).ToString());
        Assert.Equal("False", default(BoolField).ToString());
    }

    /// <summary>
    /// The rows hold where int is least obvious. Overflow wraps: 2147483647 + 1 gives -2147483648.
    /// Division cuts toward zero, so -7 / 2 is -3, and a remainder takes the sign of its left
    /// operand. The minimum divided by -1 gives itself with remainder 0, where plain C# division
    /// would throw. Shift counts use their low five bits: 33 acts as 1, and 40 acts as 8.
    /// </summary>
    public static TheoryData<string, int, int, int> IntTable => new()
    {
        { "+", 2147483647, 1, -2147483648 },
        { "-", -2147483648, 1, 2147483647 },
        { "*", 65536, 65536, 0 },
        { "/", -7, 2, -3 },
        { "/", -2147483648, -1, -2147483648 },
        { "%", -7, 3, -1 },
        { "%", 7, -3, 1 },
        { "%", -2147483648, -1, 0 },
        { "&", 12, 10, 8 },
        { "|", 12, 10, 14 },
        { "^", 12, 10, 6 },
        { "<<", 1, 33, 2 },
        { "<<", 1, 31, -2147483648 },
        { ">>", -8, 1, -4 },
        { ">>", -1, 40, -1 },
    };

    [Theory]
    [MemberData(nameof(IntTable))]
    public void IntField_operators_follow_int(string op, int a, int b, int expected)
    {
        IntField pa = new(a), pb = new(b);
        // Each operator runs with both sides protected, then with a plain left side, then with a
        // plain right side, since each form can bind to a different overload. Shifts take only a
        // plain count.
        IntField[] results = op switch
        {
            "+" => new[] { pa + pb, a + pb, pa + b },
            "-" => new[] { pa - pb, a - pb, pa - b },
            "*" => new[] { pa * pb, a * pb, pa * b },
            "/" => new[] { pa / pb, a / pb, pa / b },
            "%" => new[] { pa % pb, a % pb, pa % b },
            "&" => new[] { pa & pb, a & pb, pa & b },
            "|" => new[] { pa | pb, a | pb, pa | b },
            "^" => new[] { pa ^ pb, a ^ pb, pa ^ b },
            "<<" => new[] { pa << b },
            ">>" => new[] { pa >> b },
            _ => throw new ArgumentException(op),
        };
        Assert.All(results, r => Assert.Equal(expected, r.value));
    }

    /// <summary>
    /// The same rules at 64 bits: 4294967296 squared is 2 to the 64th and wraps to 0, and shift
    /// counts use their low six bits, so 65 acts as 1.
    /// </summary>
    public static TheoryData<string, long, long, long> LongTable => new()
    {
        { "+", long.MaxValue, 1, long.MinValue },
        { "*", 4294967296L, 4294967296L, 0 },
        { "/", -7, 2, -3 },
        { "/", long.MinValue, -1, long.MinValue },
        { "%", -7, 3, -1 },
        { "%", long.MinValue, -1, 0 },
        { "&", 12, 10, 8 },
        { "|", 12, 10, 14 },
        { "^", 12, 10, 6 },
        { "<<", 1, 65, 2 },
        { "<<", 1, 40, 1099511627776L },
        { ">>", -8, 1, -4 },
    };

    [Theory]
    [MemberData(nameof(LongTable))]
    public void LongField_operators_follow_long(string op, long a, long b, long expected)
    {
        LongField pa = new(a), pb = new(b);
        LongField[] results = op switch
        {
            "+" => new[] { pa + pb, a + pb, pa + b },
            "*" => new[] { pa * pb, a * pb, pa * b },
            "/" => new[] { pa / pb, a / pb, pa / b },
            "%" => new[] { pa % pb, a % pb, pa % b },
            "&" => new[] { pa & pb, a & pb, pa & b },
            "|" => new[] { pa | pb, a | pb, pa | b },
            "^" => new[] { pa ^ pb, a ^ pb, pa ^ b },
            "<<" => new[] { pa << (int)b },
            ">>" => new[] { pa >> (int)b },
            _ => throw new ArgumentException(op),
        };
        Assert.All(results, r => Assert.Equal(expected, r.value));
    }

    [Theory]
    [InlineData("+", 1.5, 2.25, 3.75)]
    [InlineData("-", 1.5, 2.25, -0.75)]
    [InlineData("*", 1.5, -2, -3)]
    [InlineData("/", 1, 4, 0.25)]
    [InlineData("/", 1, 0, double.PositiveInfinity)]
    [InlineData("%", -7.5, 2, -1.5)]
    [InlineData("%", 7.5, -2, 1.5)]
    public void Float_and_double_operators_follow_ieee(string op, double a, double b, double expected)
    {
        // The inputs are exactly representable as float, so one expected value serves both widths.
        FloatField fa = new((float)a), fb = new((float)b);
        DoubleField da = new(a), db = new(b);
        float fx = (float)a, fy = (float)b;
        // Dividing by zero gives infinity here, unlike the integer types, which answer zero and
        // log.
        FloatField[] floats = op switch
        {
            "+" => new[] { fa + fb, fx + fb, fa + fy },
            "-" => new[] { fa - fb, fx - fb, fa - fy },
            "*" => new[] { fa * fb, fx * fb, fa * fy },
            "/" => new[] { fa / fb, fx / fb, fa / fy },
            "%" => new[] { fa % fb, fx % fb, fa % fy },
            _ => throw new ArgumentException(op),
        };
        DoubleField[] doubles = op switch
        {
            "+" => new[] { da + db, a + db, da + b },
            "-" => new[] { da - db, a - db, da - b },
            "*" => new[] { da * db, a * db, da * b },
            "/" => new[] { da / db, a / db, da / b },
            "%" => new[] { da % db, a % db, da % b },
            _ => throw new ArgumentException(op),
        };
        Assert.All(floats, r => Assert.Equal((float)expected, r.value));
        Assert.All(doubles, r => Assert.Equal(expected, r.value));
    }

    [Fact]
    public void Comparisons_increments_and_complement()
    {
        IntField five = new(5), six = new(6);
        Assert.True(five < six && five <= six && six > five && six >= five && five != six);
        Assert.True(five == 5 && 5 == five && five < 6 && 4 < five && five == new IntField(5));
        Assert.False(five > six || five >= 6 || five != 5);
        // These are copies of a struct, so stepping them must leave the source at 5.
        IntField up = five, down = five;
        up++;
        down--;
        Assert.Equal(6, up.value);
        Assert.Equal(4, down.value);
        Assert.Equal(5, five.value); // copies are independent
        Assert.Equal(-6, (~five).value);
        Assert.Equal(~5L, (~new LongField(5)).value);

        LongField big = new(10);
        Assert.True(big > 9L && 11L > big && big == new LongField(10));
        // The prefix form yields the value after the step.
        Assert.Equal(11, (++big).value);

        FloatField f = new(2.5f);
        Assert.True(f > 2f && 3f > f && f == 2.5f && f != new FloatField(2f));
        Assert.Equal(3.5f, (++f).value);
        DoubleField d = new(0.1);
        Assert.True(d < 0.2 && d >= new DoubleField(0.1));
        // Compared to 15 decimal places, so that a rounding difference in the last bits does not
        // fail the test.
        Assert.Equal(-0.9, (--d).value, 15);

        FloatField nan = new(float.NaN), otherNan = new(float.NaN);
        // Equality has to follow float rules, where NaN differs even from another NaN; comparing
        // the texts of the two would call them equal.
        Assert.False(nan == otherNan);
        Assert.True(nan != otherNan);
    }

    [Fact]
    public void BoolField_is_logical_and_short_circuits_to_a_protected_flag()
    {
        BoolField t = new(true), f = new(false);
        // On a user type, && first tests the left side for false and otherwise combines both with
        // &; || does the same with true and |. The result is therefore a BoolField again and not a
        // plain bool.
        BoolField and = t && f;
        BoolField or = f || t;
        Assert.False(and.value);
        Assert.True(or.value);
        Assert.True((t & true).value);
        Assert.False((false & t).value);
        Assert.True((t | f).value);
        Assert.True((t ^ f).value);
        Assert.False((t ^ true).value);
        Assert.False((!t).value);
        Assert.True(t == true && false == f && t != f);
        bool plain = t;
        Assert.True(plain);
        int branch = f ? 1 : 2;
        Assert.Equal(2, branch);
    }

    [Fact]
    public void Conversions_between_protected_types_go_by_value()
    {
        LongField widened = new IntField(-42);
        Assert.Equal(-42L, widened.value);
        // 16777217 is 2 to the 24th plus 1, the first whole number a float cannot hold, so it
        // rounds to 16777216.
        FloatField fromLong = new LongField(16777217);
        Assert.Equal(16777216f, fromLong.value);
        DoubleField fromFloat = new FloatField(0.1f);
        // The expected value is the float's own approximation widened, which is not the double
        // 0.1.
        Assert.Equal((double)0.1f, fromFloat.value);
        // Straight to double: no detour through float precision.
        DoubleField fromInt = new IntField(123456789);
        Assert.Equal(123456789.0, fromInt.value);
        // 2 to the 53rd plus 1 does not fit a double either and rounds down by one.
        DoubleField fromBigLong = new LongField(9007199254740993L);
        Assert.Equal(9007199254740992.0, fromBigLong.value);
    }

    /// <summary>
    /// Values that lose digits or their sign in careless formatting: repeating fractions, the edge
    /// of whole-number precision, the largest and smallest magnitudes, negative zero, the
    /// infinities and NaN.
    /// </summary>
    public static TheoryData<float> FloatLimits => new()
    {
        1f / 3f, 16777216f, 16777218f, 0.1f, float.MaxValue, -float.MaxValue, float.Epsilon, 1.17549435E-38f,
        -0f, 123456.789f, float.PositiveInfinity, float.NegativeInfinity, float.NaN,
    };

    [Theory]
    [MemberData(nameof(FloatLimits))]
    public void Float_text_reads_back_to_the_same_value(float value)
    {
        foreach (string culture in new[] { "en-US", "de-DE", "fr-FR" })
        {
            FloatField field;
            // Written under one culture and read under another, so a decimal comma getting into
            // the text would break the round trip.
            using (new CultureScope(culture))
                field = new FloatField(value);
            using (new CultureScope(culture == "en-US" ? "de-DE" : "en-US"))
            {
                // Bits are compared because ordinary equality would accept 0 for -0.
                Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(field.value));
                Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(field.ToString().ToFloat()));
            }
        }
    }

    /// <summary>
    /// 0.1 + 0.2 needs 17 significant digits to read back exactly, so a shorter format would fail
    /// here.
    /// </summary>
    public static TheoryData<double> DoubleLimits => new()
    {
        1.0 / 3.0, 0.1 + 0.2, double.MaxValue, double.Epsilon, 2.2250738585072014E-308, 9007199254740993.0,
        -123456789.123456789, double.NegativeInfinity, double.NaN, -0.0,
    };

    [Theory]
    [MemberData(nameof(DoubleLimits))]
    public void Double_text_reads_back_to_the_same_value(double value)
    {
        DoubleField field;
        using (new CultureScope("de-DE"))
            field = new DoubleField(value);
        Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(field.value));
        Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(field.ToString().ToDouble()));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(0)]
    public void Int_extremes_read_back(int value)
    {
        Assert.Equal(value, new IntField(value).value);
        // Three times an int extreme lies outside int, so this also shows that the long type keeps
        // the wider range.
        Assert.Equal((long)value * 3, new LongField((long)value * 3).value);
    }

    [Fact]
    public void Warm_reads_writes_and_operators_allocate_nothing()
    {
        var life = new LongField(120000);
        var speed = new FloatField(3.25f);
        var armour = new IntField(40);
        var scale = new DoubleField(1.0 / 3);
        var alive = new BoolField(true);
        double sink = 0;

        void Burst(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // Each pass takes 25 and gives back 1, a net loss of 24 that the final assertion
                // counts on.
                life -= 25L;
                life.value = life.value + 1;
                // 3.25 times 1.5 is 4.875, and dividing gives exactly 3.25 again, so the speed
                // stays constant.
                speed = speed * 1.5f / 1.5f;
                // The remainder binds tighter than the xor: on the first pass 40 + 0 stays 40 and
                // becomes 43.
                armour = (armour + i) % 1000 ^ 3;
                scale = scale * 0.5 + 0.1;
                alive = alive & (life > 0L);
                sink += life + speed + armour + scale + (alive ? 1 : 0);
                if (speed != 3.25f || armour == int.MinValue || scale.Equals(default(DoubleField)))
                    sink++;
            }
        }

        // A first burst takes the one-time costs out of the measurement.
        Burst(200);
        int rounds = 0;
        // The rounds are counted because the helper decides how often the burst runs.
        long allocated = Allocations.Steady(() => { rounds++; Burst(2_000); });

        Assert.Equal(0, allocated);
        Assert.True(sink > 0);
        // After one round this would be 120000 - 2200 * 24 = 67200, which shows that no write was
        // lost.
        Assert.Equal(120000 - (200 + 2_000 * rounds) * 24, life.value);
    }

    [Fact]
    public void Values_are_not_held_in_the_clear_once_the_pid_is_known()
    {
        var life = new LongField(987654321);
        Assert.Equal(Pid, life.Raw.key);
        Assert.DoesNotContain("987654321", life.Raw.storedText);
        // The stored text stays within ASCII.
        Assert.All(life.Raw.storedText, c => Assert.True(c < 128));
        // Despite its name, this member gives the decrypted text.
        Assert.Equal("987654321", life.Raw.encryptionValue);
        Assert.Equal(PlayerInfo.pid, new BoolField(true).Raw.key);
    }

    [Fact]
    public void A_value_written_before_the_pid_still_reads_after_it_is_set()
    {
        // With no id there is no key, so the digits are stored as they are.
        PlayerInfo.pid = null;
        var gold = new IntField(1500);
        var rate = new FloatField(0.75f);
        var flag = new BoolField(true);
        Assert.Equal("1500", gold.Raw.storedText);

        PlayerInfo.pid = Pid;
        Assert.Equal(1500, gold.value);
        Assert.Equal(0.75f, rate.value);
        Assert.True(flag.value);

        // Each value keeps the key it was written with, so a later id change does not garble it either.
        var written = new IntField(77);
        PlayerInfo.pid = "0cc175b9c0f1b6a831c399e269772661";
        Assert.Equal(77, written.value);

        // An operator's result is a new value, so it takes the id current at that moment and not
        // the key of its operand.
        IntField sum = gold + 1;
        Assert.Equal(1501, sum.value);
        Assert.Equal(PlayerInfo.pid, sum.Raw.key);
        // Assigning through the property also moves the existing value to the current id, so the
        // plain 1500 gives way to an encrypted 1600.
        gold.value = 1600;
        Assert.Equal(PlayerInfo.pid, gold.Raw.key);
        Assert.NotEqual("1600", gold.Raw.storedText);
        Assert.Equal(1600, gold.value);
    }

    [Fact]
    public void Integer_division_by_zero_answers_zero_and_logs()
    {
        // The capture has to be in place before the divisions; each of the five below must log
        // exactly one error.
        using var log = new LogCapture();
        IntField a = new(7), zero = new(0);
        Assert.Equal(0, (a / zero).value);
        Assert.Equal(0, (a % 0).value);
        Assert.Equal(0, (7 / zero).value);
        Assert.Equal(0L, (new LongField(7) / 0L).value);
        Assert.Equal(0L, (new LongField(7) % new LongField(0)).value);
        Assert.Equal(5, log.Errors.Count());
    }

    [Fact]
    public void ExtendUtil_makes_protected_values_from_plain_and_any_values()
    {
        Assert.Equal(12, 12.ToIntField().value);
        Assert.Equal(12, "12".ToIntField().value);
        // Text that is no number gives zero and does not throw.
        Assert.Equal(0, "x".ToIntField().value);
        // Nine billion is beyond int, so the text must be parsed as a long.
        Assert.Equal(9_000_000_000L, "9000000000".ToLongField().value);
        Assert.Equal(0.25f, "0.25".ToFloatField().value);
        Assert.Equal(0.5, 0.5.ToDoubleField().value);
        Assert.Equal(0.5, "0.5".ToDoubleField().value);
        Assert.True(true.ToBoolField().value);
        // Spaces around the word and its case do not matter, but the digit 1 does not count as
        // true.
        Assert.True(" TRUE ".ToBoolField().value);
        Assert.False("1".ToBoolField().value);
    }
}

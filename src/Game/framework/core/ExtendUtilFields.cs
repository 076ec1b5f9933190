/*
 * Wraps plain values in data fields: a value of the exact type is passed on unchanged, while
 * anything else first goes through the tolerant conversions, so null or unreadable text builds the
 * field from 0 or false.
 */
using Nightward.Framework.Data;

namespace Nightward.Framework.Core;

public static partial class ExtendUtil
{
    public static IntField ToIntField(this int value) => new(value);
    public static IntField ToIntField(this object value) => new(value.ToInt());
    public static LongField ToLongField(this long value) => new(value);
    public static LongField ToLongField(this object value) => new(value.ToLong());
    public static FloatField ToFloatField(this float value) => new(value);
    public static FloatField ToFloatField(this object value) => new(value.ToFloat());
    public static DoubleField ToDoubleField(this double value) => new(value);
    public static DoubleField ToDoubleField(this object value) => new(value.ToDouble());
    public static BoolField ToBoolField(this bool value) => new(value);
    /// <summary>
    /// The number 1 gives true but the text "1" gives false, because ToBool parses text only as
    /// True or False.
    /// </summary>
    public static BoolField ToBoolField(this object value) => new(value.ToBool());
}

/*
 * Scans the assembly that holds GameSession by reflection and fails when it finds a static field
 * that can change and is not on the allow-list. MutableStatics walks the types, drops constants
 * and generated types, builds a key for each remaining field with the help of Named and looks it
 * up in Allowed. The test prints what is left as its failure message. A new static field that
 * trips it has to move into session state or get an entry with its reason.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Nightward.Framework.Core;

namespace Nightward.Tests.Framework;

/// <summary>
/// Game state belongs to the session (<see cref="GameSession"/>): a static field that can change would outlive its
/// engine and be shared by two engines at once. Only the fields named here may stay static, each for its reason.
/// </summary>
public class SessionStateGuardTests
{
    /// <summary>
    /// Keys must match what MutableStatics builds: type name without namespace, a dot, then the
    /// field name; nested types read Outer+Inner, and an auto-property goes by its property name.
    /// Only the keys are looked up, the values are there for the reader.
    /// </summary>
    private static readonly Dictionary<string, string> Allowed = new()
    {
        ["GameSession.flowSession"] = "the session of an async flow with no engine",
        ["GameSession.slotCount"] = "slot numbers are per type, for every session",
        ["GameSession.lastEngine"] = "per-thread cache of the last engine's session",
        ["GameSession.lastSession"] = "per-thread cache of the last engine's session",
        ["GameService.Kinds"] = "the registry of service classes by row kind, the same for every session",
        ["Achievement.Kinds"] = "the registry of achievement kinds by row field, the same for every session",
        ["DailyTask.Kinds"] = "the registry of daily task kinds by row field, the same for every session",
        ["Skill.Kinds"] = "the registry of monster skill classes by row kind, the same for every session",
        ["SqlMapper.mappings"] = "thread-safe cache of row-class reflection, the same for every session",
        ["SqlCipher.derivedKeys"] = "keys derived from a password and a file's salt are the same for every session",
        ["SqlCipher.newFileSalt"] = "the salt of the files this process creates",
        ["SqlCipher.initialised"] = "the native library is initialised once per process",
        ["SqlCipher.providerLock"] = "guards that one initialisation",
        ["MqttLink.sinceStart"] = "the process clock the link's default time reads",
        ["NetWorkHttp.client"] = "one thread-safe HTTP client per process",
        ["WindowVisibility.Shared"] = "stateless; reads the current session's window manager",
        ["AsyncTask.Finished"] = "the finished, never pooled task every completed wait shares",
        ["MoveNextRunner.pool"] = "per-thread pools of idle routine holders, each cleared as its routine ended",
        ["ContentBuilder.requiredColumns"] = "constant table",
        ["Analytics.analystic"] = "constant table",
        ["BulletBase.weaponBulletPairs"] = "constant table",
        ["BulletEntity.weaponBullets"] = "constant table",
        ["AppConfig.backendVariables"] = "constant table",
        ["Crc16._auchCRCHi"] = "constant table",
        ["Crc16._auchCRCLo"] = "constant table",
        ["GMHelper.DetailPanels"] = "constant table",
        ["GameAttribute.layout"] = "constant table",
        ["GameEvent.types"] = "constant table",
        ["GraphicSetting.IosTable"] = "constant table",
        ["NetWorkHttp.pngSignature"] = "constant table",
    };

    // Values that cannot change once set: a readonly static of one of these is a constant.
    private static bool Immutable(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(Type) ||
        typeof(Delegate).IsAssignableFrom(t) || (t.IsValueType && !t.IsGenericType) ||
        t == typeof(System.Text.RegularExpressions.Regex) || t == typeof(System.Globalization.CultureInfo) ||
        t == typeof(System.Text.Json.JsonSerializerOptions) || typeof(System.Text.Encoding).IsAssignableFrom(t) ||
        (t.IsInterface && t.IsGenericType && t.Name.StartsWith("IReadOnly", StringComparison.Ordinal));

    internal static List<string> MutableStatics()
    {
        var found = new List<string>();
        foreach (var type in typeof(GameSession).Assembly.GetTypes())
        {
            // Closure and lambda-cache classes hold statics nobody wrote by hand. No C# identifier
            // can contain '<', so the name test catches generated types that lack the attribute
            // themselves.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.Contains('<'))
                continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly alone is not enough, since it fixes the reference and not the object
                // behind it: a static readonly int is skipped, a static readonly List<int> is
                // reported, and so is a plain static int.
                if (f.IsLiteral || (f.IsInitOnly && Immutable(f.FieldType)))
                    continue;
                // The backing field of an auto-property is cut down to the property's name:
                // "<Total>k__BackingField" becomes "Total".
                string name = f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>')] : f.Name;
                string key = Named(type) + "." + name;
                // The "(readonly)" suffix tells the reader that the content of the object is the
                // problem, not reassignment.
                if (!Allowed.ContainsKey(key))
                    found.Add(key + " : " + f.FieldType.Name + (f.IsInitOnly ? " (readonly)" : ""));
            }
        }
        // Reflection promises no order, so sorting keeps the failure message the same from run to
        // run.
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    private static string Named(Type t)
    {
        // Drops the arity mark of a generic type, so "Pool`1" reads "Pool" and the allow-list
        // needs no backticks.
        string n = t.IsGenericType ? t.Name[..t.Name.IndexOf('`')] : t.Name;
        // Recurses outwards through the declaring types, giving "Outer+Inner" for a nested class,
        // so equal inner names in different classes keep separate keys.
        return t.DeclaringType == null ? n : Named(t.DeclaringType) + "+" + n;
    }

    [Fact]
    public void No_mutable_static_field_lives_outside_the_session()
    {
        var found = MutableStatics();
        // Asserts on the count rather than on an empty collection so that the message can carry
        // the full list of fields.
        Assert.True(found.Count == 0, "static state outside GameSession (move it into a session state object or name it in the allow-list):\n" + string.Join("\n", found));
    }
}

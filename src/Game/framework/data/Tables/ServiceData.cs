// The property order is the table's column order: keep it.
namespace Nightward.Framework.Data;

/// <summary>Config row: one row per game service.</summary>
public class ServiceData : ISqlData
{
    public int ID { get; set; }
    public int switchStation { get; set; }
    public string Filed { get; set; } = "";
    public string channel { get; set; } = "";
    public string Icon { get; set; } = "";
    public int getDes { get; set; }
    public int des { get; set; }

    /// <summary>The services whose objects the system provides itself.</summary>
    public static readonly IReadOnlyList<int> BuiltInIDs = new[] { 501, 502, 507, 508, 509 };

    public bool IsBuiltIn() => BuiltInIDs.Contains(ID);

    /// <summary>An empty kind gives a plain service.</summary>
    public bool IsPlain() => string.IsNullOrEmpty(Filed);

    /// <summary>Switch 1 keeps the service off and 2 on; 0 (and any unknown value) leaves it to the service's own rule.</summary>
    public bool IsActive(bool ownRule) => switchStation switch
    {
        1 => false,
        2 => true,
        _ => ownRule,
    };

    /// <summary>Full class name of the service's kind.</summary>
    public string GetClassName() => TableClasses.ServicePrefix + Filed;

    /// <summary>The service object of a non-built-in, non-plain row; null otherwise or for an unknown kind.</summary>
    public TResult? CreateKind<TArgs, TResult>(ClassRegistry<TArgs, TResult>? registry, TArgs args) where TResult : class =>
        IsBuiltIn() || IsPlain() ? null : registry?.Create(Filed, args);
}

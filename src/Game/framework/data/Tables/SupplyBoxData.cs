// The property order is the table's column order: keep it.
namespace Nightward.Framework.Data;

/// <summary>Config row: one row per kind of supply box.</summary>
public class SupplyBoxData : ISqlData
{
    public int ID { get; set; }
    public string propId { get; set; } = "";
    public string boxIcon { get; set; } = "";
    public string channel { get; set; } = "";
}

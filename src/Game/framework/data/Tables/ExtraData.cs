// The property order is the table's column order: keep it.
namespace Nightward.Framework.Data;

/// <summary>Config row: one row per gallery picture, shown in table order.</summary>
public class ExtraData : ISqlData
{
    public int ID { get; set; }
    public string icon { get; set; } = "";
    public int title { get; set; }
    public int Index { get; set; }
    public string channel { get; set; } = "";

    public string GetSpritePath() => "Altas/YuanHua/" + icon;
}

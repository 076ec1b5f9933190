namespace Nightward.Framework.Data;

/// <summary>Every table row: its identity and the channel column every table carries.</summary>
public interface ISqlData
{
    int ID { get; set; }

    string channel { get; set; }
}

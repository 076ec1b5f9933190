namespace Nightward.Framework.Core;

/// <summary>A handle that carries an id.</summary>
public interface IDMark<TId, THandle>
{
    TId ID { get; set; }

    THandle SetID(TId id, string? tag);
}

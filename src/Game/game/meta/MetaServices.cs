using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Game.Meta;

// The least of the meta progression that the start-up and the analytics router use; replaced by that subsystem.

/// <summary>The collection list.</summary>
public static class Collection
{
    public static AsyncLoadProcess Init(AsyncLoadProcess process)
    {
        process.Reset();
        process.SetComplete();
        return process;
    }
}

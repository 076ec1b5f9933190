using Nightward.Engine;
using Nightward.Framework.Data;

namespace Nightward.Game.Meta;

/// <summary>Saved state of a skin.</summary>
public enum SkinState
{
    UnGet = 0,
    Get = 1,
    Equip = 2,
}

// Stand-in: the meta progression's skin item replaces it with its saved state and asset loading.
/// <summary>One weapon skin: its row, state and, once loaded, its material or model.</summary>
public class SkinEntity
{
    public SkinData dbData;
    public SkinState state;
    public Material material;
    public GameObject model;
    public object weaponEntity;

    public int skinIndex => dbData?.skinIndex ?? 0;

    public void Init(SkinData row) => dbData = row;

    public void Acquire()
    {
        if (state == SkinState.UnGet)
            state = SkinState.Get;
    }

    public void Equip() => state = SkinState.Equip;

    public void Unload() => state = SkinState.Get;
}

namespace Nightward.Framework.Data;

/// <summary>The config tables of "Config_lock.db".</summary>
public static class ConfigTables
{
    /// <summary>Registered when the data step starts, in this order.</summary>
    public static readonly IReadOnlyList<Type> Eager = new[]
    {
        typeof(AudioData), typeof(GiftData), typeof(AttributeTypeData), typeof(DropData), typeof(PlayerData),
        typeof(WeaponData), typeof(WeaponPartData), typeof(IapData), typeof(SkinData), typeof(ServiceData),
        typeof(MapSqlData), typeof(ExtraData), typeof(SupplyBoxData), typeof(BuffData), typeof(RacingRewards),
    };

    /// <summary>Opened when first asked for.</summary>
    public static readonly IReadOnlyList<Type> Lazy = new[]
    {
        typeof(MonsterData), typeof(SkillData), typeof(PropsData), typeof(MissionData), typeof(AchievementData),
        typeof(DailyTaskData),
    };

    public static readonly IReadOnlyList<Type> All = Eager.Concat(Lazy).ToArray();
}

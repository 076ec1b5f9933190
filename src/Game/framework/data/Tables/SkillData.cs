// The property order is the table's column order: keep it.
namespace Nightward.Framework.Data;

/// <summary>Config row: one row per monster skill.</summary>
public class SkillData : ISqlData
{
    public float CD { get; set; }
    public float minAttackDistance { get; set; }
    public float maxAttackDistance { get; set; }
    public float maxAttackAngle { get; set; }
    public float secondAttackDistance { get; set; }
    public float secondAttackAngle { get; set; }
    public float idleTime { get; set; }
    public string skillFiled { get; set; } = "";
    public int ID { get; set; }
    public int nuhou { get; set; }
    public string channel { get; set; } = "";

    /// <summary>The skill kinds that second-generation monsters know; other names are skipped by them.</summary>
    public static readonly IReadOnlyList<string> SecondGenerationKinds = new[] { "ZhuaJi", "QinBao", "Charge" };

    /// <summary>Full class name of the skill kind for first-generation monsters.</summary>
    public string GetClassName() => TableClasses.SkillPrefix + skillFiled;

    public bool IsSecondGenerationKind() => SecondGenerationKinds.Contains(skillFiled);

    /// <summary>A roaring skill, which the alert behaviour lets play.</summary>
    public bool IsRoar() => nuhou == 1;

    public TResult? CreateKind<TArgs, TResult>(ClassRegistry<TArgs, TResult>? registry, TArgs args) where TResult : class =>
        registry?.Create(skillFiled, args);
}

/*
 * Specialises Monster into three kinds by overriding its hooks for clip choice, sounds and
 * vulnerability. Nurse and Waste hold no state of their own: OnStationMachine turns an animator
 * transition into a sound, choosing by layer, by enter or exit, and by state name. FireMan instead
 * turns on one flag, isFire, which AddFire and RemoveFire set together with the effects and body
 * colours. Every ResetValue lights him again, and canBeHurt refuses damage while the flag is set.
 */
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;

namespace Nightward.Game.Monsters.RMonster;

/// <summary>The nurse: her own walk, run and idle clips, and the cries and steps her states play.</summary>
public class Nurse : Monster
{
    public override (string name, int style) GetMoveWalkAnim() =>
        ContainStation(MonsterStation.Fight) ? ("WalkFight1", 1) : ("WalkCry1", 0);

    public override (string name, int style) GetMoveRunAnim() => ("Run1", 1);

    /// <summary>
    /// GetIdleName crosses the numbers, so index 1 here yields "Idle1" and index 0 would yield
    /// "Idle2".
    /// </summary>
    public override int GetPatrolIdleIndex() => 1;

    public override string GetIdleName(int index)
    {
        // Only -1 asks for a random idle; any other index outside 0 and 1 falls through to an
        // empty name.
        if (index == -1)
            index = RandomHelper.Source.Range(0, 2);
        return index switch
        {
            0 => "Idle2",
            1 => "Idle1",
            _ => "",
        };
    }

    public override void OnStationMachine(AnimationTranslate translate, int layer, AnimatorStateInfo info, int count)
    {
        if (layer == 1 && translate == AnimationTranslate.Enter)
        {
            if (StateIs(info, 1, "Nurse@Idle1"))
                PlaySound("hushi_idle1", "Head", 1, true);
            else if (StateIs(info, 1, "Nurse@Idle2"))
                PlaySound("hushi_idle2", "Head", 1, false);
            else if (StateIs(info, 1, "Nurse@nuhou"))
                PlaySound("hushi_nuhou", "Head", 1, false);
            else if (StateIs(info, 1, "Nurse@qinbao"))
                PlaySound("hushi_qinbao", "Head", 1, false);
            else if (StateIs(info, 1, "Nurse@zhuaji"))
                PlaySound("hushi_zhuaji", "Head", 1, false);
        }
        else if (layer == 0 && translate == AnimationTranslate.Enter)
        {
            if (StateIs(info, 0, "Nurse@WalkCry1"))
                PlaySound("hushi_idle1", "Head", 0, true);
        }
        else if (layer == 0 && translate == AnimationTranslate.Exit)
        {
            // Steps sound as a state is left, and the parity of count alternates two clips per
            // foot state: leaving WalkCry1 with count 4 plays hushi_walk1, with count 5
            // hushi_walk3.
            bool even = count % 2 == 0;
            if (StateIs(info, 0, "Nurse@WalkCry1") || StateIs(info, 0, "Nurse@WalkFight1") || StateIs(info, 0, "Nurse@Run1"))
                PlaySound(even ? "hushi_walk1" : "hushi_walk3", "Foot", 0, false);
            else if (StateIs(info, 0, "Nurse@WalkCry2") || StateIs(info, 0, "Nurse@WalkFight2") || StateIs(info, 0, "Nurse@Run2"))
                PlaySound(even ? "hushi_walk2" : "hushi_walk4", "Foot", 0, false);
        }
    }
}

/// <summary>The waste: the grunts and steps its states play.</summary>
public class Waste : Monster
{
    /// <summary>
    /// Each entry serves twice, as the state name after "Waste@" and, lowercased, as the clip name
    /// after "waste_", so a new entry needs both to exist: "Idle1" matches Waste@Idle1 and plays
    /// waste_idle1.
    /// </summary>
    private static readonly IReadOnlyList<string> HeadStates = new[] { "Idle1", "Idle2", "Idle3", "nuhou", "qinbao", "zhuaji" };

    public override void OnStationMachine(AnimationTranslate translate, int layer, AnimatorStateInfo info, int count)
    {
        if (layer == 1 && translate == AnimationTranslate.Enter)
        {
            foreach (string s in HeadStates)
            {
                if (StateIs(info, 1, "Waste@" + s))
                {
                    PlaySound("waste_" + s.ToLowerInvariant(), "Head", 1, false);
                    return;
                }
            }
        }
        else if (layer == 0 && translate == AnimationTranslate.Exit)
        {
            bool even = count % 2 == 0;
            if (StateIs(info, 0, "Waste@Walk1") || StateIs(info, 0, "Waste@Run1"))
                PlaySound(even ? "waste_walk1" : "waste_walk3", "Foot", 0, false);
            else if (StateIs(info, 0, "Waste@Walk2") || StateIs(info, 0, "Waste@Run2"))
                PlaySound(even ? "waste_walk2" : "waste_walk4", "Foot", 0, false);
        }
    }
}

/// <summary>The fire man: cannot be hurt while he burns; water (a named "RemoveFire") puts him out until the next reset.</summary>
public class FireMan : Monster
{
    public const string RemoveFireMessage = "RemoveFire";
    public const string EmissionProperty = "Color_C9EA5431";
    public const string PatternProperty = "Color_106F4E73";
    public const string FresnelProperty = "Color_D5F71806";

    public GameObject? fireEffect;
    public GameObject? fireEyeEffect;
    public GameObject? fireManFireOff;
    public GameObject? fireSmoke;
    public MeshRenderer? bossMeshRender;
    public Color EmissionColor;
    public Color wenliColor;
    public Color fresnelColor;
    /// <summary>
    /// Change it through AddFire or RemoveFire; setting it alone alters canBeHurt but leaves the
    /// effects and colours as they were.
    /// </summary>
    public bool isFire;

    public override bool canBeAss => false;

    public override bool canBeHurt => !isFire && base.canBeHurt;

    public override void ResetValue(bool ignoreActive, bool includeHp, int type)
    {
        // Relights whatever the arguments are, so the reset MonsterCreator makes on
        // PlayerDeadEvent also undoes a dousing.
        AddFire();
        base.ResetValue(ignoreActive, includeHp, type);
    }

    public void AddFire()
    {
        // Must be set before Paint, whose fallback branch reads the flag rather than the colours
        // passed in.
        isFire = true;
        Show(fireEffect, true);
        Show(fireEyeEffect, true);
        Show(fireManFireOff, false);
        Show(fireSmoke, false);
        Paint(EmissionColor, wenliColor, fresnelColor);
    }

    public void RemoveFire()
    {
        isFire = false;
        Show(fireEffect, false);
        Show(fireEyeEffect, false);
        Show(fireManFireOff, true);
        Show(fireSmoke, true);
        var black = new Color(0, 0, 0, 1);
        Paint(black, black, black);
    }

    private static void Show(GameObject? go, bool on)
    {
        // Unassigned effects are skipped, so a model may lack some of them.
        if (go)
            go.SetActive(on);
    }

    private void Paint(Color emission, Color pattern, Color fresnel)
    {
        if (!bossMeshRender)
            return;
        var m = bossMeshRender.material;
        if (m == null)
            return;
        // This one property stands for all three: when it is present, the other two are set
        // without a check.
        if (!m.HasProperty(EmissionProperty))
        {
            // A body drawn without the burning colours: its own colour dulls while doused and comes back lit.
            if (!ReferenceEquals(litMaterial, m))
            {
                // The colour is captured once per material, before any dulling. Reading it again
                // after a dousing would take the dulled colour as lit, and a second dousing would
                // leave 0.35 × 0.35, about 0.12.
                litMaterial = m;
                litColor = m.color;
            }

            Color lit = litColor;
            // Computed from the stored lit colour, so repeated calls don't add up: a red of 0.8
            // becomes 0.28 when doused and 0.8 again when lit, with alpha unchanged.
            m.color = isFire ? lit : new Color(lit.r * DousedShade, lit.g * DousedShade, lit.b * DousedShade, lit.a);
            return;
        }

        m.SetColor(EmissionProperty, emission);
        m.SetColor(PatternProperty, pattern);
        m.SetColor(FresnelProperty, fresnel);
    }

    /// <summary>How much of its lit colour a doused body keeps, on a shader without the burning colours.</summary>
    public const float DousedShade = 0.35f;

    /// <summary>
    /// Identifies the material litColor was read from; the two must change together.
    /// </summary>
    private Material? litMaterial;
    private Color litColor;
}

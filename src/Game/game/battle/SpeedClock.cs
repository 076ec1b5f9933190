using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Game.Battle;

/// <summary>The speed HUD's clock: hours, minutes and seconds of the run, a part that is zero dimmed.</summary>
public class SpeedClock : Behaviour
{
    public Text m_time = null!; // filled by the scene loader from the prefab
    public string strTime = "<color={3}>{0}A</color><color={4}>{1}A</color><color={5}>{2}</color>";
    public string hexColor = "#ffffffff";
    public string hexColor1 = "#ffffff50";

    protected override void Start()
    {
        if (m_time)
            m_time.text = string.Format(strTime, "00", "00", "00", hexColor1, hexColor1, hexColor1);
    }

    protected override void Update()
    {
        Clock? clock = BattleController.Instance.ctrlProcedure?.battleClock;
        if (m_time && clock != null)
            m_time.text = Format(clock.currentTime);
    }

    /// <summary>The text for <paramref name="seconds"/> of run time.</summary>
    public string Format(float seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0f, seconds));
        int h = (int)span.TotalHours;
        return string.Format(strTime, h.ToString("00"), span.Minutes.ToString("00"), span.Seconds.ToString("00"),
            h > 0 ? hexColor : hexColor1, span.Minutes > 0 ? hexColor : hexColor1, span.Seconds > 0 ? hexColor : hexColor1);
    }
}

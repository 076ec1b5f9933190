using Nightward.Engine;

namespace Nightward.Game.Monsters.SecondChapter;

// Stand-ins for the first-generation monster animator's state scripts: the monster core replaces them with the
// footstep pairs, the nurse's cry, the idle sounds and the kneel and get-up stations. Until then they carry the
// fields the animator content sets, so the controllers read whole.

public class MonsterWalkAudio : StateMachineBehaviour
{
    public int index;
}

public class WastRunAudio : StateMachineBehaviour
{
    public int index;
}

public class BossWalkAudio : StateMachineBehaviour
{
    public int index;
}

public class BossRunAudio : StateMachineBehaviour
{
    public int index;
}

public class NurseWalkAudio : StateMachineBehaviour
{
    public int index;
}

public class NurseRunAudio : StateMachineBehaviour
{
    public int index;
}

public class LisaWalk : StateMachineBehaviour
{
}

public class LIsaRun : StateMachineBehaviour
{
}

public class NurseCry : StateMachineBehaviour
{
}

public class MonsterIdeStation : StateMachineBehaviour
{
    public string audio = "";
    public bool autoExit = true;
    public bool autoPlay = true;
}

public class OnMonsterGetUp : StateMachineBehaviour
{
}

public class OnMonsterKneel2 : StateMachineBehaviour
{
}

using System.Runtime.CompilerServices;

namespace Nightward.Tests.Monsters.Second;

internal static class TaskSetup
{
    // The game registers the tree tasks at start-up; the tests load the same models and trees without it.
    [ModuleInitializer]
    internal static void Register() => Nightward.Game.Monsters.RMonster.Behavior.RMonsterTasks.Register();
}

using System.Reflection;

namespace Nightward.Engine;

/// <summary>The types of an assembly that can be loaded, for the registries that look through a whole assembly.</summary>
public static class AssemblyTypes
{
    /// <summary>Every type of <paramref name="assembly"/>; where some cannot be loaded, the rest, with
    /// <paramref name="partial"/> set.</summary>
    public static Type[] Loadable(Assembly assembly, out bool partial)
    {
        partial = false;
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            partial = true;
            return e.Types.Where(t => t != null).ToArray()!;
        }
    }
}

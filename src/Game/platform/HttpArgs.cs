namespace Nightward.Platform;

/// <summary>Ordered bag of named form fields; the first value added under a name stays.</summary>
public class HttpArgs
{
    public readonly OrderedDictionary<string, object> args = new();

    public int Length => args.Count;

    public OrderedDictionary<string, object> Paramaters => args;

    public void AddArgs(string name, object value)
    {
        if (name != null)
            args.TryAdd(name, value);
    }

    public void RemoveArgs(string name)
    {
        if (name != null)
            args.Remove(name);
    }
}

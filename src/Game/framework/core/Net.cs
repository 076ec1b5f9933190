/*
 * Holds a value and two lists of neighbours, next and previous, that callers edit one end at a
 * time; linking A to B both ways takes A.AddNextNode(B) and B.AddPreviousNode(A).
 */
namespace Nightward.Framework.Core;

/// <summary>A keyed node of a directed graph. Links are one-sided: callers link both ends when they want both.</summary>
public class Net<T> where T : new()
{
    public Net(string key)
    {
        this.key = key;
        value = new T();
        previousNodes = new List<Net<T>>();
        nextNodes = new List<Net<T>>();
    }

    public string key { get; set; }

    public T value { get; set; }

    public List<Net<T>> previousNodes { get; set; }

    public List<Net<T>> nextNodes { get; set; }

    /// <summary>
    /// The list can be set to null from outside, so adding makes a new one, while removing then
    /// does nothing.
    /// </summary>
    public void AddNextNode(Net<T> node) => AddOnce(nextNodes ??= new List<Net<T>>(), node);

    public void RemoveNextNode(Net<T> node) => nextNodes?.Remove(node);

    public void AddPreviousNode(Net<T> node) => AddOnce(previousNodes ??= new List<Net<T>>(), node);

    public void RemovePreviousNode(Net<T> node) => previousNodes?.Remove(node);

    private static void AddOnce(List<Net<T>> list, Net<T> node)
    {
        if (!list.Contains(node))
            list.Add(node);
    }
}

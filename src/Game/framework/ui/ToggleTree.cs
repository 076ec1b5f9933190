using System.Collections;
using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.UI;

public enum ToggleTreeStation
{
    Off = 0,
    On = 1,
    Unactive = 2,
}

/// <summary>
/// A node of nested tabs: on, off or inactive. Turning a node on gives its children back the states they had
/// and turns its siblings off; turning it off makes its children inactive, remembering what they were. The
/// owner drives it through <see cref="station"/> and <see cref="NotifyToggleOn(int)"/>.
/// </summary>
public class ToggleTree : Behaviour, IPoolObject
{
    /// <summary>Carried with the node; not read by it.</summary>
    public ButtonConfig config = new();

    [NonSerialized] private List<ToggleTree>? _children;

    /// <summary>The parent given in the content; its children are this node's siblings.</summary>
    public ToggleTree? _parent;

    public ToggleTreeStation _station = ToggleTreeStation.Off;

    [NonSerialized] private ToggleTree? m_parent;

    [NonSerialized] private ToggleTreeStation _lastActiveStation = ToggleTreeStation.Off;

    [NonSerialized] private Action<ToggleTreeStation, ToggleTreeStation>? onToggleChanged;

    public ObjectPool? pool { get; set; }

    public List<ToggleTree> children => _children ??= new List<ToggleTree>();

    /// <summary>Parent links up to the root (a root has layer 0).</summary>
    public int layer
    {
        get
        {
            int n = 0;
            // Bounded, so a parent loop made by mistake cannot hang.
            for (var p = m_parent; p && n < 1024; p = p.m_parent)
                n++;
            return n;
        }
    }

    /// <summary>Position among the parent's children; 0 without a parent or outside its list.</summary>
    public int index
    {
        get
        {
            if (!m_parent || m_parent._children == null)
                return 0;
            int i = m_parent._children.IndexOf(this);
            return i < 0 ? 0 : i;
        }
    }

    public ToggleTree? parent
    {
        get => m_parent;
        set
        {
            if (m_parent)
                m_parent._children?.Remove(this);
            m_parent = value ? value : null;
            if (m_parent && !m_parent.children.Contains(this))
                m_parent.children.Add(this);
        }
    }

    public ToggleTreeStation station
    {
        get => _station;
        set => SetStation(value);
    }

    protected override void Awake()
    {
        if (_parent)
            parent = _parent;
        OnAwake();
    }

    private void SetStation(ToggleTreeStation v)
    {
        var from = _station;
        if (v == from)
            return;
        _station = v;
        if (v == ToggleTreeStation.On)
        {
            if (_children != null)
            {
                foreach (var child in _children.ToArray())
                {
                    if (child)
                        child.station = child._lastActiveStation;
                }
            }
            if (_parent && _parent._children != null)
            {
                foreach (var sibling in _parent._children.ToArray())
                {
                    if (sibling && sibling != this && sibling._station == ToggleTreeStation.On)
                        sibling.station = ToggleTreeStation.Off;
                }
            }
        }
        else if (_children != null)
        {
            foreach (var child in _children.ToArray())
            {
                if (!child)
                    continue;
                child._lastActiveStation = child._station;
                child.station = ToggleTreeStation.Unactive;
            }
        }
        OnToggleChanged(from, v);
        onToggleChanged?.Invoke(from, v);
    }

    /// <summary>Turns the child at <paramref name="index"/> on; nothing for a position outside the children.</summary>
    public void NotifyToggleOn(int index)
    {
        if (_children != null && index >= 0 && index < _children.Count && _children[index])
            _children[index].station = ToggleTreeStation.On;
    }

    public void NotifyToggleOn(ToggleTree node)
    {
        if (node)
            node.station = ToggleTreeStation.On;
    }

    /// <summary>Sets the single change handler (old state, new state), replacing any earlier one.</summary>
    public virtual void AddListener(Action<ToggleTreeStation, ToggleTreeStation>? action) => onToggleChanged = action;

    public virtual void AddListener<T1>(Action<ToggleTreeStation, ToggleTreeStation, T1>? action, T1 a1) =>
        onToggleChanged = action == null ? null : (f, t) => action(f, t, a1);

    public virtual void AddListener<T1, T2>(Action<ToggleTreeStation, ToggleTreeStation, T1, T2>? action, T1 a1, T2 a2) =>
        onToggleChanged = action == null ? null : (f, t) => action(f, t, a1, a2);

    public virtual void ReturnToPool()
    {
        pool?.ReturnObject(gameObject, true);
        onToggleChanged = null;
    }

    public virtual void OnGetObjectFromPool() => station = station;

    protected virtual void OnAwake() { }

    protected virtual void OnToggleChanged(ToggleTreeStation from, ToggleTreeStation to) { }
}

/// <summary>A plain tree node: named children in a hash table and a link to its parent.</summary>
public class Tree<T> : IDictionary<string, Tree<T>?>
{
    private readonly Dictionary<string, Tree<T>?> m_nodeTree = new(StringComparer.Ordinal);
    private Tree<T>? m_parent;

    public Tree<T>? parent => m_parent;

    /// <summary>The top of the parent links.</summary>
    public Tree<T> root
    {
        get
        {
            var node = this;
            for (int i = 0; node.m_parent != null && i < 4096; i++)
                node = node.m_parent;
            return node;
        }
    }

    /// <summary>The child under the key, or null; setting replaces or adds without touching the node's parent.</summary>
    public Tree<T>? this[string key]
    {
        get => key != null && m_nodeTree.TryGetValue(key, out var node) ? node : null;
        set
        {
            if (key != null)
                m_nodeTree[key] = value;
        }
    }

    public ICollection<string> Keys => m_nodeTree.Keys;

    public ICollection<Tree<T>?> Values => m_nodeTree.Values;

    public int Count => m_nodeTree.Count;

    public bool IsReadOnly => false;

    public bool ContainsKey(string key) => key != null && m_nodeTree.ContainsKey(key);

    /// <summary>Adds (or replaces) the child under the key and makes this node its parent.</summary>
    public void Add(string key, Tree<T>? node)
    {
        if (key == null)
            return;
        m_nodeTree[key] = node;
        if (node != null)
            node.m_parent = this;
    }

    public void Add(KeyValuePair<string, Tree<T>?> item) => Add(item.Key, item.Value);

    public bool Remove(string key) => key != null && m_nodeTree.Remove(key);

    public bool Remove(KeyValuePair<string, Tree<T>?> item) => Remove(item.Key);

    /// <summary>Whether the pair's key is present; the node is not compared.</summary>
    public bool Contains(KeyValuePair<string, Tree<T>?> item) => ContainsKey(item.Key);

    /// <summary>Empties the table; former children keep their parent link.</summary>
    public void Clear() => m_nodeTree.Clear();

    public void CopyTo(KeyValuePair<string, Tree<T>?>[] array, int arrayIndex) =>
        ((ICollection<KeyValuePair<string, Tree<T>?>>)m_nodeTree).CopyTo(array, arrayIndex);

    public bool TryGetValue(string key, out Tree<T>? value)
    {
        value = this[key];
        return value != null || ContainsKey(key);
    }

    public IEnumerator<KeyValuePair<string, Tree<T>?>> GetEnumerator() => m_nodeTree.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

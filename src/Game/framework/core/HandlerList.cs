namespace Nightward.Framework.Core;

/// <summary>
/// Ordered handler list that can be changed while it is being walked. A walk sees the list as it was when the
/// walk began; a change during a walk copies the array once, so steady dispatching allocates nothing.
/// </summary>
internal sealed class HandlerList<T> where T : Delegate
{
    private T[] m_items = Array.Empty<T>();
    private int m_count;
    private int m_depth;

    // True while some running walk may hold the current array.
    private bool m_captured;

    public int Count => m_count;

    public T[] Begin(out int count)
    {
        m_depth++;
        m_captured = true;
        count = m_count;
        return m_items;
    }

    public void End()
    {
        if (--m_depth == 0)
            m_captured = false;
    }

    /// <summary>Appends the handler, first removing an equal one so each is held once and moves to the end.</summary>
    public void Add(T handler)
    {
        if (handler == null)
            return;
        Remove(handler);
        MakeWritable(m_count + 1);
        m_items[m_count++] = handler;
    }

    public bool Remove(T handler)
    {
        if (handler == null)
            return false;
        int index = IndexOf(handler);
        if (index < 0)
            return false;
        MakeWritable(m_count);
        m_count--;
        if (index < m_count)
            Array.Copy(m_items, index + 1, m_items, index, m_count - index);
        Array.Clear(m_items, m_count, 1);
        return true;
    }

    public void Clear()
    {
        MakeWritable(0);
        Array.Clear(m_items, 0, m_count);
        m_count = 0;
    }

    private int IndexOf(T handler)
    {
        for (int i = 0; i < m_count; i++)
        {
            // Delegate equality: same method on the same target.
            if (m_items[i].Equals(handler))
                return i;
        }

        return -1;
    }

    private void MakeWritable(int needed)
    {
        bool shared = m_captured && m_depth > 0;
        if (!shared && needed <= m_items.Length)
            return;
        int size = m_items.Length;
        if (needed > size)
            size = Math.Max(4, Math.Max(needed, size * 2));
        var copy = new T[size];
        Array.Copy(m_items, copy, m_count);
        m_items = copy;
        m_captured = false;
    }
}

namespace Varnel.Platform.Core;

/// <summary>
/// A list that tolerates removal while it is being walked: removed slots are nulled and
/// compacted after the walk, so a frame never allocates or skips a neighbour.
/// </summary>
internal sealed class ComponentList
{
    private Component?[] items = new Component?[64];
    private int count;
    private int holes;

    public int Count => count;

    public Component? this[int i] => items[i];

    public void Add(Component c)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = c;
    }

    public void Remove(Component c)
    {
        for (int i = 0; i < count; i++)
        {
            if (ReferenceEquals(items[i], c))
            {
                items[i] = null;
                holes++;
                return;
            }
        }
    }

    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            if (items[r] is { } c) items[w++] = c;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
        holes = 0;
    }
}

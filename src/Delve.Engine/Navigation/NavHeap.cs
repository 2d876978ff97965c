/*
 * Hands the path search its queued cells cheapest first: Push moves a hole up from the end, Pop
 * moves one down from the root.
 */
namespace Delve.Engine.Navigation;

/// <summary>A binary min-heap of cells by their estimated path cost; it grows, and never shrinks, so searches reuse it.</summary>
internal sealed class NavHeap
{
    private int[] nodes = new int[256];
    private float[] keys = new float[256];
    private int count;

    public int Count => count;

    public void Clear() => count = 0;

    /// <summary>
    /// A cell whose cost drops is pushed again; the search skips the older copy because the cell is
    /// closed by then.
    /// </summary>
    public void Push(int node, float f)
    {
        if (count == nodes.Length)
        {
            Array.Resize(ref nodes, count * 2);
            Array.Resize(ref keys, count * 2);
        }

        var i = count++;
        while (i > 0)
        {
            // Children of i sit at 2i + 1 and 2i + 2, so 3 and 4 both give 1.
            var up = (i - 1) >> 1;
            if (keys[up] <= f)
            {
                break;
            }

            nodes[i] = nodes[up];
            keys[i] = keys[up];
            i = up;
        }

        nodes[i] = node;
        keys[i] = f;
    }

    /// <summary>
    /// Needs Count above zero, which the search tests first.
    /// </summary>
    public int Pop()
    {
        var top = nodes[0];
        var lastNode = nodes[--count];
        var lastF = keys[count];
        var i = 0;
        while (true)
        {
            var child = (i * 2) + 1;
            if (child >= count)
            {
                break;
            }

            if (child + 1 < count && keys[child + 1] < keys[child])
            {
                child++;
            }

            if (keys[child] >= lastF)
            {
                break;
            }

            nodes[i] = nodes[child];
            keys[i] = keys[child];
            i = child;
        }

        // Popping the only entry leaves nothing to put back.
        if (count > 0)
        {
            nodes[i] = lastNode;
            keys[i] = lastF;
        }

        return top;
    }
}

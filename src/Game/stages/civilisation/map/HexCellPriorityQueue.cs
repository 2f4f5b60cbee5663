namespace SevenAges.Game.Civilisation;

/// <summary>
/// The map generator's bucket queue of cells by search priority. Cells of one priority chain through
/// NextWithSamePriority, newest first; dequeuing scans up from a running minimum, and nothing is allocated
/// once the bucket list has grown.
/// </summary>
public sealed class HexCellPriorityQueue
{
    readonly List<HexCell?> list = new();
    int count;
    int minimum = int.MaxValue;

    public int Count => count;

    public void Enqueue(HexCell cell)
    {
        count += 1;
        int priority = cell.SearchPriority;
        if (priority < minimum) minimum = priority;
        while (priority >= list.Count) list.Add(null);
        cell.NextWithSamePriority = list[priority];
        list[priority] = cell;
    }

    public HexCell? Dequeue()
    {
        count -= 1;
        for (; minimum < list.Count; minimum++)
        {
            var cell = list[minimum];
            if (cell == null) continue;
            list[minimum] = cell.NextWithSamePriority;
            return cell;
        }
        return null;
    }

    /// <summary>Moves a cell whose priority changed from oldPriority to its new one.</summary>
    public void Change(HexCell cell, int oldPriority)
    {
        var current = list[oldPriority];
        var next = current!.NextWithSamePriority;
        if (current == cell)
        {
            list[oldPriority] = next;
        }
        else
        {
            while (next != cell)
            {
                current = next;
                next = current!.NextWithSamePriority;
            }
            current.NextWithSamePriority = cell.NextWithSamePriority;
        }
        Enqueue(cell);
        count -= 1;
    }

    public void Clear()
    {
        list.Clear();
        count = 0;
        minimum = int.MaxValue;
    }
}

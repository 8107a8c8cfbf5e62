namespace Engine.UI;

/// <summary>Where a subtree sits in its layer's draw lists: for each list a start and a count. A transform keeps its
/// starts counted from its parent's, so a subtree copied whole into a new list keeps every segment below it true.</summary>
internal struct DrawSegment
{
    /// <summary>The layer whose walk wrote it; 0 for none.</summary>
    public int Layer;
    public int Entry, Entries;
    public int Group, Groups;
    public int Mask, Masks;
    public int LayoutGroup, LayoutGroups;
    public int Fitter, Fitters;

    /// <summary>The starts of a child's subtree, given this one's and the child's counted from it.</summary>
    public readonly DrawSegment Below(in DrawSegment child) => new()
    {
        Entry = Entry + child.Entry,
        Group = Group + child.Group,
        Mask = Mask + child.Mask,
        LayoutGroup = LayoutGroup + child.LayoutGroup,
        Fitter = Fitter + child.Fitter,
    };

    /// <summary>Takes in the sibling segment that follows this one in every list; false (and unchanged) otherwise.</summary>
    public bool Extend(in DrawSegment next, int layer)
    {
        if (next.Layer != layer || next.Entry != Entry + Entries || next.Group != Group + Groups || next.Mask != Mask + Masks
            || next.LayoutGroup != LayoutGroup + LayoutGroups || next.Fitter != Fitter + Fitters) return false;
        Entries += next.Entries;
        Groups += next.Groups;
        Masks += next.Masks;
        LayoutGroups += next.LayoutGroups;
        Fitters += next.Fitters;
        return true;
    }

    /// <summary>How far each start moved from <paramref name="before"/> to this one.</summary>
    public readonly DrawSegment Minus(in DrawSegment before) => new()
    {
        Entry = Entry - before.Entry,
        Group = Group - before.Group,
        Mask = Mask - before.Mask,
        LayoutGroup = LayoutGroup - before.LayoutGroup,
        Fitter = Fitter - before.Fitter,
    };

    public readonly bool IsZero => (Entry | Group | Mask | LayoutGroup | Fitter) == 0;

    /// <summary>Moves the starts by <paramref name="shift"/>'s.</summary>
    public void Move(in DrawSegment shift)
    {
        Entry += shift.Entry;
        Group += shift.Group;
        Mask += shift.Mask;
        LayoutGroup += shift.LayoutGroup;
        Fitter += shift.Fitter;
    }
}

namespace Frostbrush.Game.Context;

/// <summary>Owned items of one kind in the order acquired; an id appears once per acquisition.</summary>
public abstract class OwnedItemsData
{
    /// <summary>Raised by one on each acquisition; the copy with the higher revision wins the merge.</summary>
    public int revision;

    public List<int> ownedIds = [];
}

namespace Frostbrush.Game.Context;

/// <summary>The owned stickers; the backend object "OwnedStickers".</summary>
public sealed class OwnedStickersData : OwnedItemsData;

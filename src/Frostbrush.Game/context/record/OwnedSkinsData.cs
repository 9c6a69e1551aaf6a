namespace Frostbrush.Game.Context;

/// <summary>The owned skins; the backend object "OwnedSkins".</summary>
public sealed class OwnedSkinsData : OwnedItemsData;

namespace Frostbrush.Game.Context;

/// <summary>The whole player record: currencies and name, progress, and the owned skins and stickers.</summary>
public sealed class AllData
{
    /// <summary>Currencies, pending-sync counters and display name.</summary>
    public PData PFData = new();

    /// <summary>Progress, timers and statistics; stored at the backend as "BasicData".</summary>
    public SaveFile SaveData = new();

    /// <summary>Owned skins; stored at the backend as "OwnedSkins".</summary>
    public OwnedSkinsData SkinsData = new();

    /// <summary>Owned stickers; stored at the backend as "OwnedStickers".</summary>
    public OwnedStickersData StickersData = new();
}

namespace Frostbrush.Services.Ads;

/// <summary>How the local video service behaves: as a real one, or stuck in one of the two ways a real one lets the game down.</summary>
public enum VideoAdsMode
{
    /// <summary>Videos are ready while a presenter can play them, and end as the player lets them.</summary>
    Normal,

    /// <summary>Every placement reads as ready, but every show ends as failed without playing.</summary>
    AlwaysFail,

    /// <summary>No placement is ever ready, so nothing is offered.</summary>
    NeverReady,
}

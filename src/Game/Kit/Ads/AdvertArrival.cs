namespace Game.Kit.Ads;

/// <summary>What the background loader hands to the main thread: an advert, or a line for the log.</summary>
internal readonly record struct AdvertArrival(Advert? Advert, string? Problem);

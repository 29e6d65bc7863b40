namespace StuntBike.Engine.Services;

/// <summary>
/// One of the game's own promotions that the ad networks serve. <see cref="UsesPlayerData"/> marks a
/// promotion tailored from what the player did (served only with the player's consent).
/// </summary>
public sealed record Promotion(string Id, PromotionKind Kind, string Title, string Text, bool UsesPlayerData = false);

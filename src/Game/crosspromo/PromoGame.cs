/// <summary>One "GameDetails" entry of the promotion feed as the grid uses it; <see cref="IconPath"/> is the checked
/// cache path of its icon.</summary>
public sealed record PromoGame(string Package, string IconName, string Title, string IconPath);

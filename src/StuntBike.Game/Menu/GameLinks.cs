namespace StuntBike.Game.Menu;

/// <summary>
/// Settings of the build that the menus use: the publisher's name, the links opened from the game
/// (privacy policy, the maker's page, the game's own page) and the share text.
/// </summary>
public static class GameLinks
{
    public const string CompanyName = "StuntBike Games";

    public const string PrivacyPolicy = "https://www.example.com/stuntbike/privacy";

    public const string MoreGames = "https://www.example.com/stuntbike/games";

    public const string RateUs = "https://www.example.com/stuntbike/";

    public const string ShareSubject = "StuntBike";

    public const string ShareBody = "Ramps, jumps and a lot of water below: ride StuntBike with me! " + RateUs;
}

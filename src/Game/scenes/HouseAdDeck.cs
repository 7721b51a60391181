using System.Globalization;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.LevelFormat;
using ParkingGame.Platform.Ads;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Scenes;

/// <summary>
/// The house advertisements of this game: cards for its modes, named as the garage names them and counting
/// the levels their files hold, between the general cards. Handed to the ad networks once a game.
/// </summary>
public static class HouseAdDeck
{
    public const string TimedLineKey = "ads.card.timed.line", TimedLine = "{count} timed levels. Park before the clock runs out.";
    public const string TownLineKey = "ads.card.town.line", TownLine = "Traffic, lights and tight kerbs: park in the busy town.";
    public const string OneTouchLineKey = "ads.card.onetouch.line", OneTouchLine = "{count} levels where one touch and it's over. Can you park without a scratch?";

    /// <summary>The deck, with the level counts of the mode files as they are now (the fallback count for a file that can't be read).</summary>
    public static IReadOnlyList<HouseAd> Make(World? world = null) => new[]
    {
        ModeCard(GameModes.Zaman, TimedLineKey, TimedLine, new Color(0.95f, 0.55f, 0.1f), GameModes.Zaman.TimedLevels(world).Count(t => t)),
        ModeCard(GameModes.Mode4, TownLineKey, TownLine, new Color(0.2f, 0.55f, 0.95f), GameModes.Mode4.LevelNames(world).Count),
        HouseAds.Tip,
        ModeCard(GameModes.Mode2, OneTouchLineKey, OneTouchLine, new Color(0.86f, 0.26f, 0.24f), GameModes.Mode2.LevelNames(world).Count),
        HouseAds.PaintShop,
    };

    private static HouseAd ModeCard(GameMode mode, string lineKey, string line, Color accent, int levels)
        => new(Translate.ModeTitleKey(mode.Name), mode.Title, lineKey, line, accent)
        {
            Values = new[] { ("count", levels.ToString(CultureInfo.InvariantCulture)) },
        };

    /// <summary>Gives the game's ad networks this deck, the first time a scene of the game is made.</summary>
    public static void Install(World world)
    {
        var services = AdServices.For(world);
        if (ReferenceEquals(services.Cards, HouseAds.General)) services.Cards = Make(world);
    }

    /// <summary>The keys the deck looks up, for the check that every language has them.</summary>
    public static IEnumerable<string> Keys()
    {
        foreach (var card in Make()) { yield return card.TitleKey; yield return card.LineKey; }
    }
}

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
    private static readonly TextKey TimedLine = new("ads.card.timed.line", "{count} timed levels. Park before the clock runs out.");
    private static readonly TextKey TownLine = new("ads.card.town.line", "Traffic, lights and tight kerbs: park in the busy town.");
    private static readonly TextKey OneTouchLine = new("ads.card.onetouch.line", "{count} levels where one touch and it's over. Can you park without a scratch?");

    /// <summary>The deck, with the level counts of the mode files as they are now (the fallback count for a file that can't be read).</summary>
    public static IReadOnlyList<HouseAd> Make(World? world = null) => new[]
    {
        ModeCard(GameModes.Zaman, TimedLine, new Color(0.95f, 0.55f, 0.1f), GameModes.Zaman.TimedLevels(world).Count(t => t)),
        ModeCard(GameModes.Mode4, TownLine, new Color(0.2f, 0.55f, 0.95f), GameModes.Mode4.LevelNames(world).Count),
        HouseAds.Tip,
        ModeCard(GameModes.Mode2, OneTouchLine, new Color(0.86f, 0.26f, 0.24f), GameModes.Mode2.LevelNames(world).Count),
        HouseAds.PaintShop,
    };

    private static HouseAd ModeCard(GameMode mode, TextKey line, Color accent, int levels)
        => new(new TextKey(Translate.ModeTitleKey(mode.Name), mode.Title), line, accent)
        {
            Values = new[] { ("count", levels.ToString(CultureInfo.InvariantCulture)) },
        };

    /// <summary>The modes whose level files the cards count.</summary>
    private static readonly GameMode[] Counted = { GameModes.Zaman, GameModes.Mode4, GameModes.Mode2 };

    /// <summary>
    /// Gives the game's ad networks this deck, the first time a scene of the game is made. Counting the levels
    /// means reading three level files, which no first frame shows: they are read on a worker meanwhile, and
    /// the deck is dealt when the first ad load asks for a card (a file that can't be read is reported then).
    /// </summary>
    public static void Install(World world)
    {
        var services = AdServices.For(world);
        if (services.HasGameDeck) return;
        var reading = Task.Run(ReadCountedFiles);
        services.CardsWhenAsked(() =>
        {
            // What went wrong on the worker happens again below, on the game thread, where it is reported.
            try { reading.Wait(); }
            catch (AggregateException) { }
            return Make(world);
        });
    }

    /// <summary>Reads the counted modes' level files into the run's level cache, saying nothing of one that can't be read.</summary>
    private static void ReadCountedFiles()
    {
        foreach (var mode in Counted)
        {
            try { LevelFile.ForMode(mode); }
            catch (LevelDataException) { }
        }
    }
}

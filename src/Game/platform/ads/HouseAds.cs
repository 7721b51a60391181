using ParkingGame.Engine;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Platform.Ads;

/// <summary>
/// One of our own advertisements: a card for a part of the game, drawn by the game itself. Nothing is
/// fetched, nothing is tracked, and nothing links anywhere. Its title and line are looked up by their keys in
/// the player's language (the English wording when the language lacks one); "{name}" in them stands for the
/// card's value of that name, which the game works out from what it holds (a mode's number of levels).
/// </summary>
public sealed record HouseAd(TextKey Title, TextKey Line, Color Accent)
{
    public IReadOnlyList<(string Name, string Value)> Values { get; init; } = Array.Empty<(string, string)>();

    public string TitleIn(Scene scene) => Fill(Translate.Text(scene, Title));
    public string LineIn(Scene scene) => Fill(Translate.Text(scene, Line));

    private string Fill(string text)
    {
        foreach (var (name, value) in Values) text = text.Replace("{" + name + "}", value);
        return text;
    }
}

/// <summary>The house advertisements the networks serve, in turn.</summary>
public static class HouseAds
{
    /// <summary>Cards about the game as a whole; the game puts cards about its own modes beside them (<see cref="AdServices.Cards"/>).</summary>
    public static readonly HouseAd Tip = new(new("ads.card.tip.title", "Parking tip"),
        new("ads.card.tip.line", "Stop inside the lines and hold still for four seconds."), new Color(0.25f, 0.72f, 0.35f));
    public static readonly HouseAd PaintShop = new(new("ads.card.paint.title", "Paint shop"),
        new("ads.card.paint.line", "Fresh colours for your car, waiting in the garage shop."), new Color(0.62f, 0.38f, 0.9f));

    public static readonly IReadOnlyList<HouseAd> General = new[] { Tip, PaintShop };

    /// <summary>The card of <paramref name="deck"/> for the <paramref name="serial"/>-th load (any number, wraps round).</summary>
    public static HouseAd ForLoad(IReadOnlyList<HouseAd> deck, long serial) => deck[(int)((serial % deck.Count + deck.Count) % deck.Count)];
}

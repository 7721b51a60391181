using ParkingGame.Engine;

namespace ParkingGame.Platform.Ads;

/// <summary>
/// One of our own advertisements: a card for a part of the game, drawn by the game itself. Nothing is
/// fetched, nothing is tracked, and nothing links anywhere.
/// </summary>
public sealed record HouseAd(string Title, string Line, Color Accent);

/// <summary>The house advertisements the networks serve, in turn.</summary>
public static class HouseAds
{
    public static readonly IReadOnlyList<HouseAd> Cards = new HouseAd[]
    {
        new("Time Attack", "Twenty timed levels. Park before the clock runs out.", new Color(0.95f, 0.55f, 0.1f)),
        new("The town", "Traffic, lights and tight kerbs: park in the busy town.", new Color(0.2f, 0.55f, 0.95f)),
        new("Parking tip", "Stop inside the lines and hold still for four seconds.", new Color(0.25f, 0.72f, 0.35f)),
        new("Hard mode", "One touch and it's over. Can you park without a scratch?", new Color(0.86f, 0.26f, 0.24f)),
        new("Paint shop", "Fresh colours for your car, waiting in the garage shop.", new Color(0.62f, 0.38f, 0.9f)),
    };

    /// <summary>The card for the <paramref name="serial"/>-th load (any number, wraps round).</summary>
    public static HouseAd ForLoad(long serial) => Cards[(int)((serial % Cards.Count + Cards.Count) % Cards.Count)];
}

using System.Runtime.CompilerServices;
using ParkingGame.Engine;

namespace ParkingGame.Platform.Ads;

/// <summary>
/// The two house ad networks of one running game, with their worker, their settings and the screen they
/// draw on. They outlive scenes, as ad networks do, and are pumped once a frame on the game thread.
/// </summary>
public sealed class AdServices
{
    private static readonly ConditionalWeakTable<World, AdServices> All = new();

    private AdServices(World world, AdSettings settings)
    {
        World = world;
        Settings = settings;
        Worker = new AdWorker(world.Time, world.GameThread);
        Screen = new HouseAdScreen(world);
        Requests = new RequestAdNetwork(this);
        Placements = new PlacementAdNetwork(this);
        world.GameThread.AddPump(Pump);
    }

    public World World { get; }
    /// <summary>Fill and latency per unit and placement; tests may change them between loads.</summary>
    public AdSettings Settings { get; set; }
    public RequestAdNetwork Requests { get; }
    public PlacementAdNetwork Placements { get; }
    public HouseAdScreen Screen { get; }
    internal AdWorker Worker { get; }

    /// <summary>The networks of a game, made on first use with the settings file of its data folder.</summary>
    public static AdServices For(World world) =>
        All.GetValue(world, static w => new AdServices(w, AdSettings.Load(w.DataDirectory, w.Diagnostics)));

    /// <summary>Sets up the networks of a game with the given settings (tests, benchmarks).</summary>
    public static AdServices Install(World world, AdSettings settings)
    {
        var s = For(world);
        s.Settings = settings;
        return s;
    }

    /// <summary>
    /// The cards the networks serve, in turn: the general ones until the game hands over its own deck, which
    /// is set on the game thread and read there when a load starts.
    /// </summary>
    public IReadOnlyList<HouseAd> Cards
    {
        get
        {
            if (_dealCards is { } deal)
            {
                _dealCards = null;
                _cards = deal();
            }
            return _cards;
        }
        set
        {
            _dealCards = null;
            _cards = value;
        }
    }

    private IReadOnlyList<HouseAd> _cards = HouseAds.General;
    private Func<IReadOnlyList<HouseAd>>? _dealCards;

    /// <summary>Whether the game has handed over its own deck (or the way to make it), so the general cards are no longer served.</summary>
    public bool HasGameDeck => _dealCards != null || !ReferenceEquals(_cards, HouseAds.General);

    /// <summary>Hands over the game's deck as <paramref name="deal"/> makes it, on the game thread, when a load first asks for a card.</summary>
    public void CardsWhenAsked(Func<IReadOnlyList<HouseAd>> deal)
    {
        ArgumentNullException.ThrowIfNull(deal);
        _dealCards = deal;
    }

    /// <summary>Levels finished in this run, for placements that come every few levels.</summary>
    public int LevelsFinished { get; set; }

    /// <summary>Loads waiting for their latency or on a worker.</summary>
    public int LoadsInFlight => Worker.InFlight;

    private void Pump()
    {
        Worker.Pump();
        Screen.Pump();
    }
}

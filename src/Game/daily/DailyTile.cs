using ParkingGame.Engine;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Daily;

/// <summary>
/// The garage's entry to the daily challenge: a button captioned "Daily challenge" with today's date and the
/// day's best time under it ("--:--" before a park). Pressing it covers the garage with the loading screen and
/// opens the day's level.
/// </summary>
public sealed class DailyTile : Component
{
    /// <summary>A colour no mode button has, so the challenge stands apart from the list of modes.</summary>
    public static readonly Color TileColour = new(0.12f, 0.52f, 0.58f);

    public Label? line;
    public SceneObject? loading;

    /// <summary>The date the tile shows and opens.</summary>
    public DateOnly Shown { get; private set; }

    protected override void Start()
    {
        Shown = DailyChallenge.Of(World).Today;
        if (line == null) return;
        line.Text = Translate.Text(Scene, DailyChallenge.Tile)
            .Replace("{date}", DailyLevel.DateText(Shown))
            .Replace("{time}", DailyChallenge.BestText(Prefs, Shown));
    }

    public void Play()
    {
        if (loading != null && loading.ActiveSelf) return;
        loading?.SetActive(true);
        // The day the tile shows, with its best time: a garage left open past midnight opens what it says.
        if (!DailyChallenge.Play(World, Shown)) loading?.SetActive(false);
    }

    /// <summary>The tile at <paramref name="place"/> under <paramref name="parent"/>.</summary>
    public static Button Add(SceneObject parent, UiPlace place, SceneObject? loading)
    {
        var button = UiBuilder.Button(parent, "DailyChallenge", DailyChallenge.TitleEnglish, place, colour: TileColour, fontSize: 24)
            .Translated(DailyChallenge.Title);
        var o = button.SceneObject;
        // The caption (the button's first label) on the upper half, the date and best time on the lower.
        UiPlace.Strip(true, 34, -5).ApplyTo(o.Find("Text")!.GetComponent<UiRect>()!);
        var line = UiBuilder.Label(o, "Line", DailyChallenge.TileEnglish, UiPlace.Strip(false, 28, 5), UiStyle.SmallSize).FilledByCode();
        var tile = o.AddComponent<DailyTile>(t => { t.line = line; t.loading = loading; });
        button.AddListener(tile.Play);
        return button;
    }
}

using System.Text.Json;
using ParkingGame.Engine;
using ParkingGame.Scenes;

namespace ParkingGame.Tests.Scenes;

/// <summary>
/// The menus as a player meets them on the smallest window, 800 × 600, read through the headless report's
/// shown interface: no two buttons overlap, every text is on the screen and large enough to read, and a screen
/// shows the coin balance once.
/// </summary>
public class ScreenLayoutTests
{
    private sealed record Shown(string Kind, string Text, string Path, float X, float Y, float W, float H, float Size, bool Pressable);

    private static List<Shown> Report(HeadlessHost host)
    {
        using var ms = new MemoryStream();
        HeadlessReport.Write(host.World, 0, ms);
        using var doc = JsonDocument.Parse(ms.ToArray());
        var list = new List<Shown>();
        foreach (var e in doc.RootElement.GetProperty("interface").EnumerateArray())
        {
            // Drop-downs and check boxes are pressed like buttons.
            string? kind = new[] { "button", "dropdown", "toggle" }.FirstOrDefault(k => e.TryGetProperty(k, out _));
            bool button = kind != null;
            var text = e.GetProperty(kind ?? "label").GetString()!;
            var r = e.GetProperty("rect").EnumerateArray().Select(v => v.GetSingle()).ToArray();
            float size = e.TryGetProperty("size", out var s) ? s.GetSingle() : 0;
            bool pressable = e.TryGetProperty("pressable", out var p) && p.GetBoolean();
            list.Add(new Shown(button ? "button" : "label", text, e.GetProperty("path").GetString()!, r[0], r[1], r[2], r[3], size, pressable));
        }
        return list;
    }

    /// <summary>True for a button that takes presses but has something drawn over its middle.</summary>
    private static bool Covered(HeadlessHost host, Shown s)
    {
        var button = host.Find(s.Path)?.GetComponent<Button>();
        return button != null && button.CanInteract
            && !ReferenceEquals(host.World.Ui.HitTest(new System.Numerics.Vector2(s.X + s.W / 2, s.Y + s.H / 2)), button);
    }

    // The screens by how a player reaches them from a fresh start: clicks on shown captions, then a wait.
    public static TheoryData<string, string[]> Screens => new()
    {
        { "main menu", Array.Empty<string>() },
        { "garage", new[] { "Play" } },
        { "shop", new[] { "Play", "Shop" } },
        { "statistics", new[] { "Play", "Statistics" } },
        { "main menu settings", new[] { "Settings" } },
        { "garage settings", new[] { "Play", "Settings" } },
    };

    // A level's screens, which show no coin balance.
    public static TheoryData<string, string[]> LevelScreens => new()
    {
        { "a level's driving screen", new[] { "Play", "1", "Start" } },
        { "pause menu settings", new[] { "Play", "1", "Start", "II", "Settings" } },
    };

    // A question or a screen over others, as a player opens it, and where its own buttons sit.
    public static TheoryData<string, string[], string> Covers => new()
    {
        { "a level's question in the garage", new[] { "Play", "1" }, "GarageCanvas/Dialogs/" },
        { "the pause menu's settings", new[] { "Play", "1", "Start", "II", "Settings" }, "Menus/PauseMenu/Panel/SettingsCover/" },
        { "the help page over a level", new[] { "Play", "1", "Start", "?" }, "Menus/Helper/" },
    };

    private static HeadlessHost Open(string[] clicks)
    {
        var host = new HeadlessHost(GameScenes.Create(), PreferenceStore.InMemory());
        host.Input.ScreenWidth = 800;
        host.Input.ScreenHeight = 600;
        host.Start();
        host.RunSeconds(0.5f);
        foreach (var caption in clicks)
        {
            Assert.True(host.Click(caption), $"no button \"{caption}\"");
            host.RunSeconds(1f);
        }
        host.RunSeconds(4.5f); // past the main menu's four seconds before its video offer shows
        return host;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    [MemberData(nameof(LevelScreens))]
    public void At_800_by_600_buttons_stand_apart_and_every_text_is_on_screen_and_readable(string screen, string[] clicks)
    {
        using var host = Open(clicks);
        var shown = Report(host);
        // Buttons under a cover (the driving screen under the pause menu) draw dimmed and take no press: left out.
        var buttons = shown.Where(s => s.Kind == "button" && s.W > 0 && !Covered(host, s)).ToList();
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var (a, b) = (buttons[i], buttons[j]);
                bool nested = a.Path.StartsWith(b.Path + "/") || b.Path.StartsWith(a.Path + "/");
                bool overlap = a.X < b.X + b.W - 0.5f && b.X < a.X + a.W - 0.5f && a.Y < b.Y + b.H - 0.5f && b.Y < a.Y + a.H - 0.5f;
                Assert.False(!nested && overlap, $"{screen}: \"{a.Text}\" and \"{b.Text}\" overlap");
            }
        foreach (var l in shown.Where(s => s.Kind == "label"))
        {
            Assert.True(l.Size >= 12f, $"{screen}: \"{l.Text}\" ({l.Path}) is drawn {l.Size} px high");
            Assert.True(l.X >= 0 && l.Y >= 0 && l.X + l.W <= 800.5f && l.Y + l.H <= 600.5f, $"{screen}: \"{l.Text}\" ({l.Path}) leaves the screen");
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    [MemberData(nameof(LevelScreens))]
    [InlineData("the help page over a level", new[] { "Play", "1", "Start", "?" })]
    public void A_button_that_can_be_pressed_is_never_drawn_in_the_grey_of_one_that_cannot(string screen, string[] clicks)
    {
        using var host = Open(clicks);
        foreach (var s in Report(host).Where(s => s.Kind == "button" && s.Pressable))
        {
            var button = host.Find(s.Path)?.GetComponent<Button>();
            if (button != null) Assert.True(button.NormalColor != UiStyle.Disabled, $"{screen}: \"{s.Text}\" ({s.Path}) looks as if it can't be pressed");
        }
    }

    [Theory]
    [MemberData(nameof(Covers))]
    public void A_question_or_screen_over_others_takes_every_press_until_it_closes(string cover, string[] clicks, string own)
    {
        using var host = Open(clicks);
        var pressable = Report(host).Where(s => s.Kind == "button" && s.Pressable).ToList();
        Assert.Contains(pressable, b => b.Path.StartsWith(own, StringComparison.Ordinal));
        foreach (var b in pressable)
            Assert.True(b.Path.StartsWith(own, StringComparison.Ordinal), $"{cover}: \"{b.Text}\" ({b.Path}) can be pressed beside it");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_shows_the_coin_balance_once(string screen, string[] clicks)
    {
        using var host = Open(clicks);
        int coins = host.World.Prefs.GetInt("Coins");
        var forms = new[] { coins.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), coins.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        // The statistics list the coins as one of their lines, beside the top bar's pill.
        int expected = screen == "statistics" ? 2 : 1;
        var figures = Report(host).Where(s => s.Kind == "label" && forms.Any(f => s.Text.StartsWith(f, StringComparison.Ordinal))).Select(s => s.Path).ToList();
        Assert.True(figures.Count == expected, $"{screen}: the balance shows at {string.Join(", ", figures)}");
    }
}

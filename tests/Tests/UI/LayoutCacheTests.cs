using ParkingGame.Engine;
using ParkingGame.Scenes;

namespace ParkingGame.Tests.UI;

/// <summary>
/// The layout is only worked out again after a change the scene hears of. Through the game's own screens, a
/// kept layout must match one worked out afresh at every frame: a change that slips past the change marks
/// (a placement set behind the setters, say) shows up here as a stale rectangle.
/// </summary>
public class LayoutCacheTests
{
    public static TheoryData<string> Runs => new() { "main menu through the garage screens", "Baslangic", "4" };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_kept_layout_matches_a_fresh_one_at_every_frame(string run)
    {
        bool menus = run.StartsWith("main menu");
        using var host = new HeadlessHost(GameScenes.Create(), PreferenceStore.InMemory());
        host.Start(menus ? null : run);
        var ui = host.World.Ui;
        for (int f = 0; f < 420; f++)
        {
            if (menus)
            {
                if (f == 30) host.Click("Play");
                if (f == 90) host.Click("Beginner");
                if (f == 150) host.Click("Shop");
                if (f == 250) host.Click("Statistics");
                if (f == 320) host.Click("Settings");
            }
            else
            {
                host.Input.SetKey(Key.Escape, f is 100 or 200 or 300); // the pause menu, open and shut
                host.Input.SetAxis(Axis.Vertical, f > 220 ? 1 : 0);
                if (f == 150) host.Click("Settings");
            }
            host.Step();
            int w = host.Input.ScreenWidth, h = host.Input.ScreenHeight;
            ui.Layout(host.Scene, w, h);
            var kept = ui.DrawOrder.Select(r => (r, r.ScreenRect)).ToList();
            host.Scene.MarkChanged();
            ui.Layout(host.Scene, w, h);
            var fresh = ui.DrawOrder.Select(r => (r, r.ScreenRect)).ToList();
            Assert.True(kept.SequenceEqual(fresh), $"frame {f} in {host.Scene.Name}: {kept.Count} elements kept, {fresh.Count} afresh");
        }
    }
}

/*
 * Checks the "interface" list of the headless report against small built scenes and the game's
 * own. Shown writes the report to memory and returns its entries; Text then reads an entry's
 * caption by kind, which also tells a label from a button, drop-down or check box. The longer
 * tests first drive the host with an InputScript, then take a new list, since a list is a snapshot
 * and does not follow later changes.
 */
using System.Text.Json;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Scenes;

namespace ParkingGame.Tests.Scenes;

/// <summary>The headless report lists what the player sees of the interface, so scripts read what a player reads.</summary>
public class ShownInterfaceTests
{
    private static List<JsonElement> Shown(HeadlessHost host)
    {
        using var ms = new MemoryStream();
        HeadlessReport.Write(host.World, 0, ms);
        using var doc = JsonDocument.Parse(ms.ToArray());
        // The elements point into the document, which is disposed on return, so each is cloned.
        // ToList makes the copies now; a lazy query would run after the disposal and throw.
        return doc.RootElement.GetProperty("interface").EnumerateArray().Select(e => e.Clone()).ToList();
    }

    /// <summary>
    /// Null means the entry is of another kind, so callers use it as a test of kind too.
    /// </summary>
    private static string? Text(JsonElement e, string kind) => e.TryGetProperty(kind, out var v) ? v.GetString() : null;

    [Fact]
    public void Shown_labels_and_buttons_are_listed_with_their_text_and_whether_a_button_can_be_pressed()
    {
        var scenes = new SceneList().Add("S", s =>
        {
            var canvas = UiBuilder.Canvas(s, "Canvas");
            UiBuilder.Label(canvas, "Title", "Hello", UiPlace.Center(0, 100, 200, 40));
            UiBuilder.Label(canvas, "Empty", "", UiPlace.Center(0, 60, 200, 40));
            UiBuilder.Button(canvas, "Go", "Go on", UiPlace.Center(0, 0, 200, 60));
            // This button stays in the list with pressable False, while the empty label and the
            // button inside the inactive group must be missing from it.
            UiBuilder.Button(canvas, "Locked", "Buy", UiPlace.Center(0, -80, 200, 60)).Interactable = false;
            var hidden = UiBuilder.Group(canvas, "Hidden", UiPlace.Fill());
            UiBuilder.Button(hidden, "Secret", "Secret", UiPlace.Center(0, 0, 100, 40));
            hidden.SetActive(false);
        });
        using var host = new HeadlessHost(scenes).Start("S");
        host.RunFrames(1);
        var shown = Shown(host);
        Assert.Equal(new[] { "label Hello", "button Go on True", "button Buy False" },
            shown.Select(e => Text(e, "label") is string l ? "label " + l : $"button {Text(e, "button")} {e.GetProperty("pressable").GetBoolean()}"));
        // Index 1 is the first button, as only the "Title" label comes before it. The path is made
        // of object names, so it ends in "Go" and not in the caption "Go on".
        Assert.Equal("Canvas/Go", shown[1].GetProperty("path").GetString());
    }

    [Fact]
    public void The_settings_list_their_drop_downs_and_check_boxes_and_a_click_path_reaches_the_keys_page_buttons()
    {
        using var host = new HeadlessHost(GameScenes.Create(), PreferenceStore.InMemory()).Start();
        host.RunFrames(3);
        // Each click needs the page opened by the one before, hence the gaps of five between them;
        // the run goes on to 20 so that the last page is up when the list is read.
        host.RunScript(InputScript.Parse("""
            at 3 click "Settings"
            at 8 click "Driving aids"
            at 13 click "Change keys"
            run 20
            """));
        var shown = Shown(host);
        // Single throws on no match and on two, so this line also proves that the path names just
        // one shown entry.
        var key = shown.Single(e => e.GetProperty("path").GetString()!.EndsWith("/KeysPage/Key0_0", StringComparison.Ordinal));
        Assert.True(key.GetProperty("pressable").GetBoolean());
        // The page's path names one object: a script's click-path gets there.
        host.RunScript(InputScript.Parse($"at 0 click-path {key.GetProperty("path").GetString()}\nrun 2"));
        // The click-path has no result to assert here, so the test searches the host's messages
        // for any mention of a click, in upper or lower case.
        Assert.DoesNotContain(host.World.Diagnostics.Messages, d => d.Contains("click", StringComparison.OrdinalIgnoreCase));
        host.RunScript(InputScript.Parse("at 0 key Escape\nrun 3"));
        var settings = Shown(host);
        var drop = settings.First(e => Text(e, "dropdown") != null);
        Assert.True(drop.GetProperty("options").GetArrayLength() >= 3, drop.ToString());
        // The enum's number is the index into Captions, so the two must keep the same order.
        Assert.Contains(settings, e => Text(e, "toggle") == ParkingGame.Aids.AidSettings.Captions[(int)ParkingGame.Preferences.Aid.GearLever]);
    }

    [Fact]
    public void A_level_driven_by_keys_and_paused_shows_the_pause_menu_and_no_pedals()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(GameModes.Baslangic.OpenLevelCountKey, 1);
        using var host = new HeadlessHost(GameScenes.Create(), prefs).Start("Baslangic");
        host.RunFrames(3);
        // Proves that the pedals are listed at first, so that their absence further down means
        // they went away.
        Assert.Contains(Shown(host), e => Text(e, "button") == "Gas");
        // The axis is held from 0 to 30 and Escape comes at 40, after the drive; running to 50
        // leaves ten for the menu to appear.
        host.RunScript(InputScript.Parse("""
            at 0..30 axis Vertical 1
            at 40 key Escape
            run 50
            """));
        var shown = Shown(host);
        // ToDictionary throws on a repeated key, so two listed buttons with the same path would
        // fail the test here.
        var buttons = shown.Where(e => Text(e, "button") != null).ToDictionary(e => e.GetProperty("path").GetString()!, e => Text(e, "button"));
        Assert.DoesNotContain("Gas", buttons.Values);
        Assert.DoesNotContain("Brake", buttons.Values);
        foreach (var caption in new[] { "Resume", "Restart", "Garage", "Settings" })
            Assert.Contains(shown, e => Text(e, "button") == caption && e.GetProperty("pressable").GetBoolean());
        Assert.Contains(shown, e => Text(e, "label") == "Paused");
        // The driving screen's buttons are still shown, under the menu's cover: a press would not reach them.
        Assert.Contains(shown, e => Text(e, "button") == "Cam" && !e.GetProperty("pressable").GetBoolean());
    }
}

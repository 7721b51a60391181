/*
 * Checks which level object a loader leaves visible for the current level number held in the
 * preference store. Run builds a one-scene world, hands the loader a list of level objects, seeds
 * an in-memory store, starts the host and steps one frame. The tests then read the visible objects
 * as a string of ones and zeros. The store is seeded before the start, so the loader already finds
 * the number when it runs.
 */
using ParkingGame.Engine;
using ParkingGame.Menus;
using ParkingGame.Modes;

namespace ParkingGame.Tests.Menus;

public class LevelLoaderTests
{
    /// <summary>Starts a level scene with <paramref name="levels"/> level objects (all shown, as built) under a loader.</summary>
    private static (HeadlessHost host, List<SceneObject> levels, LevelLoaderBase loader) Run<T>(Action<PreferenceStore> seed, int levels)
        where T : LevelLoaderBase, new()
    {
        var objects = new List<SceneObject>();
        // Filled by the scene callback together with the object list, so neither holds anything
        // useful until the host has started the scene.
        LevelLoaderBase? loader = null;
        var list = new SceneList().Add("Level", s =>
        {
            for (int i = 0; i < levels; i++) objects.Add(s.CreateObject("Level" + i));
            loader = s.CreateObject("Loader").AddComponent<T>(l => l.Levels = objects);
        });
        var prefs = PreferenceStore.InMemory();
        seed(prefs);
        var host = new HeadlessHost(list, prefs).Start();
        host.Step();
        return (host, objects, loader!);
    }

    /// <summary>
    /// One character per level in list order, so the position of the single 1 is the index of the
    /// level shown: "0010" means level 2 of four.
    /// </summary>
    private static string Pattern(List<SceneObject> levels) => string.Concat(levels.Select(l => l.ActiveSelf ? "1" : "0"));

    [Theory]
    [InlineData(null, 4, "1000")]   // nothing stored yet
    [InlineData(2, 4, "0010")]
    [InlineData(4, 4, "0001")]      // continue after the last level
    [InlineData(99, 10, "0000000001")]
    [InlineData(-3, 4, "1000")]     // a damaged store: show the first level
    public void Shows_exactly_the_stored_level_clamped_to_the_list(int? stored, int levels, string expected)
    {
        // A null leaves the key absent instead of storing a number, which covers the loader's own
        // fallback to level 0.
        var (host, objects, loader) = Run<LevelLoader3>(p => { if (stored is int n) p.SetInt("quib3", n); }, levels);
        using (host)
        {
            Assert.Equal(expected, Pattern(objects));
            Assert.Equal(expected.IndexOf('1'), loader.ShownLevel);
        }
    }

    [Fact]
    public void An_empty_list_shows_nothing()
    {
        // With no levels there is no index to clamp the stored 1 to, so the loader must report -1
        // and log nothing.
        var (host, objects, loader) = Run<LevelLoader2>(p => p.SetInt("quib2", 1), 0);
        using (host)
        {
            Assert.Empty(objects);
            Assert.Equal(-1, loader.ShownLevel);
            Assert.Empty(host.World.Diagnostics.Messages);
        }
    }

    [Theory]
    [InlineData(typeof(LevelLoader), "LevelID")]
    [InlineData(typeof(LevelLoader2), "quib2")]
    [InlineData(typeof(LevelLoader3), "quib3")]
    [InlineData(typeof(LevelLoader4), "quib4")]
    [InlineData(typeof(LevelLoaderBaslangic), "quibbaslangic")]
    [InlineData(typeof(LevelLoaderZaman), "quib")]
    [InlineData(typeof(LevelLoaderz), "quibz")]
    public void Each_pack_reads_its_own_current_level_key(Type loaderType, string key)
    {
        var objects = new List<SceneObject>();
        var list = new SceneList().Add("Level", s =>
        {
            for (int i = 0; i < 4; i++) objects.Add(s.CreateObject("Level" + i));
            var loader = (LevelLoaderBase)s.CreateObject("Loader").AddComponent(loaderType);
            loader.Levels = objects;
        });
        var prefs = PreferenceStore.InMemory();
        // Every other pack's key points elsewhere, so reading the wrong key shows the wrong level.
        foreach (var other in new[] { "LevelID", "quib2", "quib3", "quib4", "quibbaslangic", "quib", "quibz" })
            prefs.SetInt(other, 1);
        // Written after the loop so that it replaces the 1 just stored under this same key. The
        // right key gives "0010", while any other pack's key would give "0100".
        prefs.SetInt(key, 2);
        using var host = new HeadlessHost(list, prefs).Start();
        host.Step();

        Assert.Equal("0010", Pattern(objects));
    }
}

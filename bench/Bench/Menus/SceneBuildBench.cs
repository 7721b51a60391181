using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.Loader;

namespace ParkingGame.Bench.Menus;

/// <summary>
/// How long the main menu and the garage take to build, headless, as a start or a load builds them: a new
/// world for each build (saved progress in memory), the scene made by the game's own scene list and started.
/// <c>--baseline DIR</c> builds them with an older build's game too (its ParkingGame.dll and
/// ParkingGame.Engine.dll, loaded apart from ours), taking turns in the same run. Both sides read this build's
/// level files, beside the bench.
/// </summary>
public sealed class SceneBuildBench : IBenchCommand
{
    public string Name => "scene-build";
    public string Description => "main menu and garage build times, headless [--baseline DIR (an older build's src/Game/bin/Release/net10.0)] [--runs N]";

    private static readonly string[] Scenes = { "MainMenu", "Garage" };

    public int Run(string[] args)
    {
        string? baselineDir = null;
        int runs = 200;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--baseline" && i + 1 < args.Length) baselineDir = Path.GetFullPath(args[++i]);
            else if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else { Console.Error.WriteLine($"unknown argument {args[i]}"); return 2; }
        }
        var sides = new List<Builder> { new("this build", typeof(ParkingGame.Engine.World).Assembly, typeof(ParkingGame.Scenes.GameScenes).Assembly) };
        if (baselineDir != null) sides.Add(Builder.From(baselineDir));
        Console.WriteLine($"scene-build: {runs} builds of each scene a side, in turns; load average {File.ReadAllText("/proc/loadavg").Trim()}");
        foreach (var scene in Scenes)
        {
            foreach (var side in sides) for (int i = 0; i < 20; i++) side.Build(scene); // warm: the JIT's tiers, the level cache
            var times = sides.Select(_ => new double[runs]).ToArray();
            for (int i = 0; i < runs; i++)
                for (int s = 0; s < sides.Count; s++) times[s][i] = sides[s].Build(scene);
            for (int s = 0; s < sides.Count; s++)
            {
                Array.Sort(times[s]);
                double median = times[s][runs / 2];
                string ratio = s == 0 || sides.Count == 1 ? "" : $"  (this build / {sides[s].Name}: {times[0][runs / 2] / median:F2})";
                Console.WriteLine($"  {scene,-9} {sides[s].Name,-12} median {median:F2} ms, p90 {times[s][runs * 9 / 10]:F2} ms{ratio}");
            }
        }
        return 0;
    }

    /// <summary>Builds a scene of one side's game through its public surface, found by name, so an older build works too.</summary>
    private sealed class Builder
    {
        public string Name { get; }
        private readonly MethodInfo _create, _inMemory, _start, _shutdown, _dispose;
        private readonly ConstructorInfo _world;

        public Builder(string name, Assembly engine, Assembly game)
        {
            Name = name;
            var world = engine.GetType("ParkingGame.Engine.World", throwOnError: true)!;
            var prefs = engine.GetType("ParkingGame.Engine.PreferenceStore", throwOnError: true)!;
            _create = game.GetType("ParkingGame.Scenes.GameScenes", throwOnError: true)!.GetMethod("Create", Type.EmptyTypes)!;
            _inMemory = prefs.GetMethod("InMemory", Type.EmptyTypes)!;
            _dispose = prefs.GetMethod("Dispose", Type.EmptyTypes)!;
            _world = world.GetConstructors().Single(c => c.GetParameters().Length == 4);
            _start = world.GetMethod("Start", new[] { typeof(string) })!;
            _shutdown = world.GetMethod("Shutdown", Type.EmptyTypes)!;
        }

        /// <summary>The game in <paramref name="dir"/>, in a load context of its own (the packages it uses are shared with ours).</summary>
        public static Builder From(string dir)
        {
            var context = new Apart(dir);
            return new Builder("baseline", context.LoadFromAssemblyPath(Path.Combine(dir, "ParkingGame.Engine.dll")),
                context.LoadFromAssemblyPath(Path.Combine(dir, "ParkingGame.dll")));
        }

        /// <summary>Milliseconds to build and start <paramref name="scene"/> in a new world.</summary>
        public double Build(string scene)
        {
            var scenes = _create.Invoke(null, null);
            var prefs = _inMemory.Invoke(null, null);
            var world = _world.Invoke(new[] { scenes, prefs, null, null });
            var clock = Stopwatch.StartNew();
            _start.Invoke(world, new object[] { scene });
            double ms = clock.Elapsed.TotalMilliseconds;
            _shutdown.Invoke(world, null);
            _dispose.Invoke(prefs, null);
            return ms;
        }
    }

    private sealed class Apart(string dir) : AssemblyLoadContext("baseline")
    {
        protected override Assembly? Load(AssemblyName name)
        {
            string file = Path.Combine(dir, name.Name + ".dll");
            return name.Name!.StartsWith("ParkingGame", StringComparison.Ordinal) && File.Exists(file) ? LoadFromAssemblyPath(file) : null;
        }
    }
}

using ArchUnitNET.Domain;
using ArchUnitNET.Loader;
using ArchUnitNET.xUnit;
using static ArchUnitNET.Fluent.ArchRuleDefinition;

namespace ParkingGame.Tests.Architecture;

/// <summary>
/// Arrows point down: the engine knows nothing of the game or a host; the game's platform packages (the parking
/// kit's interfaces, localisation, paths, the house ad networks) use only the engine and each other; the game
/// knows no host; and the game's folders (one namespace each) form no cycle, so what two of them need lives a
/// layer below both. A new arrow up fails here, naming the types that make it.
/// </summary>
public class LayerTests
{
    private const string Platform = "ParkingGame.Platform";

    private static readonly System.Reflection.Assembly EngineAssembly = typeof(ParkingGame.Engine.World).Assembly;
    private static readonly System.Reflection.Assembly GameAssembly = typeof(ParkingGame.Scenes.GameScenes).Assembly;
    private static readonly System.Reflection.Assembly HostAssembly = typeof(ParkingGame.Desktop.DesktopHost).Assembly;

    private static readonly ArchUnitNET.Domain.Architecture Code = new ArchLoader().LoadAssemblies(EngineAssembly, GameAssembly, HostAssembly).Build();

    [Fact]
    public void The_engine_uses_nothing_of_the_game_or_a_host()
        => Types().That().ResideInAssembly(EngineAssembly).Should()
            .NotDependOnAny(Types().That().ResideInAssembly(GameAssembly).Or().ResideInAssembly(HostAssembly))
            .Check(Code);

    [Fact]
    public void The_game_knows_no_host()
        => Types().That().ResideInAssembly(GameAssembly).Should()
            .NotDependOnAny(Types().That().ResideInAssembly(HostAssembly))
            .Check(Code);

    [Fact]
    public void The_platform_packages_use_only_the_engine_and_each_other()
        => Types().That().ResideInNamespaceOrBelow(Platform).Should()
            .NotDependOnAny(Types().That().ResideInAssembly(GameAssembly).And().DoNotResideInNamespaceOrBelow(Platform)
                .Or().ResideInAssembly(HostAssembly))
            .Check(Code);

    /// <summary>
    /// The compiled code carries no trace of a constant it uses (a stored key, a scene name), so the platform
    /// packages' sources are read too: they name nothing of the game outside the engine and the platform.
    /// </summary>
    [Fact]
    public void The_platform_packages_name_nothing_of_the_game_in_their_source()
    {
        string platform = Path.Combine(RepositoryRoot(), "src", "Game", "platform");
        var names = new System.Text.RegularExpressions.Regex(@"\bParkingGame\.(\w+)");
        var comments = new System.Text.RegularExpressions.Regex(@"//[^\n]*|/\*.*?\*/|""(?:\\.|[^""\\])*""", System.Text.RegularExpressions.RegexOptions.Singleline);
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(platform, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar) || file.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar)) continue;
            string code = comments.Replace(File.ReadAllText(file), "");
            foreach (System.Text.RegularExpressions.Match m in names.Matches(code))
                if (m.Groups[1].Value is not ("Engine" or "Platform")) found.Add($"{Path.GetRelativePath(platform, file)}: ParkingGame.{m.Groups[1].Value}");
        }
        Assert.True(found.Count == 0, "the platform packages name the game: " + string.Join("; ", found.Distinct()));
    }

    /// <summary>The repository this test was built from: three folders above this file.</summary>
    private static string RepositoryRoot([System.Runtime.CompilerServices.CallerFilePath] string here = "")
        => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    [Fact]
    public void The_games_folders_form_no_cycle()
    {
        var arrows = FolderArrows();
        var report = new List<string>();
        foreach (var part in TangledParts(arrows.Keys.ToHashSet()))
        {
            var inside = arrows.Keys.Where(a => part.Contains(a.From) && part.Contains(a.To)).Order();
            report.Add("these folders use each other round: " + string.Join(", ", part) + "\n" +
                string.Join("\n", inside.Select(a => $"    {a.From} -> {a.To}: {string.Join("; ", arrows[a].Take(3))}")));
        }
        Assert.True(report.Count == 0, string.Join("\n", report));
    }

    /// <summary>Each arrow between two namespaces of the game, with the types that make it ("Origin uses Target").</summary>
    private static Dictionary<(string From, string To), List<string>> FolderArrows()
    {
        var arrows = new Dictionary<(string From, string To), List<string>>();
        foreach (var type in Code.Types)
        {
            if (!InGame(type)) continue;
            string from = Folder(type);
            foreach (var d in type.Dependencies)
            {
                if (!InGame(d.Target)) continue;
                string to = Folder(d.Target);
                if (to == from) continue;
                if (!arrows.TryGetValue((from, to), out var why)) arrows[(from, to)] = why = new List<string>();
                string pair = $"{Short(type)} uses {Short(d.Target)}";
                if (!why.Contains(pair)) why.Add(pair);
            }
        }
        return arrows;
    }

    private static bool InGame(IType type) => type.Assembly?.FullName == GameAssembly.FullName;

    /// <summary>A type's folder: its namespace, with compiler-made nested types under the type that holds them.</summary>
    private static string Folder(IType type) => type.Namespace.FullName;

    private static string Short(IType type)
    {
        string name = type.Name;
        int cut = name.IndexOfAny(['<', '`', '+']);
        return cut > 0 ? name[..cut] : name;
    }

    /// <summary>The strongly connected parts of the graph with more than one folder: folders that reach each other.</summary>
    private static List<SortedSet<string>> TangledParts(HashSet<(string From, string To)> edges)
    {
        var next = edges.GroupBy(e => e.From).ToDictionary(g => g.Key, g => g.Select(e => e.To).Order().ToList());
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var parts = new List<SortedSet<string>>();
        int counter = 0;

        void Visit(string v)
        {
            index[v] = low[v] = counter++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in next.GetValueOrDefault(v) ?? [])
            {
                if (!index.ContainsKey(w)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            if (low[v] != index[v]) return;
            var part = new SortedSet<string>(StringComparer.Ordinal);
            string x;
            do { x = stack.Pop(); onStack.Remove(x); part.Add(x); } while (x != v);
            if (part.Count > 1) parts.Add(part);
        }
        foreach (var n in edges.SelectMany(e => new[] { e.From, e.To }).Distinct().Order())
            if (!index.ContainsKey(n)) Visit(n);
        return parts;
    }
}

/*
 * Finds every concrete IBenchCommand in this assembly by reflection and runs the one named by the
 * first argument, or all of them in name order. A new benchmark needs only a class with a public
 * parameterless constructor; there is no list to extend.
 */
using System.Reflection;

namespace ParkingGame.Bench;

/// <summary>A benchmark command: `dotnet run -c Release --project bench/Bench -- NAME [args]`.</summary>
public interface IBenchCommand
{
    string Name { get; }
    string Description { get; }
    int Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        var commands = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchCommand).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchCommand)Activator.CreateInstance(t)!)
            .OrderBy(c => c.Name)
            .ToList();
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine("usage: ParkingGame.Bench COMMAND [args]   (or 'all')");
            foreach (var c in commands) Console.WriteLine($"  {c.Name,-12} {c.Description}");
            return args.Length == 0 ? 1 : 0;
        }
        if (args[0] == "all")
        {
            int rc = 0;
            // Every command gets the same remaining arguments, and the exit codes are combined
            // bitwise, so one failure makes the whole run non-zero without stopping the rest.
            foreach (var c in commands) { Console.WriteLine($"== {c.Name}"); rc |= c.Run(args[1..]); }
            return rc;
        }
        // The match is exact, including case; an unknown name exits with 2.
        var cmd = commands.FirstOrDefault(c => c.Name == args[0]);
        if (cmd == null) { Console.Error.WriteLine($"unknown benchmark '{args[0]}'"); return 2; }
        return cmd.Run(args[1..]);
    }
}

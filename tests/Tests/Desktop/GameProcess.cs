using System.Diagnostics;
using ParkingGame.Desktop;

namespace ParkingGame.Tests.Desktop;

/// <summary>The built game run as a process of its own, as a player or a script starts it.</summary>
internal static class GameProcess
{
    public sealed record Ended(int ExitCode, string Stdout, string Stderr);

    /// <summary>Runs the game with <paramref name="args"/> (and the environment <paramref name="setUp"/> gives it) to its end.</summary>
    public static async Task<Ended> Run(IEnumerable<string> args, Action<ProcessStartInfo>? setUp = null, int timeoutSeconds = 90)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        setUp?.Invoke(start);
        using var game = Process.Start(start)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
        await game.WaitForExitAsync(limit.Token);
        return new Ended(game.ExitCode, await stdout, await stderr);
    }
}

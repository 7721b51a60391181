using System.Reflection;

namespace ParkingGame.Engine;

/// <summary>The game's version, as the build stamped it on the assemblies ("1.0.0").</summary>
public static class GameVersion
{
    /// <summary>The version text: the informational version without any build metadata after a '+'.</summary>
    public static string Text { get; } = Read();

    private static string Read()
    {
        string? v = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v)) return typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = v.IndexOf('+');
        return plus < 0 ? v : v[..plus];
    }
}

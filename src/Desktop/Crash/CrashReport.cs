using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using ParkingGame.Engine;

namespace ParkingGame.Desktop.Crash;

/// <summary>What a crash report says: the error, where it happened and on what.</summary>
internal sealed record CrashFacts(Exception Error, string Thread, string Scene, string Renderer, DateTime Utc, IReadOnlyList<string> LogLines);

/// <summary>
/// The file an unhandled error leaves in the data folder, <c>crash-UTC-TIME.log</c>: the error with its stack,
/// the thread and scene it stopped, the game's version, the system and the GL renderer, and the last lines of the
/// game's log. Meant to be sent as it is, with <c>game.log</c> beside it.
/// </summary>
internal static class CrashReport
{
    public const string FilePrefix = "crash-";

    /// <summary>The report's text.</summary>
    public static string Compose(CrashFacts facts)
    {
        var text = new StringBuilder(16 * 1024);
        text.Append("Car Parking stopped on an unexpected error.\n\n");
        Line(text, "time", facts.Utc.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture));
        Line(text, "version", GameVersion.Text);
        Line(text, "system", $"{RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}, {Environment.ProcessorCount} cores");
        Line(text, "GL renderer", facts.Renderer);
        Line(text, "thread", facts.Thread);
        Line(text, "scene", facts.Scene.Length > 0 ? facts.Scene : "(none yet)");
        text.Append("\nerror:\n").Append(facts.Error).Append("\n\n");
        text.Append("the last ").Append(facts.LogLines.Count.ToString(CultureInfo.InvariantCulture)).Append(" lines of the game's log:\n");
        foreach (var line in facts.LogLines) text.Append(line).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// Writes the report into <paramref name="folder"/>, or into the temporary folder when that one can't take it;
    /// returns the file's path, or null when neither could.
    /// </summary>
    public static string? Write(CrashFacts facts, string? folder)
    {
        string text = Compose(facts);
        string stamp = facts.Utc.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        foreach (var dir in new[] { folder, Path.Combine(Path.GetTempPath(), PreferenceStoreFactory.AppFolderName) })
        {
            if (string.IsNullOrEmpty(dir)) continue;
            try
            {
                Directory.CreateDirectory(dir);
                string path = Path.Combine(dir, FilePrefix + stamp + ".log");
                for (int n = 2; File.Exists(path); n++) path = Path.Combine(dir, FilePrefix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture) + ".log");
                using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
                {
                    file.Write(Encoding.UTF8.GetBytes(text));
                    file.Flush(flushToDisk: true);
                }
                return path;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    private static void Line(StringBuilder text, string name, string value) => text.Append(name).Append(": ").Append(value).Append('\n');
}

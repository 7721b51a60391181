using System.Text.Json;

namespace ParkingGame.Engine;

/// <summary>Writes what a headless run ended with, as JSON: the active scene, the preference store and the logs.</summary>
public static class HeadlessReport
{
    public static void Write(World world, int framesRun, Stream output)
    {
        using var w = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteString("scene", world.ActiveSceneName);
        w.WriteNumber("frames", framesRun);
        w.WriteNumber("gameTime", Math.Round(world.Time.TimeAsDouble, 4));
        w.WriteStartObject("prefs");
        foreach (var kv in world.Prefs.Entries.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            switch (kv.Value.Type)
            {
                case PrefType.Int: w.WriteNumber(kv.Key, kv.Value.Int); break;
                case PrefType.Float: w.WriteNumber(kv.Key, kv.Value.Float); break;
                default: w.WriteString(kv.Key, kv.Value.String); break;
            }
        }
        w.WriteEndObject();
        w.WriteStartArray("log");
        foreach (var line in world.Log.Lines)
        {
            w.WriteStartObject();
            w.WriteString("kind", line.Kind == LogKind.Error ? "error" : "info");
            w.WriteString("text", line.Text);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("diagnostics");
        foreach (var m in world.Diagnostics.Messages) w.WriteStringValue(m);
        w.WriteEndArray();
        w.WriteEndObject();
        w.Flush();
        output.WriteByte((byte)'\n');
    }
}

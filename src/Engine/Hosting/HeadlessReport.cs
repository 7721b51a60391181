using System.Text.Json;

namespace ParkingGame.Engine;

/// <summary>
/// Writes what a headless run ended with, as JSON: the active scene, where the objects with the followed tags
/// stand (the player's car by default; hidden ones too, marked inactive), with what their components add, the preference store and the logs.
/// A number that is not finite (a car thrown out of the world) is written as the string "NaN", "Infinity" or
/// "-Infinity", as .NET's JSON reader reads with named floating-point literals allowed, so the report is whole
/// whatever the run ended with.
/// </summary>
public static class HeadlessReport
{
    public static readonly IReadOnlyList<string> DefaultTags = new[] { "Player" };

    public static void Write(World world, int framesRun, Stream output, IReadOnlyList<string>? tags = null)
    {
        using var w = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteString("scene", world.ActiveSceneName);
        w.WriteNumber("frames", framesRun);
        Number(w, "gameTime", Math.Round(world.Time.TimeAsDouble, 4));
        w.WriteStartArray("objects");
        var scene = world.ActiveScene;
        foreach (var tag in tags ?? DefaultTags)
        {
            if (scene == null) break;
            // Hidden objects too: a traffic light's zone is hidden while the light is green.
            var objects = scene.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (o.IsDestroyed || !o.CompareTag(tag)) continue;
                if (PartOfTagged(o, tag)) continue;
                var t = o.Transform;
                w.WriteStartObject();
                w.WriteString("name", o.Name);
                w.WriteString("tag", tag);
                w.WriteBoolean("active", o.ActiveInHierarchy);
                w.WriteStartArray("position");
                NumberValue(w, Math.Round(t.Position.X, 3));
                NumberValue(w, Math.Round(t.Position.Y, 3));
                NumberValue(w, Math.Round(t.Position.Z, 3));
                w.WriteEndArray();
                Number(w, "yaw", Math.Round(t.EulerAngles.Y, 2));
                foreach (var c in o.Components)
                    if (!c.IsDestroyed && c is IReportsState r) r.WriteState(w);
                w.WriteEndObject();
            }
        }
        w.WriteEndArray();
        w.WriteStartObject("prefs");
        foreach (var kv in world.Prefs.Entries.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            switch (kv.Value.Type)
            {
                case PrefType.Int: w.WriteNumber(kv.Key, kv.Value.Int); break;
                case PrefType.Float: Number(w, kv.Key, kv.Value.Float); break;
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

    private static void Number(Utf8JsonWriter w, string name, float value)
    {
        w.WritePropertyName(name);
        if (float.IsFinite(value)) w.WriteNumberValue(value);
        else NumberValue(w, value);
    }

    private static void Number(Utf8JsonWriter w, string name, double value)
    {
        w.WritePropertyName(name);
        NumberValue(w, value);
    }

    private static void NumberValue(Utf8JsonWriter w, double value)
    {
        if (double.IsFinite(value)) w.WriteNumberValue(value);
        else w.WriteStringValue(double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
    }

    /// <summary>True for a part of an object that carries the same tag (the car's corner probes): the object stands for it.</summary>
    private static bool PartOfTagged(SceneObject o, string tag)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p.CompareTag(tag)) return true;
        return false;
    }
}

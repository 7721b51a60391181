using System.Text.Json;

namespace ParkingGame.Engine;

/// <summary>
/// Writes what a headless run ended with, as JSON: the active scene, where the objects with the followed tags
/// stand (the player's car by default; hidden ones too, marked inactive), with what their components add, the
/// shown interface (every shown label with its text and every shown button with its caption and whether a
/// press would reach it, in drawing order, each with the path a script's click-path names), the notices raised in
/// the run in the words the player is shown them (the diagnostics keep them in English), the preference store and
/// the logs.
/// A number that is not finite (a car thrown out of the world) is written as the string "NaN", "Infinity" or
/// "-Infinity", as .NET's JSON reader reads with named floating-point literals allowed, so the report is whole
/// whatever the run ended with.
/// </summary>
public static class HeadlessReport
{
    /// <summary>Writes the report; <paramref name="extra"/> adds the caller's own fields after the game time.</summary>
    public static void Write(World world, int framesRun, Stream output, IReadOnlyList<string>? tags = null, Action<Utf8JsonWriter>? extra = null)
    {
        using var w = new Utf8JsonWriter(output, new JsonWriterOptions
        {
            Indented = true,
            // A report for people and scripts, never put into a page: captions such as "<" stay readable.
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        });
        w.WriteStartObject();
        w.WriteString("scene", world.ActiveSceneName);
        w.WriteNumber("frames", framesRun);
        Number(w, "gameTime", Math.Round(world.Time.TimeAsDouble, 4));
        extra?.Invoke(w);
        w.WriteStartArray("objects");
        var scene = world.ActiveScene;
        foreach (var tag in tags ?? [])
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
        WriteInterface(w, world.Ui, scene);
        w.WriteStartArray("notices");
        foreach (var n in world.Diagnostics.Notices) w.WriteStringValue(world.ShownText(n));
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

    /// <summary>What the player sees of the interface: the shown canvases, lowest first, each walked in drawing order.</summary>
    private static void WriteInterface(Utf8JsonWriter w, UiSystem ui, Scene? scene)
    {
        w.WriteStartArray("interface");
        if (scene != null)
        {
            var canvases = new List<Canvas>();
            foreach (var c in scene.Canvases)
                if (!c.IsDestroyed && c.IsActiveAndEnabled) canvases.Add(c);
            // Stable: canvases of one sort order keep the scene's order, as they are drawn.
            foreach (var c in canvases.OrderBy(c => c.SortOrder)) WriteShown(w, ui, c.SceneObject, null);
        }
        w.WriteEndArray();
    }

    private static void WriteShown(Utf8JsonWriter w, UiSystem ui, SceneObject o, Label? caption)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        var button = o.GetComponent<Button>();
        if (button != null && button.IsActiveAndEnabled)
        {
            w.WriteStartObject();
            w.WriteString("button", button.Caption);
            w.WriteBoolean("pressable", Pressable(ui, button));
            w.WriteString("path", o.Path);
            WriteRect(w, o);
            w.WriteEndObject();
            // Its caption is listed with it, not again as a label.
            caption = o.GetComponentInChildren<Label>(includeInactive: true);
        }
        var drop = o.GetComponent<Dropdown>();
        if (drop != null && drop.IsActiveAndEnabled)
        {
            w.WriteStartObject();
            w.WriteString("dropdown", drop.SelectedText);
            w.WriteNumber("value", drop.Value);
            w.WriteStartArray("options");
            foreach (var option in drop.Options) w.WriteStringValue(option);
            w.WriteEndArray();
            w.WriteBoolean("pressable", Pressable(ui, drop));
            w.WriteString("path", o.Path);
            WriteRect(w, o);
            w.WriteEndObject();
            caption = drop.CaptionText ?? o.GetComponentInChildren<Label>(includeInactive: true);
        }
        var toggle = o.GetComponent<Toggle>();
        if (toggle != null && toggle.IsActiveAndEnabled)
        {
            caption = o.GetComponentInChildren<Label>(includeInactive: true);
            w.WriteStartObject();
            w.WriteString("toggle", caption?.Text ?? "");
            w.WriteBoolean("on", toggle.IsOn);
            w.WriteBoolean("pressable", Pressable(ui, toggle));
            w.WriteString("path", o.Path);
            WriteRect(w, o);
            w.WriteEndObject();
        }
        var label = o.GetComponent<Label>();
        if (label != null && label.IsActiveAndEnabled && label != caption && label.Text.Length > 0)
        {
            w.WriteStartObject();
            w.WriteString("label", label.Text);
            w.WriteString("path", o.Path);
            WriteRect(w, o);
            // The text's height in screen pixels, as it is drawn.
            if (o.GetComponent<UiRect>() is { } r) Number(w, "size", Math.Round(label.FontSize * r.Scale, 2));
            w.WriteEndObject();
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) WriteShown(w, ui, t.GetChild(i).SceneObject, caption);
    }

    /// <summary>Where the element stands on the screen once laid out: x, y (pixels from the lower left), width, height.</summary>
    private static void WriteRect(Utf8JsonWriter w, SceneObject o)
    {
        if (o.GetComponent<UiRect>() is not { } r) return;
        var s = r.ScreenRect;
        w.WriteStartArray("rect");
        NumberValue(w, Math.Round(s.X, 1)); NumberValue(w, Math.Round(s.Y, 1));
        NumberValue(w, Math.Round(s.Width, 1)); NumberValue(w, Math.Round(s.Height, 1));
        w.WriteEndArray();
    }

    /// <summary>
    /// True when a press would reach the control (a button, drop-down or check box): it takes presses, and once
    /// laid out, a press on its middle lands on it rather than on a cover drawn over it (a menu over the driving screen).
    /// </summary>
    private static bool Pressable(UiSystem ui, Selectable control)
    {
        if (!control.CanInteract) return false;
        var rect = control.SceneObject.GetComponent<UiRect>()?.ScreenRect ?? default;
        if (rect.Width <= 0 || rect.Height <= 0) return true;
        return ReferenceEquals(ui.HitTest(rect.Center), control);
    }

    /// <summary>True for a part of an object that carries the same tag (the car's corner probes): the object stands for it.</summary>
    private static bool PartOfTagged(SceneObject o, string tag)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p.CompareTag(tag)) return true;
        return false;
    }
}

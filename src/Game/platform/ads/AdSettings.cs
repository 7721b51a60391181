using System.Text.Json;
using ParkingGame.Engine;

namespace ParkingGame.Platform.Ads;

/// <summary>What a load of an ad unit or placement comes to: an ad, no ad to give, or an error.</summary>
public enum AdFill { Fill, NoFill, Fail }

/// <summary>The outcome of a load and the seconds it takes.</summary>
public readonly record struct AdOutcome(AdFill Fill, double Latency)
{
    public static readonly AdOutcome Default = new(AdFill.Fill, 0.5);
}

/// <summary>
/// How our house ad networks behave: per ad unit (the request-based network) and per placement (the
/// placement-based one), whether a load fills and how long it takes. Read from <see cref="FileName"/> in the
/// data folder, or set by tests:
/// <code>
/// { "default":    { "fill": "fill", "latency": 0.5 },
///   "units":      { "some-unit-id":  { "fill": "nofill" } },
///   "placements": { "rewardedVideo": { "fill": "fail", "latency": 2 } } }
/// </code>
/// Fill values: "fill", "nofill", "fail"; latency in seconds, 0 to 60.
/// </summary>
public sealed class AdSettings
{
    public const string FileName = "ads.json";
    public const double MaxLatency = 60;

    /// <summary>The notice for a settings file that can't be used: {file} and {reason}, the system's own text.</summary>
    public static readonly NoticeWording BadFile = new("notice.ads.badfile", "The ad settings in {file} could not be used ({reason}); the defaults apply.");

    private readonly Dictionary<string, AdOutcome> _units = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AdOutcome> _placements = new(StringComparer.Ordinal);

    /// <summary>Outcome of every unit and placement not named otherwise.</summary>
    public AdOutcome Default { get; set; } = AdOutcome.Default;

    public AdOutcome ForUnit(string unitId) => _units.TryGetValue(unitId ?? "", out var o) ? o : Default;
    public AdOutcome ForPlacement(string placement) => _placements.TryGetValue(placement ?? "", out var o) ? o : Default;

    public AdSettings Unit(string unitId, AdFill fill, double? latency = null)
    {
        _units[unitId ?? ""] = new AdOutcome(fill, latency ?? Default.Latency);
        return this;
    }

    public AdSettings Placement(string placement, AdFill fill, double? latency = null)
    {
        _placements[placement ?? ""] = new AdOutcome(fill, latency ?? Default.Latency);
        return this;
    }

    /// <summary>Every load fills after <paramref name="latency"/> seconds.</summary>
    public static AdSettings Filling(double latency = 0.5) => new() { Default = new AdOutcome(AdFill.Fill, latency) };

    /// <summary>
    /// Reads the settings file of a data folder. A missing file is the usual case and gives the defaults quietly;
    /// a file that can't be read or makes no sense gives the defaults and tells the player once.
    /// </summary>
    public static AdSettings Load(string? dataDirectory, Diagnostics diagnostics)
    {
        if (string.IsNullOrEmpty(dataDirectory)) return new AdSettings();
        string path = Path.Combine(dataDirectory, FileName);
        if (PlainFile.KindOf(path) == PlainFile.Kind.Missing) return new AdSettings();
        try
        {
            // A pipe or a device in the file's place is refused before it is opened, and the read stops at the limit.
            return Parse(PlainFile.ReadText(path, MaxFileBytes));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or JsonException)
        {
            diagnostics.Notify(BadFile.With(("file", FileName), ("reason", ex.Message)));
            return new AdSettings();
        }
    }

    /// <summary>Bytes the settings file may hold.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>Reads settings from JSON text; throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static AdSettings Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file must hold one JSON object");
        var s = new AdSettings();
        // The default first, wherever it stands: the named entries take their missing values from it.
        if (root.TryGetProperty("default", out var d)) s.Default = ReadOutcome(d, AdOutcome.Default, "default");
        foreach (var prop in root.EnumerateObject())
        {
            var table = prop.Name switch
            {
                "default" => null,
                "units" => s._units,
                "placements" => s._placements,
                _ => throw new FormatException($"unknown entry '{Quoted.Cut(prop.Name)}' (expected default, units, placements)"),
            };
            if (table == null) continue;
            if (prop.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"'{Quoted.Cut(prop.Name)}' must be an object of names");
            foreach (var p in prop.Value.EnumerateObject())
                table[p.Name] = ReadOutcome(p.Value, s.Default, $"{prop.Name}.{Quoted.Cut(p.Name)}");
        }
        return s;
    }

    private static AdOutcome ReadOutcome(JsonElement e, AdOutcome fallback, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"'{where}' must be an object with fill and latency");
        var fill = fallback.Fill;
        double latency = fallback.Latency;
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "fill")
            {
                fill = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() switch
                {
                    "fill" => AdFill.Fill,
                    "nofill" => AdFill.NoFill,
                    "fail" => AdFill.Fail,
                    var other => throw new FormatException($"'{where}.fill' is '{Quoted.Cut(other)}' (expected fill, nofill or fail)"),
                } : throw new FormatException($"'{where}.fill' must be a string");
            }
            else if (p.Name == "latency")
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out latency) || !double.IsFinite(latency)
                    || latency < 0 || latency > MaxLatency)
                    throw new FormatException($"'{where}.latency' must be a number of seconds from 0 to {MaxLatency}");
            }
            else throw new FormatException($"unknown entry '{where}.{Quoted.Cut(p.Name)}' (expected fill, latency)");
        }
        return new AdOutcome(fill, latency);
    }
}

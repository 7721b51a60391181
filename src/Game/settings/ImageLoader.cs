using System.Collections;
using ParkingGame.Engine;

namespace ParkingGame.Settings;

/// <summary>
/// Shows a picture of the player's choosing on the licence plate: the first picture file in the folder
/// <see cref="path"/> (the "Plate" folder in the game's data folder, made when missing, so the player has
/// a place to put one). Read once per start of the scene.
/// </summary>
/// <remarks>
/// The folder's files are outside input. Each is checked before it is decoded (<see cref="PictureFile"/>):
/// PNG or JPEG by its header, at most 4096 × 4096 pixels, at most 16 MB, complete. A file that fails is
/// skipped with a notice to the player (once a run for each reason; the log names every file) and the next one is
/// tried; with none that passes the plate keeps what the scene gave it. A picture is decoded once a run, on a worker.
/// </remarks>
public sealed class ImageLoader : Component
{
    public const string FolderName = "Plate";

    /// <summary>An interface image that shows the picture (may be left empty).</summary>
    public Image? Plate;
    /// <summary>The material of the car's plates (may be left empty).</summary>
    public Material? PlateMaterial;
    /// <summary>Width ÷ height of the plates; the picture is cropped about its middle to fit it (0: stretched).</summary>
    public float PlateAspect;
    /// <summary>The folder searched, ending with a separator; empty: the Plate folder in the game's data folder.</summary>
    public string path = "";

    /// <summary>The picture shown, once one has loaded.</summary>
    public Texture? Shown { get; private set; }
    /// <summary>True once the routine has finished.</summary>
    public bool Done { get; private set; }

    /// <summary>The default folder for a data folder.</summary>
    public static string FolderIn(string dataDirectory) => Path.Combine(dataDirectory, FolderName) + Path.DirectorySeparatorChar;

    protected override void Start() => StartRoutine(Load());

    private IEnumerator Load()
    {
        try
        {
            string? dir = path.Length > 0 ? path : World.DataDirectory is { } home ? FolderIn(home) : null;
            if (dir == null) yield break;
            // Made here, so the player has a place to put a picture; a folder that can't be made is only logged.
            try { Directory.CreateDirectory(dir); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                World.Diagnostics.Report($"the plate folder '{dir}' could not be read: {ex.Message}");
                yield break;
            }
            // The folder is read, checked and decoded on a worker; what it found is kept for the run, so a
            // scene that starts again with the same files decodes nothing.
            var picture = PlatePictures.Of(World).Find(dir, World.ImageDecoder);
            while (!picture.IsCompleted) yield return null;
            var found = picture.Result;
            if (found.FolderProblem != null)
            {
                World.Diagnostics.Report($"the plate folder '{dir}' could not be read: {found.FolderProblem}");
                yield break;
            }
            foreach (var (file, reason) in found.Skipped) Skipped(file, reason);
            if (found.Texture != null) Show(found.Texture);
        }
        finally
        {
            Done = true;
        }
    }

    private void Show(Texture texture)
    {
        Shown = texture;
        // The whole picture, as a sprite from its lower-left corner.
        if (Plate != null) Plate.Texture = texture;
        if (PlateMaterial != null)
        {
            PlateMaterial.Texture = texture;
            var (scale, offset) = CropToFit(texture.Width, texture.Height, PlateAspect);
            PlateMaterial.TextureScale = scale;
            PlateMaterial.TextureOffset = offset;
        }
    }

    /// <summary>The part of a picture that fills a plate of <paramref name="aspect"/> without stretching: its middle.</summary>
    public static (System.Numerics.Vector2 Scale, System.Numerics.Vector2 Offset) CropToFit(int width, int height, float aspect)
    {
        if (!(aspect > 0f) || width <= 0 || height <= 0) return (System.Numerics.Vector2.One, System.Numerics.Vector2.Zero);
        float picture = (float)width / height;
        if (picture > aspect)
        {
            float u = aspect / picture;
            return (new(u, 1f), new((1f - u) / 2f, 0f));
        }
        float v = picture / aspect;
        return (new(1f, v), new(0f, (1f - v) / 2f));
    }

    /// <summary>The notice for a picture that is not shown: {file} and {reason}, one of the reasons of <see cref="PictureFile"/>.</summary>
    public static readonly NoticeWording PlateSkipped = new("plate.skipped", "The plate picture {file} was skipped: {reason}.");

    private void Skipped(string fileName, string reasonKey)
    {
        var reason = PictureFile.Reason(reasonKey);
        // One notice for each reason: a folder of junk files names the first, the log names the others.
        World.Diagnostics.Notify(PlateSkipped.With(("file", Quoted.Cut(fileName)), ("reason", reason.With())).About(reasonKey));
    }
}

/// <summary>
/// What the plate folder holds, found once a run for the same files: the folder is listed on a worker at each scene
/// start, and only when its files changed (names, sizes, times) are they read, checked and decoded again, also on
/// the worker, so neither a large folder nor a picture that is slow to decode holds up a scene.
/// </summary>
internal sealed class PlatePictures
{
    /// <summary>A folder's picture, or null, with the files skipped on the way (file name, reason key) and the folder's own problem.</summary>
    internal sealed record Found(Texture? Texture, IReadOnlyList<(string File, string Reason)> Skipped, string? FolderProblem);

    /// <summary>Files looked at in one folder: a folder of junk is not read to its end.</summary>
    internal const int MaxFilesTried = 64;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, PlatePictures> All = new();

    public static PlatePictures Of(World world) => All.GetValue(world, _ => new PlatePictures());

    private readonly object _gate = new();
    private Task<(string Listing, Found Found)>? _last;

    /// <summary>The picture of <paramref name="dir"/>: the last one found when the folder's files are the same, else found anew.</summary>
    public Task<Found> Find(string dir, IImageDecoder? decoder)
    {
        Task<(string Listing, Found Found)>? last;
        lock (_gate) last = _last;
        var task = Task.Run<(string Listing, Found Found)>(async () =>
        {
            var (listing, files, problem) = List(dir);
            if (problem != null) return (listing, new Found(null, [], problem));
            if (last != null)
            {
                var before = await last.ConfigureAwait(false);
                // Told already: the same files skipped again are not news.
                if (before.Listing == listing) return (listing, before.Found with { Skipped = [] });
            }
            return (listing, Read(files, decoder));
        });
        lock (_gate) _last = task;
        return task.ContinueWith(t => t.Result.Found, TaskScheduler.Default);
    }

    private static (string Listing, string[] Files, string? Problem) List(string dir)
    {
        try
        {
            var files = Directory.GetFiles(dir);
            var listing = new System.Text.StringBuilder(dir);
            foreach (var file in files)
            {
                var info = new FileInfo(file);
                listing.Append('\n').Append(file).Append('|').Append(info.Exists ? info.Length : -1).Append('|').Append(info.LastWriteTimeUtc.Ticks);
            }
            return (listing.ToString(), files, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (dir, [], ex.Message);
        }
    }

    private static Found Read(string[] files, IImageDecoder? decoder)
    {
        var skipped = new List<(string, string)>();
        foreach (var file in files.Take(MaxFilesTried))
        {
            string? problem;
            byte[]? data = null;
            try { data = PlainFile.ReadBytes(file, PictureFile.MaxBytes); problem = null; }
            catch (PlainFileException) { problem = PlainFile.KindOf(file) == PlainFile.Kind.Regular ? PictureFile.TooLarge : PictureFile.NotAPicture; }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { problem = PictureFile.Damaged; }
            var check = data != null ? PictureFile.Check(data) : default;
            if (data != null && !check.Ok) problem = check.Problem;
            Texture? texture = null;
            if (problem == null)
            {
                if (decoder == null) break; // nothing can show a picture here
                texture = decoder.Decode(data!, check.Extension!);
                if (texture == null || texture.Width != check.Width || texture.Height != check.Height) problem = PictureFile.NotDecoded;
            }
            if (problem != null)
            {
                skipped.Add((Path.GetFileName(file), problem));
                continue;
            }
            return new Found(texture, skipped, null);
        }
        return new Found(null, skipped, null);
    }
}

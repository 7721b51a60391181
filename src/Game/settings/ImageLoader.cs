using System.Collections;
using ParkingGame.Engine;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Settings;

/// <summary>
/// Shows a picture of the player's choosing on the licence plate: the first picture file in the folder
/// <see cref="path"/> (the "Plate" folder in the game's data folder, made when missing, so the player has
/// a place to put one). Read once per start of the scene.
/// </summary>
/// <remarks>
/// The folder's files are outside input. Each is checked before it is decoded (<see cref="PictureFile"/>):
/// PNG or JPEG by its header, at most 4096 × 4096 pixels, at most 16 MB, complete. A file that fails is
/// skipped with a notice to the player (once a run for each file) and the next one is tried; with none that passes the plate keeps
/// what the scene gave it.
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
            string[] files;
            try
            {
                if (!Directory.Exists(dir)) Directory.CreateDirectory(dir);
                files = Directory.GetFiles(dir);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                World.Diagnostics.Report($"the plate folder '{dir}' could not be read: {ex.Message}");
                yield break;
            }
            foreach (var file in files)
            {
                // Loaded through a file link, off the game's thread; the routine waits frame by frame.
                var link = new Uri(Path.GetFullPath(file));
                var read = Task.Run(() => Read(link));
                while (!read.IsCompleted) yield return null;
                var (data, problem) = read.Result;
                var check = data != null ? PictureFile.Check(data) : default;
                if (data != null && !check.Ok) problem = check.Problem;
                Texture? texture = null;
                if (problem == null)
                {
                    if (World.ImageDecoder == null) yield break; // nothing can show a picture here
                    texture = World.ImageDecoder.Decode(data!, check.Extension!);
                    if (texture == null || texture.Width != check.Width || texture.Height != check.Height) problem = PictureFile.NotDecoded;
                }
                if (problem != null)
                {
                    if (FirstTimeSeen(file)) Skipped(Path.GetFileName(file), problem);
                    continue;
                }
                Show(texture!);
                yield break;
            }
        }
        finally
        {
            Done = true;
        }
    }

    private static (byte[]? Data, string? Problem) Read(Uri link)
    {
        try
        {
            var info = new FileInfo(link.LocalPath);
            if (info.Length > PictureFile.MaxBytes) return (null, PictureFile.TooLarge);
            using var stream = info.OpenRead();
            var data = new byte[info.Length];
            stream.ReadExactly(data);
            return (data, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (null, PictureFile.Damaged);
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
    public static readonly NoticeWording PlateSkipped = new(TextKeys.PlateSkipped, "The plate picture {file} was skipped: {reason}.");

    // Files already named to the player in this run: every scene has a plate, and one notice a file is enough.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, HashSet<string>> Told = new();

    private bool FirstTimeSeen(string file)
    {
        string id = file;
        try { var info = new FileInfo(file); id += "|" + info.Length + "|" + info.LastWriteTimeUtc.Ticks; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        var told = Told.GetOrCreateValue(World);
        lock (told) return told.Add(id);
    }

    private void Skipped(string fileName, string reasonKey)
    {
        var reason = new NoticeWording(reasonKey, LanguageCatalog.EnglishTable.GetValueOrDefault(reasonKey, reasonKey));
        // One notice for each reason: a folder of junk files names the first, the log names the others.
        World.Diagnostics.Notify(PlateSkipped.With(("file", Quoted.Cut(fileName)), ("reason", reason.With())).About(reasonKey));
    }
}

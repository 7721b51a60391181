/*
 * Checks the path of a player's picture from the data folder to the number plate, and the rate
 * button's link. PictureFileTests gives bytes to PictureFile.Check and to the real decoder.
 * ImageLoaderTests writes files into a temporary data folder, runs a scene with an ImageLoader
 * until it is done, then looks at the plate's texture and the notices. Loading goes on beside the
 * game's thread, so those tests must keep stepping frames while they wait. RateButtonTests presses
 * the button and reads what the platform was asked to open.
 */
using System.Buffers.Binary;
using ParkingGame.Desktop;
using ParkingGame.Engine;
using ParkingGame.Settings;

namespace ParkingGame.Tests.Settings;

/// <summary>A decoder that trusts the header: a texture of the header's size, coloured by the file's length.</summary>
internal sealed class HeaderDecoder : IImageDecoder
{
    public int Calls;
    /// <summary>
    /// The loader calls Decode from other threads, so the list is filled under a lock. The tests
    /// read it once the loader is done.
    /// </summary>
    public readonly List<int> Threads = new();
    public Texture? Decode(byte[] data, string extension)
    {
        Calls++;
        lock (Threads) Threads.Add(Environment.CurrentManagedThreadId);
        var c = PictureFile.Check(data);
        // The pixels are all zero, at four bytes each; the tests tell pictures apart by their
        // width.
        return c.Ok ? new Texture(c.Width, c.Height, new byte[c.Width * c.Height * 4]) : null;
    }
}

public class PictureFileTests
{
    /// <summary>
    /// A null problem means the data is accepted. In the mismatch cases a row takes 1 + 16 × 4 = 65
    /// bytes, so a header of 16 rows promises 1,040 bytes, while 40,000 rows inflate to 2,600,000
    /// and 8 rows to 520.
    /// </summary>
    public static TheoryData<string, byte[], string?> Files()
    {
        var png = Pictures.Png(4, 2);
        var huge = (byte[])png.Clone();
        // The width follows the 8-byte signature and the chunk's 4-byte length and 4-byte type, so
        // it starts at 16. The patch goes into a clone because the good bytes are used by other
        // cases. At 5000 × 2 the picture has fewer pixels than the accepted 640 × 480, so it is
        // the long side that gets it refused.
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 5000);
        var text = "just some text, not a picture"u8.ToArray();
        // Cutting 20 bytes takes the 12-byte end chunk and the last 8 bytes of the image chunk;
        // the JPEG loses only its 2-byte end marker.
        return new()
        {
            { "png", png, null },
            { "jpeg", Pictures.JpegHeader(640, 480), null },
            { "cut png", png[..(png.Length - 20)], PictureFile.CutOff },
            { "cut jpeg", Pictures.JpegHeader(640, 480)[..^2], PictureFile.CutOff },
            { "huge png", huge, PictureFile.TooManyPixels },
            { "huge jpeg", Pictures.JpegHeader(5000, 100), PictureFile.TooManyPixels },
            { "text", text, PictureFile.NotAPicture },
            { "empty", [], PictureFile.NotAPicture },
            { "png signature only", png[..8], PictureFile.Damaged },
            { "zero size", Pictures.JpegHeader(0, 10), PictureFile.Damaged },
            // A small header over data that inflates to far more (or less) than it says: refused before decoding.
            { "png inflating past its header", Pictures.Png(16, 16, 40_000), PictureFile.DataMismatch },
            { "png inflating short of its header", Pictures.Png(16, 16, 8), PictureFile.DataMismatch },
        };
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void The_header_is_checked_before_decoding(string what, byte[] data, string? problem)
    {
        var c = PictureFile.Check(data);
        // Compared by hand so that a failure names the case and the problem that came back.
        Assert.True(problem == c.Problem, $"{what}: {c.Problem}");
    }

    [Fact]
    public void Raylib_decodes_a_good_PNG_and_refuses_a_corrupt_one()
    {
        var decoder = new RaylibImageDecoder();
        var tex = decoder.Decode(Pictures.Png(3, 2), ".png");
        Assert.NotNull(tex);
        Assert.Equal((3, 2), (tex!.Width, tex.Height));
        // The first byte is the red of the first pixel, which Pictures.Png sets to 200 by default.
        Assert.Equal(200, tex.Pixels[0]);
        var bad = Pictures.Png(3, 2);
        // The image data starts at 41: 8 bytes of signature, 25 of header chunk, then 8 for the
        // next chunk's length and type. Stopping 12 bytes before the end spares the end chunk, so
        // the file keeps its structure and only its image chunk is broken.
        for (int i = 41; i < bad.Length - 12; i++) bad[i] ^= 0x5A; // scrambled image data
        Assert.Null(decoder.Decode(bad, ".png"));
    }
}

public class ImageLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own folder. It is only named
    /// here, which lets a test start with no folder at all; Dispose therefore checks that it
    /// exists.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "plate-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true); }

    /// <summary>
    /// Builds a one-plate scene over the test's data folder and returns once the loader is done.
    /// Files have to be written before the call, and the caller disposes of the returned host.
    /// </summary>
    private (HeadlessHost Host, ImageLoader Loader, Material Plate, Texture Default) Run(string? folder = null, IImageDecoder? decoder = null)
    {
        ImageLoader loader = null!;
        var def = new Texture(1, 1, new byte[4]);
        var material = new Material { Texture = def };
        var list = new SceneList().Add("S", s => loader = s.CreateObject("Plate").AddComponent<ImageLoader>(l =>
        {
            l.PlateMaterial = material;
            if (folder != null) l.path = folder;
        }));
        var host = new HeadlessHost(list);
        // The folder and the decoder are set before Start, so they are in place when the loader
        // first runs.
        host.World.DataDirectory = _dir;
        host.World.ImageDecoder = decoder ?? new HeaderDecoder();
        host.Start("S");
        // The file is read off the game's thread: step frames until the routine is done, in real time.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!loader.Done && clock.Elapsed < TimeSpan.FromSeconds(20)) { host.Step(); Thread.Sleep(1); }
        // The wait also ends after 20 seconds, so this turns a loader that hangs into a failure.
        Assert.True(loader.Done);
        return (host, loader, material, def);
    }

    [Fact]
    public void A_missing_folder_is_made_and_the_plate_keeps_its_picture()
    {
        var (host, loader, plate, def) = Run();
        // Run hands the host over inside a tuple; this variable is there to dispose of it when the
        // test ends.
        using var _ = host;
        Assert.True(Directory.Exists(Path.Combine(_dir, ImageLoader.FolderName)));
        Assert.Same(def, plate.Texture);
        Assert.Null(loader.Shown);
        Assert.Empty(host.World.Diagnostics.Notices);
    }

    [Fact]
    public void Of_two_pictures_the_first_of_the_listing_shows()
    {
        // FolderIn's result ends with a separator, so file names are simply appended to it.
        var folder = ImageLoader.FolderIn(_dir);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(folder + "a.png", Pictures.Png(8, 4));
        File.WriteAllBytes(folder + "b.png", Pictures.Png(16, 2));
        // The order of GetFiles isn't guaranteed, so the test asks for it instead of assuming that
        // a.png comes first. The widths, 8 and 16, then tell which picture was loaded.
        var first = Directory.GetFiles(folder)[0];
        var (host, loader, plate, _) = Run();
        using var __ = host;
        int w = first.EndsWith("a.png") ? 8 : 16;
        Assert.Equal(w, plate.Texture!.Width);
        Assert.Same(loader.Shown, plate.Texture);
    }

    [Theory]
    [InlineData("cut")]
    [InlineData("text")]
    [InlineData("huge")]
    [InlineData("big file")]
    [InlineData("undecodable")]
    public void A_bad_file_is_skipped_with_a_notice_and_the_default_stays(string kind)
    {
        var folder = ImageLoader.FolderIn(_dir);
        Directory.CreateDirectory(folder);
        var png = Pictures.Png(4, 4);
        // Each case fails for a different reason. "big file" is a good PNG stretched to one byte
        // over the limit, so only its size is wrong, and "undecodable" is a whole PNG that only
        // the decoder turns down.
        switch (kind)
        {
            case "cut": File.WriteAllBytes(folder + "p.png", png[..(png.Length / 2)]); break;
            case "text": File.WriteAllText(folder + "p.png", "hello"); break;
            case "huge": BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 8192); File.WriteAllBytes(folder + "p.png", png); break;
            case "big file":
                using (var f = File.Create(folder + "p.png")) { f.Write(png); f.SetLength(PictureFile.MaxBytes + 1); }
                break;
            case "undecodable": File.WriteAllBytes(folder + "p.png", png); break;
        }
        var (host, loader, plate, def) = Run(decoder: kind == "undecodable" ? new NoDecoder() : null);
        using var _ = host;
        Assert.Same(def, plate.Texture);
        // Checked before Assert.Single so that a failure prints all the messages.
        Assert.True(host.World.Diagnostics.Notices.Count == 1, string.Join("\n", host.World.Diagnostics.Messages));
        var notice = Assert.Single(host.World.Diagnostics.Notices).Text;
        Assert.Contains("p.png", notice);
    }

    [Fact]
    public void A_bad_file_is_named_once_a_run_not_at_every_scene()
    {
        var folder = ImageLoader.FolderIn(_dir);
        Directory.CreateDirectory(folder);
        File.WriteAllText(folder + "p.png", "not a picture");
        var (host, loader, _, _) = Run();
        using var _h = host;
        host.World.ReloadActiveScene();
        host.Step();
        var again = host.Scene.FindComponent<ImageLoader>()!;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!again.Done && clock.Elapsed < TimeSpan.FromSeconds(20)) { host.Step(); Thread.Sleep(1); }
        // The reload must have made a new loader; otherwise the wait would have ended at once on
        // the old one, which was done already.
        Assert.True(again.Done && !ReferenceEquals(again, loader));
        Assert.Single(host.World.Diagnostics.Notices);
    }

    /// <summary>Starts the scene again and waits for its plate loader.</summary>
    private static ImageLoader Restart(HeadlessHost host)
    {
        host.World.ReloadActiveScene();
        // The reload takes effect in a step, so the new loader can be looked up only after it.
        host.Step();
        var loader = host.Scene.FindComponent<ImageLoader>()!;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!loader.Done && clock.Elapsed < TimeSpan.FromSeconds(20)) { host.Step(); Thread.Sleep(1); }
        Assert.True(loader.Done);
        return loader;
    }

    [Fact]
    public void A_picture_is_decoded_once_a_run_off_the_games_thread_however_often_a_scene_starts()
    {
        var folder = ImageLoader.FolderIn(_dir);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(folder + "a.png", Pictures.Png(8, 4));
        var decoder = new HeaderDecoder();
        var (host, _, _, _) = Run(decoder: decoder);
        using var __ = host;
        // The test steps the frames itself, so its own thread is the game's thread.
        int game = Environment.CurrentManagedThreadId;
        for (int restart = 0; restart < 10; restart++)
            Assert.Equal(8, Restart(host).Shown!.Width);
        // The first start and ten restarts make eleven showings from a single decoding.
        Assert.Equal(1, decoder.Calls);
        Assert.DoesNotContain(game, decoder.Threads);

        // A picture put in the folder meanwhile shows at the next start.
        File.Delete(folder + "a.png");
        File.WriteAllBytes(folder + "b.png", Pictures.Png(16, 2));
        Assert.Equal(16, Restart(host).Shown!.Width);
        // Only the new picture adds a call, which makes two in all.
        Assert.Equal(2, decoder.Calls);
    }

    [Fact]
    public void A_folder_of_junk_files_gives_one_notice_a_run_for_each_reason()
    {
        var folder = ImageLoader.FolderIn(_dir);
        Directory.CreateDirectory(folder);
        for (int i = 0; i < 2000; i++) File.WriteAllText(folder + $"junk{i:0000}.png", "not a picture");
        var (host, _, plate, def) = Run();
        using var __ = host;
        // With the first run that makes four starts over 2,000 bad files, and still one notice,
        // since they share one reason.
        for (int restart = 0; restart < 3; restart++) Restart(host);
        Assert.Same(def, plate.Texture);
        Assert.Contains("junk", Assert.Single(host.World.Diagnostics.Notices).Text);
    }

    [Fact]
    public void A_bad_file_before_a_good_one_only_delays_it()
    {
        var folder = ImageLoader.FolderIn(_dir);
        Directory.CreateDirectory(folder);
        File.WriteAllText(folder + "a.png", "not a picture");
        File.WriteAllText(folder + "b.txt", "nor this");
        File.WriteAllBytes(folder + "c.jpg", Pictures.Png(5, 5)); // a PNG under a JPEG name still loads
        // The text file is tried as well and not passed over for its ending, which is why two
        // skips are logged below.
        var (host, _, plate, _) = Run();
        using var __ = host;
        Assert.Equal(5, plate.Texture!.Width);
        // Both are skipped for the same reason: one notice names the first, the log names both.
        Assert.Single(host.World.Diagnostics.Notices);
        Assert.Equal(2, host.World.Diagnostics.Messages.Count(m => m.Contains("was skipped", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(200, 100, 4f, 1f, 0.5f, 0f, 0.25f)]    // a 2:1 picture on a 4:1 plate: its middle half in height
    [InlineData(800, 100, 4f, 0.5f, 1f, 0.25f, 0f)]    // an 8:1 picture: its middle half in width
    [InlineData(400, 100, 4f, 1f, 1f, 0f, 0f)]
    [InlineData(400, 100, 0f, 1f, 1f, 0f, 0f)]         // no aspect given: stretched
    public void The_picture_is_cropped_about_its_middle_to_fit_the_plate(int w, int h, float aspect, float sx, float sy, float ox, float oy)
    {
        // The scale is the share of the picture that shows, and the offset is half of the rest. A
        // 200 × 100 picture on a 4:1 plate shows 2 / 4 = 0.5 of its height, starting at (1 - 0.5)
        // / 2 = 0.25. These values are exact in binary, so they can be compared without a
        // tolerance.
        var (scale, offset) = ImageLoader.CropToFit(w, h, aspect);
        Assert.Equal((sx, sy, ox, oy), (scale.X, scale.Y, offset.X, offset.Y));
    }

    /// <summary>
    /// Stands for a decoder that turns down a file whose header passed the check.
    /// </summary>
    private sealed class NoDecoder : IImageDecoder
    {
        public Texture? Decode(byte[] data, string extension) => null;
    }
}

public class RateButtonTests
{
    [Theory]
    [InlineData("https://example.org/game", true)]
    [InlineData("http://example.org/game", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("", false)]
    public void Only_web_links_open_and_the_debug_line_follows_either_way(string link, bool opened)
    {
        ratebutton button = null!;
        var list = new SceneList().Add("S", s => button = s.CreateObject("Rate").AddComponent<ratebutton>(r => r.ANDROID_RATE_URL = link));
        using var host = new HeadlessHost(list).Start("S");
        host.Step();
        button.PressedRateButton();
        // A refused link must not reach the platform at all, while a web link is opened exactly
        // once.
        Assert.Equal(opened, host.Platform.OpenedUrls.Count == 1);
        Assert.Equal("reteonAndroid", host.World.Log.Lines[^1].Text);
    }

    [Fact]
    public void The_default_link_is_the_games_web_page()
    {
        // The default is set when the object is made, so neither a scene nor a host is needed.
        Assert.StartsWith("https://", new ratebutton().ANDROID_RATE_URL);
    }
}

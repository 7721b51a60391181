/*
 * Checks that an overlong name in a settings or run file does not flood the text shown to the
 * player. Each case writes a file holding a 60,000-letter name, loads it with the real loader and
 * takes the resulting notice or error. The shared checks at the end then bound its length and look
 * for the name's full length. Quoted.Cut is also tested directly on short values.
 */
using ParkingGame.Engine;
using ParkingGame.Platform.Ads;
using ParkingGame.Replays;

namespace ParkingGame.Tests.Engine;

/// <summary>A value quoted from a file in a notice or message is cut to a length a notice can show, however long it is in the file.</summary>
public sealed class QuotedValueTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "parking-quoted-" + Guid.NewGuid().ToString("N"));

    public QuotedValueTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static readonly string Long = new('q', 60_000);

    [Theory]
    [InlineData("ads.json entry")]
    [InlineData("ads.json unit")]
    [InlineData("run file mode")]
    public void A_long_name_from_a_file_is_cut_in_what_the_player_is_told(string where)
    {
        string told;
        switch (where)
        {
            case "ads.json entry":
            case "ads.json unit":
            {
                // In these raw strings only double braces insert a value; single braces are the
                // JSON's own.
                string json = where == "ads.json entry" ? $$"""{ "{{Long}}": {} }""" : $$"""{ "units": { "{{Long}}": { "fill": "sometimes" } } }""";
                File.WriteAllText(Path.Combine(_dir, AdSettings.FileName), json);
                var diagnostics = new Diagnostics();
                AdSettings.Load(_dir, diagnostics);
                told = Assert.Single(diagnostics.Notices).Text;
                break;
            }
            default:
            {
                // The recording is made under the long mode name but saved at the path for
                // "Baslangic". Load therefore finds another mode than it was asked for and quotes
                // the long one in its error.
                var run = new RunRecording(Long, 0) { Seconds = 1 };
                run.Frames.Add(new RunFrame(1f, 0, 0, 0, false, 0, 0, 0));
                string path = RunRecording.BestRunPath(_dir, "Baslangic", 0);
                run.Save(path);
                Assert.Null(RunRecording.Load(path, "Baslangic", 0, out var error));
                told = error!;
                break;
            }
        }
        Assert.InRange(told.Length, 1, 400);
        // The cut text still tells how long the value was, here "(60000 characters)".
        Assert.Contains($"({Long.Length} characters)", told);
    }

    [Theory]
    [InlineData("short", "short")]
    [InlineData("a\nb\tc", "a b c")]
    public void A_short_value_stands_as_it_is_but_for_its_control_characters(string value, string shown)
        => Assert.Equal(shown, Quoted.Cut(value));
}

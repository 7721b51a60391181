/*
 * Tests GamepadMappings at two levels. Parse takes text alone and gives the kept lines, the counts
 * of used and bad lines and the number of the first bad one. Load reads the file from a data
 * folder and gives the text to add, or null, with any complaint left as a notice in Diagnostics.
 * xUnit builds a new instance for each test, so each has an empty folder of its own, made in the
 * constructor and deleted in Dispose.
 */
using ParkingGame.Desktop;
using ParkingGame.Engine;

namespace ParkingGame.Tests.Desktop;

/// <summary>gamecontrollerdb.txt in the data folder adds mappings; what can't be used is told and the built-in ones stay.</summary>
public sealed class GamepadMappingsTests : IDisposable
{
    /// <summary>
    /// Covers a hat input (h0.1) and half axes (+righty:+a4), while Other has an inverted axis
    /// (a3~). The two name different platforms and both must be kept, whichever system runs the
    /// tests.
    /// </summary>
    private const string Pad = "03000000de280000ff11000001000000,Steam Virtual Gamepad,a:b0,b:b1,x:b2,y:b3,back:b6,start:b7,leftx:a0,lefty:a1,lefttrigger:a2,dpup:h0.1,+righty:+a4,platform:Linux,";
    private const string Other = "030000005e0400008e02000010010000,Xbox 360 Controller,a:b0,b:b1,rightx:a3~,platform:Windows,";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "parking-pads-" + Guid.NewGuid().ToString("N"));

    public GamepadMappingsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void Mapping_lines_are_read_and_comments_and_blank_lines_are_neither_kept_nor_counted_bad()
    {
        // Line ends are mixed on purpose: the kept text must come out with a bare \n after each
        // mapping, even where the file had \r\n.
        var reading = GamepadMappings.Parse($"# Game controller mappings\r\n\r\n{Pad}\r\n   \n{Other}\n# end\n");
        Assert.Equal(2, reading.Used);
        Assert.Equal(0, reading.Bad);
        Assert.Equal(Pad + "\n" + Other + "\n", reading.Mappings);
    }

    [Theory]
    [InlineData("not a mapping at all")]
    [InlineData("03000000de280000ff1100000100000,Short GUID,a:b0,")] // 31 digits
    [InlineData("03000000de280000ff11000001000000,,a:b0,")] // no name
    [InlineData("03000000de280000ff11000001000000,No inputs,platform:Linux,")]
    [InlineData("03000000de280000ff11000001000000,Bad input,a:q7,")]
    [InlineData("03000000de280000ff11000001000000,No value,a:,")]
    public void A_line_that_is_not_a_mapping_is_left_out_by_its_number(string line)
    {
        var reading = GamepadMappings.Parse($"# pads\n{Pad}\n{line}\n{line}\n");
        Assert.Equal(1, reading.Used);
        Assert.Equal(2, reading.Bad);
        Assert.Equal(3, reading.FirstBadLine);
        Assert.DoesNotContain(line, reading.Mappings);
    }

    /// <summary>
    /// Null content writes nothing, which serves both the test without a file and the one that has
    /// already put its own file there.
    /// </summary>
    private string? Load(string? content, out Diagnostics diagnostics)
    {
        if (content != null) File.WriteAllText(Path.Combine(_dir, GamepadMappings.FileName), content);
        diagnostics = new Diagnostics();
        return GamepadMappings.Load(_dir, diagnostics);
    }

    [Fact]
    public void Without_a_file_nothing_is_added_and_nothing_is_said()
    {
        Assert.Null(Load(null, out var diagnostics));
        Assert.Empty(diagnostics.Notices);
    }

    [Fact]
    public void A_file_of_good_mappings_is_added_without_a_notice()
    {
        Assert.Equal(Pad + "\n" + Other + "\n", Load(Pad + "\n" + Other + "\n", out var diagnostics));
        Assert.Empty(diagnostics.Notices);
    }

    [Fact]
    public void A_file_with_no_mapping_adds_nothing_so_the_built_in_mappings_stay_and_says_which_line_is_wrong()
    {
        Assert.Null(Load("# mine\nHello, this is my pad\n", out var diagnostics));
        var notice = Assert.Single(diagnostics.Notices);
        Assert.Equal(GamepadMappings.NoMappings.Key, notice.Key);
        Assert.Contains(GamepadMappings.FileName, notice.Text);
        Assert.Contains("line 2", notice.Text);
    }

    [Fact]
    public void A_file_with_some_bad_lines_adds_the_good_ones_and_says_how_many_were_left_out()
    {
        Assert.Equal(Pad + "\n", Load($"{Pad}\nbroken\nbroken too\n", out var diagnostics));
        var notice = Assert.Single(diagnostics.Notices);
        Assert.Equal(GamepadMappings.SomeLinesBad.Key, notice.Key);
        Assert.Contains(": 2 (the first is line 2)", notice.Text);
        Assert.Contains("other 1 mappings", notice.Text);
    }

    [Fact]
    public void A_file_far_larger_than_any_mappings_file_is_not_read()
    {
        // SetLength makes the file one byte over the limit without writing any content. The using
        // closes it before Load opens it.
        using (var f = File.Create(Path.Combine(_dir, GamepadMappings.FileName))) f.SetLength(GamepadMappings.MaxBytes + 1);
        Assert.Null(Load(null, out var diagnostics));
        Assert.Equal(GamepadMappings.TooLarge.Key, Assert.Single(diagnostics.Notices).Key);
    }
}

using ParkingGame.Desktop.Ui;

namespace ParkingGame.Tests.UI;

/// <summary>The interface atlas hands out its space with a shelf packer: overlapping pieces would show as garbled glyphs.</summary>
public class ShelfPackerTests
{
    [Fact]
    public void Pieces_of_mixed_sizes_never_overlap_and_stay_on_the_sheet()
    {
        var packer = new ShelfPacker(64, 64);
        var placed = new List<(int X, int Y, int W, int H)>();
        var rng = new Random(7);
        while (true)
        {
            int w = rng.Next(1, 20), h = rng.Next(1, 20);
            if (!packer.Reserve(w, h, out int x, out int y)) break;
            placed.Add((x, y, w, h));
        }
        Assert.True(placed.Count > 10, $"only {placed.Count} pieces fitted a 64 x 64 sheet");
        foreach (var a in placed)
        {
            Assert.InRange(a.X, 0, 64 - a.W);
            Assert.InRange(a.Y, 0, 64 - a.H);
            foreach (var b in placed)
            {
                if (a == b) continue;
                bool apart = a.X + a.W <= b.X || b.X + b.W <= a.X || a.Y + a.H <= b.Y || b.Y + b.H <= a.Y;
                Assert.True(apart, $"{a} overlaps {b}");
            }
        }
    }

    [Theory]
    [InlineData(65, 1)]   // wider than the sheet
    [InlineData(1, 65)]   // taller than the sheet
    [InlineData(0, 4)]    // nothing to place
    public void A_piece_that_cannot_fit_is_refused(int w, int h)
    {
        var packer = new ShelfPacker(64, 64);
        Assert.False(packer.Reserve(w, h, out _, out _));
    }

    [Fact]
    public void A_full_sheet_refuses_and_a_mark_takes_back_a_group_that_did_not_fit()
    {
        var packer = new ShelfPacker(32, 32);
        Assert.True(packer.Reserve(32, 20, out _, out _));
        var mark = packer;
        Assert.True(packer.Reserve(16, 8, out _, out int y1));
        Assert.Equal(21, y1);                      // the next shelf, below the first and its gap
        Assert.False(packer.Reserve(16, 16, out _, out _));

        packer = mark;                             // the group is taken back: its space is free again
        Assert.True(packer.Reserve(32, 11, out int x2, out int y2));
        Assert.Equal((0, 21), (x2, y2));
        Assert.Equal(32, packer.UsedHeight);
    }
}

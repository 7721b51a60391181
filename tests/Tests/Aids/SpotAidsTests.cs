using System.Numerics;
using ParkingGame.Aids;
using ParkingGame.Engine;

namespace ParkingGame.Tests.Aids;

public class SpotAidsTests
{
    // Flags: t0 t1 t2 t3 tFront tBack; the car's place along the spot's arrow and whether it faces it. The car's
    // speed is no input: with all six flags set the "Hold still" countdown runs however fast the car rolls.
    [Theory]
    [InlineData(true, true, true, true, true, true, 0f, true, null)]  // inside the lines, standing or still rolling: the countdown runs, nothing contradicts it
    [InlineData(true, true, true, true, true, true, 1.2f, false, null)]  // inside, off the middle and facing away on a spot without a direction
    [InlineData(true, true, true, true, false, false, 0f, false, ParkHint.WrongWay)]
    [InlineData(true, true, true, true, true, false, 0f, true, ParkHint.NotInside)]
    [InlineData(false, true, true, false, true, true, 0f, true, ParkHint.LeftOut)]
    [InlineData(true, false, false, true, true, true, 0f, true, ParkHint.RightOut)]
    [InlineData(false, true, true, false, false, false, 0f, false, ParkHint.RightOut)] // facing away, its left is the spot's right
    [InlineData(true, true, false, false, true, false, 1.5f, true, ParkHint.FrontOut)]  // too far ahead
    [InlineData(true, true, false, false, true, false, -1.5f, true, ParkHint.RearOut)]  // not in far enough
    [InlineData(true, true, false, false, false, false, 1.5f, false, ParkHint.RearOut)] // backed in from ahead, not far enough
    [InlineData(true, true, true, false, true, true, 0f, true, ParkHint.CornerOut)]
    [InlineData(false, false, false, true, false, false, 0f, true, ParkHint.NotInside)]
    public void The_hint_names_what_keeps_the_park_from_counting(bool t0, bool t1, bool t2, bool t3, bool front, bool back,
        float along, bool facing, string? expected)
    {
        Assert.Equal(expected, ParkHint.Message(t0, t1, t2, t3, front, back, along, facing));
    }

    public static TheoryData<string, Vector3, float, float, float> ArrowCases => new()
    {
        // name, point in view space, expected x and y (pixels, 1280 × 720, 70 in from the sides, 100 from the top and bottom) and angle in degrees
        { "left", new Vector3(-30, 0, 10), 70, 360, 180 },
        { "right", new Vector3(30, 0, 10), 1210, 360, 0 },
        { "behind", new Vector3(0, -1, -10), 640, 100, -90 },
        { "behind on the left", new Vector3(-20, -1, -10), 70, float.NaN, 180 },
    };

    [Theory]
    [MemberData(nameof(ArrowCases))]
    public void The_arrow_sits_on_the_screen_edge_towards_the_spot(string name, Vector3 view, float x, float y, float angle)
    {
        Assert.True(SpotArrow.EdgePlace(view, 60f, new Vector2(1280, 720), SpotArrow.Margin, out var place, out var a), name);
        Assert.Equal(x, place.X, 0.5f);
        if (!float.IsNaN(y)) Assert.Equal(y, place.Y, 0.5f);
        Assert.InRange(place.Y, 100f - 0.5f, 620.5f); // the tip stands clear of the speed gauge (77 px high) and the clock
        float off = MathF.Abs(Mathx.DeltaAngle(angle, a * 180f / MathF.PI));
        Assert.True(off < 8f, $"angle {a * 180f / MathF.PI}");
    }

    [Fact]
    public void No_arrow_while_the_spot_is_on_the_screen()
    {
        Assert.False(SpotArrow.EdgePlace(new Vector3(1, -1, 10), 60f, new Vector2(1280, 720), SpotArrow.Margin, out _, out _));
    }
}

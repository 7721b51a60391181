using System.Numerics;
using Raylib_cs;
using ParkingGame.Aids;
using ParkingGame.Desktop.Ui;
using ParkingGame.Engine;
using ParkingGame.LevelFormat;
using ParkingGame.Menus;
using EColor = ParkingGame.Engine.Color;
using RColor = Raylib_cs.Color;

namespace ParkingGame.Desktop.Aids;

/// <summary>
/// Draws the driving aids that are not interface widgets, over the 3D view and under the interface: the rear
/// camera's frame and guide lines, the minimap and the arrow to the spot. What to draw comes from the aids'
/// components; this only turns their numbers into shapes.
/// </summary>
internal sealed class AidsOverlay
{
    private readonly UiLayer _ui;
    private readonly List<RearView> _rear = new(1);
    private readonly List<Minimap> _maps = new(1);
    private readonly List<SpotArrow> _arrows = new(1);
    private readonly Vector2[] _corners = new Vector2[4];
    private Scene? _foundIn;
    private int _foundAt;
    private Vector2 _mapCentre;
    private float _mapScale;

    public AidsOverlay(UiLayer ui) { _ui = ui; }

    public void Draw(World world, int sw, int sh)
    {
        var scene = world.ActiveScene;
        if (scene == null) return;
        // Found again only when the scene's make-up changed: a walk of every object is too dear for each frame.
        if (scene != _foundIn || scene.ChangeVersion != _foundAt)
        {
            _foundIn = scene; _foundAt = scene.ChangeVersion;
            _rear.Clear(); _maps.Clear(); _arrows.Clear();
            scene.FindComponents(_rear);
            scene.FindComponents(_maps);
            scene.FindComponents(_arrows);
        }
        foreach (var r in _rear) if (r.IsActiveAndEnabled && r.Showing) DrawRear(r, sw, sh);
        foreach (var m in _maps) if (m.IsActiveAndEnabled && m.Showing) DrawMap(m, sh);
        foreach (var a in _arrows) if (a.IsActiveAndEnabled && a.Showing) DrawArrow(a, sh);
    }

    private static RColor C(EColor c, float alpha = 1f) => new((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255),
        (byte)(Math.Clamp(c.B, 0, 1) * 255), (byte)(Math.Clamp(c.A * alpha, 0, 1) * 255));

    // ---- rear camera ----

    private Rectangle _pip;
    private Vector2 P(Vector2 p) => new(_pip.X + p.X * _pip.Width, _pip.Y + (1 - p.Y) * _pip.Height);

    private static readonly EColor[] MarkColours = { Palette.SensorNear, Palette.SensorMid, Palette.SensorFar };
    private static readonly string[] MarkTexts = { "0.5 m", "1 m", "2 m" };

    private void DrawRear(RearView r, int sw, int sh)
    {
        var v = RearView.Viewport;
        float x = v.X * sw, w = v.Z * sw, h = v.W * sh, top = sh - (v.Y + v.W) * sh;
        _pip = new Rectangle(x, top, w, h);
        float s = sh / 720f;
        Raylib.BeginScissorMode((int)x, (int)top, (int)w, (int)h);
        var line = C(Palette.GuideLine, 0.9f);
        for (int i = 1; i < RearView.Samples; i++)
        {
            if (r.LeftSeen(i - 1) && r.LeftSeen(i)) Raylib.DrawLineEx(P(r.LeftLine[i - 1]), P(r.LeftLine[i]), 3f * s, line);
            if (r.RightSeen(i - 1) && r.RightSeen(i)) Raylib.DrawLineEx(P(r.RightLine[i - 1]), P(r.RightLine[i]), 3f * s, line);
        }
        for (int m = 0; m < RearView.MarkDistances.Length; m++)
        {
            if (!r.MarkSeen(m)) continue;
            var font = _ui.FontFor(15 * s, true, MarkTexts[m]);
            var a = P(r.MarkLeft(m)); var b = P(r.MarkRight(m));
            Raylib.DrawLineEx(a, b, 4f * s, C(MarkColours[m], 0.95f));
            // The label beyond the line's outer end on the screen, clear of the guide lines.
            var end = a.X > b.X ? a : b;
            float tw = Raylib.MeasureTextEx(font, MarkTexts[m], 15 * s, 0).X;
            var at = end + new Vector2(8 * s, -9 * s);
            at.X = MathF.Min(at.X, _pip.X + _pip.Width - tw - 6 * s); // kept inside the picture
            Raylib.DrawTextEx(font, MarkTexts[m], at, 15 * s, 0, C(MarkColours[m]));
        }
        Raylib.EndScissorMode();
        var frame = new Rectangle(x - 2 * s, top - 2 * s, w + 4 * s, h + 4 * s);
        Raylib.DrawRectangleLinesEx(frame, 3 * s, C(UiStyle.DialogPanel));
        // Every language's tag is a short word of four capitals, which the tag holds.
        var tag = new Rectangle(x + 6 * s, top + 6 * s, 66 * s, 24 * s);
        Raylib.DrawRectangleRounded(tag, 0.3f, 4, C(UiStyle.Panel));
        Raylib.DrawTextEx(_ui.FontFor(16 * s, true, r.TagText), r.TagText, new Vector2(tag.X + 12 * s, tag.Y + 3 * s), 16 * s, 0, C(UiStyle.Text));
    }

    // ---- minimap ----

    private static readonly EColor Ground = new(0.32f, 0.33f, 0.36f);
    private static readonly EColor Obstacle = new(0.85f, 0.86f, 0.9f);
    private static readonly EColor TrafficCar = new(1f, 0.55f, 0.1f);

    private void DrawMap(Minimap map, int sh)
    {
        var level = map.Level!;
        var sq = Minimap.ScreenSquare(sh);
        float side = sq.Z, left = sq.X, top = sh - sq.Y - side, s = sh / 720f;
        Raylib.DrawRectangleRounded(new Rectangle(left, top, side, side), 0.08f, 6, C(UiStyle.Panel));
        // Centred on the car, north up, a fixed span across: big enough to read a parked car's outline.
        float scale = side / Minimap.Span;
        var carAt = map.Car is { } ct ? new Vector2(ct.Position.X, ct.Position.Z) : level.Spot.Center;
        var centre = new Vector2(left + side / 2, top + side / 2) - new Vector2(carAt.X, -carAt.Y) * scale;
        _mapCentre = centre; _mapScale = scale;

        Raylib.BeginScissorMode((int)left, (int)top, (int)side, (int)side);
        Raylib.DrawRectanglePro(new Rectangle(centre.X, centre.Y, level.Ground.X * scale, level.Ground.Y * scale),
            new Vector2(level.Ground.X * scale / 2, level.Ground.Y * scale / 2), 0, C(Ground));
        foreach (var o in level.Obstacles) Box(o.Footprint, C(Obstacle), 0f);
        Outline(level.Spot, 2.5f * s, C(Palette.SpotMarker));
        // A spot beyond the map's edge shows as a dot on the edge, the way to go.
        var spotAt = Map(level.Spot.Center);
        float inset = 7 * s;
        var edge = Vector2.Clamp(spotAt, new Vector2(left + inset, top + inset), new Vector2(left + side - inset, top + side - inset));
        if (edge != spotAt) Raylib.DrawCircleV(edge, 5 * s, C(Palette.SpotMarker));
        for (int i = 0; i < map.TrafficCount; i++)
            if (map.Traffic(i) is { } t) Box(Footprint.Of(t.Position.X, t.Position.Z, t.EulerAngles.Y, 1.8f, 4.2f), C(TrafficCar), 1.2f * s);
        if (map.Car is { } car)
        {
            var fp = Footprint.Of(car.Position.X, car.Position.Z, car.EulerAngles.Y, 1.8f, 4.2f);
            Box(fp, C(Palette.Gold), 1.5f * s);
            // The nose: a dot at the front, so the heading reads at a glance.
            Raylib.DrawCircleV(Map(fp.Center + fp.Along * fp.HalfLength), 2.5f * s, C(Palette.Warning));
        }
        Raylib.EndScissorMode();
    }

    /// <summary>A rectangle on the ground, at least <paramref name="minHalf"/> pixels across so small things still show.</summary>
    private Vector2 Map(Vector2 p) => _mapCentre + new Vector2(p.X, -p.Y) * _mapScale;

    private void Box(Footprint f, RColor colour, float minHalf)
    {
        var c = Map(f.Center);
        float w = MathF.Max(f.HalfWidth * _mapScale, minHalf) * 2, l = MathF.Max(f.HalfLength * _mapScale, minHalf) * 2;
        // North is up and the yaw turns clockwise seen from above, as raylib's rotation does on a y-down screen.
        Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, w, l), new Vector2(w / 2, l / 2), f.Yaw, colour);
    }

    private void Outline(Footprint f, float thick, RColor colour)
    {
        f.Corners(_corners);
        for (int i = 0; i < 4; i++) Raylib.DrawLineEx(Map(_corners[i]), Map(_corners[(i + 1) % 4]), thick, colour);
    }

    // ---- spot arrow ----

    private void DrawArrow(SpotArrow a, int sh)
    {
        float s = sh / 720f;
        var tip = new Vector2(a.Position.X, sh - a.Position.Y);
        // Screen angle with y down.
        var dir = new Vector2(MathF.Cos(a.Angle), -MathF.Sin(a.Angle));
        var side = new Vector2(-dir.Y, dir.X);
        float len = 30 * s, wide = 16 * s, shaft = 24 * s;
        var b1 = tip - dir * len + side * wide;
        var b2 = tip - dir * len - side * wide;
        var fill = C(Palette.SpotMarker);
        // A shaft behind the head, so the way it points reads at a glance.
        Raylib.DrawLineEx(tip - dir * (len - 2 * s), tip - dir * (len + shaft), 10 * s, fill);
        // raylib fills a triangle only when its corners run anticlockwise on the screen.
        Raylib.DrawTriangle(tip, b2, b1, fill);
        Raylib.DrawTriangle(tip, b1, b2, fill);
        Raylib.DrawTriangleLines(tip, b1, b2, C(UiStyle.DialogPanel));
        var font = _ui.FontFor(22 * s, true, a.DistanceText);
        var size = Raylib.MeasureTextEx(font, a.DistanceText, 22 * s, 0);
        var at = tip - dir * (len + shaft + 12 * s + size.X * 0.55f) - size / 2;
        Raylib.DrawRectangleRounded(new Rectangle(at.X - 6 * s, at.Y - 3 * s, size.X + 12 * s, size.Y + 6 * s), 0.4f, 6, C(UiStyle.Panel));
        Raylib.DrawTextEx(font, a.DistanceText, at, 22 * s, 0, C(UiStyle.Text));
    }
}

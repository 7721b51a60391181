using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.Menus;
using ParkingGame.Platform.Localisation;
using ParkingGame.Preferences;

namespace ParkingGame.Aids;

/// <summary>
/// The rear camera: while the car is in reverse a picture-in-picture from its back shows what is behind, with
/// guide lines where the back corners will go at the current steering angle and cross marks at 0.5, 1 and
/// 2 m behind the bumper. The picture is an ordinary camera with a small viewport; the lines are worked out
/// here each frame, as points inside that viewport (the picture is mirrored, as a car's rear camera shows
/// it, so the lines bend the way the wheel turns) (0 to 1 from its lower left), and laid on the world's overlay
/// with the picture's frame and tag for the host to draw.
/// </summary>
public sealed class RearView : Component
{
    /// <summary>Where the picture sits, as a fraction of the screen from its lower left: x, y, width, height.</summary>
    public static readonly Vector4 Viewport = new(0.684f, 0.56f, 0.3f, 0.3f);
    /// <summary>How far back the guide lines reach, metres.</summary>
    public const float Reach = 3f;
    public const int Samples = 16;
    public static readonly float[] MarkDistances = { 0.5f, 1f, 2f };

    public CarController? car;
    public Camera? camera;

    private readonly AidChoices _choices = new();
    private readonly Vector2[] _left = new Vector2[Samples], _right = new Vector2[Samples];
    private readonly bool[] _leftSeen = new bool[Samples], _rightSeen = new bool[Samples];
    private readonly Vector2[] _markLeft = new Vector2[3], _markRight = new Vector2[3];
    private readonly bool[] _markSeen = new bool[3];

    /// <summary>True while the picture is shown.</summary>
    public bool Showing { get; private set; }

    /// <summary>
    /// Where a point fixed on the car (in the car's own frame) will be once the car has backed
    /// <paramref name="distance"/> metres at a steady front-wheel angle: the car turns as its model does,
    /// about the point one wheel base over the curve's radius to its side.
    /// </summary>
    public static Vector2 Predict(Vector2 position, float yawDegrees, float steerDegrees, float wheelBase, Vector2 local, float distance)
    {
        float psi = yawDegrees * Mathx.Deg2Rad;
        float k = MathF.Tan(steerDegrees * Mathx.Deg2Rad) / wheelBase;
        float d = -distance;
        Vector2 c;
        float end = psi + k * d;
        if (MathF.Abs(k) < 1e-5f) c = position + new Vector2(MathF.Sin(psi), MathF.Cos(psi)) * d;
        else c = position + new Vector2(MathF.Cos(psi) - MathF.Cos(end), MathF.Sin(end) - MathF.Sin(psi)) / k;
        // The car's right in (x, z) is (cos ψ, -sin ψ), its forward (sin ψ, cos ψ).
        return c + new Vector2(MathF.Cos(end), -MathF.Sin(end)) * local.X + new Vector2(MathF.Sin(end), MathF.Cos(end)) * local.Y;
    }

    /// <summary>Translation key of the tag on the picture.</summary>
    public const string TagEnglish = "REAR";
    private static readonly TextKey TagWords = new("aids.rear", TagEnglish);

    /// <summary>The tag drawn on the picture, in the scene's language.</summary>
    public string TagText { get; private set; } = TagEnglish;

    protected override void Start()
    {
        TagText = Translate.Text(Scene, TagWords);
        Show(false);
    }

    protected override void LateUpdate()
    {
        _choices.Refresh(Prefs);
        var c = car;
        bool show = c != null && camera != null && _choices[Aid.RearCamera] && c.InputAllowed && c.Model.InReverse;
        if (show != Showing) Show(show);
        if (!show) return;
        Lines(c!);
        Lay(World.Overlay, Input.ScreenWidth, Input.ScreenHeight);
    }

    private static readonly Color[] MarkColours = { Palette.SensorNear, Palette.SensorMid, Palette.SensorFar };
    private static readonly string[] MarkTexts = { "0.5 m", "1 m", "2 m" };

    /// <summary>
    /// Lays the guide lines and the marks with their distances over the picture (inside it only), its frame and
    /// its tag, for a screen of <paramref name="sw"/> × <paramref name="sh"/> pixels.
    /// </summary>
    private void Lay(Overlay overlay, int sw, int sh)
    {
        var v = Viewport;
        float x = v.X * sw, w = v.Z * sw, h = v.W * sh, top = sh - (v.Y + v.W) * sh;
        float s = sh / 720f;
        Vector2 P(Vector2 p) => new(x + p.X * w, top + (1 - p.Y) * h);
        overlay.Clip(new Vector2(x, top), new Vector2(w, h));
        var line = Palette.GuideLine with { A = Palette.GuideLine.A * 0.9f };
        for (int i = 1; i < Samples; i++)
        {
            if (_leftSeen[i - 1] && _leftSeen[i]) overlay.Line(P(_left[i - 1]), P(_left[i]), 3f * s, line);
            if (_rightSeen[i - 1] && _rightSeen[i]) overlay.Line(P(_right[i - 1]), P(_right[i]), 3f * s, line);
        }
        for (int m = 0; m < MarkDistances.Length; m++)
        {
            if (!_markSeen[m]) continue;
            var a = P(_markLeft[m]);
            var b = P(_markRight[m]);
            var colour = MarkColours[m];
            overlay.Line(a, b, 4f * s, colour with { A = colour.A * 0.95f });
            // The label beyond the line's outer end on the screen, clear of the guide lines, kept inside the picture.
            var end = a.X > b.X ? a : b;
            overlay.Add(new OverlayItem
            {
                Shape = OverlayShape.Text, Text = MarkTexts[m], At = end + new Vector2(8 * s, -9 * s), Width = 15 * s,
                Color = colour, Bold = true, KeepLeftOf = x + w - 6 * s,
            });
        }
        overlay.EndClip();
        overlay.Frame(new Vector2(x - 2 * s, top - 2 * s), new Vector2(w + 4 * s, h + 4 * s), 3 * s, UiStyle.DialogPanel);
        // Every language's tag is a short word of four capitals, which the tag holds.
        var tag = new Vector2(x + 6 * s, top + 6 * s);
        overlay.Rectangle(tag, new Vector2(66 * s, 24 * s), UiStyle.Panel, 0.3f, 4);
        overlay.Text(TagText, tag + new Vector2(12 * s, 3 * s), 16 * s, UiStyle.Text);
    }

    private void Show(bool on)
    {
        Showing = on;
        if (camera == null) return;
        camera.Rect = Viewport;
        if (camera.Enabled != on) camera.Enabled = on;
    }

    private void Lines(CarController c)
    {
        var t = c.Transform;
        var pos = new Vector2(t.Position.X, t.Position.Z);
        float yaw = t.EulerAngles.Y, steer = c.Model.SteerAngle, wb = c.Model.Settings.WheelBase;
        float half = CarBuilder.SizeX / 2, back = -CarBuilder.SizeZ / 2;
        for (int i = 0; i < Samples; i++)
        {
            float s = Reach * i / (Samples - 1);
            _leftSeen[i] = Project(Predict(pos, yaw, steer, wb, new Vector2(-half, back), s), out _left[i]);
            _rightSeen[i] = Project(Predict(pos, yaw, steer, wb, new Vector2(half, back), s), out _right[i]);
        }
        for (int m = 0; m < MarkDistances.Length; m++)
        {
            float s = MarkDistances[m];
            bool a = Project(Predict(pos, yaw, steer, wb, new Vector2(-half, back), s), out _markLeft[m]);
            bool b = Project(Predict(pos, yaw, steer, wb, new Vector2(half, back), s), out _markRight[m]);
            _markSeen[m] = a && b;
        }
    }

    /// <summary>A point on the ground as a place in the picture (0 to 1 from its lower left); false when behind the lens.</summary>
    private bool Project(Vector2 ground, out Vector2 place)
    {
        var cam = camera!;
        var v = cam.Transform.InverseTransformPoint(new Vector3(ground.X, 0.02f, ground.Y));
        float aspect = Viewport.Z * Input.ScreenWidth / (Viewport.W * Math.Max(1, Input.ScreenHeight));
        place = (Lens.Project(v, cam.FieldOfView, aspect) + Vector2.One) * 0.5f;
        if (cam.Mirrored) place.X = 1f - place.X;
        return v.Z >= 0.05f;
    }
}

/// <summary>The pinhole lens of the engine's cameras, for the aids that place things over a camera's picture.</summary>
public static class Lens
{
    /// <summary>
    /// Where a point in a camera's view space (x right, y up, z ahead) lands on its picture, -1 to 1 from edge
    /// to edge, for a vertical field of view in degrees and a picture's width over height. Meaningless for a
    /// point behind the lens (z ≤ 0); callers test that first.
    /// </summary>
    public static Vector2 Project(Vector3 view, float fieldOfView, float aspect)
    {
        float tan = MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad);
        return new Vector2(view.X / (view.Z * tan * aspect), view.Y / (view.Z * tan));
    }
}

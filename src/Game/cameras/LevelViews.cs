using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Kit;

namespace ParkingGame.Cameras;

/// <summary>
/// Beside the chase camera (<see cref="SmoothFollow"/>): while the car backs up it moves the camera's focus
/// point behind the car, along its motion, so the view shows where the car is going instead of the bonnet.
/// It eases the focus back onto the car when the car drives forward again. It only sets the follow camera's
/// <see cref="SmoothFollow.offset"/>.
/// </summary>
public sealed class ChaseLookAhead : Component
{
    public SmoothFollow? follow;
    public CarController? car;
    /// <summary>How far behind the car the camera looks while reversing, metres.</summary>
    public float reverseLookAhead = 4f;
    /// <summary>How fast the focus moves to its new place, per second.</summary>
    public float damping = 2.5f;

    private float _along;

    /// <summary>The focus point's place along the car's heading now, metres (negative: behind the car).</summary>
    public float Along => _along;

    protected override void Update()
    {
        if (follow == null || car == null) return;
        var m = car.Model;
        float wanted = m.InReverse && m.Speed < -0.1f ? -reverseLookAhead : 0f;
        _along = Mathx.Lerp(_along, wanted, damping * Time.DeltaTime);
        follow.offset = new Vector3(0f, 0f, _along);
    }
}

/// <summary>
/// The level's top view: looks down on the car and the spot together and frames both inside the part of the
/// screen the driving screen leaves free (between the clock and countdown above, the gauge and the pedals
/// below, the sensors and the minimap at the side), from just high enough to hold them, and never so high that
/// cones and lines turn to specks; once the car is near, it hangs low over the spot. Its place eases as the
/// car moves.
/// </summary>
public sealed class OverheadView : Component
{
    public Transform? car;
    /// <summary>The middle of the level's spot.</summary>
    public Vector3 spot;
    /// <summary>The spot's corners on the ground (all at <see cref="spot"/> until the level sets them).</summary>
    public readonly Vector3[] spotCorners = new Vector3[4];
    public float minHeight = 13f;
    /// <summary>
    /// Highest the view goes: the car stays some fifty pixels long and cones some five wide even then, and a
    /// spot some 30 metres from the car still fits in the free part of the picture with it.
    /// </summary>
    public float maxHeight = 56f;
    /// <summary>How far the view leans: the camera sits this fraction of its height south of what it looks at.</summary>
    public float lean = 0.12f;
    public float damping = 2f;
    /// <summary>
    /// Interface pixels (of the 1280 × 720 layout, which scales to the window) the driving screen covers at the
    /// left, top, right and bottom edges: the steering buttons, pedals, side panels and minimap at the sides,
    /// the clock, buttons and park hint above, the gauge and its hints below. The car and the spot are framed
    /// in what is left, with a small edge.
    /// </summary>
    public Vector4 hudMargins = new(360f, 125f, 360f, 130f);
    /// <summary>The park countdown, which hangs lower than the rest of the top: while it shows, the top edge is its foot.</summary>
    public SceneObject? countdown;
    public float countdownFoot = 200f;
    public const float EdgePixels = 10f;

    private bool _placed;
    private readonly Vector3[] _points = new Vector3[12];

    protected override void OnEnable() => _placed = false;

    /// <summary>Puts the spot's middle and corners (the level's spot, turned by its heading) in place.</summary>
    public void SetSpot(Vector3 centre, float halfWidth, float halfLength, float yawDegrees)
    {
        spot = centre;
        var rot = Mathx.Euler(0, yawDegrees, 0);
        for (int i = 0; i < 4; i++)
            spotCorners[i] = centre + Vector3.Transform(new Vector3((i & 1) == 0 ? -halfWidth : halfWidth, 0, (i & 2) == 0 ? -halfLength : halfLength), rot);
    }

    protected override void LateUpdate()
    {
        var cam = GetComponent<Camera>();
        var (position, look) = Wanted(Input.ScreenWidth, Input.ScreenHeight, cam?.FieldOfView ?? 55f);
        if (!_placed)
        {
            Transform.Position = position;
            _placed = true;
        }
        else
        {
            Transform.Position = Mathx.Lerp(Transform.Position, position, damping * Time.DeltaTime);
        }
        var dir = look - Transform.Position;
        if (dir.LengthSquared() > 1e-6f) Transform.Rotation = Mathx.LookRotation(dir, Vector3.UnitZ);
    }

    /// <summary>The free part of the picture, -1 to 1 from edge to edge (left, bottom, right, top), for a screen of this size.</summary>
    public RectF FreeArea(int screenWidth, int screenHeight)
    {
        float w = Math.Max(1, screenWidth), h = Math.Max(1, screenHeight);
        float scale = MathF.Min(w / 1280f, h / 720f);
        float rw = w / scale, rh = h / scale;
        float top = countdown != null && countdown.ActiveSelf ? MathF.Max(hudMargins.Y, countdownFoot) : hudMargins.Y;
        float x0 = -1 + 2 * (hudMargins.X + EdgePixels) / rw, x1 = 1 - 2 * (hudMargins.Z + EdgePixels) / rw;
        float y0 = -1 + 2 * (hudMargins.W + EdgePixels) / rh, y1 = 1 - 2 * (top + EdgePixels) / rh;
        if (x1 - x0 < 0.2f) { x0 = -0.1f; x1 = 0.1f; }
        if (y1 - y0 < 0.2f) { y0 = -0.1f; y1 = 0.1f; }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Where the camera wants to be and the point it looks at: the car (its box) and the spot's corners inside
    /// the free area. A few rounds of placing the camera, seeing where the points land and moving it so their
    /// bounds fill the free area's middle; when even the highest view can't hold both, it holds the car.
    /// </summary>
    public (Vector3 Position, Vector3 Look) Wanted(int screenWidth, int screenHeight, float fieldOfView)
    {
        int n = GatherPoints();
        float aspect = Math.Max(1, screenWidth) / (float)Math.Max(1, screenHeight);
        var free = FreeArea(screenWidth, screenHeight);
        float tan = MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad);
        var look = Vector3.Zero;
        for (int i = 0; i < n; i++) look += _points[i];
        look /= n;
        look.Y = 0;
        float height = minHeight;
        for (int round = 0; round < 4; round++)
        {
            var (pos, rot) = Pose(look, height);
            var all = Bounds(pos, rot, tan, aspect, 0, n);
            // The picture's size goes as one over the height: rise (or sink) by how much the points over- or underfill.
            float fill = MathF.Max(all.Width / free.Width, all.Height / free.Height);
            float wanted = Mathx.Clamp(height * fill, minHeight, maxHeight);
            // Move the point looked at so the bounds' middle lands on the free area's middle; when they can't
            // all be held, only as far as keeps the car's box inside, so the view reaches towards the spot.
            float dx = (all.X + all.Width / 2) - (free.X + free.Width / 2);
            float dy = (all.Y + all.Height / 2) - (free.Y + free.Height / 2);
            if (height * fill > maxHeight)
            {
                var box = Bounds(pos, rot, tan, aspect, 0, 8);
                float k = height / wanted; // what the rise to the wanted height does to the picture
                dx = KeepInside(dx, box.X, box.Width, free.X, free.Width, k);
                dy = KeepInside(dy, box.Y, box.Height, free.Y, free.Height, k);
            }
            var right = Vector3.Transform(Vector3.UnitX, rot);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            right.Y = 0; up.Y = 0;
            if (right.LengthSquared() > 1e-6f) right = Vector3.Normalize(right);
            if (up.LengthSquared() > 1e-6f) up = Vector3.Normalize(up);
            look += right * (dx * height * tan * aspect) + up * (dy * height * tan);
            height = wanted;
        }
        return (Pose(look, height).Position, look);
    }

    /// <summary>
    /// A shift of the picture (subtracted from what is on it), held to the range that keeps a box inside the free
    /// span once the picture is scaled by <paramref name="k"/> about its middle.
    /// </summary>
    private static float KeepInside(float shift, float boxFrom, float boxSize, float freeFrom, float freeSize, float k)
    {
        float lo = boxFrom + boxSize - (freeFrom + freeSize) / k, hi = boxFrom - freeFrom / k;
        return lo > hi ? (lo + hi) / 2 : Mathx.Clamp(shift, lo, hi);
    }

    private (Vector3 Position, Quaternion Rotation) Pose(Vector3 look, float height)
    {
        var pos = look + new Vector3(0, height, -lean * height);
        return (pos, Mathx.LookRotation(look - pos, Vector3.UnitZ));
    }

    /// <summary>The car's box (its eight corners first) and the spot's corners.</summary>
    private int GatherPoints()
    {
        int n = 0;
        if (car != null)
        {
            float hx = CarBuilder.SizeX / 2, hz = CarBuilder.SizeZ / 2, h = CarBuilder.SizeY;
            for (int i = 0; i < 8; i++)
                _points[n++] = car.TransformPoint(new Vector3((i & 1) == 0 ? -hx : hx, (i & 2) == 0 ? 0 : h, (i & 4) == 0 ? -hz : hz));
        }
        else
        {
            for (int i = 0; i < 8; i++) _points[n++] = spot;
        }
        bool cornersSet = false;
        for (int i = 0; i < 4; i++) cornersSet |= spotCorners[i] != Vector3.Zero;
        for (int i = 0; i < 4; i++) _points[n++] = cornersSet ? spotCorners[i] : spot;
        return n;
    }

    /// <summary>Bounds of points [from, to) on the picture, -1 to 1, seen from a camera placed so.</summary>
    private RectF Bounds(Vector3 pos, Quaternion rot, float tan, float aspect, int from, int to)
    {
        var inv = Quaternion.Inverse(rot);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = from; i < to; i++)
        {
            var v = Vector3.Transform(_points[i] - pos, inv);
            if (v.Z < 0.1f) continue;
            float x = v.X / (v.Z * tan * aspect), y = v.Y / (v.Z * tan);
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x); minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        if (minX > maxX) return new RectF(0, 0, 0, 0);
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }
}

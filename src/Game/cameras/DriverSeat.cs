using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Kit;

namespace ParkingGame.Cameras;

/// <summary>
/// The driver's-seat view: a camera at the driver's eyes looking out over the bonnet, with the rear-view mirror
/// and the two side mirrors as small mirrored views of their own, placed where the driving screen leaves room
/// (the rear-view mirror under the clock, the side mirrors at the screen's sides, clear of the sensors, the
/// minimap, the rear camera's picture and the pedals). The mirrors are children of the view, so they show with
/// it and with nothing else.
/// </summary>
public static class DriverSeat
{
    public const string RigName = "Driver Camera";

    /// <summary>Viewports (x, y, width, height as fractions of the screen, from the lower left) of the three mirrors.</summary>
    public static readonly Vector4 RearMirror = new(0.39f, 0.8f, 0.22f, 0.095f);
    public static readonly Vector4 LeftMirror = new(0.125f, 0.43f, 0.13f, 0.11f);
    public static readonly Vector4 RightMirror = new(0.745f, 0.43f, 0.13f, 0.11f);

    /// <summary>Builds the view on the car (it rides with it) and returns its rig for the camera switch.</summary>
    public static SceneObject Build(Scene scene, SceneObject car)
    {
        var rig = scene.CreateObject(RigName, car);
        rig.Tag = "MainCamera";
        rig.Transform.LocalPosition = Eye;
        rig.Transform.LocalRotation = Mathx.Euler(Pitch, 0f, 0f);
        rig.AddComponent<Camera>(c => { c.FieldOfView = FieldOfView; c.NearClip = 0.05f; });
        // The rear-view mirror hangs at the windscreen's top and looks out through the back: what is nearer than
        // the car's tail is inside the car (the pillar, the rear shelf), so its near plane lies just past the tail.
        var rearAt = new Vector3(0f, 1.25f, 0.3f);
        Mirror(scene, rig, "RearMirror", rearAt, 180f, 28f, RearMirror, nearClip: rearAt.Z + CarBuilder.SizeZ / 2 + 0.15f);
        float side = CarBuilder.SizeX / 2 + 0.12f;
        // Outside the doors, turned a little outwards so each shows its side of the road behind.
        Mirror(scene, rig, "LeftMirror", new Vector3(-side, 0.91f, 0.85f), 195f, 34f, LeftMirror);
        Mirror(scene, rig, "RightMirror", new Vector3(side, 0.91f, 0.85f), 165f, 34f, RightMirror);
        rig.AddComponent<MirrorFrames>();
        return rig;
    }

    /// <summary>
    /// How far a mirror shows, metres: what is behind a parking car, without the far scenery, so the three small
    /// views add few draws.
    /// </summary>
    public const float MirrorReach = 60f;

    /// <summary>
    /// The driver's eyes on the car (it is always a saloon): on the left, just under the roof and behind the
    /// windscreen, high enough that the bonnet fills only the foot of the view.
    /// </summary>
    public static readonly Vector3 Eye = new(-0.35f, CarShapes.Saloon.Cabin[1].Y - 0.11f, 0.1f);

    /// <summary>The view's height in degrees: a driver's own, neither a telephoto nor a fish-eye.</summary>
    public const float FieldOfView = 55f;

    /// <summary>How far the driver's eyes look down, degrees (under zero: a little up, over the bonnet to the road ahead).</summary>
    public const float Pitch = -3f;

    /// <summary>
    /// A mirror's camera at <paramref name="at"/> on the car, turned <paramref name="yaw"/> degrees from ahead and
    /// a little down towards the road behind, whatever the driver's eyes look at: its pose is given on the car and
    /// taken into the view's own frame, which tilts with the eyes.
    /// </summary>
    private static void Mirror(Scene scene, SceneObject rig, string name, Vector3 at, float yaw, float fov, Vector4 viewport, float nearClip = 0.3f)
    {
        var o = scene.CreateObject(name, rig);
        var intoView = Quaternion.Inverse(Mathx.Euler(Pitch, 0f, 0f));
        o.Transform.LocalPosition = Vector3.Transform(at - Eye, intoView);
        o.Transform.LocalRotation = intoView * Mathx.Euler(3f, yaw, 0f);
        o.AddComponent<Camera>(c => { c.FieldOfView = fov; c.NearClip = nearClip; c.FarClip = MirrorReach; c.Rect = viewport; c.Depth = 6; c.Mirrored = true; });
    }
}

/// <summary>A dark frame round each mirror of the driver's-seat view, laid on the overlay while the view is in use.</summary>
public sealed class MirrorFrames : Component
{
    private static readonly Color Frame = new(0.08f, 0.08f, 0.1f);
    private readonly List<Camera> _mirrors = new();

    protected override void Start()
    {
        SceneObject.GetComponentsInChildren(_mirrors);
        _mirrors.RemoveAll(c => c.SceneObject == SceneObject);
    }

    protected override void LateUpdate()
    {
        float w = Input.ScreenWidth, h = Input.ScreenHeight, t = 4f * h / 720f;
        foreach (var m in _mirrors)
        {
            var r = m.Rect;
            // The overlay's y runs down the screen.
            World.Overlay.Frame(new Vector2(r.X * w - t, (1 - r.Y - r.W) * h - t), new Vector2(r.Z * w + 2 * t, r.W * h + 2 * t), t, Frame);
        }
    }
}

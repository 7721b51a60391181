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
        // The driver sits on the left, eyes just under the cabin, so its roof and pillars leave the view free.
        rig.Transform.LocalPosition = new Vector3(-0.35f, CarBuilder.SizeY * 0.8f, 0.1f);
        rig.Transform.LocalRotation = Mathx.Euler(Pitch, 0f, 0f);
        rig.AddComponent<Camera>(c => { c.FieldOfView = 70f; c.NearClip = 0.05f; });
        // The rear-view mirror looks out through the back window: what is nearer than the car's tail is inside it.
        Mirror(scene, rig, "RearMirror", new Vector3(0.35f, 0.05f, 0.6f), 180f, 28f, RearMirror, nearClip: CarBuilder.SizeZ / 2 + 0.4f);
        float side = CarBuilder.SizeX / 2 + 0.12f;
        // Outside the doors, turned a little outwards so each shows its side of the road behind.
        Mirror(scene, rig, "LeftMirror", new Vector3(-side + 0.35f, -0.25f, 0.75f), 192f, 34f, LeftMirror);
        Mirror(scene, rig, "RightMirror", new Vector3(side + 0.35f, -0.25f, 0.75f), 168f, 34f, RightMirror);
        rig.AddComponent<MirrorFrames>();
        return rig;
    }

    /// <summary>
    /// How far a mirror shows, metres: what is behind a parking car, without the far scenery, so the three small
    /// views add few draws.
    /// </summary>
    public const float MirrorReach = 60f;

    /// <summary>How far the driver's eyes look down, degrees.</summary>
    private const float Pitch = 1f;

    private static void Mirror(Scene scene, SceneObject rig, string name, Vector3 at, float yaw, float fov, Vector4 viewport, float nearClip = 0.3f)
    {
        var o = scene.CreateObject(name, rig);
        o.Transform.LocalPosition = at;
        // A little down towards the road behind, whatever the driver's eyes look at.
        o.Transform.LocalRotation = Mathx.Euler(3f - Pitch, yaw, 0f);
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

/*
 * Builds a whole demo scene in code, with meshes and textures created once and shared between the
 * objects that repeat them. Build places light, ground, cars, obstacles, buildings and the camera,
 * then hands over to BuildInterface; AddMinimap is separate and must be called on a scene by
 * whoever wants the second view. Two components give the scene its motion and sound: LoopDriver
 * moves the traffic as a function of time, and Beeper plays sounds through the AudioSource on the
 * player's car.
 */
using ParkingGame.Sounds;
using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Bench.Render;

/// <summary>A scene the size of a busy level: the player's car, 60 obstacles, 20 moving traffic cars, ground and a full interface.</summary>
public static class DemoLevel
{
    public const string Name = "RenderDemo";

    public static SceneList Scenes()
    {
        var list = new SceneList();
        list.Add(Name, Build);
        return list;
    }

    public static void Build(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent<Light>();

        var asphalt = TextureMaker.Asphalt();
        var grass = TextureMaker.Grass();
        // The flat surfaces are stacked at slightly different heights, grass at -0.02, road at 0,
        // bays at 0.01 and the target at 0.015; at equal heights they would flicker through each
        // other.
        Shapes.Ground(scene, "Grass", 400, 400, grass, 4f).Transform.LocalPosition = new Vector3(0, -0.02f, 0);
        Shapes.Ground(scene, "Road", 60, 120, asphalt, 6f);

        // Parking bays along the right edge of the lot.
        var lines = TextureMaker.ParkingLines();
        var bay = Primitives.Plane(3f, 5.5f);
        for (int i = 0; i < 6; i++)
        {
            var b = Shapes.Create(scene, "Bay" + i, bay, new Color(1, 1, 1), new Vector3(20, 0.01f, -20 + i * 3.2f), texture: lines);
            b.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
            // Relies on Shapes.Create having added a MeshRenderer. The markings lie flat just
            // above the road, so a shadow from them would add nothing but cost.
            b.GetComponent<MeshRenderer>()!.CastShadows = false;
        }
        // The z of -7.2 is that of bay 4 (-20 + 4 * 3.2), so the green area lies inside that bay.
        var target = Shapes.Create(scene, "Target", Primitives.Plane(2.6f, 5f), new Color(0.2f, 0.9f, 0.3f, 0.45f), new Vector3(20, 0.015f, -7.2f));
        target.Transform.LocalEulerAngles = new Vector3(0, 90, 0);

        var player = Car(scene, "Player", new Color(0.85f, 0.12f, 0.1f), new Vector3(4, 0, -8), 75f);
        player.Tag = "Player";
        player.AddComponent<AudioSource>(a => { a.Clip = SoundBank.EngineHum; a.Loop = true; a.PlayOnAwake = true; a.SpatialBlend = 1f; a.Volume = 0.6f; });
        // Needs the AudioSource added above on the same object, because its Start looks it up
        // there.
        player.AddComponent<Beeper>();

        // Obstacles: cones and barriers around the lot.
        var cone = Primitives.Cylinder(0.25f, 0.8f, 12);
        var barrier = Primitives.Box(new Vector3(2f, 0.9f, 0.4f));
        for (int i = 0; i < 60; i++)
        {
            // One obstacle every 6 degrees on an ellipse of 26 by 50. Every third is a barrier,
            // which makes 20 barriers and 40 cones.
            float a = i * MathF.Tau / 60f;
            var p = new Vector3(MathF.Cos(a) * 26f, 0, MathF.Sin(a) * 50f);
            if (i % 3 == 0)
            {
                // The offset of 0.45 is half the barrier's height, so it stands on the ground.
                // Barrier indexes are multiples of 3, so they alternate between even and odd, and
                // with that between white and red.
                var o = Shapes.Create(scene, "Barrier" + i, barrier, i % 2 == 0 ? new Color(0.95f, 0.95f, 0.95f) : new Color(0.9f, 0.2f, 0.15f), p + new Vector3(0, 0.45f, 0));
                o.Transform.LocalEulerAngles = new Vector3(0, -a * 180 / MathF.PI, 0);
            }
            else
            {
                Shapes.Create(scene, "Cone" + i, cone, new Color(1f, 0.5f, 0.05f), p + new Vector3(0, 0.4f, 0));
            }
        }

        // Traffic on a loop around the lot.
        var palette = new[] { new Color(0.1f, 0.3f, 0.8f), new Color(0.95f, 0.8f, 0.1f), new Color(0.2f, 0.6f, 0.3f), new Color(0.9f, 0.9f, 0.9f), new Color(0.15f, 0.15f, 0.17f) };
        for (int i = 0; i < 20; i++)
        {
            // Position and yaw are only placeholders, as LoopDriver sets both on its first update.
            var car = Car(scene, "Traffic" + i, palette[i % palette.Length], Vector3.Zero, 0);
            // Phases in steps of 1/20 spread the cars over the lap, and the radii of 34 and 62
            // keep the loop outside the obstacle ellipse.
            car.AddComponent<LoopDriver>(d => { d.Phase = i / 20f; d.RadiusX = 34f; d.RadiusZ = 62f; });
        }

        // Buildings at the edge.
        var block = Primitives.Box(Vector3.One);
        for (int i = 0; i < 8; i++)
        {
            // The centre height is half the scaled height, so all buildings stand on the ground:
            // for i = 2 the height is 20 and the centre is at 10.
            var bld = Shapes.Create(scene, "Building" + i, block, Color.Lerp(new Color(0.75f, 0.7f, 0.62f), new Color(0.55f, 0.6f, 0.7f), i / 7f), new Vector3(-45 + i * 13, 6 + (i % 3) * 2, 90));
            bld.Transform.LocalScale = new Vector3(10, 12 + (i % 3) * 4, 10);
        }

        var camObj = scene.CreateObject("Main Camera");
        camObj.Tag = "MainCamera";
        camObj.AddComponent<Camera>();
        camObj.Transform.LocalPosition = new Vector3(-4, 7, -20);
        // Comes after the position is set, since the viewing direction is worked out from it.
        camObj.Transform.LookAt(new Vector3(8, 0, -6));

        BuildInterface(scene);
    }

    /// <summary>A second camera looking straight down, drawn over the top right corner.</summary>
    public static void AddMinimap(Scene scene)
    {
        var o = scene.CreateObject("Minimap Camera");
        o.Transform.LocalPosition = new Vector3(10, 60, -5);
        o.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        // The rectangle is in fractions of the screen: 0.7 + 0.28 and 0.6 + 0.38 both end at 0.98,
        // leaving a margin of 2% at the edges.
        o.AddComponent<Camera>(c => { c.Rect = new System.Numerics.Vector4(0.7f, 0.6f, 0.28f, 0.38f); c.Depth = 1; c.FieldOfView = 50; c.ClearColor = new Color(0.1f, 0.1f, 0.12f); });
    }

    /// <summary>A car: body, cabin, windows and four wheels under one rigid body.</summary>
    public static SceneObject Car(Scene scene, string name, Color paint, Vector3 position, float yaw)
    {
        var root = scene.CreateObject(name);
        root.Transform.LocalPosition = position;
        root.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        root.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        // The root sits at ground level and the parts are placed relative to it. The body spans
        // heights 0.3 to 0.9 and the cabin starts at 0.895, so they overlap slightly and no gap
        // shows.
        Shapes.Box(scene, "Body", new Vector3(1.8f, 0.6f, 4.2f), paint, new Vector3(0, 0.6f, 0), root);
        Shapes.Box(scene, "Cabin", new Vector3(1.6f, 0.55f, 2.1f), Color.Lerp(paint, Color.White, 0.15f), new Vector3(0, 1.17f, -0.25f), root);
        Shapes.Box(scene, "Windscreen", new Vector3(1.5f, 0.45f, 0.05f), new Color(0.2f, 0.3f, 0.4f), new Vector3(0, 1.17f, 0.82f), root);
        var wheel = Primitives.Cylinder(0.36f, 0.3f, 14);
        foreach (var (x, z) in new[] { (-0.85f, 1.35f), (0.85f, 1.35f), (-0.85f, -1.35f), (0.85f, -1.35f) })
        {
            // The centre height equals the wheel's radius of 0.36, so the tyre just touches the
            // ground.
            var w = Shapes.Create(scene, "Wheel", wheel, new Color(0.08f, 0.08f, 0.08f), new Vector3(x, 0.36f, z), root);
            // Tips the cylinder over so that its axis runs across the car instead of upright.
            w.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        }
        return root;
    }

    private static void BuildInterface(Scene scene)
    {
        var canvasObj = scene.CreateObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        SceneObject Widget(string name, Vector2 anchor, Vector2 pos, Vector2 size)
        {
            var o = scene.CreateObject(name, canvasObj);
            // Both anchors are the same point, so the rectangle hangs from one spot of its parent
            // with a fixed size and doesn't stretch.
            o.AddComponent<UiRect>(r => { r.AnchorMin = anchor; r.AnchorMax = anchor; r.AnchoredPosition = pos; r.SizeDelta = size; });
            return o;
        }
        for (int i = 0; i < 6; i++)
        {
            var b = Widget("Button" + i, new Vector2(1, 0), new Vector2(-90, 60 + i * 70), new Vector2(150, 56));
            b.AddComponent<Image>();
            b.AddComponent<Button>();
            var l = Widget("Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 56));
            // Widget puts everything under the canvas, so the label is moved under its button here
            // and its centre anchor then refers to the button.
            l.Transform.SetParent(b.Transform, false);
            l.AddComponent<Label>().Text = "Button " + i;
        }
        for (int i = 0; i < 4; i++)
        {
            var p = Widget("Panel" + i, new Vector2(0, 1), new Vector2(130 + i * 250, -40), new Vector2(230, 56));
            p.AddComponent<Image>(im => im.Color = new Color(0, 0, 0, 0.5f));
            var l = Widget("Value", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(230, 56));
            l.Transform.SetParent(p.Transform, false);
            l.AddComponent<Label>().Text = "Coins 1,250";
        }
    }
}

/// <summary>Sounds the park beep twice a second and the chime every few seconds, as a level does near its end.</summary>
public sealed class Beeper : Component
{
    private AudioSource _source = null!;
    /// <summary>
    /// The next due times in seconds: the first beep is due at once, the first chime after 3
    /// seconds.
    /// </summary>
    private float _next, _chime = 3f;

    protected internal override void Start() => _source = GetComponent<AudioSource>()!;

    protected internal override void Update()
    {
        // The due time advances by a fixed 0.5 instead of restarting from the current time, so
        // uneven frames don't make the rhythm drift. At most one beep is started per update; after
        // a long pause the missed ones follow one per frame.
        if (Time.Time >= _next) { _next += 0.5f; _source.PlayOneShot(SoundBank.ParkingBeep, 0.7f); }
        if (Time.Time >= _chime) { _chime += 3f; _source.PlayOneShot(SoundBank.SuccessChime); }
        // Sweeps the pitch between 0.8 and 1.2 on the source that also loops the engine hum.
        _source.Pitch = 0.8f + 0.4f * MathF.Abs(MathF.Sin(Time.Time));
    }
}

/// <summary>Drives a car round an ellipse, facing where it goes.</summary>
public sealed class LoopDriver : Component
{
    /// <summary>
    /// The starting point as a fraction of a lap, so 0.25 is a quarter of the way round.
    /// </summary>
    public float Phase;
    public float RadiusX = 30f, RadiusZ = 60f;
    /// <summary>
    /// Laps per second: 0.02 means 50 seconds for one round.
    /// </summary>
    public float Speed = 0.02f;

    protected internal override void Update()
    {
        // The angle comes from the absolute time, not from summed frame steps, so the cars keep
        // their spacing at any frame rate.
        float a = (Phase + Time.Time * Speed) * MathF.Tau;
        var p = new Vector3(MathF.Cos(a) * RadiusX, 0, MathF.Sin(a) * RadiusZ);
        // The derivative of the position by the angle, which is the direction of travel. At a
        // quarter lap the car is at (0, 0, RadiusZ) and faces negative X. Its length varies, but
        // it isn't zero as long as both radii are non-zero.
        var dir = new Vector3(-MathF.Sin(a) * RadiusX, 0, MathF.Cos(a) * RadiusZ);
        Transform.SetPositionAndRotation(p, Mathx.LookRotation(dir));
    }
}

using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Kit;

/// <summary>The body styles of the game's cars.</summary>
public enum CarShape { Saloon, Hatchback, Van, Suv }

/// <summary>
/// One body style: its size and its side outline. The lower body runs bumper to bumper under the belt line
/// with a bonnet sloping down to the nose; the cabin stands on it from the windscreen's foot to the rear
/// window's. Heights are metres above the ground, lengths metres along the car (front is +).
/// </summary>
public sealed record CarShapeSpec(
    CarShape Shape, float Length, float Width, float Height, float WheelRadius, float Axle, float Sill,
    Vector2[] LowerBody, Vector2[] Cabin, bool GlassCabin)
{
    public Vector3 Size => new(Width, Height, Length);
    public float NoseTop => LowerBody[2].Y;
    public float TailTop => LowerBody[^1].Y;
}

/// <summary>
/// The body styles and their meshes, built from primitives: a lower body and a cabin as extruded outlines, a
/// roof, wheel arches, bumpers, grille, mirrors and lamps. Parked and traffic cars are one vertex-coloured mesh
/// each, shared by every car of the same style and paint; the player's and the garage's car keep the paint as
/// a mesh of its own (the paint shop recolours it), the rest in a second mesh and the wheels and lamps apart.
/// </summary>
public static class CarShapes
{
    public static readonly Color Glass = new(0.12f, 0.16f, 0.22f);
    public static readonly Color Trim = new(0.08f, 0.08f, 0.09f);
    public static readonly Color Tyre = new(0.06f, 0.06f, 0.06f);
    public static readonly Color Rim = new(0.7f, 0.72f, 0.75f);
    public static readonly Color Headlamp = new(1f, 0.97f, 0.8f);
    public static readonly Color TailLamp = new(0.35f, 0.03f, 0.03f);
    public static readonly Color ReverseLamp = new(0.3f, 0.3f, 0.32f);

    private static Vector2 P(float z, float y) => new(z, y);

    public static readonly CarShapeSpec Saloon = new(CarShape.Saloon, 4.2f, 1.8f, 1.45f, 0.34f, 1.3f, 0.28f,
        new[] { P(-2.1f, 0.28f), P(2.1f, 0.28f), P(2.1f, 0.68f), P(1.92f, 0.78f), P(0.85f, 0.9f), P(-1.45f, 0.93f), P(-2.1f, 0.88f) },
        new[] { P(0.85f, 0.9f), P(0.15f, 1.38f), P(-0.95f, 1.38f), P(-1.45f, 0.93f) }, GlassCabin: true);

    public static readonly CarShapeSpec Hatchback = new(CarShape.Hatchback, 3.85f, 1.75f, 1.5f, 0.33f, 1.2f, 0.28f,
        new[] { P(-1.92f, 0.28f), P(1.92f, 0.28f), P(1.92f, 0.64f), P(1.75f, 0.75f), P(0.7f, 0.9f), P(-1.82f, 0.96f), P(-1.92f, 0.9f) },
        new[] { P(0.7f, 0.9f), P(0.02f, 1.43f), P(-1.55f, 1.43f), P(-1.82f, 0.96f) }, GlassCabin: true);

    public static readonly CarShapeSpec Van = new(CarShape.Van, 4.3f, 1.85f, 1.95f, 0.34f, 1.45f, 0.3f,
        new[] { P(-2.15f, 0.3f), P(2.15f, 0.3f), P(2.15f, 0.76f), P(1.98f, 0.94f), P(1.5f, 1.04f), P(-2.15f, 1.06f) },
        new[] { P(1.5f, 1.04f), P(0.98f, 1.9f), P(-2.12f, 1.9f), P(-2.15f, 1.06f) }, GlassCabin: false);

    public static readonly CarShapeSpec Suv = new(CarShape.Suv, 4.3f, 1.86f, 1.72f, 0.38f, 1.38f, 0.38f,
        new[] { P(-2.15f, 0.38f), P(2.15f, 0.38f), P(2.15f, 0.86f), P(1.96f, 0.98f), P(0.92f, 1.08f), P(-2.08f, 1.1f), P(-2.15f, 1.0f) },
        new[] { P(0.92f, 1.08f), P(0.3f, 1.64f), P(-1.92f, 1.64f), P(-2.08f, 1.1f) }, GlassCabin: true);

    public static readonly CarShapeSpec[] All = { Saloon, Hatchback, Van, Suv };

    public static CarShapeSpec Of(CarShape shape) => All[(int)shape];

    /// <summary>Where the wheel of a corner sits (0 front left, 1 front right, 2 rear left, 3 rear right): the tyres stand just proud of the arches.</summary>
    public static Vector3 WheelAt(CarShapeSpec s, int corner)
        => new((corner % 2 == 0 ? -1 : 1) * (s.Width / 2 - 0.1f), s.WheelRadius, (corner < 2 ? 1 : -1) * s.Axle);

    /// <summary>Where the brake lamp of a side sits (-1 left, 1 right).</summary>
    public static Vector3 BrakeLampAt(CarShapeSpec s, int side) => new(side * (s.Width / 2 - 0.28f), s.TailTop - 0.14f, -s.Length / 2 + 0.01f);

    /// <summary>Where the reversing lamp of a side sits (-1 left, 1 right).</summary>
    public static Vector3 ReverseLampAt(CarShapeSpec s, int side) => new(side * (s.Width / 2 - 0.57f), s.TailTop - 0.14f, -s.Length / 2 + 0.01f);

    public static readonly Vector3 BrakeLampSize = new(0.34f, 0.13f, 0.04f);
    public static readonly Vector3 ReverseLampSize = new(0.14f, 0.1f, 0.04f);

    /// <summary>
    /// The painted parts: lower body, cabin (on a van) or roof, and mirrors. Faces inside the car or lying on
    /// another part are left out (a cabin's foot on the body, a pillar's ends in the roof and the body); the
    /// body keeps its underside, whose shape the sun's shadow takes. Far from the camera the car also leaves
    /// out its undersides (its body's, its roof's, its mirrors') and the ends of its pillar.
    /// </summary>
    public static void AddPaint(MeshBuilder b, CarShapeSpec s, Color paint, ShapeDetail detail = ShapeDetail.Full)
    {
        float w = s.Width;
        bool far = detail != ShapeDetail.Full;
        b.Add(Primitives.Prism(s.LowerBody, w - 0.04f, underside: !far), Matrix4x4.Identity, paint);
        var c = s.Cabin;
        if (!s.GlassCabin) b.Add(Primitives.Prism(c, w - 0.16f, underside: false), Matrix4x4.Identity, paint);
        // The roof: a slab over the cabin's top, a little wider than the glass.
        float top = c[1].Y;
        var roof = new[] { P(c[1].X + 0.04f, top - 0.03f), P(c[1].X - 0.02f, top + 0.05f), P(c[2].X + 0.02f, top + 0.05f), P(c[2].X - 0.04f, top - 0.03f) };
        b.Add(Primitives.Prism(roof, w - 0.12f, underside: !far), Matrix4x4.Identity, paint);
        // A pillar between the front and rear side windows: its top lies in the roof, its foot in the body.
        float mid = (c[1].X + c[2].X) / 2 - 0.1f;
        var pillarFaces = BoxFaces.PosX | BoxFaces.NegX | (far ? BoxFaces.None : BoxFaces.PosZ | BoxFaces.NegZ);
        b.Add(Primitives.Box(new Vector3(w - 0.14f, top - c[0].Y, 0.09f), pillarFaces), Matrix4x4.CreateTranslation(0, (top + c[0].Y) / 2, mid), paint);
        foreach (int side in new[] { -1, 1 })
        {
            // Seen from 20 m and more, a mirror's underside is edge-on from any eye: it goes.
            var mirrorFaces = far ? BoxFaces.Standing : BoxFaces.All;
            b.Add(Primitives.Box(new Vector3(0.12f, 0.09f, 0.16f), mirrorFaces), Matrix4x4.CreateTranslation(side * (w / 2 + 0.04f), c[0].Y + 0.08f, c[0].X - 0.2f), paint);
        }
    }

    /// <summary>
    /// Everything but the paint, wheels and lamps that light up: glass, arches, bumpers, grille, headlamps. The
    /// faces in the body are left out (the backs of the bumpers, lamps and grille, the bumpers' undersides, the
    /// glass's foot). Far from the camera the lamps and the grille are their outer faces and the arches have
    /// fewer sides; in the distance the arches are their two faces, which stand for the tyres too (as dark), a
    /// and a dark panel across the car behind each pair of wheels stands for the tyres and arches seen from the ends.
    /// </summary>
    public static void AddDetails(MeshBuilder b, CarShapeSpec s, bool withTailLamps, ShapeDetail detail = ShapeDetail.Full)
    {
        float w = s.Width, l = s.Length;
        bool far = detail != ShapeDetail.Full, distant = detail == ShapeDetail.Distant;
        var c = s.Cabin;
        if (s.GlassCabin) b.Add(Primitives.Prism(c, w - 0.16f, underside: false), Matrix4x4.Identity, Glass);
        else
        {
            // A van's cab: windscreen and front side windows on the painted box, just proud of it.
            float back = c[0].X - 0.75f;
            var slope = c[1] - c[0];
            var outward = Vector2.Normalize(new Vector2(-slope.Y, slope.X)) * -0.012f;
            var g0 = c[0] + slope * 0.1f + outward; var g1 = c[0] + slope * 0.9f + outward;
            var cab = new[] { g0, g1, P(back, g1.Y), P(back, g0.Y) };
            b.Add(Primitives.Prism(cab, w - 0.14f, underside: false), Matrix4x4.Identity, Glass);
        }
        var arch = Primitives.Cylinder(s.WheelRadius + 0.05f, w + 0.01f, distant ? 6 : far ? 8 : 10, side: !distant);
        foreach (float z in new[] { s.Axle, -s.Axle })
            b.Add(arch, Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, s.WheelRadius + 0.06f, z), Trim); // a gap over the tyre, and no lower than the ground
        if (distant)
        {
            var panel = Primitives.Box(new Vector3(w - 0.04f, s.Sill, 0f), BoxFaces.PosZ);
            b.Add(panel, Matrix4x4.CreateTranslation(0, s.Sill / 2, s.Axle + s.WheelRadius * 0.85f), Trim);
            b.Add(panel, Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(0, s.Sill / 2, -s.Axle - s.WheelRadius * 0.85f), Trim);
        }
        float bumperY = s.Sill + 0.1f;
        const BoxFaces bumper = BoxFaces.PosX | BoxFaces.NegX | BoxFaces.Top;
        b.Add(Primitives.Box(new Vector3(w - 0.04f, 0.2f, 0.14f), bumper | BoxFaces.PosZ), Matrix4x4.CreateTranslation(0, bumperY, l / 2 - 0.06f), Trim);
        b.Add(Primitives.Box(new Vector3(w - 0.04f, 0.2f, 0.14f), bumper | BoxFaces.NegZ), Matrix4x4.CreateTranslation(0, bumperY, -l / 2 + 0.06f), Trim);
        float lampY = s.NoseTop - 0.1f;
        // The lamps and the grille stand a centimetre or two proud of the body; their backs lie in it.
        var front = far ? BoxFaces.PosZ : BoxFaces.All & ~BoxFaces.NegZ;
        var rear = far ? BoxFaces.NegZ : BoxFaces.All & ~BoxFaces.PosZ;
        b.Add(Primitives.Box(new Vector3(w * 0.36f, 0.13f, 0.03f), front), Matrix4x4.CreateTranslation(0, lampY - 0.02f, l / 2 + 0.005f), Trim);
        foreach (int side in new[] { -1, 1 })
        {
            b.Add(Primitives.Box(new Vector3(0.34f, 0.12f, 0.04f), front), Matrix4x4.CreateTranslation(side * (w / 2 - 0.28f), lampY, l / 2 - 0.01f), Headlamp);
            if (withTailLamps)
            {
                b.Add(Primitives.Box(BrakeLampSize, rear), Matrix4x4.CreateTranslation(BrakeLampAt(s, side)), TailLamp);
                b.Add(Primitives.Box(ReverseLampSize, rear), Matrix4x4.CreateTranslation(ReverseLampAt(s, side)), ReverseLamp);
            }
        }
    }

    /// <summary>
    /// A wheel standing at the origin with its axle along X: tyre, rim and, on a wheel that turns, a bar across
    /// the hub that shows it turning. A standing wheel, half hidden in its arch, is made with fewer sides. A
    /// wheel on a side of its car (<paramref name="outward"/> -1 left, 1 right) has no inner faces: they lie in
    /// the wheel arch. Far from the camera it has fewer sides still; in the distance it is its hub's faces alone,
    /// on the arch's face that stands for the tyre.
    /// </summary>
    public static void AddWheel(MeshBuilder b, float radius, Matrix4x4 at, bool turning = true, int outward = 0, ShapeDetail detail = ShapeDetail.Full)
    {
        var axle = Matrix4x4.CreateRotationZ(MathF.PI / 2) * at;
        bool far = detail != ShapeDetail.Full;
        // The cylinder's +Y end turns to -X on the axle.
        int outer = -outward;
        if (detail != ShapeDetail.Distant) b.Add(Primitives.Cylinder(radius, 0.24f, far ? 6 : turning ? 12 : 8, onlyEnd: outer), axle, Tyre);
        // The hub stands just proud of the tyre on both sides; its round side is inside the tyre.
        b.Add(Primitives.Cylinder(radius * 0.6f, 0.26f, turning && !far ? 8 : 6, side: false, onlyEnd: outer), axle, Rim);
        if (turning && !far) b.Add(Primitives.Box(new Vector3(0.27f, radius * 0.9f, 0.06f)), at, Trim);
    }

    /// <summary>
    /// A whole car in one mesh: paint, details and standing wheels (parked cars); coarser from
    /// <see cref="CarFarFrom"/> metres on and coarser still from <see cref="CarDistantFrom"/>.
    /// </summary>
    public static Mesh Whole(CarShapeSpec s, Color paint) => SharedMeshes.Get("car " + s.Shape, new Vector4(paint.R, paint.G, paint.B, 1),
        () => BuildWhole(s, paint, ShapeDetail.Full).WithFar(BuildWhole(s, paint, ShapeDetail.Far).WithFar(BuildWhole(s, paint, ShapeDetail.Distant), CarDistantFrom), CarFarFrom));

    private static Mesh BuildWhole(CarShapeSpec s, Color paint, ShapeDetail detail)
    {
        var b = new MeshBuilder();
        AddPaint(b, s, paint, detail);
        AddDetails(b, s, withTailLamps: true, detail);
        for (int i = 0; i < 4; i++) AddWheel(b, s.WheelRadius, Matrix4x4.CreateTranslation(WheelAt(s, i)), turning: false, outward: i % 2 == 0 ? -1 : 1, detail);
        return b.Build("car " + Named(detail) + s.Shape);
    }

    /// <summary>
    /// A car without its wheels in one mesh (traffic: its wheels are objects of their own that turn); coarser
    /// from <see cref="CarFarFrom"/> metres on and coarser still from <see cref="CarDistantFrom"/>.
    /// </summary>
    public static Mesh Body(CarShapeSpec s, Color paint) => SharedMeshes.Get("car body " + s.Shape, new Vector4(paint.R, paint.G, paint.B, 1),
        () => BuildBody(s, paint, ShapeDetail.Full).WithFar(BuildBody(s, paint, ShapeDetail.Far).WithFar(BuildBody(s, paint, ShapeDetail.Distant), CarDistantFrom), CarFarFrom));

    private static Mesh BuildBody(CarShapeSpec s, Color paint, ShapeDetail detail)
    {
        var b = new MeshBuilder();
        AddPaint(b, s, paint, detail);
        AddDetails(b, s, withTailLamps: true, detail);
        return b.Build("car body " + Named(detail) + s.Shape);
    }

    private static string Named(ShapeDetail detail) => detail switch { ShapeDetail.Far => "far ", ShapeDetail.Distant => "distant ", _ => "" };

    /// <summary>Metres from the camera beyond which a parked or traffic car is drawn in its coarser form.</summary>
    public const float CarFarFrom = 20f;

    /// <summary>Metres from the camera beyond which a parked or traffic car is drawn in its distant form.</summary>
    public const float CarDistantFrom = 45f;

    /// <summary>
    /// The painted parts alone, in white: the material carries the paint. The player's and the show car, seen
    /// near and from the driver's seat, also have a raised middle on the bonnet.
    /// </summary>
    public static Mesh PaintShell(CarShapeSpec s) => SharedMeshes.Get("car paint " + s.Shape, Vector4.Zero, () =>
    {
        var b = new MeshBuilder();
        AddPaint(b, s, Color.White);
        AddBonnetBulge(b, s, Color.White);
        return b.Build("car paint " + s.Shape);
    });

    /// <summary>How far the bonnet's raised middle stands, metres, and how wide each of its sloping sides is.</summary>
    public const float BulgeHeight = 0.06f, BulgeSlope = 0.16f;

    /// <summary>
    /// A raised middle on the bonnet, from the windscreen's foot to a little short of the nose, with sides sloping
    /// down to the wings: its two sides face the light differently, so from the seat the bonnet reads as shaped
    /// metal with its edges, not one flat face.
    /// </summary>
    private static void AddBonnetBulge(MeshBuilder b, CarShapeSpec s, Color paint)
    {
        var foot = s.LowerBody[4]; var nose = s.LowerBody[3];
        float half = s.Width / 2 - 0.02f, inner = half - 0.22f, end = nose.X - 0.3f;
        // Across the car; 5 mm down into the bonnet, so no gap shows at its foot.
        var across = new[] { P(-inner, -0.005f), P(-inner + BulgeSlope, BulgeHeight), P(inner - BulgeSlope, BulgeHeight), P(inner, -0.005f) };
        float length = end - foot.X, slope = (nose.Y - foot.Y) / (nose.X - foot.X), mid = (foot.X + end) / 2;
        // The prism runs across its X: swap X and Z so it runs along the car, lean it with the bonnet and set it on.
        var alongCar = new Matrix4x4(0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 0, 0, 0, 0, 1);
        var lean = Matrix4x4.Identity; lean.M32 = slope;
        b.Add(Primitives.Prism(across, length), alongCar * lean * Matrix4x4.CreateTranslation(0, foot.Y + slope * (mid - foot.X), mid), paint);
    }

    /// <summary>The unpainted parts without the lamps that light up.</summary>
    public static Mesh Details(CarShapeSpec s) => SharedMeshes.Get("car details " + s.Shape, Vector4.Zero, () =>
    {
        var b = new MeshBuilder();
        AddDetails(b, s, withTailLamps: false);
        return b.Build("car details " + s.Shape);
    });

    /// <summary>
    /// One wheel that turns; from <see cref="WheelFarFrom"/> metres on it is drawn as a parked car's wheel (fewer
    /// sides, no spoke), about half the vertices, where its tyre is a few pixels across.
    /// </summary>
    public static Mesh Wheel(float radius) => SharedMeshes.Get("wheel", new Vector4(radius, 0, 0, 0), () =>
    {
        var b = new MeshBuilder();
        AddWheel(b, radius, Matrix4x4.Identity);
        var far = new MeshBuilder();
        AddWheel(far, radius, Matrix4x4.Identity, turning: false);
        var distant = new MeshBuilder();
        AddWheel(distant, radius, Matrix4x4.Identity, turning: false, detail: ShapeDetail.Distant);
        return b.Build("wheel").WithFar(far.Build("wheel far").WithFar(distant.Build("wheel distant"), CarDistantFrom), WheelFarFrom);
    });

    /// <summary>Metres from the camera beyond which a turning wheel is drawn coarser.</summary>
    public const float WheelFarFrom = 30f;

    /// <summary>A style for a car of this paint: a mix along a row of parked cars, the same every run.</summary>
    public static CarShape For(int index) => All[((index * 3 + 1) % All.Length + All.Length) % All.Length].Shape;
}

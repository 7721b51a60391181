using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Kit;

namespace ParkingGame.Settings;

/// <summary>
/// The licence plates of a car, front and rear, sharing one material whose texture is the plate's picture:
/// by default a white plate with a blue band and "34 PRK 34", or the player's own picture from the Plate folder.
/// </summary>
public static class LicencePlate
{
    public static readonly Vector2 Size = new(0.52f, 0.12f);

    /// <summary>Puts both plates on a car built by <see cref="CarBuilder"/>; returns their shared material.</summary>
    public static Material AddTo(Scene scene, SceneObject car)
    {
        var material = new Material { Name = "licence plate", Color = Color.White, Texture = DefaultTexture() };
        float halfLength = CarBuilder.Size.Z / 2;
        // Between the bumper and the lamps, a hair proud of the body so it never flickers into it.
        Quad(scene, car, "PlateRear", new Vector3(0, 0.6f, -halfLength - 0.012f), rear: true, material);
        Quad(scene, car, "PlateFront", new Vector3(0, 0.6f, halfLength + 0.012f), rear: false, material);
        return material;
    }

    private static void Quad(Scene scene, SceneObject car, string name, Vector3 at, bool rear, Material material)
    {
        var o = scene.CreateObject(name, car);
        o.Transform.LocalPosition = at;
        // Seen from behind the car, +X is on the right; seen from the front, -X is.
        var n = rear ? -Vector3.UnitZ : Vector3.UnitZ;
        var u = (rear ? Vector3.UnitX : -Vector3.UnitX) * (Size.X / 2);
        var v = Vector3.UnitY * (Size.Y / 2);
        var mesh = new Mesh
        {
            Name = "plate",
            Positions = [-u - v, u - v, u + v, -u + v],
            Normals = [n, n, n, n],
            TexCoords = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)],
            Indices = [0, 1, 2, 0, 2, 3],
        };
        o.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        o.AddComponent<MeshRenderer>(r => { r.SharedMaterial = material; r.CastShadows = false; });
    }

    private static Texture? _default;

    /// <summary>The plate a car has until the player gives it a picture.</summary>
    public static Texture DefaultTexture() => _default ??= MakeDefault();

    // 3 × 5 pixel letters for the default plate's text.
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['3'] = "111001011001111", ['4'] = "101101111001001", ['P'] = "111101111100100",
        ['R'] = "110101110101101", ['K'] = "101101110101101",
    };

    private static Texture MakeDefault()
    {
        const int w = 208, h = 48, scale = 6;
        var px = new byte[w * h * 4];
        void Put(int x, int y, byte r, byte g, byte b)
        {
            if ((uint)x >= w || (uint)y >= h) return;
            int i = (y * w + x) * 4;
            px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255;
        }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool border = x < 2 || y < 2 || x >= w - 2 || y >= h - 2;
                bool band = x < 22;
                if (border) Put(x, y, 20, 20, 24);
                else if (band) Put(x, y, 20, 60, 170);
                else Put(x, y, 245, 245, 240);
            }
        int cx = 34;
        foreach (char c in "34 PRK 34")
        {
            if (Glyphs.TryGetValue(c, out var bits))
                for (int gy = 0; gy < 5; gy++)
                    for (int gx = 0; gx < 3; gx++)
                        if (bits[gy * 3 + gx] == '1')
                            for (int sy = 0; sy < scale; sy++)
                                for (int sx = 0; sx < scale - 1; sx++)
                                    Put(cx + gx * (scale - 1) + sx, 9 + gy * scale + sy, 20, 20, 24);
            cx += c == ' ' ? 8 : 3 * (scale - 1) + 4;
        }
        return new Texture(w, h, px) { Repeat = false };
    }
}

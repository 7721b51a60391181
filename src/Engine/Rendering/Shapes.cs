using System.Numerics;

namespace ParkingGame.Engine;

/// <summary>Makes drawable objects in one call: an object with a mesh, a renderer and its material.</summary>
public static class Shapes
{
    /// <summary>Creates an object that draws <paramref name="mesh"/> in a plain colour.</summary>
    public static SceneObject Create(Scene scene, string name, Mesh mesh, Color color, Vector3 position, SceneObject? parent = null, Texture? texture = null)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.Material = new Material { Name = name, Color = color, Texture = texture };
        return o;
    }

    /// <summary>A box of the given size.</summary>
    public static SceneObject Box(Scene scene, string name, Vector3 size, Color color, Vector3 position, SceneObject? parent = null) =>
        Create(scene, name, Primitives.Box(size), color, position, parent);

    /// <summary>A textured ground rectangle at height zero; the texture repeats every <paramref name="tile"/> metres.</summary>
    public static SceneObject Ground(Scene scene, string name, float width, float depth, Texture texture, float tile, SceneObject? parent = null)
    {
        var o = Create(scene, name, Primitives.Plane(width, depth), Color.White, Vector3.Zero, parent, texture);
        o.GetComponent<MeshRenderer>()!.Material.TextureScale = new Vector2(width / tile, depth / tile);
        o.GetComponent<MeshRenderer>()!.CastShadows = false;
        return o;
    }
}

/// <summary>Textures painted in code: asphalt, grass and parking-line paint.</summary>
public static class TextureMaker
{
    /// <summary>Dark grey asphalt with fine grain.</summary>
    public static Texture Asphalt(int size = 128, int seed = 7) =>
        Noise(size, seed, new Color(0.24f, 0.24f, 0.26f), new Color(0.33f, 0.33f, 0.35f));

    /// <summary>Green grass with blades of lighter and darker green.</summary>
    public static Texture Grass(int size = 128, int seed = 11) =>
        Noise(size, seed, new Color(0.22f, 0.42f, 0.16f), new Color(0.36f, 0.58f, 0.24f));

    /// <summary>
    /// Grass with patches: blades of lighter and darker green over soft blotches a quarter of the texture
    /// across, so a field tiled many times does not show its repeat. Tiles seamlessly.
    /// </summary>
    public static Texture Meadow(int size = 256, int seed = 11)
    {
        var rng = new Random(seed);
        const int cells = 4;
        var lattice = new float[cells * cells];
        for (int i = 0; i < lattice.Length; i++) lattice[i] = (float)rng.NextDouble();
        var dark = new Color(0.2f, 0.38f, 0.14f); var light = new Color(0.38f, 0.58f, 0.24f); var dry = new Color(0.5f, 0.55f, 0.28f);
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Smooth value noise on a wrapping lattice.
                float fx = x * cells / (float)size, fy = y * cells / (float)size;
                int x0 = (int)fx, y0 = (int)fy;
                float tx = fx - x0, ty = fy - y0;
                tx = tx * tx * (3 - 2 * tx); ty = ty * ty * (3 - 2 * ty);
                float L(int cx, int cy) => lattice[(cy % cells) * cells + cx % cells];
                float patch = (L(x0, y0) * (1 - tx) + L(x0 + 1, y0) * tx) * (1 - ty) + (L(x0, y0 + 1) * (1 - tx) + L(x0 + 1, y0 + 1) * tx) * ty;
                float grain = (float)(rng.NextDouble() * 0.6 + rng.NextDouble() * 0.4);
                var c = Color.Lerp(dark, light, grain * 0.7f + patch * 0.3f);
                Put(px, (y * size + x) * 4, Color.Lerp(c, dry, MathF.Max(0, patch - 0.7f) * 1.2f));
            }
        return new Texture(size, size, px);
    }

    /// <summary>
    /// A parking bay seen from above: transparent inside, painted lines of <paramref name="lineFraction"/> of
    /// the width along the left, right and back edges (the open side is the top row).
    /// </summary>
    public static Texture ParkingLines(int size = 128, float lineFraction = 0.06f, Color? paint = null)
    {
        var c = paint ?? new Color(0.95f, 0.95f, 0.92f);
        var px = new byte[size * size * 4];
        int line = Math.Max(1, (int)MathF.Round(size * lineFraction));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool painted = x < line || x >= size - line || y >= size - line;
                Put(px, (y * size + x) * 4, painted ? c : Color.Clear);
            }
        return new Texture(size, size, px) { Repeat = false };
    }

    private static Texture Noise(int size, int seed, Color dark, Color light)
    {
        var rng = new Random(seed);
        var px = new byte[size * size * 4];
        for (int i = 0; i < size * size; i++)
        {
            // Mostly mid tones with a few light and dark specks.
            float t = (float)(rng.NextDouble() * 0.5 + rng.NextDouble() * 0.5);
            t = t * t * (3 - 2 * t);
            Put(px, i * 4, Color.Lerp(dark, light, t));
        }
        return new Texture(size, size, px);
    }

    private static void Put(byte[] px, int at, Color c)
    {
        px[at] = ToByte(c.R); px[at + 1] = ToByte(c.G); px[at + 2] = ToByte(c.B); px[at + 3] = ToByte(c.A);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

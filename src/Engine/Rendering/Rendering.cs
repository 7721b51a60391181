using System.Numerics;

namespace ParkingGame.Engine;

/// <summary>An RGBA colour with components 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Mathx.Clamp01(t);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}

/// <summary>Triangle mesh data. Hosts upload a mesh once and again only when <see cref="Version"/> changes.</summary>
public sealed class Mesh
{
    public string Name { get; set; } = "mesh";
    public Vector3[] Positions { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Color[]? Colors { get; set; }
    public Vector2[]? TexCoords { get; set; }
    public int[] Indices { get; set; } = Array.Empty<int>();
    /// <summary>
    /// A coarser shape drawn in this one's place from <see cref="FarFrom"/> metres of the camera on, where the
    /// difference is under a pixel or two (a wheel's rounding, say); null draws this mesh at every distance.
    /// </summary>
    public Mesh? Far { get; set; }
    /// <summary>Distance in metres from the camera to the object's origin beyond which <see cref="Far"/> is drawn.</summary>
    public float FarFrom { get; set; } = float.PositiveInfinity;

    /// <summary>Gives this mesh its coarser shape, drawn from <paramref name="farFrom"/> metres of the camera on; returns this mesh.</summary>
    public Mesh WithFar(Mesh far, float farFrom)
    {
        Far = far;
        FarFrom = farFrom;
        return this;
    }

    public int Version { get; private set; }
    public void MarkChanged() => Version++;
}

/// <summary>
/// How much of a model's shape a builder makes: all of it, its form for far from the camera (faces edge-on or
/// under a pixel there left out, fewer sides), or its form in the distance (fewer still).
/// </summary>
public enum ShapeDetail { Full, Far, Distant }

/// <summary>A surface: colour, optional texture and texture offset.</summary>
public sealed class Material
{
    public string Name { get; set; } = "material";
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }
    public Vector2 TextureOffset { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    /// <summary>Drawn at its full colour whatever the light: a lit lamp, a traffic light.</summary>
    public bool Glows { get; set; }
    public Material Clone() => (Material)MemberwiseClone();
}

/// <summary>Pixel data in RGBA8, top row first.</summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[] rgba) { Width = width; Height = height; Pixels = rgba; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public bool Repeat { get; set; } = true;
    public int Version { get; private set; }
    public void MarkChanged() => Version++;
}

/// <summary>Holds the mesh drawn by the renderer on the same object.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with a material.</summary>
public sealed class MeshRenderer : Component
{
    private Material? _shared;
    private bool _ownCopy;

    /// <summary>The material shared with other renderers.</summary>
    public Material? SharedMaterial { get => _shared; set { _shared = value; _ownCopy = false; } }

    /// <summary>This renderer's own copy of its material, made on first use, so changing it leaves other renderers alone.</summary>
    public Material Material
    {
        get
        {
            if (!_ownCopy)
            {
                _shared = _shared?.Clone() ?? new Material();
                _ownCopy = true;
            }
            return _shared!;
        }
        set { _shared = value; _ownCopy = true; }
    }

    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// Lay a soft contact shadow on the ground under this mesh, sized to it: set on the one mesh of a model that
    /// stands on the ground (a car's body, a cone, a barrier, a post), so the model seems to touch the ground.
    /// </summary>
    public bool ContactShadow { get; set; }

    /// <summary>
    /// Contact shadows of the models merged into this renderer's mesh, each a footprint from
    /// <see cref="ContactShadows.Footprint"/> in the same frame as the merged mesh's vertices.
    /// </summary>
    public List<System.Numerics.Matrix4x4>? MergedContactShadows { get; set; }

    private MeshFilter? _filter;

    /// <summary>The mesh filter beside this renderer: found once, and again only when it is gone, for the renderer asks every frame.</summary>
    public MeshFilter? Filter
    {
        get
        {
            if (_filter == null || _filter._destroyed) _filter = SceneObject.GetComponent<MeshFilter>();
            return _filter;
        }
    }
}

/// <summary>A camera: field of view, viewport as fractions of the screen (origin lower left) and clear colour.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    /// <summary>x, y, width, height as fractions of the screen.</summary>
    public Vector4 Rect { get; set; } = new(0, 0, 1, 1);
    public Color ClearColor { get; set; } = new(0.53f, 0.72f, 0.9f);
    /// <summary>The sky's colour at the horizon and the haze's; when left null it is the clear colour paled towards white, as by day.</summary>
    public Color? Horizon { get; set; }
    public int Depth { get; set; }
    /// <summary>Shows the picture flipped left to right, as a mirror does (a car's rear-view camera).</summary>
    public bool Mirrored { get; set; }
}

/// <summary>The scene's directional light and ambient light.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.35f, 0.37f, 0.42f);
    /// <summary>Direction the light travels in; the transform's forward when left zero.</summary>
    public Vector3 Direction => Transform.Forward;
}

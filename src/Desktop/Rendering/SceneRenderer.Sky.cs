using System.Numerics;
using EColor = ParkingGame.Engine.Color;
using EMaterial = ParkingGame.Engine.Material;

namespace ParkingGame.Desktop.Rendering;

// The sky dome and the sun on it, and the light and haze each view is lit with.
internal sealed partial class SceneRenderer
{
    private readonly Engine.Mesh _sunMesh = SunMesh();

    private Vector3 LightDirection()
    {
        Vector3 dir = _light != null ? _light.Direction : Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
        return dir.LengthSquared() < 1e-8f ? -Vector3.UnitY : Vector3.Normalize(dir);
    }

    private FrameUniforms FrameFor(EColor horizon, Vector3 eye, float far)
    {
        var lc = _light != null ? _light.Color : EColor.White;
        float li = _light?.Intensity ?? 1f;
        var amb = _light?.Ambient ?? new EColor(0.35f, 0.37f, 0.42f);
        float d = _preset.DrawDistance;
        return new FrameUniforms
        {
            LightDir = MeshPrep.Mirror(LightDirection()),
            LightColor = new Vector3(lc.R, lc.G, lc.B) * li * 0.85f,
            AmbientSky = new Vector3(amb.R, amb.G, amb.B) * 1.15f,
            AmbientGround = new Vector3(amb.R, amb.G, amb.B) * 0.6f,
            FogColor = new Vector3(horizon.R, horizon.G, horizon.B),
            FogRange = Haze(d, _preset.Fog, far),
            ViewPos = MeshPrep.Mirror(eye),
            LightViewProjection = _lightViewProjection,
        };
    }

    /// <summary>
    /// Where a view's haze starts and where it is whole, metres from the eye: a light haze always hides where the
    /// view's world ends (its far plane or the draw distance, the nearer), and the preset's fog starts it nearer.
    /// Both are measured along the view's own reach, so a view that ends short (a mirror) hazes only its far part
    /// instead of starting the haze beyond its end, which would cover everything in it.
    /// </summary>
    internal static Vector2 Haze(float drawDistance, bool fog, float far)
    {
        float end = MathF.Min(far, drawDistance);
        return new Vector2(end * (fog ? 0.3f : 0.55f), end);
    }

    private readonly List<(EColor Clear, Engine.Mesh Mesh)> _skies = new(2);
    private static readonly EMaterial SkyMaterial = new() { Name = "sky", Color = EColor.White };
    private static readonly EMaterial SunMaterial = new() { Name = "sun", Color = EColor.White };
    private static readonly Vector2 NoFog = new(1e7f, 2e7f);

    /// <summary>The flat colour of the sky under the horizon, where the ground does not reach.</summary>
    private static EColor BelowHorizon(EColor horizon) => EColor.Lerp(horizon, EColor.Black, 0.15f);

    /// <summary>A dome round the eye, pale at the horizon and the camera's clear colour overhead, and the sun on it; drawn without haze.</summary>
    private void DrawSky(EColor clear, EColor horizon, Vector3 eye, float far)
    {
        // One dome per clear colour, so cameras of different colours (a minimap) do not remake it every frame.
        Engine.Mesh? sky = null;
        foreach (var (c, m) in _skies) if (c == clear) { sky = m; break; }
        if (sky == null) { sky = SkyMesh(horizon, EColor.Lerp(clear, EColor.Black, 0.1f)); _skies.Add((clear, sky)); }
        float r = far * 0.9f;
        var unlit = new DrawParams(new Vector4(1, 1, 0, 0), 1f, NoFog);
        DepthWrite(false);
        DrawOne(_cache.GetMesh(sky), SkyMaterial, Matrix4x4.Transpose(Matrix4x4.CreateScale(r) * Matrix4x4.CreateTranslation(eye) * MirrorZ), false, unlit, r);
        // The dome is opaque like the solids before it; the sun's glow and everything after blend.
        Blend(true);
        var dir = LightDirection();
        if (dir.Y < -0.02f)
        {
            var at = eye - dir * (r * 0.85f);
            var world = Matrix4x4.CreateScale(r * 0.035f) * Matrix4x4.CreateBillboard(at, eye, Vector3.UnitY, Vector3.UnitZ);
            DrawOne(_cache.GetMesh(_sunMesh), SunMaterial, Matrix4x4.Transpose(world * MirrorZ), world.GetDeterminant() < 0f, unlit, r);
        }
        DepthWrite(true);
    }

    /// <summary>A disc of radius one facing +Z and -Z, bright in the middle, with a glow fading over two more radii.</summary>
    internal static Engine.Mesh SunMesh(int segments = 24)
    {
        var pos = new List<Vector3>(); var nrm = new List<Vector3>(); var col = new List<EColor>(); var idx = new List<int>();
        var core = new EColor(1f, 0.98f, 0.88f, 1f);
        var glow = new EColor(1f, 0.95f, 0.8f, 0f);
        foreach (float side in new[] { 1f, -1f })
        {
            int b = pos.Count;
            pos.Add(Vector3.Zero); nrm.Add(new Vector3(0, 0, side)); col.Add(core);
            for (int s = 0; s < segments; s++)
            {
                float a = MathF.Tau * s / segments;
                var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                pos.Add(d); nrm.Add(new Vector3(0, 0, side)); col.Add(core);
                pos.Add(d * 3f); nrm.Add(new Vector3(0, 0, side)); col.Add(glow);
            }
            for (int s = 0; s < segments; s++)
            {
                int i0 = b + 1 + s * 2, i1 = b + 1 + (s + 1) % segments * 2;
                idx.AddRange(new[] { b, i0, i1, i0, i0 + 1, i1, i1, i0 + 1, i1 + 1 });
            }
        }
        return new Engine.Mesh { Name = "sun", Positions = pos.ToArray(), Normals = nrm.ToArray(), Colors = col.ToArray(), Indices = idx.ToArray() };
    }

    /// <summary>
    /// The upper half of a sphere of radius one and <paramref name="below"/> rings under its rim, coloured
    /// from the horizon to the zenith. Under the horizon the sky is one flat colour, which the camera clears
    /// to: the skirt only paints that colour over whatever lies beyond the dome's radius near the horizon,
    /// and the rest of the lower half, almost all of it hidden by the ground, is never drawn.
    /// </summary>
    internal static Engine.Mesh SkyMesh(EColor horizon, EColor zenith, int rings = 12, int segments = 24, int below = 2)
    {
        var pos = new List<Vector3>(); var nrm = new List<Vector3>(); var col = new List<EColor>(); var idx = new List<int>();
        int lowest = Math.Min(rings, rings / 2 + below);
        for (int r = 0; r <= lowest; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float th = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                pos.Add(n); nrm.Add(-n); // seen from inside
                float up = MathF.Max(0f, n.Y);
                col.Add(n.Y >= 0 ? EColor.Lerp(horizon, zenith, MathF.Pow(up, 0.6f)) : BelowHorizon(horizon));
            }
        }
        int w = segments + 1;
        for (int r = 0; r < lowest; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * w + s, b = a + w;
                idx.AddRange(new[] { a, b, a + 1, a + 1, b, b + 1 });
            }
        return new Engine.Mesh { Name = "sky", Positions = pos.ToArray(), Normals = nrm.ToArray(), Colors = col.ToArray(), Indices = idx.ToArray() };
    }
}

using System.Numerics;
using Raylib_cs;
using ECamera = ParkingGame.Engine.Camera;
using EMaterial = ParkingGame.Engine.Material;
using RColor = Raylib_cs.Color;

namespace ParkingGame.Desktop.Rendering;

// The sun's shadow map: drawn before the views, from the sun over a square round the listening camera's view,
// on a preset with shadows; the lit shaders then test every pixel against it.
internal sealed partial class SceneRenderer
{
    private const int ShadowMapSize = 1024;
    /// <summary>Half the side of the square round the camera's view that the sun's shadow map covers, metres.</summary>
    private const float ShadowReach = 36f;

    private uint _shadowFbo, _shadowTex;
    private bool _shadowDrawn;
    private Matrix4x4 _lightViewProjection;

    /// <summary>Let the sun cast its shadow map where the preset has shadows (the benchmark weighs it by turning it off).</summary>
    public bool SunShadows { get; set; } = true;

    private void LoadShadowMap()
    {
        _shadowFbo = Rlgl.LoadFramebuffer();
        if (_shadowFbo == 0) return;
        _shadowTex = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
        Rlgl.FramebufferAttach(_shadowFbo, _shadowTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_shadowFbo)) { Rlgl.UnloadFramebuffer(_shadowFbo); _shadowFbo = 0; }
    }

    private void DrawShadowMap(ECamera cam)
    {
        var dir = LightDirection();
        if (dir.Y > -0.05f) return; // a sun at or under the horizon casts no useful shadow
        var t = cam.Transform;
        var flat = new Vector3(t.Forward.X, 0, t.Forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        var centre = new Vector3(t.Position.X, 0, t.Position.Z) + flat * (ShadowReach * 0.6f);
        // Snap the square to whole texels so shadow edges do not crawl as the camera moves.
        float texel = ShadowReach * 2 / ShadowMapSize;
        centre = new Vector3(MathF.Round(centre.X / texel) * texel, 0, MathF.Round(centre.Z / texel) * texel);
        var eye = centre - dir * 80f;
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(MeshPrep.Mirror(eye), MeshPrep.Mirror(centre), MeshPrep.Mirror(up));
        var viewGl = Matrix4x4.Transpose(view);
        var projGl = Raymath.MatrixOrtho(-ShadowReach, ShadowReach, -ShadowReach, ShadowReach, 1f, 160f);
        _lightViewProjection = Matrix4x4.Transpose(view * Matrix4x4.Transpose(projGl));

        _casters.Clear();
        float reach = ShadowReach * 1.45f;
        foreach (var mr in _scene!.Renderers)
        {
            if (!mr.CastShadows) continue;
            var mesh = mr.Filter?.Mesh;
            if (mesh == null) continue;
            var mat = mr.SharedMaterial ?? Fallback;
            if (mat.Color.A < 0.999f) continue;
            var whole = _cache.GetMesh(mesh);
            var world = mr.Transform.LocalToWorldMatrix;
            var gpu = Matrix4x4.Transpose(world * MirrorZ);
            bool flipped = world.GetDeterminant() < 0f;
            _casters.Reserve(whole, DepthKey, flipped);
            int parts = whole.Parts?.Length ?? 1;
            for (int p = 0; p < parts; p++)
            {
                var entry = whole.Parts?[p] ?? whole;
                if (entry.Empty) continue;
                var c = Vector3.Transform((entry.BoundsMin + entry.BoundsMax) * 0.5f, world);
                float r = (entry.BoundsMax - entry.BoundsMin).Length() * 0.5f;
                if (MathF.Abs(c.X - centre.X) > reach + r || MathF.Abs(c.Z - centre.Z) > reach + r) continue;
                _casters.Add(entry, DepthKey, gpu, flipped);
            }
        }

        _depth ??= ShaderProgram.Depth(instanced: false);
        _depthInstanced ??= ShaderProgram.Depth(instanced: true);
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        ShadowBegin(viewGl, projGl);
        _pass = DrawPass.SunMap;
        // Back faces into the map: the lit faces then never shadow themselves.
        for (int i = 0; i < _casters.Count; i++)
        {
            var b = _casters[i];
            SubmitCopies(depthPass: true, b.Entry.Mesh, _white, RColor.White, default, b.Transforms, b.Count, !b.Flipped, float.MaxValue);
        }
        ShadowEnd(savedProjection, savedModelview);
        _shadowed ??= ShaderProgram.Lit(instanced: false, shadowed: true);
        _shadowedInstanced ??= ShaderProgram.Lit(instanced: true, shadowed: true);
        _shadowDrawn = true;
    }

    private static readonly EMaterial DepthKey = new() { Name = "shadow caster" };
}

using System.Numerics;
using Raylib_cs;
using ParkingGame.Engine;
using ECamera = ParkingGame.Engine.Camera;
using EColor = ParkingGame.Engine.Color;
using EMaterial = ParkingGame.Engine.Material;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace ParkingGame.Desktop.Rendering;

/// <summary>
/// Draws the active scene: every active camera by depth into its viewport, a sky gradient behind, every
/// active mesh renderer lit by the scene's directional light, and soft shadow blobs under moving bodies.
/// The game's left-handed world is drawn mirrored along Z. Nothing is allocated per frame once the scene's
/// meshes are uploaded.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);
    private static readonly Comparison<ECamera> ByDepth = (a, b) => a.Depth.CompareTo(b.Depth);

    private readonly GpuCache _cache = new();
    private readonly List<MeshRenderer> _renderers = new(512);
    private readonly List<ECamera> _cameras = new(4);
    private readonly List<Light> _lights = new(2);
    private readonly List<Rigidbody> _bodies = new(64);
    private readonly List<MeshRenderer> _scratch = new(32);
    private readonly List<DrawItem> _translucent = new(64);
    private readonly Dictionary<Rigidbody, BlobShape> _blobShapes = new(ReferenceEqualityComparer.Instance);
    private Scene? _blobScene;

    private Shader _shader;
    private Vector2 _fogRange;
    private Vector4 _lastUv = new(float.NaN);
    private float _lastUnlit = float.NaN;
    private RMaterial _material;
    private int _locUv, _locLightDir, _locLightColor, _locSky, _locGround, _locFogColor, _locFogRange, _locViewPos, _locUnlit;
    private Texture2D _white;

    public int DrawCalls { get; private set; }

    /// <summary>The camera that hears for the player: the last full-screen camera drawn, else the first one.</summary>
    public ECamera? ListenerCamera { get; private set; }

    private struct DrawItem
    {
        public Engine.Mesh Mesh;
        public EMaterial Material;
        public Matrix4x4 World;
        public float Distance;
    }

    private readonly record struct BlobShape(Vector3 Centre, Vector2 HalfSize, float Bottom, Engine.Mesh? Mesh);

    public void Load()
    {
        _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _locUv = Raylib.GetShaderLocation(_shader, "uvTransform");
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locSky = Raylib.GetShaderLocation(_shader, "ambientSky");
        _locGround = Raylib.GetShaderLocation(_shader, "ambientGround");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(_shader, "fogRange");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locUnlit = Raylib.GetShaderLocation(_shader, "unlit");
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_shader, "matModel");
        _shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(_shader, "matNormal");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    /// <summary>Draws the scene's cameras into a target of the given pixel size (the screen or a scaled texture).</summary>
    public void Draw(World world, int targetWidth, int targetHeight)
    {
        DrawCalls = 0;
        _cache.BeginFrame();
        var scene = world.ActiveScene;
        ListenerCamera = null;
        if (scene == null) { Raylib.ClearBackground(RColor.Black); return; }
        var preset = world.Graphics.Preset;

        _cameras.Clear();
        scene.FindComponents(_cameras);
        for (int i = _cameras.Count - 1; i >= 0; i--) if (!_cameras[i].IsActiveAndEnabled) _cameras.RemoveAt(i);
        _cameras.Sort(ByDepth);
        if (_cameras.Count == 0) { Raylib.ClearBackground(RColor.Black); return; }

        _lights.Clear();
        scene.FindComponents(_lights);
        Light? light = null;
        foreach (var l in _lights) if (l.IsActiveAndEnabled) { light = l; break; }

        _renderers.Clear();
        scene.FindComponents(_renderers);

        ListenerCamera = _cameras[0];
        foreach (var cam in _cameras)
        {
            if (cam.Rect.Z >= 0.99f && cam.Rect.W >= 0.99f) ListenerCamera = cam;
            DrawCamera(scene, cam, light, preset, targetWidth, targetHeight);
        }
    }

    private void DrawCamera(Scene scene, ECamera cam, Light? light, QualityPreset preset, int tw, int th)
    {
        var r = cam.Rect;
        int x = (int)MathF.Round(Math.Clamp(r.X, 0, 1) * tw), y = (int)MathF.Round(Math.Clamp(r.Y, 0, 1) * th);
        int w = (int)MathF.Round(Math.Clamp(r.X + r.Z, 0, 1) * tw) - x, h = (int)MathF.Round(Math.Clamp(r.Y + r.W, 0, 1) * th) - y;
        if (w <= 0 || h <= 0) return;

        // Clear to the colour under the horizon; the sky dome over it is drawn after the solid shapes, only
        // where nothing covers it.
        var clear = cam.ClearColor;
        var horizon = EColor.Lerp(clear, new EColor(0.93f, 0.95f, 0.97f), 0.55f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Raylib.ClearBackground(ToRl(BelowHorizon(horizon)));

        var t = cam.Transform;
        var eye = t.Position;
        var camera = new Camera3D(MeshPrep.Mirror(eye), MeshPrep.Mirror(eye + t.Forward), MeshPrep.Mirror(t.Up), cam.FieldOfView, CameraProjection.Perspective);
        Rlgl.Viewport(x, y, w, h);
        Raylib.BeginMode3D(camera);
        float near = MathF.Max(0.01f, cam.NearClip), far = MathF.Max(near + 1f, MathF.Min(cam.FarClip, preset.DrawDistance * 1.5f));
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathF.PI / 180f, w / (float)h, near, far));
        Rlgl.EnableBackfaceCulling();

        SetFrameUniforms(light, clear, horizon, preset, eye, far);

        var frustum = MakeFrustum(eye, t.Rotation, cam.FieldOfView, w / (float)h, far);
        float maxDist = preset.DrawDistance;
        _translucent.Clear();
        foreach (var mr in _renderers)
        {
            if (!mr.IsActiveAndEnabled) continue;
            var filter = mr.SceneObject.GetComponent<MeshFilter>();
            var mesh = filter?.Mesh;
            if (mesh == null) continue;
            var entry = _cache.GetMesh(mesh);
            if (entry.Empty) continue;
            var world = mr.Transform.LocalToWorldMatrix;
            if (!Visible(entry.BoundsMin, entry.BoundsMax, world, frustum, eye, maxDist, out float dist)) continue;
            var mat = mr.SharedMaterial ?? Fallback;
            bool translucent = mat.Color.A < 0.999f || (mat.Texture != null && _cache.GetTexture(mat.Texture).Translucent);
            if (translucent)
            {
                _translucent.Add(new DrawItem { Mesh = mesh, Material = mat, World = world, Distance = dist });
                continue;
            }
            DrawOne(entry, mat, world, unlit: false);
        }

        DrawSky(clear, horizon, eye, far, preset, fogReset: true);
        if (preset.Shadows) DrawBlobs(scene);

        // See-through surfaces last, far to near, without writing depth so paint over paint blends.
        if (_translucent.Count > 0)
        {
            SortFarToNear(_translucent);
            Rlgl.DisableDepthMask();
            foreach (var it in _translucent) DrawOne(_cache.GetMesh(it.Mesh), it.Material, it.World, unlit: false);
            Rlgl.EnableDepthMask();
        }

        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, tw, th);
        Rlgl.DisableScissorTest();
    }

    private readonly List<(EColor Clear, Engine.Mesh Mesh)> _skies = new(2);
    private static readonly EMaterial SkyMaterial = new() { Name = "sky", Color = EColor.White };

    /// <summary>The flat colour of the sky under the horizon, where the ground does not reach.</summary>
    private static EColor BelowHorizon(EColor horizon) => EColor.Lerp(horizon, EColor.Black, 0.15f);

    /// <summary>A dome round the eye, pale at the horizon and the camera's clear colour overhead, drawn without fog.</summary>
    private void DrawSky(EColor clear, EColor horizon, Vector3 eye, float far, QualityPreset preset, bool fogReset)
    {
        // One dome per clear colour, so cameras of different colours (a minimap) do not remake it every frame.
        Engine.Mesh? sky = null;
        foreach (var (c, m) in _skies) if (c == clear) { sky = m; break; }
        if (sky == null) { sky = SkyMesh(horizon, EColor.Lerp(clear, EColor.Black, 0.1f)); _skies.Add((clear, sky)); }
        var none = new Vector2(1e7f, 2e7f);
        Raylib.SetShaderValue(_shader, _locFogRange, &none, ShaderUniformDataType.Vec2);
        float r = far * 0.9f;
        var world = Matrix4x4.CreateScale(r) * Matrix4x4.CreateTranslation(eye);
        Rlgl.DisableDepthMask();
        DrawOne(_cache.GetMesh(sky), SkyMaterial, world, unlit: true);
        Rlgl.EnableDepthMask();
        if (fogReset) fixed (Vector2* fr = &_fogRange) Raylib.SetShaderValue(_shader, _locFogRange, fr, ShaderUniformDataType.Vec2);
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

    private static readonly EMaterial Fallback = new() { Name = "default", Color = new EColor(0.8f, 0.8f, 0.8f) };

    private void DrawOne(GpuCache.MeshEntry entry, EMaterial mat, Matrix4x4 world, bool unlit)
    {
        var tex = mat.Texture != null ? _cache.GetTexture(mat.Texture).Texture : _white;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(mat.Color);
        // Uniforms are set only when they change: most shapes share the plain values.
        var uv = new Vector4(mat.TextureScale.X, mat.TextureScale.Y, mat.TextureOffset.X, mat.TextureOffset.Y);
        if (uv != _lastUv) { _lastUv = uv; Raylib.SetShaderValue(_shader, _locUv, &uv, ShaderUniformDataType.Vec4); }
        float u = unlit ? 1f : 0f;
        if (u != _lastUnlit) { _lastUnlit = u; Raylib.SetShaderValue(_shader, _locUnlit, &u, ShaderUniformDataType.Float); }
        var full = world * MirrorZ;
        bool flipped = world.GetDeterminant() < 0f;
        if (flipped) { Rlgl.DrawRenderBatchActive(); Rlgl.SetCullFace(0); }
        Raylib.DrawMesh(entry.Mesh, _material, Matrix4x4.Transpose(full));
        if (flipped) Rlgl.SetCullFace(1);
        DrawCalls++;
    }

    private void SetFrameUniforms(Light? light, EColor clear, EColor horizon, QualityPreset preset, Vector3 eye, float far)
    {
        Vector3 dir = light != null ? light.Direction : Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
        if (dir.LengthSquared() < 1e-8f) dir = -Vector3.UnitY;
        dir = MeshPrep.Mirror(Vector3.Normalize(dir));
        var lc = light != null ? light.Color : EColor.White;
        float li = light?.Intensity ?? 1f;
        var lightColor = new Vector3(lc.R, lc.G, lc.B) * li * 0.85f;
        var amb = light?.Ambient ?? new EColor(0.35f, 0.37f, 0.42f);
        var sky = new Vector3(amb.R, amb.G, amb.B) * 1.15f;
        var ground = new Vector3(amb.R, amb.G, amb.B) * 0.6f;
        var fogColor = new Vector3(horizon.R, horizon.G, horizon.B);
        _fogRange = preset.Fog ? new Vector2(preset.DrawDistance * 0.3f, MathF.Min(far, preset.DrawDistance)) : new Vector2(1e6f, 2e6f);
        var view = MeshPrep.Mirror(eye);
        _lastUv = new Vector4(float.NaN);
        _lastUnlit = float.NaN;
        Raylib.SetShaderValue(_shader, _locLightDir, &dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locLightColor, &lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locSky, &sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locGround, &ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogColor, &fogColor, ShaderUniformDataType.Vec3);
        fixed (Vector2* fr = &_fogRange) Raylib.SetShaderValue(_shader, _locFogRange, fr, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _locViewPos, &view, ShaderUniformDataType.Vec3);
    }

    /// <summary>Soft dark discs on the ground under every rigid body, sized to its meshes and turned with it.</summary>
    private void DrawBlobs(Scene scene)
    {
        if (_blobScene != scene) { _blobShapes.Clear(); _blobScene = scene; }
        _bodies.Clear();
        scene.FindComponents(_bodies);
        if (_bodies.Count == 0) return;
        var mat = BlobMaterial;
        Rlgl.DisableDepthMask();
        foreach (var body in _bodies)
        {
            if (!body.IsActiveAndEnabled) continue;
            if (!_blobShapes.TryGetValue(body, out var shape))
            {
                shape = MeasureBlob(body);
                _blobShapes[body] = shape;
            }
            if (shape.Mesh == null) continue;
            var bt = body.Transform;
            var fwd = bt.Forward;
            float yaw = MathF.Atan2(fwd.X, fwd.Z);
            var centre = bt.TransformPoint(shape.Centre);
            var world = Matrix4x4.CreateRotationY(yaw)
                        * Matrix4x4.CreateTranslation(centre.X, bt.Position.Y + shape.Bottom + 0.03f, centre.Z);
            DrawOne(_cache.GetMesh(shape.Mesh), mat, world, unlit: true);
        }
        Rlgl.EnableDepthMask();
    }

    private static readonly EMaterial BlobMaterial = new() { Name = "shadow", Color = new EColor(0, 0, 0, 0.5f) };

    /// <summary>
    /// A flat shadow under a footprint of half-size <paramref name="hx"/> by <paramref name="hz"/>: solid over
    /// the footprint, fading to nothing over <paramref name="fade"/> metres around it with rounded corners.
    /// </summary>
    internal static Engine.Mesh BlobMesh(float hx, float hz, float fade, int arc = 4)
    {
        var pos = new List<Vector3>();
        var cols = new List<EColor>();
        var solid = new EColor(1, 1, 1, 1);
        var clear = new EColor(1, 1, 1, 0);
        // Inner corners counter-clockwise from (+x, +z), then the rim: an arc round each corner.
        var corners = new[] { new Vector2(hx, hz), new Vector2(-hx, hz), new Vector2(-hx, -hz), new Vector2(hx, -hz) };
        foreach (var c in corners) { pos.Add(new Vector3(c.X, 0, c.Y)); cols.Add(solid); }
        var owner = new List<int>();
        for (int k = 0; k < 4; k++)
            for (int i = 0; i <= arc; i++)
            {
                float t = (k + i / (float)arc) * MathF.PI / 2f;
                pos.Add(new Vector3(corners[k].X + MathF.Cos(t) * fade, 0, corners[k].Y + MathF.Sin(t) * fade));
                cols.Add(clear);
                owner.Add(k);
            }
        var idx = new List<int> { 0, 1, 2, 0, 2, 3 };
        int rim = owner.Count;
        for (int i = 0; i < rim; i++)
        {
            int j = (i + 1) % rim;
            int a = owner[i], b = owner[j];
            int oi = 4 + i, oj = 4 + j;
            if (a == b) { idx.Add(a); idx.Add(oi); idx.Add(oj); }
            else { idx.Add(a); idx.Add(oi); idx.Add(oj); idx.Add(a); idx.Add(oj); idx.Add(b); }
        }
        var nrm = new Vector3[pos.Count];
        Array.Fill(nrm, Vector3.UnitY);
        return new Engine.Mesh { Name = "shadow blob", Positions = pos.ToArray(), Normals = nrm, Colors = cols.ToArray(), Indices = idx.ToArray() };
    }

    /// <summary>The body's footprint in its own frame, from the meshes under it (measured once per body).</summary>
    private BlobShape MeasureBlob(Rigidbody body)
    {
        _scratch.Clear();
        body.SceneObject.GetComponentsInChildren(_scratch, includeInactive: false);
        var inv = body.Transform.WorldToLocalMatrix;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var mr in _scratch)
        {
            var mesh = mr.SceneObject.GetComponent<MeshFilter>()?.Mesh;
            if (mesh == null || !mr.CastShadows) continue;
            var e = _cache.GetMesh(mesh);
            if (e.Empty) continue;
            var m = mr.Transform.LocalToWorldMatrix * inv;
            for (int i = 0; i < 8; i++)
            {
                var c = new Vector3((i & 1) == 0 ? e.BoundsMin.X : e.BoundsMax.X, (i & 2) == 0 ? e.BoundsMin.Y : e.BoundsMax.Y, (i & 4) == 0 ? e.BoundsMin.Z : e.BoundsMax.Z);
                var p = Vector3.Transform(c, m);
                min = Vector3.Min(min, p); max = Vector3.Max(max, p);
            }
        }
        if (min.X > max.X) return new BlobShape(Vector3.Zero, Vector2.Zero, 0, null);
        var centre = (min + max) * 0.5f;
        var half = new Vector2((max.X - min.X) * 0.5f, (max.Z - min.Z) * 0.5f);
        float fade = Math.Clamp(MathF.Min(half.X, half.Y) * 0.6f, 0.15f, 0.9f);
        return new BlobShape(new Vector3(centre.X, 0, centre.Z), half, min.Y, BlobMesh(half.X, half.Y, fade));
    }

    /// <summary>What culling needs of a camera: its view matrix (the game's frame, looking along +Z) and half-angle tangents.</summary>
    internal readonly record struct Frustum(Matrix4x4 View, float TanX, float TanY, float Far);

    internal static Frustum MakeFrustum(Vector3 eye, Quaternion rot, float fov, float aspect, float far)
    {
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(eye), out var view);
        float ty = MathF.Tan(Math.Clamp(fov, 1f, 179f) * MathF.PI / 360f);
        return new Frustum(view, ty * aspect, ty, far);
    }

    /// <summary>Bounding-sphere test against the view frustum and the quality level's draw distance.</summary>
    internal static bool Visible(Vector3 bmin, Vector3 bmax, Matrix4x4 world, in Frustum f, Vector3 eye, float maxDist, out float dist)
    {
        var centre = Vector3.Transform((bmin + bmax) * 0.5f, world);
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(), MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        float radius = (bmax - bmin).Length() * 0.5f * scale;
        dist = Vector3.Distance(centre, eye);
        if (dist - radius > maxDist) return false;
        var v = Vector3.Transform(centre, f.View);
        if (v.Z < -radius || v.Z - radius > f.Far) return false;
        // Side planes: distance from the sphere centre to each plane through the eye.
        float kx = MathF.Sqrt(1 + f.TanX * f.TanX), ky = MathF.Sqrt(1 + f.TanY * f.TanY);
        if (MathF.Abs(v.X) - v.Z * f.TanX > radius * kx) return false;
        if (MathF.Abs(v.Y) - v.Z * f.TanY > radius * ky) return false;
        return true;
    }

    private static void SortFarToNear(List<DrawItem> items)
    {
        // Insertion sort: few items, no comparer allocation.
        for (int i = 1; i < items.Count; i++)
        {
            var it = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].Distance < it.Distance) { items[j + 1] = items[j]; j--; }
            items[j + 1] = it;
        }
    }

    internal static RColor ToRl(EColor c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        _cache.Dispose();
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
    }
}

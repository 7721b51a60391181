using System.Numerics;
using Raylib_cs;
using ParkingGame.Engine;
using ECamera = ParkingGame.Engine.Camera;
using EColor = ParkingGame.Engine.Color;
using EMaterial = ParkingGame.Engine.Material;
using RColor = Raylib_cs.Color;

namespace ParkingGame.Desktop.Rendering;

/// <summary>
/// Draws the active scene: every active camera by depth into its viewport, a sky with a gradient and a sun
/// behind, every active mesh renderer lit by the scene's directional light, and shadows. Copies of one mesh in
/// one material are drawn together in one instanced draw. Under everything that stands on the ground (the one
/// mesh of a car, cone, barrier or post) lies a soft contact shadow, all of them in one draw;
/// on a preset with shadows the sun also casts a shadow map. Haze hides the far edge of the world. The game's
/// left-handed world is drawn mirrored along Z. Nothing is allocated per frame once the scene's meshes are
/// uploaded.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);
    private static readonly Comparison<ECamera> ByDepth = (a, b) => a.Depth.CompareTo(b.Depth);
    private const int ShadowMapSize = 1024;
    /// <summary>Half the side of the square round the camera's view that the sun's shadow map covers, metres.</summary>
    private const float ShadowReach = 36f;

    private readonly GpuCache _cache = new();
    private readonly List<ECamera> _cameras = new(4);
    private readonly List<DrawItem> _translucent = new(64);
    private readonly DrawBatches _opaque = new(), _casters = new();
    private Matrix4x4[] _blobs = new Matrix4x4[256];
    private int _blobCount;

    private ShaderProgram _plain = null!, _plainInstanced = null!;
    /// <summary>The shadow map's depth shaders and the lit shaders that test the map, made the first time a frame draws one (never on Low).</summary>
    private ShaderProgram? _depth, _depthInstanced, _shadowed, _shadowedInstanced;
    private ShaderProgram Lit => _shadowDrawn ? _shadowed! : _plain;
    private ShaderProgram LitInstanced => _shadowDrawn ? _shadowedInstanced! : _plainInstanced;
    private Texture2D _white;
    private uint _shadowFbo, _shadowTex;
    private bool _shadowDrawn;
    private Matrix4x4 _lightViewProjection;
    private Scene? _scene;
    private Light? _light;
    private QualityPreset _preset;
    private readonly Engine.Mesh _blobMesh = BlobMesh(1f, 1f, 0.45f);
    private readonly Engine.Mesh _sunMesh = SunMesh();

    /// <summary>Draws (raylib mesh calls) of the last frame, the shadow pass's included.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>The camera that hears for the player: the last full-screen camera drawn, else the first one.</summary>
    public ECamera? ListenerCamera { get; private set; }

    /// <summary>Let the sun cast its shadow map where the preset has shadows (the benchmark weighs it by turning it off).</summary>
    public bool SunShadows { get; set; } = true;

    /// <summary>When set, every draw of the coming frames is added to it (the benchmark's replay).</summary>
    public DrawRecording? Recording { get; set; }

    private struct DrawItem
    {
        public GpuCache.MeshEntry Entry;
        public EMaterial Material;
        public Matrix4x4 World;
        public float Distance;
    }

    public void Load()
    {
        _plain = ShaderProgram.Lit(instanced: false, shadowed: false);
        _plainInstanced = ShaderProgram.Lit(instanced: true, shadowed: false);
        _white = _plain.Material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        _shadowFbo = Rlgl.LoadFramebuffer();
        if (_shadowFbo != 0)
        {
            _shadowTex = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
            Rlgl.FramebufferAttach(_shadowFbo, _shadowTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(_shadowFbo)) { Rlgl.UnloadFramebuffer(_shadowFbo); _shadowFbo = 0; }
        }
    }

    /// <summary>
    /// Gathers the frame's scene and draws the sun's shadow map. Call before the target of <see cref="Draw"/>
    /// is bound: the shadow pass draws into a target of its own.
    /// </summary>
    public void Prepare(World world)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        PrepareFrame(world);
        Recording?.AddRendererTicks(System.Diagnostics.Stopwatch.GetTimestamp() - t0);
    }

    private void PrepareFrame(World world)
    {
        DrawCalls = 0;
        _cache.BeginFrame();
        _scene = world.ActiveScene;
        _shadowDrawn = false;
        _mirrored = false;
        ListenerCamera = null;
        _cameras.Clear(); _light = null;
        if (_scene == null) return;
        _preset = world.Graphics.Preset;

        _scene.Cameras.CopyTo(_cameras);
        _cameras.Sort(ByDepth);
        if (_cameras.Count == 0) return;
        ListenerCamera = _cameras[0];
        foreach (var cam in _cameras) if (cam.Rect.Z >= 0.99f && cam.Rect.W >= 0.99f) ListenerCamera = cam;
        _light = _scene.Lights.Count > 0 ? _scene.Lights[0] : null;

        if (_preset.Shadows && SunShadows && _shadowFbo != 0) DrawShadowMap(ListenerCamera);
    }

    /// <summary>Draws the scene's cameras into a target of the given pixel size (the screen or a scaled texture).</summary>
    public void Draw(int targetWidth, int targetHeight)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_scene == null || _cameras.Count == 0) Raylib.ClearBackground(RColor.Black);
        else foreach (var cam in _cameras) DrawCamera(cam, targetWidth, targetHeight);
        _mirrored = false;
        Recording?.AddRendererTicks(System.Diagnostics.Stopwatch.GetTimestamp() - t0);
    }

    private Vector3 LightDirection()
    {
        Vector3 dir = _light != null ? _light.Direction : Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
        return dir.LengthSquared() < 1e-8f ? -Vector3.UnitY : Vector3.Normalize(dir);
    }

    // ---- the sun's shadow map ----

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
            var mesh = mr.SceneObject.GetComponent<MeshFilter>()?.Mesh;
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
        // Back faces into the map: the lit faces then never shadow themselves.
        for (int i = 0; i < _casters.Count; i++)
        {
            var b = _casters[i];
            Submit(b.Count == 1 ? _depth : _depthInstanced, b.Entry.Mesh, _white, RColor.White, default, b.Transforms, b.Count, !b.Flipped);
        }
        ShadowEnd(savedProjection, savedModelview);
        _shadowed ??= ShaderProgram.Lit(instanced: false, shadowed: true);
        _shadowedInstanced ??= ShaderProgram.Lit(instanced: true, shadowed: true);
        _shadowDrawn = true;
    }

    private static readonly EMaterial DepthKey = new() { Name = "shadow caster" };

    // ---- a camera's view ----

    private void DrawCamera(ECamera cam, int tw, int th)
    {
        var r = cam.Rect;
        int x = (int)MathF.Round(Math.Clamp(r.X, 0, 1) * tw), y = (int)MathF.Round(Math.Clamp(r.Y, 0, 1) * th);
        int w = (int)MathF.Round(Math.Clamp(r.X + r.Z, 0, 1) * tw) - x, h = (int)MathF.Round(Math.Clamp(r.Y + r.W, 0, 1) * th) - y;
        if (w <= 0 || h <= 0) return;

        // Clear to the colour under the horizon; the sky dome over it is drawn after the solid shapes, only
        // where nothing covers it.
        var clear = cam.ClearColor;
        var horizon = EColor.Lerp(clear, new EColor(0.93f, 0.95f, 0.97f), 0.55f);
        var t = cam.Transform;
        var eye = t.Position;
        float near = MathF.Max(0.01f, cam.NearClip), far = MathF.Max(near + 1f, MathF.Min(cam.FarClip, _preset.DrawDistance * 1.5f));
        var camera = new Camera3D(MeshPrep.Mirror(eye), MeshPrep.Mirror(eye + t.Forward), MeshPrep.Mirror(t.Up), cam.FieldOfView, CameraProjection.Perspective);
        var projection = Raymath.MatrixPerspective(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathF.PI / 180f, w / (float)h, near, far);
        // A mirrored picture flips x in clip space; the faces then turn the other way round, so each draw culls the other side.
        _mirrored = cam.Mirrored;
        if (_mirrored) projection.M11 = -projection.M11;
        Target(x, y, w, h, ToRl(BelowHorizon(horizon)));
        Begin3D(camera, projection);

        var frame = FrameFor(horizon, eye, far);
        SetFrame(frame);
        var plain = new DrawParams(new Vector4(1, 1, 0, 0), 0f, frame.FogRange);

        var frustum = MakeFrustum(eye, t.Rotation, cam.FieldOfView, w / (float)h, far);
        float maxDist = _preset.DrawDistance;
        _translucent.Clear();
        _opaque.Clear();
        foreach (var mr in _scene!.Renderers)
        {
            var mesh = mr.SceneObject.GetComponent<MeshFilter>()?.Mesh;
            if (mesh == null) continue;
            var whole = _cache.GetMesh(mesh);
            var world = mr.Transform.LocalToWorldMatrix;
            var mat = mr.SharedMaterial ?? Fallback;
            bool translucent = mat.Color.A < 0.999f || (mat.Texture != null && _cache.GetTexture(mat.Texture).Translucent);
            if (!translucent) _opaque.Reserve(whole, mat, world.GetDeterminant() < 0f);
            int parts = whole.Parts?.Length ?? 1;
            for (int p = 0; p < parts; p++)
            {
                var entry = whole.Parts?[p] ?? whole;
                if (entry.Empty) continue;
                if (!Visible(entry.BoundsMin, entry.BoundsMax, world, frustum, eye, maxDist, out float dist)) continue;
                if (translucent) { _translucent.Add(new DrawItem { Entry = entry, Material = mat, World = world, Distance = dist }); continue; }
                _opaque.Add(entry, mat, Matrix4x4.Transpose(world * MirrorZ), world.GetDeterminant() < 0f, DrawOrder(entry, dist));
            }
        }
        // Near shapes first and the ground under them last, so the rasteriser's depth test skips the hidden pixels.
        _opaque.SortByOrder();
        for (int i = 0; i < _opaque.Count; i++)
        {
            var b = _opaque[i];
            DrawBatch(b.Count == 1 ? Lit : LitInstanced, b.Entry, b.Material, b.Transforms, b.Count, b.Flipped, frame.FogRange);
        }

        DrawSky(clear, horizon, eye, far);
        DepthWrite(false);
        DrawContactShadows(frustum, eye, maxDist, frame.FogRange);
        // See-through surfaces last, far to near, without writing depth so paint over paint blends.
        if (_translucent.Count > 0)
        {
            SortFarToNear(_translucent);
            foreach (var it in _translucent)
            {
                var m = Matrix4x4.Transpose(it.World * MirrorZ);
                DrawOne(it.Entry, it.Material, m, it.World.GetDeterminant() < 0f, plain with { Uv = UvOf(it.Material), Unlit = it.Material.Glows ? 1f : 0f });
            }
        }
        DepthWrite(true);
        if (_scene!.World.DeveloperMode) DrawDebugLines(_scene.World.DebugLines.Current);
        End3D(tw, th);
    }

    private static void DrawDebugLines(ReadOnlySpan<DebugLine> lines)
    {
        foreach (var l in lines) Raylib.DrawLine3D(MeshPrep.Mirror(l.From), MeshPrep.Mirror(l.To), ToRl(l.Color));
    }

    /// <summary>
    /// Where an opaque draw comes: standing shapes by their distance, near first; flat ones (the asphalt, the
    /// meadow) after all of them, smallest first, since everything stands on them and the meadow lies under the asphalt.
    /// </summary>
    private static float DrawOrder(GpuCache.MeshEntry entry, float dist)
    {
        var size = entry.BoundsMax - entry.BoundsMin;
        float across = MathF.Max(size.X, size.Z);
        return size.Y < across * 0.05f ? 1e7f + across : dist;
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
            // A light haze always hides where the world ends; the preset's fog starts it nearer.
            FogRange = new Vector2(d * (_preset.Fog ? 0.3f : 0.55f), MathF.Min(far, d)),
            ViewPos = MeshPrep.Mirror(eye),
            LightViewProjection = _lightViewProjection,
        };
    }

    private static Vector4 UvOf(EMaterial m) => new(m.TextureScale.X, m.TextureScale.Y, m.TextureOffset.X, m.TextureOffset.Y);

    private void DrawBatch(ShaderProgram program, GpuCache.MeshEntry entry, EMaterial mat, Matrix4x4[] transforms, int count, bool flipped, Vector2 fog)
    {
        var tex = mat.Texture != null ? _cache.GetTexture(mat.Texture).Texture : _white;
        Submit(program, entry.Mesh, tex, ToRl(mat.Color), new DrawParams(UvOf(mat), mat.Glows ? 1f : 0f, fog), transforms, count, flipped);
    }

    private readonly Matrix4x4[] _one = new Matrix4x4[1];

    private void DrawOne(GpuCache.MeshEntry entry, EMaterial mat, in Matrix4x4 gpuTransform, bool flipped, in DrawParams p)
    {
        _one[0] = gpuTransform;
        var tex = mat.Texture != null ? _cache.GetTexture(mat.Texture).Texture : _white;
        Submit(Lit, entry.Mesh, tex, ToRl(mat.Color), p, _one, 1, flipped);
    }

    // ---- sky, sun and contact shadows ----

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
        DrawOne(_cache.GetMesh(sky), SkyMaterial, Matrix4x4.Transpose(Matrix4x4.CreateScale(r) * Matrix4x4.CreateTranslation(eye) * MirrorZ), false, unlit);
        var dir = LightDirection();
        if (dir.Y < -0.02f)
        {
            var at = eye - dir * (r * 0.85f);
            var world = Matrix4x4.CreateScale(r * 0.035f) * Matrix4x4.CreateBillboard(at, eye, Vector3.UnitY, Vector3.UnitZ);
            DrawOne(_cache.GetMesh(_sunMesh), SunMaterial, Matrix4x4.Transpose(world * MirrorZ), world.GetDeterminant() < 0f, unlit);
        }
        DepthWrite(true);
    }

    /// <summary>
    /// A soft dark patch on the ground under every mesh that asks for one (a car's body, a cone, a barrier, a
    /// post): the mesh's footprint, turned with it, all of them in one draw.
    /// </summary>
    private void DrawContactShadows(in Frustum frustum, Vector3 eye, float maxDist, Vector2 fog)
    {
        _blobCount = 0;
        var entry = _cache.GetMesh(_blobMesh);
        foreach (var mr in _scene!.Renderers)
        {
            if (mr.MergedContactShadows is { } merged)
            {
                var toWorld = mr.Transform.LocalToWorldMatrix;
                foreach (var f in merged) AddBlob(f * toWorld, entry, frustum, eye, maxDist);
            }
            if (!mr.ContactShadow) continue;
            var mesh = mr.SceneObject.GetComponent<MeshFilter>()?.Mesh;
            if (mesh == null) continue;
            var e = _cache.GetMesh(mesh);
            if (!e.Empty) AddBlob(ContactShadows.Footprint(e.BoundsMin, e.BoundsMax, mr.Transform.LocalToWorldMatrix), entry, frustum, eye, maxDist);
        }
        if (_blobCount == 0) return;
        var mat = _shadowDrawn ? SoftBlobMaterial : BlobMaterial;
        Submit(_blobCount == 1 ? Lit : LitInstanced, entry.Mesh, _white, ToRl(mat.Color), new DrawParams(new Vector4(1, 1, 0, 0), 1f, fog), _blobs, _blobCount, false);
    }

    private void AddBlob(in Matrix4x4 world, GpuCache.MeshEntry blob, in Frustum frustum, Vector3 eye, float maxDist)
    {
        if (!Visible(blob.BoundsMin, blob.BoundsMax, world, frustum, eye, maxDist, out _)) return;
        if (_blobCount == _blobs.Length) Array.Resize(ref _blobs, _blobCount * 2);
        _blobs[_blobCount++] = Matrix4x4.Transpose(world * MirrorZ);
    }

    private static readonly EMaterial BlobMaterial = new() { Name = "contact shadow", Color = new EColor(0, 0, 0, 0.55f) };
    private static readonly EMaterial SoftBlobMaterial = new() { Name = "contact shadow under sun shadows", Color = new EColor(0, 0, 0, 0.35f) };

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

    private static readonly EMaterial Fallback = new() { Name = "default", Color = new EColor(0.8f, 0.8f, 0.8f) };

    // ---- what reaches raylib: one command each, recorded for the benchmark's replay when asked ----

    private void Run(in DrawCommand c)
    {
        if (Recording == null) { DrawDevice.Execute(c); return; }
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawDevice.Execute(c);
        Recording.Add(c, System.Diagnostics.Stopwatch.GetTimestamp() - t0);
    }

    private void Target(int x, int y, int w, int h, RColor clear) => Run(new DrawCommand { Op = DrawOp.Target, X = x, Y = y, W = w, H = h, Clear = clear });

    private void Begin3D(Camera3D camera, Matrix4x4 projection) => Run(new DrawCommand { Op = DrawOp.Begin3D, Camera = camera, Projection = projection });

    private void SetFrame(in FrameUniforms f)
    {
        uint shadow = _shadowDrawn ? _shadowTex : 0;
        Run(new DrawCommand { Op = DrawOp.Frame, Program = Lit, Uniforms = f, Id = shadow });
        Run(new DrawCommand { Op = DrawOp.Frame, Program = LitInstanced, Uniforms = f, Id = shadow });
    }

    private void DepthWrite(bool on) => Run(new DrawCommand { Op = DrawOp.DepthWrite, Flag = on });

    private void End3D(int tw, int th) => Run(new DrawCommand { Op = DrawOp.End3D, W = tw, H = th, Flag = _shadowDrawn });

    private readonly Matrix4x4[] _viewAndProjection = new Matrix4x4[2];

    private void ShadowBegin(Matrix4x4 viewGl, Matrix4x4 projGl)
    {
        _viewAndProjection[0] = viewGl; _viewAndProjection[1] = projGl;
        Run(new DrawCommand { Op = DrawOp.ShadowBegin, Id = _shadowFbo, W = ShadowMapSize, Transforms = _viewAndProjection, Count = 2 });
    }

    private void ShadowEnd(Matrix4x4 projection, Matrix4x4 modelview)
    {
        _viewAndProjection[0] = modelview; _viewAndProjection[1] = projection;
        Run(new DrawCommand { Op = DrawOp.ShadowEnd, Transforms = _viewAndProjection, Count = 2 });
    }

    /// <summary>One raylib draw: a single copy, or many in one instanced draw; inside-out copies with the other face culled.</summary>
    /// <summary>True while a mirrored camera draws.</summary>
    private bool _mirrored;

    private void Submit(ShaderProgram program, Raylib_cs.Mesh mesh, Texture2D texture, RColor color, in DrawParams p, Matrix4x4[] transforms, int count, bool cullFront)
    {
        Run(new DrawCommand { Op = DrawOp.Draw, Program = program, Mesh = mesh, Texture = texture, Color = color, Params = p, Transforms = transforms, Count = count, Flag = cullFront != _mirrored });
        DrawCalls++;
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
        _plain?.Dispose(); _plainInstanced?.Dispose(); _shadowed?.Dispose(); _shadowedInstanced?.Dispose(); _depth?.Dispose(); _depthInstanced?.Dispose();
        if (_shadowTex != 0) Rlgl.UnloadTexture(_shadowTex);
        if (_shadowFbo != 0) Rlgl.UnloadFramebuffer(_shadowFbo);
    }
}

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
/// <remarks>
/// One class in several files, one per pass: this one (the frame, each camera's view in the order of its
/// passes), <c>.Gathering.cs</c> (the walk over the scene's renderers and the culling), <c>.SunShadows.cs</c> (the
/// sun's shadow map), <c>.Sky.cs</c> (the sky dome, the sun and the light and haze of a view), <c>.ContactShadows.cs</c>,
/// <c>.Instancing.cs</c> (copies of a shape drawn one by one or in one instanced draw) and <c>.Commands.cs</c>
/// (what reaches raylib, and the benchmark's recording of it).
/// </remarks>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);
    private static readonly Comparison<ECamera> ByDepth = (a, b) => a.Depth.CompareTo(b.Depth);

    private readonly GpuCache _cache = new();
    private readonly List<ECamera> _cameras = new(4);
    private Texture2D _white;
    private Scene? _scene;
    private Light? _light;
    private QualityPreset _preset;

    /// <summary>Draws (raylib mesh calls) of the last frame, the shadow pass's included.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>The camera that hears for the player: the last full-screen camera drawn, else the first one.</summary>
    public ECamera? ListenerCamera { get; private set; }

    public void Load()
    {
        _plain = ShaderProgram.Lit(instanced: false, shadowed: false);
        _white = _plain.Material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        LoadShadowMap();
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
        _cache.SetSmoothTiles(_preset.SmoothTiles);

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

    private void DrawCamera(ECamera cam, int tw, int th)
    {
        var r = cam.Rect;
        int x = (int)MathF.Round(Math.Clamp(r.X, 0, 1) * tw), y = (int)MathF.Round(Math.Clamp(r.Y, 0, 1) * th);
        int w = (int)MathF.Round(Math.Clamp(r.X + r.Z, 0, 1) * tw) - x, h = (int)MathF.Round(Math.Clamp(r.Y + r.W, 0, 1) * th) - y;
        if (w <= 0 || h <= 0) return;

        // Clear to the colour under the horizon; the sky dome over it is drawn after the ground, only where the
        // ground does not cover it.
        var clear = cam.ClearColor;
        var horizon = cam.Horizon ?? EColor.Lerp(clear, new EColor(0.93f, 0.95f, 0.97f), 0.55f);
        var t = cam.Transform;
        var eye = t.Position;
        float near = MathF.Max(0.01f, cam.NearClip), far = FarPlane(cam, _preset.DrawDistance);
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
        var blob = Gather(frustum, eye, _preset.DrawDistance);
        int flat = SortOpaque();
        Blend(false);
        if (GroundFirst && flat < _opaque.Count && StandingVertices(flat) >= GroundFirstFrom)
        {
            // The ground and the sky over it are most of the picture's pixels in a few hundred vertices: handed to
            // the rasteriser first, they are filled in on its cores while this thread works through the standing
            // shapes' vertices. The standing shapes then cover them where they stand; the sky writes no depth.
            DrawOpaque(flat, _opaque.Count, DrawPass.Ground, frame.FogRange);
            _pass = DrawPass.Sky;
            DrawSky(clear, horizon, eye, far);
            Blend(false);
            Flush();
            DrawOpaque(0, flat, DrawPass.Solids, frame.FogRange);
        }
        else
        {
            // With few standing vertices there is nothing to overlap: near to far, the ground under them, then
            // the sky only where nothing covers it.
            DrawOpaque(0, flat, DrawPass.Solids, frame.FogRange);
            DrawOpaque(flat, _opaque.Count, DrawPass.Ground, frame.FogRange);
            _pass = DrawPass.Sky;
            DrawSky(clear, horizon, eye, far);
        }
        DepthWrite(false);
        Blend(true);
        _pass = DrawPass.ContactShadows;
        DrawContactShadows(blob, frame.FogRange);
        _pass = DrawPass.SeeThrough;
        // See-through surfaces last, far to near, without writing depth so paint over paint blends.
        if (_translucent.Count > 0)
        {
            SortFarToNear(_translucent);
            foreach (var it in _translucent)
            {
                var m = Matrix4x4.Transpose(it.World * MirrorZ);
                DrawOne(it.Entry, it.Material, m, it.World.GetDeterminant() < 0f, plain with { Uv = UvOf(it.Material), Unlit = it.Material.Glows ? 1f : 0f }, it.Reach);
            }
        }
        DepthWrite(true);
        if (_scene!.World.DeveloperMode) DrawDebugLines(_scene.World.DebugLines.Current);
        End3D(tw, th);
    }

    /// <summary>
    /// Sorts the opaque batches: the standing shapes near to far, so the depth test skips the pixels of those
    /// behind, then the flat ground (the asphalt, its paint, the meadow) smallest first. Returns where the ground starts.
    /// </summary>
    private int SortOpaque()
    {
        _opaque.SortByOrder();
        int flat = _opaque.Count;
        while (flat > 0 && _opaque[flat - 1].Order >= FlatOrder) flat--;
        return flat;
    }

    /// <summary>Vertices the standing shapes (the batches before <paramref name="flat"/>) hand to the vertex shader.</summary>
    private long StandingVertices(int flat)
    {
        long n = 0;
        for (int i = 0; i < flat; i++) n += (long)_opaque[i].Entry.Mesh.VertexCount * _opaque[i].Count;
        return n;
    }

    /// <summary>Standing shapes' vertices from which the ground is drawn first: a level has 7,000-17,000, a showroom under 1,000.</summary>
    private const int GroundFirstFrom = 4000;

    private void DrawOpaque(int from, int to, DrawPass pass, Vector2 fog)
    {
        _pass = pass;
        for (int i = from; i < to; i++) DrawBatch(_opaque[i], fog);
    }

    /// <summary>How far a camera's view reaches, metres: its own far plane, never beyond half as far again as the preset draws.</summary>
    internal static float FarPlane(ECamera cam, float drawDistance)
        => MathF.Max(MathF.Max(0.01f, cam.NearClip) + 1f, MathF.Min(cam.FarClip, drawDistance * 1.5f));

    private static void DrawDebugLines(ReadOnlySpan<DebugLine> lines)
    {
        foreach (var l in lines) Raylib.DrawLine3D(MeshPrep.Mirror(l.From), MeshPrep.Mirror(l.To), ToRl(l.Color));
    }

    private static readonly EMaterial Fallback = new() { Name = "default", Color = new EColor(0.8f, 0.8f, 0.8f) };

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

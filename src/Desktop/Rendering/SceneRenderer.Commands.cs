using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace ParkingGame.Desktop.Rendering;

// What reaches raylib: one command each, carried out at once and, while the benchmark records, kept for its
// replay (the renderer's own time is added to the recording too).
internal sealed partial class SceneRenderer
{
    /// <summary>The values of the camera drawing now, as <see cref="SetFrame"/> last gave them.</summary>
    private FrameUniforms _frame;

    /// <summary>When set, every draw of the coming frames is added to it (the benchmark's replay).</summary>
    public DrawRecording? Recording { get; set; }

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
        _frame = f;
        Run(new DrawCommand { Op = DrawOp.Frame, Program = Lit, Uniforms = f, Id = shadow });
        if ((_shadowDrawn ? _shadowedInstanced : _plainInstanced) is { } instanced)
            Run(new DrawCommand { Op = DrawOp.Frame, Program = instanced, Uniforms = f, Id = shadow });
    }

    private void DepthWrite(bool on) => Run(new DrawCommand { Op = DrawOp.DepthWrite, Flag = on });

    /// <summary>
    /// Blending on or off. Opaque shapes are drawn without it: a blended pixel reads the one under it first,
    /// which on a software rasteriser is a good part of the pixel's cost.
    /// </summary>
    private void Blend(bool on) => Run(new DrawCommand { Op = DrawOp.Blend, Flag = on || !LeanForms });

    /// <summary>Hands what is drawn so far to the rasteriser, whose cores work its pixels out while this thread goes on.</summary>
    private void Flush() => Run(new DrawCommand { Op = DrawOp.Flush });

    /// <summary>
    /// Whether the flat ground and the sky are drawn first and handed to the rasteriser before the standing shapes
    /// where those have many vertices; off, the ground and then the sky come after them, which the render
    /// benchmark compares with.
    /// </summary>
    public bool GroundFirst { get; set; } = true;

    /// <summary>
    /// Whether opaque shapes are drawn unblended and shapes nearer than the haze without it (the picture is the
    /// same either way); off, every shape takes the full form, which the render benchmark compares with.
    /// </summary>
    public bool LeanForms { get; set; } = true;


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

    /// <summary>The pass the coming draws belong to.</summary>
    private DrawPass _pass;

    /// <summary>True while a mirrored camera draws.</summary>
    private bool _mirrored;

    /// <summary>
    /// One raylib draw: a single copy, or many in one instanced draw; inside-out copies with the other face culled.
    /// Copies that all lie nearer than <paramref name="reach"/> metres from the eye, where the haze has not begun, are drawn without it.
    /// </summary>
    private void Submit(ShaderProgram program, Raylib_cs.Mesh mesh, Texture2D texture, RColor color, in DrawParams p, Matrix4x4[] transforms, int offset, int count, bool cullFront, float reach)
    {
        if (reach <= p.FogRange.X && LeanForms) program = program.HazeFree;
        if (texture.Id == _white.Id && program.Untextured != null) program = program.Untextured;
        Run(new DrawCommand { Op = DrawOp.Draw, Program = program, Mesh = mesh, Texture = texture, Color = color, Params = p, Transforms = transforms, Offset = offset, Count = count, Flag = cullFront != _mirrored, Pass = _pass });
        DrawCalls++;
    }
}

using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace ParkingGame.Desktop.Rendering;

internal enum DrawOp { Target, Begin3D, Frame, Draw, DepthWrite, End3D, ShadowBegin, ShadowEnd, BindShadow }

/// <summary>One thing the renderer asked of raylib, with what it needs to be asked again.</summary>
internal struct DrawCommand
{
    public DrawOp Op;
    public int X, Y, W, H;
    public RColor Clear;
    public Camera3D Camera;
    public Matrix4x4 Projection;
    public FrameUniforms Uniforms;
    public ShaderProgram Program;
    public Raylib_cs.Mesh Mesh;
    public Texture2D Texture;
    public RColor Color;
    public DrawParams Params;
    public Matrix4x4[] Transforms;
    public int Count;
    public bool Flag;
    public uint Id;
}

/// <summary>
/// The renderer's draws of one frame, kept so that the benchmark can replay them with plain raylib calls: the
/// same meshes, textures, shaders, uniforms and states, without the scene walk, culling or batching.
/// </summary>
internal sealed class DrawRecording
{
    public readonly List<DrawCommand> Commands = new();

    public int DrawCount
    {
        get { int n = 0; foreach (var c in Commands) if (c.Op == DrawOp.Draw) n++; return n; }
    }
}

using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMaterialMap = Raylib_cs.MaterialMapIndex;

namespace ParkingGame.Desktop.Rendering;

internal enum DrawOp { Target, Begin3D, Frame, Draw, DepthWrite, End3D, ShadowBegin, ShadowEnd }

/// <summary>One thing the renderer asked of raylib, with what it needs to be asked again.</summary>
internal struct DrawCommand
{
    public DrawOp Op;
    public int X, Y, W, H;
    public RColor Clear;
    public Camera3D Camera;
    public Matrix4x4 Projection;
    public FrameUniforms Uniforms;
    public ShaderProgram? Program;
    public Raylib_cs.Mesh Mesh;
    public Texture2D Texture;
    public RColor Color;
    public DrawParams Params;
    public Matrix4x4[]? Transforms;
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

/// <summary>
/// Carries out one command with plain raylib calls. The renderer sends every draw through here, and the
/// benchmark's replay sends a recorded frame through here again, so the two differ only in what the renderer
/// does before: walking the scene, culling and batching.
/// </summary>
internal static unsafe class DrawDevice
{
    public static void Execute(in DrawCommand c)
    {
        switch (c.Op)
        {
            case DrawOp.Target:
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(c.X, c.Y, c.W, c.H);
                Raylib.ClearBackground(c.Clear);
                Rlgl.Viewport(c.X, c.Y, c.W, c.H);
                break;
            case DrawOp.Begin3D:
                Raylib.BeginMode3D(c.Camera);
                Rlgl.SetMatrixProjection(c.Projection);
                Rlgl.EnableBackfaceCulling();
                break;
            case DrawOp.Frame:
                c.Program!.SetFrame(c.Uniforms);
                if (c.Id != 0)
                {
                    Rlgl.ActiveTextureSlot(ShaderProgram.ShadowSlot);
                    Rlgl.EnableTexture(c.Id);
                    Rlgl.ActiveTextureSlot(0);
                }
                break;
            case DrawOp.DepthWrite:
                if (c.Flag) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
                break;
            case DrawOp.End3D:
                Raylib.EndMode3D();
                Rlgl.Viewport(0, 0, c.W, c.H);
                Rlgl.DisableScissorTest();
                if (c.Flag) { Rlgl.ActiveTextureSlot(ShaderProgram.ShadowSlot); Rlgl.DisableTexture(); Rlgl.ActiveTextureSlot(0); }
                break;
            case DrawOp.ShadowBegin:
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableFramebuffer(c.Id);
                Rlgl.Viewport(0, 0, c.W, c.W);
                Rlgl.ClearScreenBuffers();
                Rlgl.SetMatrixProjection(c.Transforms![1]);
                Rlgl.SetMatrixModelView(c.Transforms[0]);
                Rlgl.EnableDepthTest();
                Rlgl.EnableBackfaceCulling();
                break;
            case DrawOp.ShadowEnd:
                Rlgl.DisableFramebuffer();
                Rlgl.SetMatrixProjection(c.Transforms![1]);
                Rlgl.SetMatrixModelView(c.Transforms[0]);
                Rlgl.DisableDepthTest();
                break;
            case DrawOp.Draw:
                Draw(c);
                break;
        }
    }

    /// <summary>
    /// Draws the 3D view's smaller target over the whole window, smoothed. The picture is opaque, so it is
    /// copied without blending: on a software rasteriser blending reads every window pixel back first.
    /// Call right after BeginDrawing; nothing need be cleared under it.
    /// </summary>
    public static void PresentScaled(RenderTexture2D target, int windowWidth, int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var src = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        Raylib.DrawTexturePro(target.Texture, src, new Rectangle(0, 0, windowWidth, windowHeight), Vector2.Zero, 0f, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private static void Draw(in DrawCommand c)
    {
        var program = c.Program!;
        program.Material.Maps[(int)RMaterialMap.Albedo].Texture = c.Texture;
        program.Material.Maps[(int)RMaterialMap.Albedo].Color = c.Color;
        program.SetParams(c.Params);
        if (c.Flag) Rlgl.SetCullFace(0);
        if (c.Count == 1 && !program.Instanced) Raylib.DrawMesh(c.Mesh, program.Material, c.Transforms![0]);
        else
        {
            fixed (Matrix4x4* m = c.Transforms) Raylib.DrawMeshInstanced(c.Mesh, program.Material, m, c.Count);
            // raylib leaves the per-copy matrix switched on in the mesh's vertex array, pointing at a freed buffer.
            Rlgl.EnableVertexArray(c.Mesh.VaoId);
            for (int i = 0; i < 4; i++) Rlgl.DisableVertexAttribute((uint)(Shaders.InstanceLocation + i));
            Rlgl.DisableVertexArray();
        }
        if (c.Flag) Rlgl.SetCullFace(1);
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMaterialMap = Raylib_cs.MaterialMapIndex;

namespace ParkingGame.Desktop.Rendering;

internal enum DrawOp { Target, Begin3D, Frame, Draw, DepthWrite, Blend, Flush, End3D, ShadowBegin, ShadowEnd }

/// <summary>Which of the frame's passes a draw belongs to, so the benchmark can tell what each pass costs.</summary>
internal enum DrawPass { SunMap, Solids, Ground, Sky, ContactShadows, SeeThrough }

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
    /// <summary>The draw's transforms (or the shadow pass's view and projection), from <see cref="Offset"/> on.</summary>
    public Matrix4x4[]? Transforms;
    public int Offset;
    public int Count;
    public bool Flag;
    public uint Id;
    public DrawPass Pass;
}

/// <summary>
/// The renderer's draws of a run of frames, kept so that the benchmark can replay them frame for frame with plain
/// raylib calls: the same meshes, textures, shaders, uniforms, states and targets, without the scene walk,
/// culling or batching. Its buffers are kept and reused from one run to the next, so once they have grown to
/// a run's size recording allocates nothing.
/// </summary>
internal sealed class DrawRecording
{
    /// <summary>One frame's commands: the shadow pass first, outside any target, then the 3D view.</summary>
    public readonly record struct Frame(int Start, int AfterShadow, int End, RenderTexture2D? Scaled, int WindowWidth, int WindowHeight);

    private DrawCommand[] _commands = new DrawCommand[256];
    private int _count;
    // The commands' transforms, copied one after another; a command keeps the array it was copied into, so
    // growing it leaves the earlier ones where they are.
    private Matrix4x4[] _matrices = new Matrix4x4[1024];
    private int _matrixCount;
    private Frame[] _frames = new Frame[64];
    private int _frameCount;
    private int _frameStart, _afterShadow;

    /// <summary>Stopwatch ticks spent copying commands since the last <see cref="Clear"/>, which the recorded frames' times include.</summary>
    public long Ticks { get; private set; }

    /// <summary>Stopwatch ticks the recorded commands took to carry out when they were recorded.</summary>
    public long ExecuteTicks { get; private set; }

    /// <summary>Stopwatch ticks the renderer spent on the recorded frames, the commands' and their recording's included.</summary>
    public long RendererTicks { get; private set; }

    public void AddRendererTicks(long ticks) => RendererTicks += ticks;

    public int FrameCount => _frameCount;
    public ref readonly Frame FrameAt(int i) => ref _frames[i];
    public ref readonly DrawCommand this[int i] => ref _commands[i];

    /// <summary>Bytes the recording's buffers hold now.</summary>
    public long BytesHeld => (long)_commands.Length * Unsafe.SizeOf<DrawCommand>() + (long)_matrices.Length * Unsafe.SizeOf<Matrix4x4>() + (long)_frames.Length * Unsafe.SizeOf<Frame>();

    /// <summary>Forgets the recorded frames and keeps the buffers.</summary>
    public void Clear()
    {
        _count = 0; _matrixCount = 0; _frameCount = 0; _frameStart = 0; _afterShadow = 0; Ticks = 0; ExecuteTicks = 0; RendererTicks = 0;
    }

    public void BeginFrame() { _frameStart = _count; _afterShadow = _count; }

    /// <summary>The shadow pass is done: what follows draws into the frame's target.</summary>
    public void EndShadowPass() => _afterShadow = _count;

    /// <summary>The frame is done; its 3D view went into <paramref name="scaled"/> and was copied to the window, or straight into the window.</summary>
    public void EndFrame(RenderTexture2D? scaled, int windowWidth, int windowHeight)
    {
        if (_frameCount == _frames.Length) Array.Resize(ref _frames, _frames.Length * 2);
        _frames[_frameCount++] = new Frame(_frameStart, _afterShadow, _count, scaled, windowWidth, windowHeight);
    }

    /// <summary>Adds a command that took <paramref name="executeTicks"/> to carry out.</summary>
    public void Add(in DrawCommand c, long executeTicks)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        ExecuteTicks += executeTicks;
        if (_count == _commands.Length) Array.Resize(ref _commands, _count * 2);
        ref var copy = ref _commands[_count++];
        copy = c;
        if (c.Transforms != null)
        {
            int n = Math.Max(1, c.Count);
            if (_matrixCount + n > _matrices.Length)
            {
                _matrices = new Matrix4x4[Math.Max(_matrices.Length * 2, _matrixCount + n)];
                _matrixCount = 0;
            }
            Array.Copy(c.Transforms, c.Offset, _matrices, _matrixCount, n);
            copy.Transforms = _matrices;
            copy.Offset = _matrixCount;
            _matrixCount += n;
        }
        Ticks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    /// <summary>Draws (mesh calls) in frame <paramref name="i"/>.</summary>
    public int DrawCount(int i)
    {
        var f = _frames[i];
        int n = 0;
        for (int k = f.Start; k < f.End; k++) if (_commands[k].Op == DrawOp.Draw) n++;
        return n;
    }

    /// <summary>The passes the recorded frames draw in, in the order of <see cref="DrawPass"/>.</summary>
    public List<DrawPass> Passes()
    {
        var seen = new bool[Enum.GetValues<DrawPass>().Length];
        for (int k = 0; k < _count; k++) if (_commands[k].Op == DrawOp.Draw) seen[(int)_commands[k].Pass] = true;
        var passes = new List<DrawPass>();
        for (int i = 0; i < seen.Length; i++) if (seen[i]) passes.Add((DrawPass)i);
        return passes;
    }

    /// <summary>Draws and the vertices they hand to the vertex shader in <paramref name="pass"/>, over all recorded frames.</summary>
    public (long Draws, long Vertices) PassTotals(DrawPass pass)
    {
        long draws = 0, vertices = 0;
        for (int k = 0; k < _count; k++)
        {
            ref readonly var c = ref _commands[k];
            if (c.Op != DrawOp.Draw || c.Pass != pass) continue;
            draws++;
            vertices += (long)c.Mesh.VertexCount * Math.Max(1, c.Count);
        }
        return (draws, vertices);
    }

    /// <summary>Vertices the draws of frame <paramref name="i"/> hand to the vertex shader (each copy's counted).</summary>
    public long VertexCount(int i)
    {
        var f = _frames[i];
        long n = 0;
        for (int k = f.Start; k < f.End; k++)
            if (_commands[k].Op == DrawOp.Draw) n += (long)_commands[k].Mesh.VertexCount * Math.Max(1, _commands[k].Count);
        return n;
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
            case DrawOp.Flush:
                Rlgl.DrawRenderBatchActive();
                GpuInfo.Flush();
                break;
            case DrawOp.Blend:
                if (c.Flag) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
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
                Rlgl.SetMatrixProjection(c.Transforms![c.Offset + 1]);
                Rlgl.SetMatrixModelView(c.Transforms[c.Offset]);
                Rlgl.EnableDepthTest();
                Rlgl.EnableBackfaceCulling();
                break;
            case DrawOp.ShadowEnd:
                Rlgl.DisableFramebuffer();
                Rlgl.SetMatrixProjection(c.Transforms![c.Offset + 1]);
                Rlgl.SetMatrixModelView(c.Transforms[c.Offset]);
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
        if (c.Count == 1 && !program.Instanced) Raylib.DrawMesh(c.Mesh, program.Material, c.Transforms![c.Offset]);
        else
        {
            fixed (Matrix4x4* m = &c.Transforms![c.Offset]) Raylib.DrawMeshInstanced(c.Mesh, program.Material, m, c.Count);
            // raylib leaves the per-copy matrix switched on in the mesh's vertex array, pointing at a freed buffer.
            Rlgl.EnableVertexArray(c.Mesh.VaoId);
            for (int i = 0; i < 4; i++) Rlgl.DisableVertexAttribute((uint)(Shaders.InstanceLocation + i));
            Rlgl.DisableVertexArray();
        }
        if (c.Flag) Rlgl.SetCullFace(1);
    }
}

using System.Numerics;
using Raylib_cs;
using EMaterial = ParkingGame.Engine.Material;
using RColor = Raylib_cs.Color;

namespace ParkingGame.Desktop.Rendering;

// Copies of one shape in one material: drawn one by one, or from eight copies on in one instanced draw, with the
// lit shaders or the shadow map's depth shaders.
internal sealed partial class SceneRenderer
{
    private ShaderProgram _plain = null!;
    /// <summary>Made the first time a frame draws eight or more copies of a shape, which the menus never do: the start does not wait for it.</summary>
    private ShaderProgram? _plainInstanced;
    /// <summary>The shadow map's depth shaders and the lit shaders that test the map, made the first time a frame draws one (never on Low).</summary>
    private ShaderProgram? _depth, _depthInstanced, _shadowed, _shadowedInstanced;
    private ShaderProgram Lit => _shadowDrawn ? _shadowed! : _plain;
    private ShaderProgram LitInstanced
    {
        get
        {
            if (_shadowDrawn) return _shadowedInstanced!;
            if (_plainInstanced == null)
            {
                _plainInstanced = ShaderProgram.Lit(instanced: true, shadowed: false);
                // Made in the middle of a camera's draws: it takes that camera's values as if it had been there.
                Run(new DrawCommand { Op = DrawOp.Frame, Program = _plainInstanced, Uniforms = _frame });
            }
            return _plainInstanced;
        }
    }

    private static Vector4 UvOf(EMaterial m) => new(m.TextureScale.X, m.TextureScale.Y, m.TextureOffset.X, m.TextureOffset.Y);

    private void DrawBatch(DrawBatch b, Vector2 fog)
    {
        var mat = b.Material;
        var tex = mat.Texture != null ? _cache.GetTexture(mat.Texture).Texture : _white;
        SubmitCopies(depthPass: false, b.Entry.Mesh, tex, ToRl(mat.Color), new DrawParams(UvOf(mat), mat.Glows ? 1f : 0f, fog), b.Transforms, b.Count, b.Flipped, b.Reach);
    }

    /// <summary>
    /// Fewer copies than this are drawn one draw each: raylib makes and frees a buffer for the copies' matrices
    /// in every instanced draw, which on a software rasteriser costs about as much as drawing a few copies on
    /// their own, and a screen of only such small groups (the menus' car: four wheels) never waits for the
    /// driver to prepare the instanced shader.
    /// </summary>
    private const int InstancedFrom = 8;

    /// <summary>
    /// Draws copies of a mesh with the lit shaders, or with the depth shaders into the sun's shadow map;
    /// <paramref name="reach"/> is how far from the eye the farthest of them reaches, metres.
    /// </summary>
    private void SubmitCopies(bool depthPass, Raylib_cs.Mesh mesh, Texture2D texture, RColor color, in DrawParams p, Matrix4x4[] transforms, int count, bool cullFront, float reach)
    {
        if (count >= InstancedFrom)
        {
            Submit(depthPass ? _depthInstanced! : LitInstanced, mesh, texture, color, p, transforms, 0, count, cullFront, reach);
            return;
        }
        var one = depthPass ? _depth! : Lit;
        for (int i = 0; i < count; i++) Submit(one, mesh, texture, color, p, transforms, i, 1, cullFront, reach);
    }

    private readonly Matrix4x4[] _one = new Matrix4x4[1];

    private void DrawOne(GpuCache.MeshEntry entry, EMaterial mat, in Matrix4x4 gpuTransform, bool flipped, in DrawParams p, float reach)
    {
        _one[0] = gpuTransform;
        var tex = mat.Texture != null ? _cache.GetTexture(mat.Texture).Texture : _white;
        Submit(Lit, entry.Mesh, tex, ToRl(mat.Color), p, _one, 0, 1, flipped, reach);
    }
}

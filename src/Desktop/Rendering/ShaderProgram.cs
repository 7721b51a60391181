using System.Numerics;
using Raylib_cs;
using RMaterial = Raylib_cs.Material;

namespace ParkingGame.Desktop.Rendering;

/// <summary>What the lit shaders take once per camera: the sun, the ambient light, the haze and the shadow map's view.</summary>
internal struct FrameUniforms
{
    public Vector3 LightDir, LightColor, AmbientSky, AmbientGround, FogColor, ViewPos;
    public Vector2 FogRange;
    public Matrix4x4 LightViewProjection; // for the shader: GL order
}

/// <summary>What may change from one draw to the next: the texture's tiling, unlit (sky, shadows) and the haze's range.</summary>
internal record struct DrawParams(Vector4 Uv, float Unlit, Vector2 FogRange);

/// <summary>
/// A loaded shader with the material that carries it and the places of its uniforms. Per-draw values are sent
/// only when they change: most of the game's shapes share the plain ones.
/// </summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    public const int ShadowSlot = 5;

    public Shader Shader;
    public RMaterial Material;
    public readonly bool Instanced;
    /// <summary>The same shader for shapes without a texture of their own: it skips the sampling. It takes the frame's values with this one.</summary>
    public readonly ShaderProgram? Untextured;
    private readonly Func<ShaderProgram>? _makeHazeFree;
    private ShaderProgram? _hazeFree;
    private FrameUniforms _frame;
    private bool _haveFrame;
    private readonly int _uv, _lightDir, _lightColor, _sky, _ground, _fogColor, _fogRange, _viewPos, _unlit, _lightVp, _shadowMap;
    private DrawParams _last;
    private bool _haveLast;

    private ShaderProgram(string vertex, string fragment, bool instanced, ShaderProgram? untextured = null, Func<ShaderProgram>? makeHazeFree = null)
    {
        Instanced = instanced;
        Untextured = untextured;
        _makeHazeFree = makeHazeFree;
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        int Loc(string name) => Raylib.GetShaderLocation(Shader, name);
        (_uv, _lightDir, _lightColor, _sky) = (Loc("uvTransform"), Loc("lightDir"), Loc("lightColor"), Loc("ambientSky"));
        (_ground, _fogColor, _fogRange, _viewPos) = (Loc("ambientGround"), Loc("fogColor"), Loc("fogRange"), Loc("viewPos"));
        (_unlit, _lightVp, _shadowMap) = (Loc("unlit"), Loc("lightVP"), Loc("shadowMap"));
        if (instanced)
            // raylib feeds the per-copy matrices to the attribute at the model matrix's place.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        else
        {
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
        }
        if (_shadowMap >= 0)
        {
            int slot = ShadowSlot;
            Raylib.SetShaderValue(Shader, _shadowMap, &slot, ShaderUniformDataType.Int);
        }
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public static ShaderProgram Lit(bool instanced, bool shadowed)
    {
        var vertex = Shaders.LitVertex(instanced, shadowed);
        ShaderProgram Form(bool hazed, Func<ShaderProgram>? makeHazeFree) => new(vertex, Shaders.LitFragment(shadowed, textured: true, hazed), instanced,
            new(vertex, Shaders.LitFragment(shadowed, textured: false, hazed), instanced), makeHazeFree);
        return Form(hazed: true, () => Form(hazed: false, null));
    }

    /// <summary>
    /// The same shader without the distance haze, for shapes wholly nearer than where it starts; made the first
    /// time one is drawn, with this one's frame values. Itself for a form that has none.
    /// </summary>
    public ShaderProgram HazeFree
    {
        get
        {
            if (_hazeFree != null || _makeHazeFree == null) return _hazeFree ?? this;
            _hazeFree = _makeHazeFree();
            if (_haveFrame) _hazeFree.SetFrame(_frame);
            return _hazeFree;
        }
    }

    public static ShaderProgram Depth(bool instanced) => new(Shaders.DepthVertex(instanced), Shaders.DepthFragment, instanced);

    public void SetFrame(in FrameUniforms f)
    {
        Untextured?.SetFrame(f);
        _hazeFree?.SetFrame(f);
        _frame = f;
        _haveFrame = true;
        _haveLast = false;
        Set(_lightDir, f.LightDir); Set(_lightColor, f.LightColor); Set(_sky, f.AmbientSky); Set(_ground, f.AmbientGround);
        Set(_fogColor, f.FogColor); Set(_viewPos, f.ViewPos);
        if (_fogRange >= 0) { var v = f.FogRange; Raylib.SetShaderValue(Shader, _fogRange, &v, ShaderUniformDataType.Vec2); }
        if (_lightVp >= 0) Raylib.SetShaderValueMatrix(Shader, _lightVp, f.LightViewProjection);
    }

    public void SetParams(in DrawParams p)
    {
        if (_haveLast && p == _last) return;
        if (!_haveLast || p.Uv != _last.Uv) { var v = p.Uv; if (_uv >= 0) Raylib.SetShaderValue(Shader, _uv, &v, ShaderUniformDataType.Vec4); }
        if (!_haveLast || p.Unlit != _last.Unlit) { float u = p.Unlit; if (_unlit >= 0) Raylib.SetShaderValue(Shader, _unlit, &u, ShaderUniformDataType.Float); }
        if (!_haveLast || p.FogRange != _last.FogRange) { var v = p.FogRange; if (_fogRange >= 0) Raylib.SetShaderValue(Shader, _fogRange, &v, ShaderUniformDataType.Vec2); }
        _last = p;
        _haveLast = true;
    }

    private void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        Untextured?.Dispose();
        _hazeFree?.Dispose();
        if (Shader.Id != 0) Raylib.UnloadShader(Shader);
        Shader = default;
    }
}

using ParkingGame.Engine;

namespace ParkingGame.Cameras;

/// <summary>
/// Keeps a menu camera's sideways view on screens narrower than the one its shot was framed for: the
/// camera's field of view is vertical, so on a 4:3 window the same shot would lose its sides and the car
/// would slide under the menus at the edges. Below the framed aspect the vertical view widens until the
/// sideways view is the framed one again; wider screens keep the set field of view.
/// </summary>
public sealed class KeepWidthInView : Component
{
    /// <summary>Vertical field of view on a screen of <see cref="framedAspect"/>, degrees.</summary>
    public float fieldOfView = 40f;
    /// <summary>Width over height of the screen the shot was framed on.</summary>
    public float framedAspect = 16f / 9f;

    private Camera? _camera;
    private int _width = -1, _height = -1;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        var io = Input;
        if (_camera == null || (io.ScreenWidth == _width && io.ScreenHeight == _height)) return;
        _width = io.ScreenWidth;
        _height = io.ScreenHeight;
        _camera.FieldOfView = FieldOfViewFor(fieldOfView, framedAspect, _height > 0 ? (float)_width / _height : framedAspect);
    }

    /// <summary>The vertical field of view that shows as much sideways at <paramref name="aspect"/> as <paramref name="fov"/> does at <paramref name="framed"/>.</summary>
    public static float FieldOfViewFor(float fov, float framed, float aspect)
    {
        if (aspect >= framed || aspect <= 0) return fov;
        float halfTan = MathF.Tan(fov * 0.5f * Mathx.Deg2Rad) * framed / aspect;
        return 2f * MathF.Atan(halfTan) * Mathx.Rad2Deg;
    }
}

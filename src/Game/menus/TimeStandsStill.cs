using ParkingGame.Engine;

namespace ParkingGame.Menus;

/// <summary>
/// Game time stands still while this object is shown, so reading a help page over a level costs the player none
/// of a time limit; hiding or destroying the object lets time run again at the pace it had.
/// </summary>
public sealed class TimeStandsStill : Component
{
    private float _scaleBefore = 1f;
    private bool _holding;

    protected override void OnEnable()
    {
        if (_holding) return;
        _holding = true;
        _scaleBefore = Time.TimeScale > 0 ? Time.TimeScale : 1f;
        Time.TimeScale = 0f;
    }

    protected override void OnDisable() => Release();

    protected override void OnDestroy() => Release();

    private void Release()
    {
        if (!_holding) return;
        _holding = false;
        Time.TimeScale = _scaleBefore;
    }
}

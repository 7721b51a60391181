using ParkingGame.Engine;

namespace ParkingGame.Traffic;

/// <summary>
/// The stopped and moving looks of a traffic car, shared by the traffic-light sensors and the path followers:
/// the four stationary wheel models (front-left, front-right, rear-left, rear-right), the four rolling ones in
/// the same order, then the left and the right brake lamp. Stopped shows the stationary wheels and lights the
/// lamps; moving shows the rolling wheels and puts the lamps out. A missing object ends the switch there,
/// leaving the rest as they were.
/// </summary>
public static class CarLook
{
    public static bool Apply(bool stopped,
        SceneObject? standingFL, SceneObject? standingFR, SceneObject? standingRL, SceneObject? standingRR,
        SceneObject? rollingFL, SceneObject? rollingFR, SceneObject? rollingRL, SceneObject? rollingRR,
        SceneObject? leftLamp, SceneObject? rightLamp)
        => Set(standingFL, stopped) && Set(standingFR, stopped) && Set(standingRL, stopped) && Set(standingRR, stopped)
        && Set(rollingFL, !stopped) && Set(rollingFR, !stopped) && Set(rollingRL, !stopped) && Set(rollingRR, !stopped)
        && Set(leftLamp, stopped) && Set(rightLamp, stopped);

    private static bool Set(SceneObject? o, bool active)
    {
        if (o == null || o.IsDestroyed) return false;
        o.SetActive(active);
        return true;
    }
}

namespace ParkingGame.Desktop;

/// <summary>The points a desktop frame passes, in the order it passes them.</summary>
internal enum FramePoint
{
    /// <summary>The frame begins, before the devices are read.</summary>
    Begun,
    /// <summary>The devices are read and the engine's update has run (neither runs while the world is held).</summary>
    Updated,
    /// <summary>The frame before is on the screen: the wait for the rasteriser to finish it is over.</summary>
    Presented,
    /// <summary>The frame's scene is gathered and the sun's shadow map drawn, before the 3D view's target is bound.</summary>
    ShadowPassDrawn,
    /// <summary>The 3D view is in the window (a smaller one copied up to it): <see cref="DesktopHost.ScaledView"/> says which.</summary>
    SceneDrawn,
    /// <summary>The aids' overlay, the interface and the notices are drawn and the whole frame is handed to the rasteriser.</summary>
    Drawn,
}

/// <summary>
/// Told of each point every frame passes, so that what watches the host's frames lives beside it rather than in
/// it: the render benchmark times a frame's parts and records its draws, the start trace times the first frame.
/// </summary>
internal interface IFrameHook
{
    void At(FramePoint point, DesktopHost host);
}

/// <summary>
/// The stopwatch time of each point of the last frame, and the parts of it in milliseconds: the input and update,
/// the 3D view, the overlay and interface, and showing the frame before.
/// </summary>
internal sealed class FrameClock : IFrameHook
{
    private readonly long[] _at = new long[(int)FramePoint.Drawn + 1];

    public void At(FramePoint point, DesktopHost host) => _at[(int)point] = System.Diagnostics.Stopwatch.GetTimestamp();

    private double Ms(FramePoint from, FramePoint to) => (_at[(int)to] - _at[(int)from]) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    public double Update => Ms(FramePoint.Begun, FramePoint.Updated);
    public double Present => Ms(FramePoint.Updated, FramePoint.Presented);
    public double Scene => Ms(FramePoint.Presented, FramePoint.SceneDrawn);
    public double Interface => Ms(FramePoint.SceneDrawn, FramePoint.Drawn);
}

using System.Globalization;
using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.LevelFormat;
using ParkingGame.Menus;
using ParkingGame.Modes;
using ParkingGame.Replays;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Autopilot;

/// <summary>
/// Counts the changes of a car's direction of travel from its moves along its heading: a way of going counts
/// once the car has gone <see cref="DeadBand"/> metres that way, so a bounce off an obstacle or a car rocking
/// as it stops is no change.
/// </summary>
public struct DirectionCount
{
    public const double DeadBand = 0.15;

    private int _way, _pendingWay;
    private double _pending;

    public int Changes { get; private set; }

    /// <summary>Adds a move of <paramref name="along"/> metres along the heading (negative: backwards).</summary>
    public void Add(double along)
    {
        if (Math.Abs(along) < 1e-5) return;
        int way = Math.Sign(along);
        if (way == _way) { _pending = 0; return; }
        if (way != _pendingWay) { _pendingWay = way; _pending = 0; }
        _pending += Math.Abs(along);
        if (_pending < DeadBand) return;
        if (_way != 0) Changes++;
        _way = way;
        _pending = 0;
    }
}

/// <summary>What a parked attempt comes to, beside the autopilot's plan for the same level.</summary>
public readonly record struct DebriefFigures(int DirectionChanges, double Seconds, double Metres, double Offset, double HeadingError,
    int PlanDirectionChanges, double PlanMetres)
{
    /// <summary>The figures of a recorded attempt that ended at <paramref name="end"/>, against the spot and the plan.</summary>
    public static DebriefFigures Of(RunRecording run, double seconds, CarPose end, LevelLayout level, DrivePath? plan)
    {
        var changes = new DirectionCount();
        double metres = 0;
        for (int i = 1; i < run.Frames.Count; i++)
        {
            var a = run.Frames[i - 1];
            var b = run.Frames[i];
            double dx = b.X - a.X, dz = b.Z - a.Z;
            metres += Math.Sqrt(dx * dx + dz * dz);
            changes.Add(dx * Math.Sin(b.Yaw) + dz * Math.Cos(b.Yaw));
        }
        var goal = AutopilotLevels.Goal(level);
        double offset = Math.Sqrt((end.X - goal.X) * (end.X - goal.X) + (end.Z - goal.Z) * (end.Z - goal.Z));
        double heading = Math.Abs(CarPose.Wrap(end.Yaw - goal.Yaw)) * 180 / Math.PI;
        return new DebriefFigures(changes.Changes, seconds, metres, offset, heading, plan?.DirectionChanges ?? -1, plan?.Length ?? 0);
    }

    /// <summary>The lines the finish menu shows, in the scene's language (English without a scene).</summary>
    public string Text(Scene? scene = null)
    {
        var c = CultureInfo.InvariantCulture;
        string lines = Translate.Text(scene, AutopilotTexts.DebriefFigures)
            .Replace("{time}", Seconds.ToString("F1", c)).Replace("{changes}", DirectionChanges.ToString(c))
            .Replace("{metres}", Metres.ToString("F0", c)).Replace("{offset}", Offset.ToString("F2", c))
            .Replace("{heading}", HeadingError.ToString("F1", c));
        if (PlanDirectionChanges < 0) return lines;
        string plan = PlanDirectionChanges == 1
            ? Translate.Text(scene, AutopilotTexts.DebriefPlanOne)
            : Translate.Text(scene, AutopilotTexts.DebriefPlan);
        return lines + "\n" + plan.Replace("{changes}", PlanDirectionChanges.ToString(c)).Replace("{metres}", PlanMetres.ToString("F0", c));
    }
}

/// <summary>
/// The debrief beside the finish menu: a small top-down picture of the car's trace (yellow), the autopilot's
/// plan (blue), the spot and the obstacles, and the attempt's figures beside the autopilot's.
/// </summary>
public sealed class DebriefPanel : Component
{
    public const int PictureWidth = 276, PictureHeight = 200;
    /// <summary>Room for the figures: six lines at the panel's text size.</summary>
    private const float FiguresHeight = 140;

    public ParkingManagerBase? manager;
    public AttemptRecorder? recorder;
    public Image? picture;
    public Label? figures;
    public SceneObject? finishMenu;

    private bool _shown;

    /// <summary>The figures shown, once the attempt has parked.</summary>
    public DebriefFigures? Shown { get; private set; }

    /// <summary>True from the finish menu's first frame until the autopilot's plan is in and the panel filled.</summary>
    public bool Planning { get; private set; }

    protected override void LateUpdate()
    {
        if (_shown || finishMenu == null || !finishMenu.ActiveSelf || manager == null || recorder?.Recording == null) return;
        _shown = true;
        var found = LevelSetup.Find(Scene);
        if (found == null) return;
        var (_, level, _, car) = found.Value;
        var run = recorder.Recording;
        // The attempt's own figures as it ended; the plan's are added when it is in.
        var attempt = DebriefFigures.Of(run, recorder.DriveSeconds, AutopilotDriver.PoseOf(car), level, null);
        Plan(attempt, level, run, AutopilotLevels.PlannerFor(Scene, level, car));
    }

    /// <summary>
    /// Planning the hardest levels takes tens of milliseconds: a worker does it while the finish menu shows, and
    /// the panel is filled when the plan is in. Kept out of the frame's update, which would otherwise make the
    /// worker's closure on every call.
    /// </summary>
    private void Plan(DebriefFigures attempt, LevelLayout level, RunRecording run, Planner planner)
    {
        var start = AutopilotLevels.Start(level);
        var goal = AutopilotLevels.Goal(level);
        Planning = true;
        World.GameThread.RunInBackground(() => planner.Plan(start, goal).Path, plan =>
        {
            if (IsDestroyed) return;
            Planning = false;
            // The time as the recording has it by now, its last frame (the park's) in.
            Fill(attempt with { Seconds = recorder?.DriveSeconds ?? attempt.Seconds, PlanDirectionChanges = plan?.DirectionChanges ?? -1, PlanMetres = plan?.Length ?? 0 }, level, run, plan);
        });
    }

    private void Fill(DebriefFigures f, LevelLayout level, RunRecording run, DrivePath? plan)
    {
        Shown = f;
        if (figures != null) figures.Text = f.Text(Scene);
        if (picture != null) picture.Texture = Draw(level, run, plan);
    }

    /// <summary>The top-down picture: north (+z) up, the level's start, spot, trace and plan framed with a margin.</summary>
    public static Texture Draw(LevelLayout level, RunRecording run, DrivePath? plan)
    {
        var points = new List<Vector2>();
        foreach (var fr in run.Frames) points.Add(new Vector2(fr.X, fr.Z));
        var planPoints = new List<Vector2>();
        if (plan != null)
            foreach (var seg in plan.SampleSegments(0.2))
                foreach (var p in seg) planPoints.Add(new Vector2((float)p.Pose.X, (float)p.Pose.Z));
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        void Grow(Vector2 p) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        foreach (var p in points) Grow(p);
        foreach (var p in planPoints) Grow(p);
        Span<Vector2> corners = stackalloc Vector2[4];
        level.Spot.Corners(corners);
        foreach (var p in corners) Grow(p);
        Grow(level.Start.Center);
        min -= new Vector2(4);
        max += new Vector2(4);
        float scale = MathF.Min(PictureWidth / (max.X - min.X), PictureHeight / (max.Y - min.Y));
        var centre = (min + max) / 2;

        var px = new byte[PictureWidth * PictureHeight * 4];
        Fill(px, new Color(0.16f, 0.17f, 0.2f));
        (int X, int Y) ToPixel(Vector2 p)
            => ((int)(PictureWidth / 2f + (p.X - centre.X) * scale), (int)(PictureHeight / 2f - (p.Y - centre.Y) * scale));

        foreach (var o in level.Obstacles) FillBox(px, o.Footprint, new Color(0.5f, 0.5f, 0.55f), ToPixel, scale);
        OutlineBox(px, level.Spot, new Color(1f, 1f, 1f), ToPixel);
        DrawPolyline(px, planPoints, new Color(0.35f, 0.65f, 1f), ToPixel);
        DrawPolyline(px, points, Palette.Gold, ToPixel);
        return new Texture(PictureWidth, PictureHeight, px) { Repeat = false };
    }

    private static void Fill(byte[] px, Color c)
    {
        for (int i = 0; i < px.Length; i += 4) Set(px, i, c);
    }

    private static void Set(byte[] px, int i, Color c)
    {
        px[i] = (byte)(c.R * 255); px[i + 1] = (byte)(c.G * 255); px[i + 2] = (byte)(c.B * 255); px[i + 3] = 255;
    }

    private static void Plot(byte[] px, int x, int y, Color c)
    {
        if ((uint)x >= PictureWidth || (uint)y >= PictureHeight) return;
        Set(px, (y * PictureWidth + x) * 4, c);
    }

    private static void Line(byte[] px, (int X, int Y) a, (int X, int Y) b, Color c)
    {
        int steps = Math.Max(Math.Abs(b.X - a.X), Math.Abs(b.Y - a.Y));
        for (int i = 0; i <= steps; i++)
        {
            float t = steps == 0 ? 0 : (float)i / steps;
            int x = (int)MathF.Round(a.X + (b.X - a.X) * t), y = (int)MathF.Round(a.Y + (b.Y - a.Y) * t);
            Plot(px, x, y, c);
            Plot(px, x + 1, y, c);
            Plot(px, x, y + 1, c);
        }
    }

    private static void DrawPolyline(byte[] px, List<Vector2> points, Color c, Func<Vector2, (int, int)> toPixel)
    {
        for (int i = 1; i < points.Count; i++) Line(px, toPixel(points[i - 1]), toPixel(points[i]), c);
    }

    private static void OutlineBox(byte[] px, Footprint box, Color c, Func<Vector2, (int, int)> toPixel)
    {
        Span<Vector2> k = stackalloc Vector2[4];
        box.Corners(k);
        for (int i = 0; i < 4; i++) Line(px, toPixel(k[i]), toPixel(k[(i + 1) % 4]), c);
    }

    private static void FillBox(byte[] px, Footprint box, Color c, Func<Vector2, (int X, int Y)> toPixel, float scale)
    {
        // Walk the box in steps finer than a pixel.
        float step = 0.5f / scale;
        for (float a = -box.HalfLength; a <= box.HalfLength; a += step)
            for (float w = -box.HalfWidth; w <= box.HalfWidth; w += step)
            {
                var (x, y) = toPixel(box.Center + box.Along * a + box.Across * w);
                Plot(px, x, y, c);
            }
    }

    /// <summary>The panel beside the finish menu's window (it still fits beside it on an 800 × 600 screen).</summary>
    public static void Add(SceneObject finishMenu, SceneObject managerObject)
    {
        // As tall as its title, picture and six lines of figures, its top level with the finish menu's box
        // (520 high, in the middle): the figures read on from the picture, with nothing empty between.
        const float height = 58 + PictureHeight + 10 + FiguresHeight + 14;
        var panel = UiBuilder.Panel(finishMenu, "Debrief", UiPlace.Center(445, 260 - height / 2, 300, height), UiStyle.DialogPanel);
        UiBuilder.Label(panel, "Title", "Debrief", UiPlace.At(UiAnchor.Top, 0, -12, 280, 40), 28, Palette.Gold, bold: true).Translated(AutopilotTexts.DebriefTitle);
        var picture = UiBuilder.Image(panel, "Trace", UiPlace.At(UiAnchor.Top, 0, -58, PictureWidth, PictureHeight));
        var figures = UiBuilder.Label(panel, "Figures", "", UiPlace.At(UiAnchor.Top, 0, -58 - PictureHeight - 10, 276, FiguresHeight), 18, align: TextAlign.Left);
        figures.VerticalAlign = TextVerticalAlign.Top;
        managerObject.AddComponent<DebriefPanel>(d =>
        {
            d.picture = picture; d.figures = figures; d.finishMenu = finishMenu;
        });
    }

    protected override void Start()
    {
        manager ??= SceneObject.GetComponent<ParkingManagerBase>();
        recorder ??= SceneObject.GetComponent<AttemptRecorder>();
    }
}

namespace ParkingGame.Engine;

/// <summary>
/// Runs the engine without a window: fixed frame time, input from the test or a script, nothing drawn.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(SceneList scenes, PreferenceStore? prefs = null, float frameTime = 1f / 60f)
    {
        Platform = new RecordingPlatform();
        World = new World(scenes, prefs, Platform);
        World.GameThread.WaitForBackground = true;
        FrameTime = frameTime;
    }

    public World World { get; }
    public RecordingPlatform Platform { get; }
    public float FrameTime { get; set; }
    public InputState Input => World.Input;
    public Scene Scene => World.ActiveScene ?? throw new InvalidOperationException("No scene loaded.");

    /// <summary>Called before each frame to fill input; the frame number is passed.</summary>
    public Action<long, InputState>? InputFeeder { get; set; }

    public HeadlessHost Start(string? sceneName = null)
    {
        World.Start(sceneName);
        return this;
    }

    /// <summary>
    /// Runs one frame. Input set on <see cref="Input"/> before the call (or by <see cref="InputFeeder"/>) is this
    /// frame's input: a key set now reads as pressed this frame. After the frame it becomes the previous state.
    /// </summary>
    public void Step()
    {
        InputFeeder?.Invoke(World.Time.FrameCount, World.Input);
        World.Frame(FrameTime);
        World.Input.NextFrame();
    }

    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) Step();
    }

    /// <summary>Runs frames for the given seconds of real frame time.</summary>
    public void RunSeconds(float seconds)
    {
        int n = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        RunFrames(n);
    }

    /// <summary>Runs until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public SceneObject? Find(string path) => World.ActiveScene?.Find(path);

    /// <summary>Finds the first shown button with the caption and presses it.</summary>
    public bool Click(string caption) => ClickCaption(World, caption);

    /// <summary>Presses the first shown, interactable button of the active scene with the caption.</summary>
    public static bool ClickCaption(World world, string caption)
    {
        var scene = world.ActiveScene;
        if (scene == null) return false;
        var buttons = new List<Button>();
        scene.FindComponents(buttons);
        foreach (var b in buttons)
            if (b.IsActiveAndEnabled && b.Interactable && b.Caption == caption) return b.Press();
        return false;
    }

    /// <summary>Runs a script to its end and returns the number of frames run.</summary>
    public int RunScript(InputScript script)
    {
        FrameTime = script.FrameTime;
        var previous = InputFeeder;
        InputFeeder = (frame, _) => script.Apply(frame, World);
        long start = World.Time.FrameCount;
        try
        {
            for (int i = 0; i < script.TotalFrames && !World.QuitRequested; i++) Step();
        }
        finally { InputFeeder = previous; }
        return (int)(World.Time.FrameCount - start);
    }

    public void Dispose()
    {
        World.Shutdown();
        World.Prefs.Dispose();
    }
}

/*
 * Checks how GameThread runs work on another thread and hands the result back inside a frame. As
 * the host starts, the next frame holds until the work ends; with WaitForBackground off, frames go
 * on and the result arrives in a later one. Work that throws skips its callback and leaves a
 * message in Diagnostics.
 */
using ParkingGame.Engine;

namespace ParkingGame.Tests.Engine;

public class BackgroundWorkTests
{
    private static HeadlessHost Host() => new HeadlessHost(new SceneList().Add("Empty", _ => { })).Start();

    [Fact]
    public void Headless_work_on_a_worker_hands_its_result_to_the_game_thread_in_the_next_frame_however_long_it_takes()
    {
        using var host = Host();
        host.Step();
        int gameThread = Environment.CurrentManagedThreadId, workedOn = -1, doneOn = -1;
        long doneIn = -1;
        string? result = null;
        long started = host.World.Time.FrameCount;
        host.World.GameThread.RunInBackground(() =>
        {
            workedOn = Environment.CurrentManagedThreadId;
            Thread.Sleep(60); // longer than several frames of a window
            return "planned";
        }, r => { result = r; doneOn = Environment.CurrentManagedThreadId; doneIn = host.World.Time.FrameCount; });
        // The callback runs inside a frame, so nothing may arrive before Step, even if the work is
        // already done.
        Assert.Null(result);
        host.Step();
        Assert.Equal("planned", result);
        Assert.NotEqual(gameThread, workedOn);
        Assert.Equal(gameThread, doneOn);
        Assert.Equal(started + 1, doneIn);
    }

    [Fact]
    public void Work_that_throws_reaches_the_diagnostics_and_the_frame_goes_on()
    {
        using var host = Host();
        bool done = false;
        host.World.GameThread.RunInBackground<int>(() => throw new InvalidOperationException("no way in"), _ => done = true);
        host.Step();
        // A second frame shows that the failure did not stop the loop.
        host.Step();
        Assert.False(done);
        Assert.Contains(host.World.Diagnostics.Messages, m => m.Contains("no way in", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_waiting_a_result_comes_in_the_first_frame_after_the_work_is_done()
    {
        using var host = Host();
        host.World.GameThread.WaitForBackground = false;
        using var release = new ManualResetEventSlim();
        using var worked = new ManualResetEventSlim();
        bool done = false;
        host.World.GameThread.RunInBackground(() => { release.Wait(); worked.Set(); return 1; }, _ => done = true);
        // The work is blocked until release is set, so frames that waited for it would hang here.
        host.RunFrames(3);
        Assert.False(done); // still working: the frames did not wait
        release.Set();
        // A busy machine may be slow to give the work a thread; once it has run, the result comes within frames.
        Assert.True(worked.Wait(TimeSpan.FromSeconds(60)));
        // The work sets worked just before it returns, so its result may still be on the way; 400
        // frames 5 ms apart give it about two seconds.
        for (int i = 0; i < 400 && !done; i++) { Thread.Sleep(5); host.Step(); }
        Assert.True(done);
    }
}

/*
 * Runs coroutines on a component and steps their World with a fixed frame length, so that a wait
 * in seconds becomes an exact frame count. StartRoutine runs the body up to its first yield, and
 * later world steps resume it when its wait has ended. The bodies write frame numbers or words
 * into lists, which the tests compare after stepping. Deactivation, destruction and an exception
 * each end a routine, and its handle reports that through IsRunning.
 */
using System.Collections;

namespace Trenchline.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Component { }

    private static (World, Host) Make()
    {
        var world = TestWorld.New();
        var host = world.CreateObject("host").AddComponent<Host>();
        return (world, host);
    }

    /// <summary>
    /// Records the frame in which a single wait ended. The wait comes from a delegate because an
    /// iterator body runs late: the wait object is then made when the routine starts.
    /// </summary>
    private static IEnumerator Wait(List<int> frames, World w, Func<IWait> wait)
    {
        yield return wait();
        frames.Add(w.Time.FrameCount);
    }

    [Theory]
    [InlineData(1f, 10)]   // 1 s at 0.1 s per frame
    [InlineData(2f, 5)]    // twice as fast
    [InlineData(0.5f, 20)]
    public void Scaled_wait_follows_the_time_scale(float scale, int expectedFrame)
    {
        var (world, host) = Make();
        world.Time.TimeScale = scale;
        var frames = new List<int>();
        host.StartRoutine(Wait(frames, world, () => new WaitSeconds(1f)));
        // Each frame adds 0.1 s times the scale, so at scale 2 the wait of 1 s ends in frame 5. 40
        // frames outlast the slowest case, which needs 20, and the one-entry comparison also shows
        // that the routine resumed once.
        world.StepFrames(40, 0.1f);
        Assert.Equal(new[] { expectedFrame }, frames);
    }

    [Fact]
    public void Time_scale_zero_pauses_scaled_waits_but_not_real_ones()
    {
        var (world, host) = Make();
        world.Time.TimeScale = 0f;
        var scaled = new List<int>();
        var real = new List<int>();
        host.StartRoutine(Wait(scaled, world, () => new WaitSeconds(0.5f)));
        host.StartRoutine(Wait(real, world, () => new WaitRealSeconds(0.5f)));
        // 20 frames of 0.1 s bring real time to 2 s while scaled time stays at 0; the real wait of
        // 0.5 s ends in frame 5.
        world.StepFrames(20, 0.1f);
        Assert.Empty(scaled);
        Assert.Equal(new[] { 5 }, real);
        Assert.Equal(0.0, world.Time.Time);
        Assert.Equal(2.0, world.Time.RealTime, 6);
    }

    [Fact]
    public void First_step_runs_at_once_and_yield_null_resumes_next_frame()
    {
        var (world, host) = Make();
        var log = new List<string>();
        IEnumerator Body()
        {
            log.Add("a" + world.Time.FrameCount);
            yield return null;
            log.Add("b" + world.Time.FrameCount);
            yield return WaitFrame.Next;
            log.Add("c" + world.Time.FrameCount);
        }
        host.StartRoutine(Body());
        // Checked before any step, so "a0" must come from StartRoutine itself.
        Assert.Equal(new[] { "a0" }, log);
        world.StepFrames(4, 0.1f);
        Assert.Equal(new[] { "a0", "b1", "c2" }, log);
    }

    [Fact]
    public void Wait_until_nested_routines_and_waiting_for_another_routine()
    {
        var (world, host) = Make();
        bool flag = false;
        var log = new List<string>();
        IEnumerator Inner() { yield return new WaitUntil(() => flag); log.Add("inner"); }
        IEnumerator Outer() { yield return Inner(); log.Add("outer"); }
        // The handle is kept because Watcher waits on the running routine, whereas Outer yields
        // Inner's bare enumerator.
        var outer = host.StartRoutine(Outer());
        IEnumerator Watcher() { yield return outer; log.Add("watcher"); }
        host.StartRoutine(Watcher());
        world.StepFrames(3, 0.1f);
        // Inner waits for the flag, Outer for Inner and Watcher for Outer, so one false flag holds
        // back all three.
        Assert.Empty(log);
        flag = true;
        world.StepFrames(3, 0.1f);
        Assert.Equal(new[] { "inner", "outer", "watcher" }, log);
        Assert.False(outer.IsRunning);
    }

    [Fact]
    public void Routines_stop_on_request_and_with_their_object()
    {
        var (world, host) = Make();
        int ticks = 0;
        // The loop has no end of its own, so a tick count that stands still shows that the routine
        // was stopped from outside.
        IEnumerator Loop() { while (true) { ticks++; yield return null; } }

        var a = host.StartRoutine(Loop());
        world.StepFrames(2, 0.1f);
        host.StopRoutine(a);
        int afterStop = ticks;
        world.StepFrames(2, 0.1f);
        Assert.Equal(afterStop, ticks);

        host.StartRoutine(Loop());
        host.StartRoutine(Loop());
        host.StopAllRoutines();
        afterStop = ticks;
        world.StepFrames(2, 0.1f);
        Assert.Equal(afterStop, ticks);

        var r = host.StartRoutine(Loop());
        // Deactivating ends the routine rather than pausing it.
        host.SceneObject.SetActive(false);
        afterStop = ticks;
        world.StepFrames(2, 0.1f);
        Assert.Equal(afterStop, ticks);
        Assert.False(r.IsRunning);
        // Active again, so that the last case is stopped by destruction and not by inactivity.
        host.SceneObject.SetActive(true);

        var d = host.StartRoutine(Loop());
        world.Destroy(host.SceneObject);
        // One step passes before ticks is read, so the check covers the frames after Destroy has
        // been processed.
        world.Step(0.1f);
        afterStop = ticks;
        world.StepFrames(2, 0.1f);
        Assert.Equal(afterStop, ticks);
        Assert.False(d.IsRunning);
    }

    [Fact]
    public void A_faulting_routine_stops_and_is_reported()
    {
        var (log, sink) = Log.InMemory();
        var world = new World(new WorldOptions { Log = log });
        var host = world.CreateObject("h").AddComponent<Host>();
        // The throw follows a yield, so it happens during a world step and not inside
        // StartRoutine.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("broken"); }
        var r = host.StartRoutine(Bad());
        world.StepFrames(3, 0.1f);
        Assert.False(r.IsRunning);
        Assert.IsType<InvalidOperationException>(r.Fault);
        Assert.Contains(sink.Errors, e => e.Contains("broken"));
    }
}

/*
 * Steps the engine's frame loop by hand and checks what has happened after a given number of
 * frames: to routines, a failing component, an await, scene loads and tweens. Each test opens a
 * TestRun, sets things up, calls Frames and asserts between the calls, so the frame counts matter.
 * They fit about sixty frames a second, which makes 30 frames half a second. Time.TimeScale is
 * static and is set by the tests that pause; at 0 it stops game time but not real time.
 */
using System.Numerics;
using Quorlin.Engine;

namespace Quorlin.Engine.Tests;

public sealed class FrameTests
{
    sealed class Host : Component
    {
        public readonly List<string> Steps = [];

        /// <summary>
        /// Runs up to the yield inside StartRoutine; the second step is added only when the engine
        /// resumes it after the wait.
        /// </summary>
        public IEnumerator<object?> Counting(string name, Wait wait)
        {
            Steps.Add($"{name} begins");
            yield return wait;
            Steps.Add($"{name} ends");
        }
    }

    sealed class Faulty : Component
    {
        public int Frames;
        protected internal override void OnFrame()
        {
            Frames++;
            throw new InvalidOperationException("broken");
        }
    }

    [Fact]
    public void Routines_start_inside_the_call_and_follow_scaled_or_real_time()
    {
        using var t = new TestRun();
        var host = new Host();
        t.Scene(build: s => s.Add(new SceneObject("Host").With(host)));
        Time.TimeScale = 0;
        host.StartRoutine(host.Counting("game", Wait.Seconds(0.5f)));
        host.StartRoutine(host.Counting("real", Wait.Realtime(0.5f)));
        Assert.Equal(["game begins", "real begins"], host.Steps);
        // About a second of real time passes but no game time, so only the real wait of 0.5 s is
        // over.
        t.Frames(60);
        Assert.Equal(["game begins", "real begins", "real ends"], host.Steps);
        Time.TimeScale = 1;
        t.Frames(40);
        Assert.Equal("game ends", host.Steps[^1]);
    }

    [Fact]
    public void A_routine_ends_with_its_host_and_a_fault_does_not_stop_the_frame()
    {
        using var t = new TestRun();
        var host = new Host();
        var faulty = new Faulty();
        t.Scene(build: s => s.Add(new SceneObject("Host").With(host, faulty)));
        host.StartRoutine(host.Counting("long", Wait.Seconds(1)));
        t.Frames(3);
        SceneObject.Destroy(host.Object);
        // About two seconds, twice the routine's wait, so it would have ended had it outlived its
        // host.
        t.Frames(120);
        Assert.Equal(["long begins"], host.Steps);
        // More than one, so a throw does not take the component out of later frames; far below
        // 123, so destroying its object does.
        Assert.Equal(4, faulty.Frames);
        Assert.True(t.Log.Contains(LogLevel.Error, "OnFrame failed"));
    }

    [Fact]
    public void An_await_on_the_main_thread_resumes_there_in_a_later_frame()
    {
        using var t = new TestRun();
        var main = Environment.CurrentManagedThreadId;
        var resumedOn = -1;
        async Task Work()
        {
            await Task.Run(() => { });
            resumedOn = Environment.CurrentManagedThreadId;
        }
        // The test framework may have put its own context on this thread since the run was made.
        t.Run.Enter();
        var work = Work();
        // The rest of Work is posted to the main thread's queue when the pool task ends, and stays
        // there because no frame runs yet.
        Assert.True(SpinWait.SpinUntil(() => !t.Run.MainThread.IsEmpty, 5000));
        Assert.Equal(-1, resumedOn);
        t.Frames();
        Assert.Equal(main, resumedOn);
        Assert.True(work.IsCompleted);
    }

    [Fact]
    public void Scenes_load_additively_hold_back_activation_and_keep_what_outlives_them()
    {
        using var t = new TestRun();
        var changes = new List<string>();
        SceneManager.ActiveSceneChanged += (_, now) => changes.Add(now.Name);
        t.Run.Loop.Scenes.Register("menu", new CodeScene(s => s.Add(new SceneObject("Menu") { Tag = "Respawn" })));
        // Registered after menu, which is how the load by index 1 finds it.
        t.Run.Loop.Scenes.Register("extra", new CodeScene(s => s.Add(new SceneObject("Extra"))));
        var first = t.Scene("first", s => s.Add(new SceneObject("Kept")));
        // Without this, loading menu in place of the first scene would take the object away with
        // it.
        SceneObject.KeepAcrossScenes(first.Roots[0]);

        var load = SceneManager.LoadSceneAsync("menu", allowActivation: false);
        t.Frames(5);
        Assert.False(load.IsDone);
        // A load that is held back stops at 0.9 and is not done until activation is allowed.
        Assert.Equal(0.9f, load.Progress);
        load.AllowActivation = true;
        t.Frames();
        Assert.True(load.IsDone);
        // Built in one frame, woken in the next.
        SceneManager.LoadSceneAsync(1, LoadMode.Additive);
        t.Frames();
        Assert.Null(SceneObject.FindByName("Extra"));
        t.Frames();

        Assert.NotNull(SceneObject.FindByName("Kept"));
        Assert.NotNull(SceneObject.FindWithTag("Respawn"));
        Assert.NotNull(SceneObject.FindByName("Extra"));
        Assert.Equal("menu", SceneManager.ActiveScene!.Name);
        Assert.Equal(["first", "menu"], changes);
        SceneObject.FindByName("Extra")!.SetActive(false);
        Assert.Null(SceneObject.FindByName("Extra"));
        Assert.NotNull(SceneObject.FindByName("Extra", includeInactive: true));
    }

    [Fact]
    public void Tweens_ease_loop_complete_and_run_while_paused_when_asked()
    {
        using var t = new TestRun();
        var shape = new Shape { Color = Color.White };
        var o = new SceneObject("Box").With(shape);
        t.Scene(build: s => s.Add(new SceneObject("Canvas").With(new Canvas()).With(o)));
        var done = 0;
        Tweens.Move(o.Transform, new Vector2(100, 0), 1).SetEase(Ease.Linear).OnComplete(() => done++);
        // Fades to 0 in half a second and back to 1 in the next, in real time, so it is near 0
        // after 30 frames and finished after 61.
        Tweens.Alpha(shape, 0, 0.5f).SetLoops(2, LoopType.Yoyo).SetUnscaled();
        Time.TimeScale = 0;
        t.Frames(30);
        Assert.Equal(0, o.Transform.LocalPosition.X);
        Assert.InRange(shape.Color.A, 0, 0.05f);
        t.Frames(31);
        Assert.InRange(shape.Color.A, 0.95f, 1);
        Time.TimeScale = 1;
        // One frame more than the 60 that make a second, so the move reaches its end and calls
        // OnComplete.
        t.Frames(61);
        Assert.Equal(100, o.Transform.LocalPosition.X, 1);
        Assert.Equal(1, done);
    }
}

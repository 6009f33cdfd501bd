/*
 * Checks timed work on behaviours: sequences started with StartSequence, calls delayed with
 * Invoke, and callbacks posted from another thread. Runner supplies iterators that write a word to
 * Log as they pass their waits, and a counter for delayed calls. Each test gets its harness and
 * runner from Make, starts work, advances time with Frame, Frames or RunFor, and then reads the
 * outcome. Make hands over ownership of the harness, hence the using block in each test.
 */
using System.Collections;
using Kickstand.Engine.Testing;

namespace Kickstand.Engine.Tests.Core;

internal sealed class Runner : Behaviour
{
    public readonly List<string> Log = new();
    public int Calls;

    public IEnumerator Scaled(float s)
    {
        Log.Add("begin");
        yield return Wait.Seconds(s);
        Log.Add("scaled");
    }

    public IEnumerator Real(float s)
    {
        yield return Wait.Realtime(s);
        Log.Add("real");
    }

    public IEnumerator Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return null;
        Log.Add("frames");
    }

    public IEnumerator Outer()
    {
        // Yielding another iterator makes this one wait until that one has ended, so inner is
        // logged before outer.
        yield return Inner();
        Log.Add("outer");
    }

    private IEnumerator Inner()
    {
        yield return Wait.Seconds(0.5f);
        Log.Add("inner");
    }

    public IEnumerator EndOfFrame()
    {
        yield return Wait.EndOfFrame;
        // The frame number in the entry shows which frame the wait resumed in, not just that it
        // did.
        Log.Add("eof@" + Time.FrameCount);
    }

    public IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("sequence failed");
    }

    public void Ping() => Calls++;
}

public class SchedulerTests
{
    private static (EngineHarness, Runner) Make()
    {
        var h = new EngineHarness();
        var r = new GameObject("runner").AddComponent<Runner>();
        return (h, r);
    }

    /// <summary>
    /// Scaled time is the scale times real seconds, set against a one second wait: 0.5 x 1.9 = 0.95
    /// is too short, 0.5 x 2.1 = 1.05 is enough, and a scale of 0 makes no progress.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.95f, false)]
    [InlineData(1f, 1.05f, true)]
    [InlineData(0f, 5f, false)]
    [InlineData(0.5f, 1.9f, false)]
    [InlineData(0.5f, 2.1f, true)]
    public void Scaled_wait_follows_the_time_scale(float timeScale, float realSeconds, bool done)
    {
        var (h, r) = Make();
        using (h)
        {
            h.Engine.Time.TimeScale = timeScale;
            r.StartSequence(r.Scaled(1f));
            h.RunFor(realSeconds, 0.05f);
            Assert.Equal(done, r.Log.Contains("scaled"));
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Realtime_wait_ignores_the_time_scale(float timeScale)
    {
        var (h, r) = Make();
        using (h)
        {
            h.Engine.Time.TimeScale = timeScale;
            r.StartSequence(r.Real(1f));
            h.RunFor(0.9f, 0.05f);
            Assert.Empty(r.Log);
            h.RunFor(0.2f, 0.05f);
            Assert.Equal(new[] { "real" }, r.Log);
        }
    }

    [Fact]
    public void A_sequence_runs_to_its_first_wait_at_once_and_nested_ones_finish_first()
    {
        var (h, r) = Make();
        using (h)
        {
            r.StartSequence(r.Scaled(0.2f));
            Assert.Equal(new[] { "begin" }, r.Log);
            // The waits decide the order: 0.2 s for scaled, then 0.5 s for inner, and outer
            // follows once inner has ended.
            r.StartSequence(r.Outer());
            h.RunFor(1f);
            Assert.Equal(new[] { "begin", "scaled", "inner", "outer" }, r.Log);
        }
    }

    [Fact]
    public void Stopping_one_sequence_leaves_the_others()
    {
        var (h, r) = Make();
        using (h)
        {
            var a = r.StartSequence(r.Frames(3));
            r.StartSequence(r.Real(0.1f));
            r.StopSequence(a);
            Assert.False(a.IsRunning);
            h.RunFor(0.5f);
            Assert.Equal(new[] { "real" }, r.Log);
        }
    }

    [Fact]
    public void Sequences_end_when_their_object_is_deactivated_or_destroyed()
    {
        var (h, r) = Make();
        using (h)
        {
            var a = r.StartSequence(r.Frames(2));
            // Switching straight back on does not revive the sequence; with two frames to wait it
            // would otherwise log within the 0.2 s.
            r.GameObject.SetActive(false);
            r.GameObject.SetActive(true);
            h.RunFor(0.2f);
            Assert.False(a.IsRunning);
            Assert.Empty(r.Log);

            var b = r.StartSequence(r.Frames(2));
            GameObject.Destroy(r.GameObject);
            h.RunFor(0.2f);
            Assert.False(b.IsRunning);
            Assert.Empty(r.Log);
        }
    }

    [Fact]
    public void End_of_frame_wait_resumes_at_the_end_of_the_frame_that_runs_next()
    {
        var (h, r) = Make();
        using (h)
        {
            // This frame is number 1, so a sequence started after it resumes at the end of frame
            // 2.
            h.Frame();
            r.StartSequence(r.EndOfFrame());
            h.Frame();
            Assert.Equal(new[] { "eof@2" }, r.Log);
        }
    }

    [Fact]
    public void A_failing_sequence_is_logged_and_ends_alone()
    {
        var (h, r) = Make();
        using (h)
        {
            h.AllowErrors = true;
            var bad = r.StartSequence(r.Throws());
            r.StartSequence(r.Frames(3));
            // Five frames are more than the healthy sequence's three waits, so it finishes
            // although the other one threw after its first.
            h.Frames(5);
            Assert.False(bad.IsRunning);
            Assert.Contains("frames", r.Log);
            Assert.Single(h.Engine.Errors);
        }
    }

    [Fact]
    public void Delayed_call_runs_while_inactive_and_dies_with_its_object()
    {
        var (h, r) = Make();
        using (h)
        {
            r.Invoke(nameof(Runner.Ping), 0.5f);
            Assert.True(r.IsInvoking(nameof(Runner.Ping)));
            r.GameObject.SetActive(false);
            h.RunFor(0.6f);
            Assert.Equal(1, r.Calls);
            Assert.False(r.IsInvoking(nameof(Runner.Ping)));

            r.Invoke(nameof(Runner.Ping), 0.5f);
            GameObject.Destroy(r.GameObject);
            // The second call was due after 0.5 s; a count still at 1 shows that it went with the
            // object.
            h.RunFor(1f);
            Assert.Equal(1, r.Calls);
        }
    }

    [Fact]
    public void Delayed_calls_can_be_cancelled_by_name_and_stack_when_repeated()
    {
        var (h, r) = Make();
        using (h)
        {
            r.Invoke(nameof(Runner.Ping), 0.2f);
            // A second call under the same name is added to the first and does not replace it, so
            // the counter reaches 2.
            r.Invoke(nameof(Runner.Ping), 0.3f);
            h.RunFor(0.5f);
            Assert.Equal(2, r.Calls);

            r.Invoke(nameof(Runner.Ping), 0.2f);
            r.CancelInvoke(nameof(Runner.Ping));
            h.RunFor(0.5f);
            Assert.Equal(2, r.Calls);
        }
    }

    [Fact]
    public void Unknown_method_name_is_logged_not_thrown()
    {
        var (h, r) = Make();
        using (h)
        {
            r.Invoke("NoSuchMethod", 0.1f);
            h.RunFor(0.2f);
            Assert.True(h.Engine.HasLogged("NoSuchMethod"));
        }
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_at_the_next_frame()
    {
        var (h, r) = Make();
        using (h)
        {
            int? resumedOn = null;
            // Taken here because a new thread has no synchronization context of its own.
            var ctx = SynchronizationContext.Current!;
            var worker = new Thread(() => ctx.Post(_ => resumedOn = Environment.CurrentManagedThreadId, null));
            worker.Start();
            // Joining first makes sure the post has happened, so the null check proves that it was
            // queued and not run on the worker.
            worker.Join();
            Assert.Null(resumedOn);
            h.Frame();
            Assert.Equal(Environment.CurrentManagedThreadId, resumedOn);
        }
    }
}

/*
 * Checks how sequences started by a behaviour run, wait, nest and end. Most tests go through
 * StartingAt, which starts a routine from the probe's Update in a fixed frame, then step the host
 * and compare the frame numbers the routine recorded in captured variables. A routine runs at once
 * up to its first yield, and later frames resume it after the updates. The last tests cover the
 * ways a sequence is cut short: destroying or hiding its object, and stopping it by hand.
 */
using System.Collections;
using Skyhop.Platform.Core;

namespace Skyhop.Platform.Tests;

public class SequenceTests
{
    private const int StartFrame = 3;

    /// <summary>A host whose one probe starts <paramref name="routine"/> during its Update of frame <see cref="StartFrame"/>.</summary>
    private static (GameHost Host, Probe Probe) StartingAt(Func<Probe, IEnumerator> routine)
    {
        // The builder fills this in, and it has run by the time Kit.Host returns, which is why the
        // null check can be waved off below.
        Probe? probe = null;
        var host = Kit.Host(rt =>
        {
            probe = rt.CreateObject("Runner").AddComponent<Probe>();
            probe.OnUpdate = p =>
            {
                // Testing for equality starts the routine once; a test for this frame or later
                // would start another in each frame.
                if (p.Runtime.Time.FrameCount == StartFrame) p.StartCoroutine(routine(p));
            };
        });
        return (host, probe!);
    }

    private static long Frame(Probe p) => p.Runtime.Time.FrameCount;

    [Theory]
    // frame time, wait, frames after the start frame at which the wait is over
    [InlineData(1f / 60f, 1.2f, 72)]
    [InlineData(1f / 30f, 1.2f, 36)]
    [InlineData(1f / 60f, 0.5f, 30)]
    [InlineData(0.1f, 1.2f, 12)]
    [InlineData(0.25f, 1.2f, 5)]
    [InlineData(1f / 60f, 0f, 1)]
    public void Wait_seconds_ends_on_the_first_frame_whose_summed_frame_times_reach_it(float frameTime, float seconds, int frames)
    {
        long ended = -1;
        var (host, _) = StartingAt(p => Routine(p));

        IEnumerator Routine(Probe p)
        {
            yield return Wait.Seconds(seconds);
            ended = Frame(p);
        }

        // Stops one frame short of the end. With 0.25 and 1.2, four frames sum to 1.0 and the wait
        // holds, while the fifth makes 1.25 and ends it. The start frame's own time is not
        // counted, and even a wait of zero takes one frame.
        host.Steps(StartFrame + frames - 1, frameTime);
        Assert.Equal(-1, ended);
        host.Step(frameTime);
        Assert.Equal(StartFrame + frames, ended);
    }

    [Fact]
    public void Sequence_runs_at_once_up_to_its_first_yield_and_yield_null_waits_one_frame()
    {
        var marks = new List<long>();
        var (host, _) = StartingAt(p => Routine(p));

        IEnumerator Routine(Probe p)
        {
            marks.Add(Frame(p));
            yield return null;
            marks.Add(Frame(p));
            yield return null;
            marks.Add(Frame(p));
        }

        host.Steps(10);
        Assert.Equal([StartFrame, StartFrame + 1, StartFrame + 2], marks);
        // A sequence that has run to its end must leave the runtime's list by itself.
        Assert.Equal(0, host.Runtime.Coroutines.Count);
    }

    [Fact]
    public void Several_sequences_run_at_once_each_on_its_own_clock()
    {
        var ends = new Dictionary<string, long>();
        var (host, _) = StartingAt(p =>
        {
            // Two sequences are started here and the third is returned for StartingAt to start, so
            // all three begin in the same frame.
            p.StartCoroutine(After(p, "short", 0.5f));
            p.StartCoroutine(After(p, "long", 1f));
            return After(p, "mid", 0.75f);
        });

        IEnumerator After(Probe p, string name, float s)
        {
            yield return Wait.Seconds(s);
            ends[name] = Frame(p);
        }

        host.Steps(StartFrame + 70);
        Assert.Equal(StartFrame + 30, ends["short"]);
        Assert.Equal(StartFrame + 45, ends["mid"]);
        Assert.Equal(StartFrame + 60, ends["long"]);
    }

    [Fact]
    public void Nested_sequence_runs_inline_and_the_outer_goes_on_when_it_ends()
    {
        var marks = new List<string>();
        var (host, _) = StartingAt(p => Outer(p));

        IEnumerator Inner(Probe p)
        {
            marks.Add($"inner start {Frame(p)}");
            yield return Wait.Seconds(0.5f);
            marks.Add($"inner end {Frame(p)}");
        }

        IEnumerator Outer(Probe p)
        {
            // The inner routine is yielded as it is, without StartCoroutine, and still begins in
            // the same frame.
            yield return Inner(p);
            marks.Add($"outer after {Frame(p)}");
            yield return Wait.Seconds(0.5f);
            marks.Add($"outer end {Frame(p)}");
        }

        host.Steps(StartFrame + 70);
        // Inner end and outer after share a frame, so nesting costs no extra frame: two waits of
        // 30 frames end at 60, not 61.
        Assert.Equal(
            [$"inner start {StartFrame}", $"inner end {StartFrame + 30}", $"outer after {StartFrame + 30}", $"outer end {StartFrame + 60}"],
            marks);
    }

    [Fact]
    public void Outer_waiting_on_a_started_sequence_goes_on_in_the_frame_it_ends()
    {
        long innerEnd = -1, outerAfter = -1;
        var (host, _) = StartingAt(p => Outer(p));

        IEnumerator Inner(Probe p)
        {
            yield return Wait.Seconds(0.5f);
            innerEnd = Frame(p);
        }

        IEnumerator Outer(Probe p)
        {
            // The inner sequence is started after the outer, so it runs later in each frame's pass.
            yield return p.StartCoroutine(Inner(p));
            outerAfter = Frame(p);
        }

        host.Steps(StartFrame + 40);
        Assert.Equal(StartFrame + 30, innerEnd);
        // The outer has already had its turn in this frame's pass when the inner ends, so checking
        // it once per pass would let it go on a frame late.
        Assert.Equal(innerEnd, outerAfter);
    }

    [Fact]
    public void Waiting_on_a_sequence_that_already_ended_does_not_wait()
    {
        var marks = new List<long>();
        var (host, _) = StartingAt(p => Outer(p));

        static IEnumerator Nothing()
        {
            yield break;
        }

        IEnumerator Outer(Probe p)
        {
            // Nothing ends inside StartCoroutine, so the outer is given a sequence that is already
            // done and goes on within the start frame.
            yield return p.StartCoroutine(Nothing());
            marks.Add(Frame(p));
        }

        host.Steps(StartFrame + 3);
        Assert.Equal([StartFrame], marks);
    }

    [Fact]
    public void Wait_until_goes_on_in_the_frame_the_condition_first_holds()
    {
        var open = false;
        long ended = -1;
        var (host, probe) = StartingAt(p => Routine(p));

        IEnumerator Routine(Probe p)
        {
            yield return Wait.Until(() => open);
            ended = Frame(p);
        }

        host.Steps(StartFrame + 10);
        Assert.Equal(-1, ended);
        // Replaces the hook that started the routine. Update opens the condition in frame 14 and
        // the wait must see it in that same frame, so waits are checked after updates.
        probe.OnUpdate = _ => open = true;
        host.Step(Kit.Fps60);
        Assert.Equal(StartFrame + 11, ended);
    }

    [Fact]
    public void Sequence_ends_with_its_object()
    {
        var after = false;
        var (host, probe) = StartingAt(p => Routine());

        IEnumerator Routine()
        {
            yield return Wait.Seconds(0.5f);
            after = true;
        }

        host.Steps(StartFrame + 10);
        // About ten frames of the 0.5 second wait have passed; the sixty that follow would be
        // plenty to finish it if it were still running.
        host.Runtime.Destroy(probe.GameObject);
        host.Steps(60);

        Assert.False(after);
        Assert.Equal(0, host.Runtime.Coroutines.Count);
    }

    [Fact]
    public void Sequences_of_a_destroyed_child_end_with_it_and_one_waiting_on_them_goes_on()
    {
        Probe? waiter = null, child = null;
        var host = Kit.Host(rt =>
        {
            waiter = rt.CreateObject("Waiter").AddComponent<Probe>();
            var parent = rt.CreateObject("Parent");
            child = rt.CreateObject("Child", parent.Transform).AddComponent<Probe>();
        });
        var steps = new List<string>();
        IEnumerator Endless()
        {
            // Never ends by itself, so IsDone can only turn true through the destroy.
            while (true)
            {
                steps.Add("child");
                yield return null;
            }
        }

        IEnumerator Waiting(Coroutine other)
        {
            yield return other;
            steps.Add("waiter went on");
        }

        host.Step(Kit.Fps60);
        var endless = child!.StartCoroutine(Endless());
        waiter!.StartCoroutine(Waiting(endless));
        host.Steps(2);
        // The first entry comes from StartCoroutine itself, the other two from the two steps.
        Assert.Equal(["child", "child", "child"], steps);

        // Destroys the parent, not the child, so the sequence must end through the whole tree
        // going away.
        host.Runtime.Destroy(child.GameObject.Transform.Parent!.GameObject);
        host.Steps(3);

        Assert.True(endless.IsDone);
        Assert.Equal("waiter went on", steps[^1]);
        // Being cut short releases a waiter just as a normal end does, but it must do so only
        // once.
        Assert.Equal(1, steps.Count(s => s == "waiter went on"));
        Assert.Equal(0, host.Runtime.Coroutines.Count);
    }

    [Fact]
    public void Sequence_stops_when_its_object_is_hidden_and_does_not_come_back_when_shown()
    {
        var after = false;
        var (host, probe) = StartingAt(p => Routine());

        IEnumerator Routine()
        {
            yield return Wait.Seconds(0.5f);
            after = true;
        }

        host.Steps(StartFrame + 10);
        probe.GameObject.SetActive(false);
        // Hidden for a single frame, long before the wait would be over, so a sequence that was
        // merely paused would still finish in the sixty frames below.
        host.Step(Kit.Fps60);
        probe.GameObject.SetActive(true);
        host.Steps(60);

        Assert.False(after);
        Assert.Equal(0, host.Runtime.Coroutines.Count);
    }

    [Fact]
    public void Stop_all_ends_only_the_sequences_of_that_behaviour()
    {
        var ends = new List<string>();
        Probe? a = null, b = null;
        var host = Kit.Host(rt =>
        {
            a = rt.CreateObject("A").AddComponent<Probe>();
            b = rt.CreateObject("B").AddComponent<Probe>();
        });

        IEnumerator After(string name)
        {
            yield return Wait.Seconds(0.1f);
            ends.Add(name);
        }

        host.Step(Kit.Fps60);
        a!.StartCoroutine(After("A"));
        b!.StartCoroutine(After("B"));
        a.StopAllCoroutines();
        // Ten frames outlast the 0.1 second wait, so B has time to finish, and A would have too
        // had it not been stopped.
        host.Steps(10);

        Assert.Equal(["B"], ends);
    }
}

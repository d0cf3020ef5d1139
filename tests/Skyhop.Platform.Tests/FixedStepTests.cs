using Skyhop.Platform.Core;

namespace Skyhop.Platform.Tests;

public class FixedStepTests
{
    private static (GameHost Host, Probe Probe) Started()
    {
        Probe? p = null;
        var host = Kit.Host(rt => p = rt.CreateObject("Body").AddComponent<Probe>());
        // The first frame only starts it (fixed steps come before Start); use a zero frame so no time is owed.
        host.Step(0f);
        Assert.Equal(0, p!.FixedUpdates);
        return (host, p);
    }

    [Theory]
    // frame time, frames, fixed steps expected: 50 per second of accumulated time
    [InlineData(1f / 60f, 6, 5)]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(1f / 30f, 3, 5)]
    [InlineData(0.02f, 50, 50)]
    [InlineData(0.01f, 1, 0)]
    [InlineData(0.01f, 2, 1)]
    [InlineData(0.1f, 1, 5)]
    public void Fixed_steps_follow_accumulated_time(float frameTime, int frames, int steps)
    {
        var (host, probe) = Started();

        host.Steps(frames, frameTime);

        Assert.Equal(steps, probe.FixedUpdates);
    }

    [Fact]
    public void Fixed_steps_see_the_fixed_step_as_delta_time_and_updates_see_the_frame_time()
    {
        var (host, probe) = Started();
        var fixedDeltas = new List<float>();
        var updateDeltas = new List<float>();
        probe.OnFixed = p => fixedDeltas.Add(p.Runtime.Time.DeltaTime);
        probe.OnUpdate = p => updateDeltas.Add(p.Runtime.Time.DeltaTime);

        host.Steps(2, 0.05f);

        Assert.Equal([0.02f, 0.02f, 0.02f, 0.02f, 0.02f], fixedDeltas);
        Assert.Equal([0.05f, 0.05f], updateDeltas);
    }

    [Fact]
    public void A_long_stall_runs_at_most_the_step_cap_and_does_not_snowball()
    {
        var (host, probe) = Started();
        var cap = host.Runtime.Time.MaxFixedStepsPerFrame;

        host.Step(2f);
        Assert.Equal(cap, probe.FixedUpdates);

        host.Step(0.02f);
        Assert.Equal(cap + 1, probe.FixedUpdates);
    }

    [Fact]
    public void Only_started_behaviours_get_fixed_steps()
    {
        Probe? late = null;
        var (host, first) = Started();
        var prefab = new Prefab("Late", rt =>
        {
            var go = rt.CreateObject("Late");
            late = go.AddComponent<Probe>();
            return go;
        });
        first.OnUpdate = p =>
        {
            if (late is null) p.Runtime.Instantiate(prefab, default);
        };

        // Made during this frame's Update: the next frame's fixed steps come before its Start.
        host.Step(0.02f);
        host.Step(0.02f);
        Assert.Equal(0, late!.FixedUpdates);
        Assert.Equal(2, first.FixedUpdates);

        host.Step(0.02f);
        Assert.Equal(1, late.FixedUpdates);
    }

    [Fact]
    public void Hidden_disabled_and_destroyed_behaviours_get_no_fixed_steps()
    {
        var (host, probe) = Started();
        probe.GameObject.SetActive(false);
        host.Steps(5, 0.02f);
        probe.GameObject.SetActive(true);
        probe.Enabled = false;
        host.Steps(5, 0.02f);
        Assert.Equal(0, probe.FixedUpdates);

        probe.Enabled = true;
        host.Runtime.Destroy(probe.GameObject);
        // Waiting to be destroyed is enough: the fixed steps of the frame it goes in skip it.
        host.Steps(5, 0.02f);
        Assert.Equal(0, probe.FixedUpdates);
    }
}

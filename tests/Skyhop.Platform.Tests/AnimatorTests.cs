/*
 * Drives an Animator one simulated frame at a time and checks what its clips write into the scene
 * objects they name. The constructor builds a small menu tree and registers three states on it;
 * xUnit makes a new instance of the class for each test case, so no playback state carries over. A
 * test then calls Play, steps the host so that frames pass, and reads transforms, colours or
 * active flags back. The two ease tests need no frames and evaluate an AnimationTrack directly.
 */
using System.Numerics;
using Skyhop.Platform.Animation;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.Rendering;

namespace Skyhop.Platform.Tests;

public class AnimatorTests
{
    private readonly GameHost _host = Kit.EmptyHost();
    private readonly Animator _animator;
    private readonly GameObject _logo;
    private readonly GameObject _title;

    public AnimatorTests()
    {
        var rt = _host.Runtime;
        var root = rt.CreateObject("Menu");
        var panel = rt.CreateObject("Panel", root.Transform);
        _logo = rt.CreateObject("Logo", root.Transform);
        _logo.AddComponent<SpriteRenderer>();
        _title = rt.CreateObject("Title", panel.Transform);
        _animator = root.AddComponent<Animator>();
        // Track paths are walked from the animator's own object: "Panel/Title" reaches a
        // grandchild and "" is that object itself. "Missing/Child" matches nothing, so the tests
        // that play CloseLogo also show that such a track is passed over without an error.
        _animator
            .AddState(new AnimationClip("CloseLogo", 1f)
                .Track("Logo", AnimatedProperty.PositionY, (0f, 0f), (1f, 10f))
                .Track("Logo", AnimatedProperty.Alpha, (0f, 1f), (1f, 0f))
                .Track("Panel/Title", AnimatedProperty.Scale, (0f, 1f), (0.5f, 3f))
                .Track("Missing/Child", AnimatedProperty.PositionX, (0f, 5f)))
            .AddState(new AnimationClip("Spin", 1f, loop: true)
                .Track("", AnimatedProperty.Rotation, (0f, 0f), (1f, 360f)))
            .AddState(new AnimationClip("Blink", 1f)
                .Track("Logo", AnimatedProperty.Active, new Keyframe(0f, 1f), new Keyframe(0.5f, 0f, Ease.Step)));
    }

    /// <summary>
    /// An unknown name must neither stop nor replace the running state: CloseLogo stays current and
    /// Y still rises in the frame after the failed Play.
    /// </summary>
    [Fact]
    public void Unknown_state_does_nothing()
    {
        _animator.Play("CloseLogo");
        _host.StepFor(0.5f);
        var y = _logo.Transform.LocalPosition.Y;

        _animator.Play("NoSuchState");
        _host.Step(Kit.Fps60);

        Assert.Equal("CloseLogo", _animator.Current!.Name);
        Assert.True(_logo.Transform.LocalPosition.Y > y);
    }

    [Fact]
    public void Unknown_state_on_a_fresh_animator_leaves_everything_as_it_was()
    {
        _logo.Transform.LocalPosition = new Vector2(2, 3);
        _animator.Play("Nope");
        _host.StepFor(1f);

        Assert.Null(_animator.Current);
        Assert.Equal(new Vector2(2, 3), _logo.Transform.LocalPosition);
    }

    [Fact]
    public void State_tracks_move_the_named_children_and_a_non_looping_clip_holds_its_last_value()
    {
        _animator.Play("CloseLogo");
        // The first frame after Play shows the clip at time 0, so the 0.5 s stepped next lands
        // halfway: Y at 5 of 10 and alpha at 0.5.
        _host.Step(Kit.Fps60);
        Assert.Equal(0f, _logo.Transform.LocalPosition.Y, 4);

        _host.StepFor(0.5f);
        Assert.Equal(5f, _logo.Transform.LocalPosition.Y, 3);
        Assert.Equal(0.5f, _logo.GetComponent<SpriteRenderer>()!.Color.A, 3);
        // Title's last key is at 0.5 s, so its scale has its end value while the clip, 1 s long,
        // still plays.
        Assert.Equal(new Vector2(3, 3), _title.Transform.LocalScale);
        Assert.True(_animator.IsPlaying);

        _host.StepFor(2f);
        Assert.Equal(10f, _logo.Transform.LocalPosition.Y, 4);
        Assert.Equal(0f, _logo.GetComponent<SpriteRenderer>()!.Color.A, 4);
        Assert.False(_animator.IsPlaying);

        // Something else moving it afterwards is overwritten by the held value each frame.
        _logo.Transform.LocalPosition = Vector2.Zero;
        _host.Step(Kit.Fps60);
        Assert.Equal(10f, _logo.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void Looping_clip_wraps_around()
    {
        _animator.Play("Spin");
        _host.Step(Kit.Fps60);
        // 1.25 s into a 1 s loop is 0.25 s into the second turn, and 0.25 × 360 gives 90 degrees.
        _host.StepFor(1.25f);

        Assert.Equal(90f, _animator.Transform.LocalRotation, 1);
        Assert.True(_animator.IsPlaying);
    }

    [Fact]
    public void Active_track_hides_and_shows_its_target()
    {
        _animator.Play("Blink");
        _host.Step(Kit.Fps60);
        Assert.True(_logo.ActiveSelf);

        // Ease.Step keeps the first key's 1 (active) until the key at 0.5 s is reached, so the
        // change to 0 (hidden) is in place by 0.6 s.
        _host.StepFor(0.6f);
        Assert.False(_logo.ActiveSelf);
    }

    /// <summary>
    /// In the first row the second Play is ignored and Y goes on to 5 at 0.5 s. In the second,
    /// Replay starts over at 0. In the third, the 1 s clip has ended by 1.2 s, so Play begins it
    /// again at 0. Y is compared rounded to whole units.
    /// </summary>
    [Theory]
    // A rule that asks for its state every frame must not freeze it; once the state has ended, Play starts it again.
    [InlineData(0.5f, false, 5f)]
    [InlineData(0.5f, true, 0f)]
    [InlineData(1.2f, false, 0f)]
    public void Asking_again_for_a_state_restarts_it_only_once_it_has_ended_or_when_replayed(float after, bool replay, float expectedY)
    {
        _animator.Play("CloseLogo");
        _host.StepFor(after);
        if (replay) _animator.Replay("CloseLogo");
        else _animator.Play("CloseLogo");
        _host.Step(Kit.Fps60);

        Assert.Equal(expectedY, _logo.Transform.LocalPosition.Y, 0);
    }

    [Fact]
    public void Default_state_plays_when_the_animator_first_runs_and_a_hidden_animator_stands_still()
    {
        _animator.DefaultState = "Spin";
        _host.StepFor(0.5f);
        var turned = _animator.Transform.LocalRotation;
        // Spin turns 360 degrees a second, 6 per frame at 60 fps; the window around 180 leaves
        // room for the first frame, which shows time 0.
        Assert.True(turned > 170f && turned < 190f, $"turned {turned}");

        _animator.GameObject.SetActive(false);
        _host.StepFor(0.5f);
        Assert.Equal(turned, _animator.Transform.LocalRotation);
    }

    [Theory]
    // ease, value halfway from 0 to 1
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.Step, 0f)]
    [InlineData(Ease.InOut, 0.5f)]
    [InlineData(Ease.Out, 0.75f)]
    public void Eases_shape_the_way_between_keys(Ease ease, float halfway)
    {
        // A key's ease shapes the way into that key from the one before, so it is set on the
        // second key. Times outside the keys take the nearest key's value: -1 gives 0 and 7 gives
        // 1.
        var track = new AnimationTrack("", AnimatedProperty.PositionX, [new Keyframe(0f, 0f), new Keyframe(1f, 1f, ease)]);

        Assert.Equal(halfway, track.Evaluate(0.5f), 4);
        Assert.Equal(0f, track.Evaluate(-1f));
        Assert.Equal(1f, track.Evaluate(1f), 4);
        Assert.Equal(1f, track.Evaluate(7f));
    }

    [Fact]
    public void Back_ease_overshoots_and_settles()
    {
        var track = new AnimationTrack("", AnimatedProperty.Scale, [new Keyframe(0f, 0f), new Keyframe(1f, 1f, Ease.Back)]);

        // The ease passes its target before the end, so a value above the last key's is expected
        // here and must not be clamped away.
        Assert.True(track.Evaluate(0.8f) > 1f);
        Assert.Equal(1f, track.Evaluate(1f), 4);
    }

    [Fact]
    public void Alpha_track_leaves_the_colour_alone()
    {
        var sr = _logo.GetComponent<SpriteRenderer>()!;
        sr.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        _animator.Play("CloseLogo");
        _host.StepFor(0.5f);

        Assert.Equal(0.2f, sr.Color.R);
        Assert.Equal(0.4f, sr.Color.G);
    }

    [Fact]
    public void A_fade_reaches_what_its_target_is_given_while_it_plays()
    {
        _animator.Play("CloseLogo");
        _host.StepFor(0.25f);
        // Given a picture and a text part-way: the held alpha reaches them at the next frame, as it does the sprite.
        var image = _logo.AddComponent<Skyhop.Platform.UI.Image>();
        var label = _logo.AddComponent<Skyhop.Platform.UI.Label>();
        // 1.25 s in all takes the 1 s clip past its end, so the held alpha of 0 must also be
        // written to components that did not exist when Play was called.
        _host.StepFor(1f);

        Assert.Equal(0f, _logo.GetComponent<SpriteRenderer>()!.Color.A);
        Assert.Equal(0f, image.Color.A);
        Assert.Equal(0f, label.Color.A);
    }
}

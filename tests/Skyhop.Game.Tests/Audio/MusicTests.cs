/*
 * Runs the game in a harness and watches the two tracks of MusicManager: the calm one before a run
 * and the run track after the first hop. The tests step frames of a chosen length, because the
 * crossfade depends on elapsed time and not on the number of frames. They also cover a reload of
 * the run scene, which must keep the existing manager, and a move to the menu, which must silence
 * both tracks.
 */
using Skyhop.Game.Audio;
using Skyhop.Game.Scenes;

namespace Skyhop.Game.Tests.Audio;

public class MusicTests
{
    private static MusicManager Music(GameHarness g) => g.Rt.FindObjectOfType<MusicManager>()!;

    [Fact]
    public void The_calm_track_plays_while_waiting_and_the_run_track_fades_in_with_the_first_hop()
    {
        var g = new GameHarness(seed: 7);
        g.Seconds(2f);
        var m = Music(g);
        Assert.True(m.PreGameMusic!.IsPlaying);
        Assert.Equal(1f, m.PreGameMusic.Volume);
        Assert.False(m.GameMusic!.IsPlaying);

        g.Player.MobileInput("Left");
        g.Frames(1, 0.1f);
        Assert.True(m.StartMusic);
        Assert.True(m.GameMusic.IsPlaying);
        // One frame of 0.1 s at two volume units per second gives 0.2. Four more frames bring it
        // to 1, when the calm track has reached 0 and stops.
        Assert.Equal(0.2f, m.GameMusic.Volume, 3);
        g.Frames(4, 0.1f);
        Assert.Equal(1f, m.GameMusic.Volume);
        Assert.Equal(0f, m.PreGameMusic.Volume);
        Assert.False(m.PreGameMusic.IsPlaying);
    }

    [Theory]
    [InlineData(0.1f, 5)]
    [InlineData(0.5f, 1)]
    [InlineData(0.75f, 1)]
    public void A_crossfade_takes_as_many_frames_as_two_volume_units_per_second_need(float frameTime, int frames)
    {
        var g = new GameHarness(seed: 7);
        g.Seconds(2f);
        var m = Music(g);
        m.StartMusic = true;
        var taken = 0;
        // The cap ends the loop if the calm track never stops, so the test fails on the count
        // instead of hanging. A 0.75 s frame would move the volume by 1.5, more than the whole
        // range, and still counts as one frame.
        while (m.PreGameMusic!.IsPlaying && taken < 100)
        {
            g.Frames(1, frameTime);
            taken++;
        }

        Assert.Equal(frames, taken);
    }

    [Fact]
    public void A_restart_keeps_the_first_music_object_playing_and_removes_the_newcomer()
    {
        var g = new GameHarness(seed: 7);
        g.Seconds(1f);
        var first = Music(g);
        var position = first.PreGameMusic!.Time;
        Assert.Equal(MusicManager.CurrentObjectName, first.Name);

        g.Rt.LoadScene(SceneNames.Game);
        g.Frames(3);

        // Destroyed objects are filtered out because the newcomer may still be listed after its
        // removal.
        var all = g.Rt.Objects.Where(o => !o.IsDestroyed && o.GetComponent<MusicManager>() is not null).ToList();
        Assert.Single(all);
        Assert.Same(first, all[0].GetComponent<MusicManager>());
        Assert.True(first.PreGameMusic.IsPlaying);
        Assert.True(first.PreGameMusic.Time > position, "the calm track plays on without a break");
    }

    [Fact]
    public void Outside_the_run_scene_both_tracks_are_silent()
    {
        var g = new GameHarness(seed: 7);
        g.Seconds(1f);
        var m = Music(g);
        g.Rt.LoadScene(SceneNames.Main);
        g.Frames(2);
        Assert.Equal(SceneNames.Main, g.Rt.ActiveSceneName);
        Assert.False(m.PreGameMusic!.IsPlaying);
        Assert.False(m.GameMusic!.IsPlaying);
    }
}

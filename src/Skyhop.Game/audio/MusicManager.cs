using Skyhop.Game.State;
using Skyhop.Platform.Audio;
using Skyhop.Platform.Core;

namespace Skyhop.Game.Audio;

/// <summary>
/// The process-wide music object: the calm track while waiting and on the results screen, the run track during a
/// run, cross-fading at 2 volume units per second; silent outside the run scene. A second music object that comes
/// with a newly loaded scene removes itself.
/// </summary>
public sealed class MusicManager : GameBehaviour
{
    public const string SceneObjectName = "Musics";
    public const string CurrentObjectName = "Current Music object";
    public const float FadeSpeed = 2f;

    public AudioSource? GameMusic;

    public AudioSource? PreGameMusic;

    /// <summary>The run music should play (a hop sets it, game over clears it).</summary>
    public bool StartMusic;

    protected override void Awake()
    {
        Runtime.DontDestroyOnLoad(GameObject);
        Session.Events.Hopping += PlayRunMusic;
        Session.Events.GameOver += StopRunMusic;
    }

    protected override void OnDestroy()
    {
        Session.Events.Hopping -= PlayRunMusic;
        Session.Events.GameOver -= StopRunMusic;
    }

    private void PlayRunMusic() => StartMusic = true;

    private void StopRunMusic() => StartMusic = false;

    protected override void Start() => Init();

    private void Init()
    {
        if (GlobalData.CountMusic != 0)
        {
            Runtime.Destroy(Runtime.Find(SceneObjectName));
        }
        else
        {
            GameObject.Name = CurrentObjectName;
            GlobalData.CountMusic++;
        }

        if (PreGameMusic is not null) PreGameMusic.Volume = 1f;
        if (GameMusic is not null)
        {
            GameMusic.Volume = 0f;
            GameMusic.Stop();
        }
    }

    protected override void Update() => ManagerSoundMusic();

    private void ManagerSoundMusic()
    {
        if (GameMusic is null || PreGameMusic is null) return;
        if (Runtime.ActiveSceneName != SceneNames.Game)
        {
            GameMusic.Stop();
            PreGameMusic.Stop();
            return;
        }

        var step = FadeSpeed * Runtime.Time.DeltaTime;
        if (StartMusic) Crossfade(GameMusic, PreGameMusic, step);
        else Crossfade(PreGameMusic, GameMusic, step);
    }

    // Float steps leave crumbs (five steps of 0.2 from 1 leave 3e-8): a hair from the end counts as the end.
    private static float Settle(float v) => v < 1e-5f ? 0f : v > 1f - 1e-5f ? 1f : v;

    private static void Crossfade(AudioSource rising, AudioSource falling, float step)
    {
        if (!rising.IsPlaying) rising.Play();
        falling.Volume = Settle(falling.Volume - step);
        rising.Volume = Settle(rising.Volume + step);
        if (falling.Volume == 0f) falling.Stop();
    }
}

using Skyhop.Game.Audio;
using Skyhop.Game.Sound;
using Skyhop.Platform.Audio;
using Skyhop.Platform.Core;

namespace Skyhop.Game.Scenes;

/// <summary>The music object every scene carries; the first one of the process takes the role, later ones remove themselves.</summary>
public static class Music
{
    public static MusicManager Build(Runtime rt, GameContent content)
    {
        var go = rt.CreateObject(MusicManager.SceneObjectName);
        var music = go.AddComponent<MusicManager>();
        music.PreGameMusic = Track(go, content.Sound(SoundNames.MusicCalm));
        music.GameMusic = Track(go, content.Sound(SoundNames.MusicRun));
        return music;
    }

    private static AudioSource Track(GameObject go, AudioClip clip)
    {
        var s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = true;
        return s;
    }
}

/*
 * Gives each sound the constant key that SoundBank matches by ordinal comparison; a new one must
 * join both its Names and Synthesise.
 */
namespace Skyhop.Game.Sound;

/// <summary>The name of every sound the scenes use.</summary>
public static class SoundNames
{
    public const string Jump = "jump";
    public const string Eat = "eat";
    public const string Coin = "coin";
    public const string Congratulation = "congratulation";
    public const string Hit = "hit";
    public const string GameOver = "game_over";
    public const string MusicCalm = "music_calm";
    public const string MusicRun = "music_run";
}

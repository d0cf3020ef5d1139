namespace Skyhop.Game.Content;

/// <summary>Drawing order of the world, back to front.</summary>
public static class Sorting
{
    public const int Background = -100;

    /// <summary>The start-of-run rays: over the sky and its layers, under everything a run is played on.</summary>
    public const int SunShine = -90;
    public const int RecordLine = -20;
    public const int StartPlatform = -5;
    public const int Platform = 0;
    public const int Pickup = 5;
    public const int Trap = 6;
    public const int Effect = 8;
    public const int Trail = 15;
    public const int Obstacle = 18;
    public const int Character = 20;
}

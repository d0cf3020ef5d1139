using Skyhop.Platform.Rendering;

namespace Skyhop.Desktop.Rendering;

/// <summary>
/// What the window draws of a ghost over the player's world: its character picture from its own world, see-through
/// and behind the player's, its score beside it, and "Passed!" a moment after the player went by.
/// </summary>
public readonly record struct GhostPicture(SpriteRenderer Picture, int Score, bool Passed)
{
    /// <summary>How much of the ghost shows.</summary>
    public const float Alpha = 0.45f;

    public const string PassedText = "Passed!";
}

using Skyhop.Platform.Rendering;

namespace Skyhop.Desktop.Rendering;

/// <summary>
/// What the window draws of a ghost over the player's world: the player's own character, see-through and behind
/// the player's, where the ghost's picture stands in its own world; its score beside it, and "Passed!" a moment
/// after the player went by.
/// </summary>
/// <param name="Picture">The ghost's character picture in its own world (where, and which way it faces).</param>
/// <param name="Look">The player's character, which the ghost is drawn as.</param>
/// <param name="Passed">"Passed!" in the game's language while it shows, else null.</param>
public readonly record struct GhostPicture(SpriteRenderer Picture, Sprite? Look, int Score, string? Passed)
{
    /// <summary>How much of the ghost shows.</summary>
    public const float Alpha = 0.45f;

    /// <summary>"Passed!"'s box about the ghost, in canvas units (y down from the ghost), and its text's size.</summary>
    public static readonly System.Numerics.Vector4 PassedBox = new(-200f, -230f, 400f, 100f);

    public const float PassedSize = 72f;
}

using Skyhop.Game.Rules;
using Skyhop.Game.State;

namespace Skyhop.Game.Run;

/// <summary>
/// Turns a pickup over in the upside-down view, so a coin or a food reads the right way up on the screen (its
/// picture is centred, so it keeps its place on the platform).
/// </summary>
public sealed class UprightOnScreen : GameBehaviour
{
    // No state of its own: a pickup's is reset by its base.
    protected override bool Reusable => true;

    protected override void Start()
    {
        if (Characters.IsMirrored(GlobalData.NumberLevel)) Transform.Rotation = 180f;
    }
}

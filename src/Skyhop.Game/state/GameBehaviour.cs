using Skyhop.Platform.Core;

namespace Skyhop.Game.State;

/// <summary>A behaviour of this game: it reaches its game's state under the names the rules use.</summary>
public abstract class GameBehaviour : Behaviour
{
    private GameSession? _session;

    /// <summary>This game's session (found once, then kept).</summary>
    protected GameSession Session => _session ??= GameSession.Of(Runtime);

    /// <summary>This game's state.</summary>
    protected GlobalData GlobalData => Session.GlobalData;

    /// <summary>A kind made reusable calls this from its own reset.</summary>
    protected override void ResetForReuse() => _session = null;
}

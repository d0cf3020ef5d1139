using Skyhop.Game.State;
using Skyhop.Platform.Core;

namespace Skyhop.Game.Menu;

/// <summary>Shows "New!" on the card of each character won from an egg and not played yet.</summary>
public sealed class NewBadges : GameBehaviour
{
    public GameObject?[] Badges = [];

    protected override void Start()
    {
        for (var i = 0; i < Badges.Length; i++)
            Badges[i]?.SetActive(GlobalData.OpenedPlayer[i] == 1 && Session.NewCharacters.IsNew(i));
    }
}

/// <summary>A run started with a character: its card is no longer new.</summary>
public sealed class NewCharacterSeen : GameBehaviour
{
    protected override void Start() => Session.NewCharacters.Played(GlobalData.NumberLevel);
}

using Skyhop.Platform.Core;

namespace Skyhop.Game.Menu;

/// <summary>Opens "How to play" over the menu once, for a player who has never seen it (when the host offers it).</summary>
public sealed class FirstRunHelp : Behaviour
{
    public SettingsView? Settings;

    protected override void Start()
    {
        if (Runtime.Services.Settings is { OfferHowToPlay: true, HowToPlaySeen: false }) Settings?.OpenAsFirstRunHelp();
    }
}

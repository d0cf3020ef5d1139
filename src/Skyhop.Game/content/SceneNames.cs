namespace Skyhop.Game.Content;

/// <summary>Scene, layer, tag and animation-state names the rules and the content share.</summary>
public static class SceneNames
{
    public const string Main = "Main";
    public const string Game = "Game";

    public const string PlatformLayer = "Platform";
    public const string PlayerLayer = "Player";
    public const string MainCameraTag = "MainCamera";

    public const string JumpPlayer = "JumpPlayer";
    public const string PlayerDeathSpike = "PlayerDeathSpike";
    public const string PlayerDeathCloud = "PlayerDeathCloud";

    /// <summary>The character's look when health runs out (the game's own; the rules name no animation for it).</summary>
    public const string PlayerFaint = "PlayerFaint";
    public const string PlayerDamage = "PlayerDamage";
    public const string MessageClose = "MessageClose";
    public const string MessageOpen = "MessageOpen";
    public const string StartLogo = "StartLogo";
    public const string CloseLogo = "CloseLogo";
    public const string OpenWhitePanel = "OpenWhitePanel";
    public const string CloseWhitePanel = "CloseWhitePanel";
    public const string TrapCycle = "TrapCycle";
    public const string Crumble = "Crumble";
    public const string CoinSpin = "CoinSpin";
    public const string PopIn = "PopIn";

    public const string EggSelected = "EggSelected";
    public const string EggClose = "EggClose";
    public const string ClickEgg = "ClickEgg";
    public const string ClickCloud = "ClickCloud";
    public const string ShadowCloud = "shadowCloud";
}

namespace Skyhop.Game.Rules;

/// <summary>How the character dies on a platform: impaled (the spike fall) or dropping through (the cloud).</summary>
public enum DeathLook
{
    Spikes,
    Cloud,
}

/// <summary>
/// What a platform kind does to the character standing on it: whether standing marks it used (it starts to
/// crumble), whether it kills even while solid, how the character dies, and whether it breaks away when it kills.
/// </summary>
public sealed record PlatformKind(int Code, string Name, bool MarkedUsed, bool AlwaysDeadly, DeathLook Death, bool Breaks);

/// <summary>The seven platform kinds by their code.</summary>
public static class PlatformKinds
{
    private static readonly PlatformKind[] All =
    [
        new(0, "plain", MarkedUsed: false, AlwaysDeadly: false, DeathLook.Spikes, Breaks: false),
        new(1, "crumbling", MarkedUsed: true, AlwaysDeadly: false, DeathLook.Cloud, Breaks: false),
        new(2, "flashing", MarkedUsed: false, AlwaysDeadly: false, DeathLook.Cloud, Breaks: false),
        new(3, "trap", MarkedUsed: false, AlwaysDeadly: false, DeathLook.Cloud, Breaks: false),
        new(4, "gap", MarkedUsed: false, AlwaysDeadly: false, DeathLook.Cloud, Breaks: false),
        new(5, "false", MarkedUsed: false, AlwaysDeadly: true, DeathLook.Cloud, Breaks: true),
        new(6, "spiked", MarkedUsed: false, AlwaysDeadly: false, DeathLook.Spikes, Breaks: false),
    ];

    /// <summary>The kind of code <paramref name="code"/>, or null for a code of no kind (such a platform is harmless).</summary>
    public static PlatformKind? Of(int code) => code >= 0 && code < All.Length ? All[code] : null;
}

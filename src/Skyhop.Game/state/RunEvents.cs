namespace Skyhop.Game.State;

/// <summary>
/// What happens in a run, told by the part where it happens to the parts that answer it: the character (run), the
/// run manager and results (flow), the music (audio) and the ad runner (services) never call each other, and the
/// mission schedule and counters (missions) answer only what they hear here. What a run has reached (its score,
/// its start) is <see cref="RunState"/>.
/// </summary>
/// <remarks>Each event runs its listeners at once, in the order they started listening.</remarks>
public sealed class RunEvents
{
    /// <summary>The character stands on a platform that is not solid.</summary>
    public event Action? Died;

    /// <summary>The run has ended (by health or by a death on a platform).</summary>
    public event Action? GameOver;

    /// <summary>The character ate food worth this much health; the food is named by its picture (null without one).</summary>
    public event Action<float, string?>? Ate;

    /// <summary>A falling obstacle hit the character.</summary>
    public event Action? Hit;

    /// <summary>The open mission's counter reached its target.</summary>
    public event Action? MissionGoalReached;

    /// <summary>A mission was completed: its counters start again from zero.</summary>
    public event Action? MissionCompleted;

    /// <summary>The pinata ticket was spent on the free cloud: the next wait may start.</summary>
    public event Action? TicketSpent;

    /// <summary>The character of a new run starts, before its first frame.</summary>
    public event Action? CharacterStarted;

    /// <summary>The character came down on a platform of this kind and took what lay on it; the platform is tested next.</summary>
    public event Action<int>? SteppedOn;

    /// <summary>A hop began (the character leaves its platform).</summary>
    public event Action? HopStarted;

    /// <summary>A frame of a hop under way: the character moves toward its platform (the run music should play).</summary>
    public event Action? Hopping;

    /// <summary>A rewarded video was watched to the end: the run manager grants its bonus.</summary>
    public event Action? RewardedVideoWatched;

    /// <summary>The character landed on a platform and the score counted it.</summary>
    public event Action? Landed;

    /// <summary>The character picked up a coin.</summary>
    public event Action? CoinCollected;

    /// <summary>The character picked up a cloud (a pinata ticket).</summary>
    public event Action? CloudCollected;

    /// <summary>An obstacle was dropped from above.</summary>
    public event Action<Skyhop.Platform.Core.GameObject>? ObstacleDropped;

    public void RaiseCharacterStarted() => CharacterStarted?.Invoke();

    public void RaiseSteppedOn(int kind) => SteppedOn?.Invoke(kind);

    public void RaiseHopStarted() => HopStarted?.Invoke();

    public void RaiseHopping() => Hopping?.Invoke();

    public void RaiseRewardedVideoWatched() => RewardedVideoWatched?.Invoke();

    public void RaiseLanded() => Landed?.Invoke();

    public void RaiseCoinCollected() => CoinCollected?.Invoke();

    public void RaiseCloudCollected() => CloudCollected?.Invoke();

    public void RaiseObstacleDropped(Skyhop.Platform.Core.GameObject obstacle) => ObstacleDropped?.Invoke(obstacle);

    public void RaiseDied() => Died?.Invoke();

    public void RaiseGameOver() => GameOver?.Invoke();

    public void RaiseAte(float health, string? food) => Ate?.Invoke(health, food);

    public void RaiseHit() => Hit?.Invoke();

    public void RaiseMissionGoalReached() => MissionGoalReached?.Invoke();

    public void RaiseMissionCompleted() => MissionCompleted?.Invoke();

    public void RaiseTicketSpent() => TicketSpent?.Invoke();
}

using System.Text.Json.Nodes;
using Skyhop.Game.Rules;
using Skyhop.Game.State;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;

namespace Skyhop.Game.Missions;

/// <summary>
/// The mission counters of one game, one value for each row of the counters' table (<see cref="MissionCounter.All"/>).
/// It listens to the run's events: an event grows the counters that count it for the open mission, and a counter
/// kept over all runs is stored the moment it grows. Those are loaded when a run's character starts and stored again
/// at game over; a counter of one run starts from zero instead. Completing a mission sets every counter to zero.
/// </summary>
public sealed class MissionCounters
{
    private readonly GlobalData _data;
    private readonly IReadOnlyList<MissionCounter> _rows;
    private readonly Func<int, Mission?> _missionOf;
    private readonly StoredInt[] _values;

    public MissionCounters(GameSession session, ISettingsStore store)
        : this(session, store, MissionCounter.All, MissionCycle.Of)
    {
    }

    /// <summary>Counters of <paramref name="rows"/> for the missions <paramref name="missionOf"/> gives by number.</summary>
    internal MissionCounters(GameSession session, ISettingsStore store, IReadOnlyList<MissionCounter> rows, Func<int, Mission?> missionOf)
    {
        _data = session.GlobalData;
        _rows = rows;
        _missionOf = missionOf;
        _values = new StoredInt[rows.Count];
        for (var i = 0; i < rows.Count; i++) _values[i] = new StoredInt(store, rows[i].Key, 0, rows[i].IsStored);

        var events = session.Events;
        events.CharacterStarted += StartRun;
        events.Landed += () => Count(CountedBy.Landed);
        events.SteppedOn += kind => Count(CountedBy.SteppedOn, kind: kind);
        events.CoinCollected += () => Count(CountedBy.CoinCollected);
        events.Ate += (_, food) => Count(CountedBy.Ate, food: food);
        events.CloudCollected += () => Count(CountedBy.CloudCollected);
        events.GameOver += Save;
        events.MissionCompleted += Clear;
    }

    /// <summary>The counters of the game of <paramref name="runtime"/>.</summary>
    public static MissionCounters Of(Runtime runtime) => runtime.Resources.Get<MissionCounters>();

    /// <summary>The count of <paramref name="counter"/>; setting it stores it (when it is kept over all runs).</summary>
    public int this[MissionCounter counter]
    {
        get => Field(counter).Value;
        set => Field(counter).Set(value);
    }

    /// <summary>The mission whose counter events grow now, or null while the next one is pending.</summary>
    private Mission? Counting => _data.MissionComplite == 0 ? _missionOf(_data.CurrentMission) : null;

    private void Count(CountedBy by, int kind = -1, string? food = null)
    {
        if (Counting is not { } open) return;
        var rows = _rows;
        for (var i = 0; i < rows.Count; i++)
            if (rows[i].CountedBy == by && rows[i].Counts(open, kind, food)) _values[i].Set(_values[i].Value + 1);
    }

    /// <summary>A run starts: the stored counts are loaded over those in memory, in their order; one run's counts start from zero.</summary>
    private void StartRun()
    {
        for (var i = 0; i < _values.Length; i++)
        {
            if (_values[i].IsStored) _values[i].Load();
            else _values[i].SetInMemoryOnly(0);
        }
    }

    /// <summary>Stores the counters kept over all runs as they are.</summary>
    public void Save()
    {
        for (var i = 0; i < _values.Length; i++) _values[i].Save();
    }

    /// <summary>Back to zero: each count is set to 0, their keys deleted, then stored again, so the keys are there with 0.</summary>
    private void Clear()
    {
        for (var i = 0; i < _values.Length; i++) _values[i].Set(0);
        for (var i = 0; i < _values.Length; i++)
            if (_values[i].IsStored) _values[i].Delete();
        Save();
    }

    /// <summary>Adds each counter to the dump's game state under its key, in their order.</summary>
    public void AddTo(JsonObject dump)
    {
        for (var i = 0; i < _values.Length; i++) dump[_values[i].Key] = _values[i].Value;
    }

    private StoredInt Field(MissionCounter counter)
    {
        var rows = _rows;
        for (var i = 0; i < rows.Count; i++)
            if (ReferenceEquals(rows[i], counter)) return _values[i];
        throw new ArgumentException($"\"{counter.Key}\" is not a counter of the table", nameof(counter));
    }
}

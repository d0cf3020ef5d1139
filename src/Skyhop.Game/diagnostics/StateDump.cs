/*
 * Builds a JSON snapshot of a running game in a single pass. Capture fills the part common to all
 * scenes through one helper per section, then adds the "run" section only when the game scene is
 * active and a player controller is found. The helpers keep nothing between calls: each takes the
 * runtime or a live object and returns a new node holding copied values, so play that goes on
 * afterwards does not alter a dump already taken.
 */
using System.Text.Json.Nodes;
using Skyhop.Game.Flow;
using Skyhop.Game.Missions;
using Skyhop.Game.Run;
using Skyhop.Game.State;
using Skyhop.Platform.Core;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Diagnostics;

/// <summary>
/// The state of a running game as one JSON object, for scripts and bug reports: scene, frame, time, the game
/// state, the store, the visible texts and, during a run, the run itself.
/// </summary>
public static class StateDump
{
    public static JsonObject Capture(Runtime rt)
    {
        // The invariant culture keeps "daily" in the Gregorian calendar with plain digits whatever
        // the machine's locale. Without a daily run the key is still there, with null as its
        // value.
        var dump = new JsonObject
        {
            ["scene"] = rt.ActiveSceneName,
            ["frame"] = rt.Time.FrameCount,
            ["time"] = Math.Round(rt.Time.Time, 4),
            ["daily"] = GameSession.Of(rt).DailyOfRun?.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture),
            ["globalData"] = GlobalDataNode(GameSession.Of(rt).GlobalData, MissionCounters.Of(rt)),
            ["store"] = StoreNode(rt),
            ["texts"] = TextsNode(rt),
        };
        // Outside a run the "run" key is absent, not null, so a reader has to test for the key
        // itself.
        if (rt.ActiveSceneName == SceneNames.Game && rt.FindObjectOfType<PlayerController>() is { } pc) dump["run"] = RunNode(rt, pc);
        return dump;
    }

    /// <summary>Every field of the game state, in its declaration order, under its own name; the mission counters in their place.</summary>
    private static JsonObject GlobalDataNode(GlobalData d, MissionCounters counters)
    {
        // The keys are written out by hand: a field added to GlobalData stays out of the dump
        // until it gets a line here.
        var node = new JsonObject
        {
            ["IsPause"] = d.IsPause,
            ["BonusLevelActive"] = d.BonusLevelActive,
            ["OpenedPlayer"] = new JsonArray(d.OpenedPlayer.Select(v => (JsonNode?)v).ToArray()),
            ["Coin"] = d.Coin,
            ["BestRecord"] = d.BestRecord,
            ["NumberLevel"] = d.NumberLevel,
            ["PinataTickets"] = d.PinataTickets,
            ["CurrentFreePinataDay"] = d.CurrentFreePinataDay,
            ["CurrentFreePinataHour"] = d.CurrentFreePinataHour,
            ["CurrentFreePinataMinute"] = d.CurrentFreePinataMinute,
            ["CurrentMissionDay"] = d.CurrentMissionDay,
            ["CurrentMissionHour"] = d.CurrentMissionHour,
            ["CurrentMissionMinute"] = d.CurrentMissionMinute,
            ["CurrentMission"] = d.CurrentMission,
            ["MissionComplite"] = d.MissionComplite,
            ["CloudComplite"] = d.CloudComplite,
            ["FullOpenedPlayer"] = d.FullOpenedPlayer,
            ["IsRealFirstEgg"] = d.IsRealFirstEgg,
            ["IsRealFirstCloud"] = d.IsRealFirstCloud,
        };
        // JsonObject keeps insertion order, so the place of this call decides where the counters
        // appear: after "IsRealFirstCloud" and before "LastRound".
        counters.AddTo(node);
        node["LastRound"] = d.LastRound;
        node["CountOpenCloud"] = d.CountOpenCloud;
        node["CountMusic"] = d.CountMusic;
        return node;
    }

    private static JsonObject StoreNode(Runtime rt)
    {
        var node = new JsonObject();
        foreach (var (key, value) in rt.Store.Snapshot()) node[key] = value;
        return node;
    }

    private static JsonArray TextsNode(Runtime rt)
    {
        var texts = new JsonArray();
        // A label counts as visible only if it is enabled, has text and covers more than half a
        // unit both ways; one of 200 by 0.4 is left out.
        foreach (var go in rt.Ui.DrawOrder())
            if (go.GetComponent<Label>() is { Enabled: true } label && label.Text.Length > 0 && go.GetComponent<RectTransform>() is { } r && r.CanvasRect.Size.X > 0.5f && r.CanvasRect.Size.Y > 0.5f)
                texts.Add((JsonNode)new JsonObject { ["name"] = go.Name, ["text"] = label.Text });
        return texts;
    }

    /// <summary>Each live pack as it was generated, oldest first: its platforms' kinds and pickups, left to right.</summary>
    private static JsonArray RowsNode(LevelGenerator lg)
    {
        var rows = new JsonArray();
        // The upper bound is exclusive: with OldestKept 3 and PacksBuilt 6, packs 3, 4 and 5 are
        // read.
        for (var n = lg.OldestKept; n < lg.PacksBuilt; n++)
        {
            var row = lg.RowOf(n);
            // Skipped packs leave gaps, so an index in this array is not a pack number; each entry
            // carries its own.
            if (row.IsEmpty) continue;
            var platforms = new JsonArray();
            foreach (var slot in row)
                platforms.Add((JsonNode)new JsonObject
                {
                    ["kind"] = Rules.PlatformKinds.Of(slot.Kind)?.Name,
                    ["pickup"] = slot.Pickup == Pickup.None ? null : slot.Pickup.ToString().ToLowerInvariant(),
                });
            rows.Add((JsonNode)new JsonObject { ["pack"] = n, ["platforms"] = platforms });
        }

        return rows;
    }

    private static JsonObject RunNode(Runtime rt, PlayerController pc)
    {
        var gm = rt.FindObjectOfType<GameManager>();
        var packs = new JsonArray();
        // Packs are recognised by object name here, while "rows" comes from the generator's own
        // record, so the two can be compared.
        foreach (var go in rt.Objects)
            if (!go.IsDestroyed && go.Name.StartsWith(LevelGenerator.PackPrefix, StringComparison.Ordinal)) packs.Add((JsonNode?)go.Name);
        var p = pc.Transform.Position;
        // Without a game manager "health" and "isStart" are null, but "isPause" still has a value
        // because it comes from the session.
        return new JsonObject
        {
            ["score"] = pc.NumberPlatform,
            ["health"] = gm is null ? null : Math.Round(gm.health, 3),
            ["isStart"] = gm?.IsStart,
            ["isPause"] = GameSession.Of(rt).GlobalData.IsPause,
            ["packs"] = packs,
            ["rows"] = rt.FindObjectOfType<LevelGenerator>() is { } lg ? RowsNode(lg) : null,
            ["player"] = new JsonObject { ["x"] = Math.Round(p.X, 4), ["y"] = Math.Round(p.Y, 4) },
            ["background"] = rt.Find("BG")?.GetComponent<Skyhop.Platform.Rendering.SpriteRenderer>()?.Sprite?.Name,
        };
    }
}

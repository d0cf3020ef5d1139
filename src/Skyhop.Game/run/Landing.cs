using System.Numerics;
using Skyhop.Game.Rules;
using Skyhop.Game.State;
using Skyhop.Platform.Animation;
using Skyhop.Platform.Core;
using Skyhop.Platform.Rendering;

namespace Skyhop.Game.Run;

/// <summary>
/// What a landing does, in the rules' order: the character stands on the platform, takes what lies on it, tests it,
/// counts the score, finds its next neighbours, grows the level and lets the packs far below go, and now and then
/// an obstacle drops. The platform stood on is tested again every frame.
/// </summary>
internal sealed class Landing(PlayerController character, GameSession session)
{
    public const int FirstRemoval = 4;
    public const float FoodHealth = 25f;

    /// <summary>The platform stood on (the rules' <c>StatePlatform</c>), null before the first landing.</summary>
    public PlatformManager? Standing;

    /// <summary>The number of the next pack to let go (the rules' <c>DestroyNumber</c>).</summary>
    private int _nextRemoved;

    private Runtime Runtime => character.Runtime;

    private RunEvents Events => session.Events;

    public void Land(PlatformManager p, Animator? anim, bool airborne)
    {
        anim?.Play(SceneNames.JumpPlayer);
        Standing = p;
        Collect(p);
        Test(p, anim, airborne);
        // The statistics count platforms landed on, so that divided by runs they give platforms per run.
        session.CountPlatformsGame++;
        character.ForgetNeighbours();
        var score = ++character.NumberPlatform;
        var lastRound = session.GlobalData.LastRound;
        if ((lastRound != 0 && score == lastRound) || score == 200 || score == 100)
            character.CongratulationSound?.Play();
        character.InitCurrentPlatform();
        if (character.Generator is not null) character.Generator.PlayerCurrentPos = character.Transform.Position;
        character.LetGoOfTrail();
        if (score >= FirstRemoval)
        {
            character.Generator?.Generate(1, false);
            // Nothing holds on to a pack this far below: its objects are made again into the packs to come.
            Runtime.Recycle(character.FindPack(_nextRemoved));
            _nextRemoved++;
        }

        DropObstacle();
        Events.RaiseLanded();
    }

    /// <summary>Tests the platform under the character; a platform that is not solid ends the run.</summary>
    public void Test(PlatformManager? p, Animator? anim, bool airborne)
    {
        if (!p.Exists() || airborne) return;
        if (PlatformKinds.Of(p!.TypePlatform) is not { } kind) return;
        if (kind.MarkedUsed) p.IsUsed = true;
        if (!kind.AlwaysDeadly && p.IsActive) return;

        anim?.Play(kind.Death == DeathLook.Spikes ? SceneNames.PlayerDeathSpike : SceneNames.PlayerDeathCloud);
        Events.RaiseDied();
        if (kind.Breaks)
        {
            if (character.DestroyPlatformEffect.Count > 1) Runtime.Instantiate(character.DestroyPlatformEffect[1], p.Transform.Position);
            Runtime.Destroy(p.GameObject);
        }
    }

    /// <summary>Collects what lies on the platform landed on, then tells what it stepped on.</summary>
    public void Collect(PlatformManager platform)
    {
        if (platform.Coin)
        {
            TakeFirstChild(platform);
            session.GlobalData.EarnCoins(1);
            character.StarSound?.Play();
            Events.RaiseCoinCollected();
        }
        else if (platform.Health)
        {
            var food = platform.Transform.ChildCount > 0 ? platform.Transform.GetChild(0).GameObject : null;
            TakeFirstChild(platform);
            character.EatSound?.Play();
            Events.RaiseAte(FoodHealth, food?.GetComponent<SpriteRenderer>()?.Sprite?.Name);
        }
        else if (platform.Cloud)
        {
            session.GlobalData.PinataTickets = 1;
            character.CongratulationSound?.Play();
            TakeFirstChild(platform);
            Events.RaiseCloudCollected();
        }

        Events.RaiseSteppedOn(platform.TypePlatform);
    }

    private void TakeFirstChild(PlatformManager platform)
    {
        // A pickup taken is gone for good: it may be made again into another.
        if (platform.Transform.ChildCount > 0) Runtime.Recycle(platform.Transform.GetChild(0).GameObject);
    }

    /// <summary>Now and then, on the themes that have them and after score 50, drops an obstacle from above.</summary>
    /// <summary>Seconds a dropped obstacle stays before it is made again into another.</summary>
    public const float ObstacleLife = 15f;

    /// <summary>Obstacles kept ready on a theme that drops them: more than a quick climb has falling at once.</summary>
    public const int ObstacleSpares = 16;

    /// <summary>
    /// On a theme that drops obstacles, the parts of <see cref="ObstacleSpares"/> of them are put aside ahead of
    /// need, so no drop of the run makes one (their number only grows when more fall at once than ever before).
    /// </summary>
    public void KeepObstacleSpares()
    {
        if (character.ObstacleTemplate is null || Themes.WithBackground(character.Background?.Sprite?.Name)?.Obstacle is null) return;
        Runtime.KeepSpareObjects(ObstacleSpares);
        Runtime.KeepSpares<SpriteRenderer>(ObstacleSpares);
        Runtime.KeepSpares<ObstracleManager>(ObstacleSpares);
    }

    public void DropObstacle()
    {
        if (Themes.WithBackground(character.Background?.Sprite?.Name)?.Obstacle is null) return;
        var roll = Runtime.Random.Range(0, 11);
        if (roll != 5 || character.NumberPlatform <= 50 || character.ObstacleTemplate is null) return;
        var obstacle = Runtime.Instantiate(character.ObstacleTemplate, character.Transform.Position + new Vector2(0f, 15f));
        Runtime.Recycle(obstacle, ObstacleLife);
        Events.RaiseObstacleDropped(obstacle);
    }
}

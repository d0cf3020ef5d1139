using System.Numerics;
using Skyhop.Game.Art;
using Skyhop.Game.Flow;
using Skyhop.Game.Run;
using Skyhop.Platform.Animation;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Scenes;

/// <summary>The results window: a dimmed screen, a panel with the score and the best score, and the ways on.</summary>
public static class ResultsWindow
{
    public static GameOverManager Build(Runtime rt, GameContent content, GameManager gm, PlayerController pc, GameObject hud)
    {
        var window = Ui.Blocker(rt, "GameOverWindow", hud, new Color(0.08f, 0.1f, 0.2f, 0.55f), content.Sprite(SpriteNames.White)).GameObject;
        var panel = Ui.Image(rt, "ResultsPanel", window, new Vector2(0, 180), new Vector2(820, 900), content.Sprite(SpriteNames.Panel));
        panel.GameObject.AddComponent<Animator>().AddState(Clips.PopInClip()).DefaultState = SceneNames.PopIn;

        var scoreTitle = Ui.Group(rt, "ScoreTitle", panel.GameObject, new Vector2(0, 170), new Vector2(760, 420));
        var ink = Color.FromHex(0x2B3A55);
        Ui.Label(rt, "GameOverTitle", scoreTitle, new Vector2(0, 150), new Vector2(760, 100), "GAME OVER", 84, Color.FromHex(0xF25C54), TextAlign.Center, Color.FromHex(0x7A1F1A));
        var roundScore = Ui.Label(rt, "RoundScoreTitle", scoreTitle, new Vector2(0, 10), new Vector2(760, 120), "Score: 0", 96, ink);
        var bestScore = Ui.Label(rt, "BestScoreTitle", scoreTitle, new Vector2(0, -110), new Vector2(760, 90), "Best: 0", 64, Color.FromHex(0x5B6B8C));
        scoreTitle.SetActive(false);

        Ui.Button(rt, "Restart", panel.GameObject, new Vector2(0, -140), new Vector2(560, 180), content.Sprite(SpriteNames.ButtonGreen), () => gm.Button("Restart"));
        Ui.Label(rt, "RestartText", FindChild(panel.GameObject, "Restart"), new Vector2(30, 0), new Vector2(420, 120), "PLAY AGAIN", 64, Color.White, TextAlign.Center, Color.FromHex(0x1E6B2A));
        Ui.Image(rt, "RestartIcon", FindChild(panel.GameObject, "Restart"), new Vector2(-210, 0), new Vector2(90, 90), content.Sprite(SpriteNames.IconRestart));

        Ui.Button(rt, "MainMenu", panel.GameObject, new Vector2(0, -320), new Vector2(440, 140), content.Sprite(SpriteNames.Button), () => gm.Button("MainMenu"));
        Ui.Label(rt, "MainMenuText", FindChild(panel.GameObject, "MainMenu"), new Vector2(30, 0), new Vector2(320, 100), "MENU", 56, Color.White, TextAlign.Center, Color.FromHex(0x8A4B0F));
        Ui.Image(rt, "MainMenuIcon", FindChild(panel.GameObject, "MainMenu"), new Vector2(-150, 0), new Vector2(76, 76), content.Sprite(SpriteNames.IconHome));

        var mission = Ui.Image(rt, "Mission", window, new Vector2(0, -520), new Vector2(860, 200), content.Sprite(SpriteNames.Panel)).GameObject;
        Ui.Label(rt, "MissionLabel", mission, new Vector2(0, 45), new Vector2(800, 60), "MISSION", 44, Color.FromHex(0xF28C28));
        var missionTitle = Ui.Label(rt, "MissionTitle", mission, new Vector2(0, -30), new Vector2(800, 90), "", 58, ink);
        mission.SetActive(false);

        var gom = window.AddComponent<GameOverManager>();
        gom.Mission = mission;
        gom.MissionTitle = missionTitle;
        gom.ScoreTitle = scoreTitle;
        gom.RoundScoreTitle = roundScore;
        gom.BestScoreTitle = bestScore;
        gom.playerController = pc;
        gom.GM = gm;
        gom.NewCharaterSprite = Enumerable.Range(0, SpriteNames.CharacterCount).Select(i => content.Sprite(SpriteNames.Character(i))).ToArray();
        window.SetActive(false);
        return gom;
    }

    private static GameObject FindChild(GameObject parent, string name) => parent.Transform.Find(name)!.GameObject;
}

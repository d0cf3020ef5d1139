// The game's shared names and content (SceneNames, GameContent, Ui), used throughout.
global using Skyhop.Game.Content;

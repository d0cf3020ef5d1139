// The names, content and UI builders every folder above the recipes shares (scene, layer and animation-state names,
// sorting orders, GameContent, Ui): low in the order of folders, so any part may use them.
global using Skyhop.Game.Content;

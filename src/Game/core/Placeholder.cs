namespace TinyQuest.Game;

namespace TinyQuest.Platform;

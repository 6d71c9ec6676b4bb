using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>
/// The Chinese names of what the picture games show ("english<TAB>chinese" a line): Resources/learn/pictures.txt for
/// the odd-one-out pictures (pair n shows kind n mod its count), learn/scenes.txt for the spot-the-difference scenes.
/// </summary>
public static class PictureWords
{
    static readonly Dictionary<string, string[]> cache = new();
    static PictureWords() { GameStatics.ResetHooks += cache.Clear; }

    /// <summary>The name at <paramref name="index"/> modulo the list's length, or "" when the list is missing or empty.</summary>
    public static string nameAt(string resource, int index)
    {
        if (!cache.TryGetValue(resource, out var names))
        {
            var text = Engine.Current.Resources.LoadText(resource);
            if (text == null) Engine.Current.Log.Write($"learn: Resources/{resource}.txt is missing; the round has no word to learn");
            names = (text ?? "").Split('\n').Select(l => l.Split('\t')).Where(f => f.Length == 2 && f[1].Trim().Length > 0).Select(f => f[1].Trim()).ToArray();
            cache[resource] = names;
        }
        return names.Length == 0 ? "" : names[((index % names.Length) + names.Length) % names.Length];
    }
}

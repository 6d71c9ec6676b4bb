using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>The learning layer's overlays (the card, the character book, the parents' page) open the same way.</summary>
static class Overlay
{
    /// <summary>
    /// The overlay <paramref name="name"/> under <paramref name="parent"/>: made and built on its first opening, kept
    /// for the next; brought in front of its siblings and shown.
    /// </summary>
    public static T Show<T>(Node parent, string name, Action<T> build) where T : Component, new()
    {
        var view = parent.Find(name)?.GetComponent<T>();
        if (view == null)
        {
            var n = new Node(name);
            n.SetParent(parent, false);
            view = n.AddComponent<T>();
            build(view);
        }
        view.Node.SetAsLastSibling();
        view.Node.SetActive(true);
        return view;
    }
}

using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>
/// The 学一学 button of a win dialog: one more button under the dialog's panel that opens the cards of the round's
/// characters over the stage; closing them returns to the dialog, whose own buttons stay as they are.
/// </summary>
public static class LearnButton
{
    public const string Name = "btn_learn";
    static readonly Color Ink = Color.Parse("#5a3a12");

    /// <summary>
    /// Puts the button (made once, rewired on every call) into <paramref name="container"/> at (0, <paramref name="y"/>);
    /// the cards open over <paramref name="cardParent"/>. A round without characters shows no button.
    /// </summary>
    public static Node attach(Node container, float y, Node cardParent, IReadOnlyList<LearnItem> items)
    {
        var btn = container.Find(Name);
        if (btn == null)
        {
            btn = new Node(Name) { SizeDelta = new Vec2(300, 110) };
            btn.SetParent(container, false);
            var img = btn.AddComponent<Image>();
            img.Sprite = Engine.Current.Resources.LoadSprite("Sprite/ui/btn_yellow");
            if (img.Sprite == null) img.Color = Color.Parse("#ffd23f");
            else if (img.Sprite.HasBorder) img.Type = ImageType.Sliced;
            var ln = new Node("label") { AnchorMin = Vec2.Zero, AnchorMax = Vec2.One, SizeDelta = Vec2.Zero };
            ln.SetParent(btn, false);
            var label = ln.AddComponent<Label>();
            label.Text = "学一学";
            label.FontSize = 48;
            label.Color = Ink;
            label.Outline = Color.White; label.OutlineWidth = 2;
            label.Wrap = false;
        }
        btn.LocalPosition = new Vec3(0, y, 0);
        btn.SetActive(items.Count > 0);
        var list = items.ToList();
        new TImage(btn).click(() => LearnCard.Open(cardParent, list));
        return btn;
    }

    /// <summary>The button under a dialog panel: below its bottom edge, inside the dialog's dim.</summary>
    public static Node attachBelow(Node panel, Node cardParent, IReadOnlyList<LearnItem> items) =>
        attach(panel, -panel.SizeDelta.Y / 2 - 80, cardParent, items);
}

namespace TinyQuest.Platform;

/// <summary>
/// Makes Escape, the back key, act on this node: when it is the top-most visible back key of the scene (in drawing
/// order), a press clicks the node's button, just as a tap on it would, or, with <see cref="Stage"/> set, switches to
/// that stage. A stage layout puts one on its back button and on the close button of each dialog the back key closes.
/// </summary>
public sealed class BackKey : Behaviour
{
    /// <summary>A stage to switch to instead of clicking the node's button.</summary>
    public string Stage = "";

    internal void Press()
    {
        if (Stage.Length > 0)
        {
            Engine.LoadStage(Stage);
            return;
        }
        var button = Node.GetComponent<Button>();
        if (button == null)
        {
            Engine.Log.Write($"back key on '{Node.Path}': the node has no button and names no stage");
            return;
        }
        if (button.Interactable) button.Click();
    }
}

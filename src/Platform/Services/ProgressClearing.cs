namespace TinyQuest.Platform;

/// <summary>
/// A host that can clear the local progress: it asks its grown-up question and its confirmation first, then empties
/// the preferences store (and with it everything that listens for that) and builds the stage on screen again.
/// </summary>
public interface IProgressClearing
{
    void AskToClearProgress();
}

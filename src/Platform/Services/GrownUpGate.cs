namespace TinyQuest.Platform;

/// <summary>
/// A host that can stop a child before something meant for grown-ups: it asks its question and runs
/// <c>onPassed</c> once a grown-up has answered. A host without one keeps such things closed.
/// </summary>
public interface IGrownUpGate
{
    void AskGrownUp(string what, Action onPassed);
}

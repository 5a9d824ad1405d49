namespace Tevo.Interface;

/// <summary>The on-screen score messages of tricks and chains. This stand-in only keeps the calls' shape; the
/// message display itself replaces it.</summary>
public sealed class ScoreMessageManager : Singleton<ScoreMessageManager>
{
    public void SpawnMessage(string text, int score, bool isSingle, bool isEvent) { }

    public void UpdateChainTotal(bool withMove) { }

    public void CollapseList(bool success) { }

    public void Reset() { }
}

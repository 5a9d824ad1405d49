namespace Tevo.Rider;

/// <summary>What the score manager shows of a chain as it grows, is banked or is lost. The interface's score
/// messages are the display; the rider never names them, so a run without an interface scores the same.</summary>
public interface IScoreDisplay
{
    void SpawnMessage(string text, int score, bool isSingle, bool isEvent);
    void UpdateChainTotal(bool withMove);
    void CollapseList(bool success);
    void Reset();
}

namespace Tevo.Interface;

/// <summary>The end-of-run screen.</summary>
public sealed class GuiEndOfRun : Singleton<GuiEndOfRun>
{
    /// <summary>The new-high-score badge; active exactly while shown.</summary>
    public GameObject? highScoreBadge;

    public void ShowHighScoreBadge(bool show)
    {
        if (highScoreBadge.Alive()) highScoreBadge.SetActive(show);
    }
}

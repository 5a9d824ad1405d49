using System.Collections;
using Tevo.Core;
using Tevo.Engine.UI;
using Tevo.Localisation;
using Tevo.Rider;

namespace Tevo.Interface;

/// <summary>The end-of-run screen: the rider's badge, the run's best combo, the new-high-score badge and the run's
/// statistics (stat labels placed by the layout), with the way back to the title.</summary>
public sealed class GuiEndOfRun : Singleton<GuiEndOfRun>
{
    public GuiAnimateObject? newHighScoreAnim;
    public UISprite? characterBadge;
    public UIBoxCollider? characterSelectButton;
    public UILabel? bestComboLabel;
    public string bestComboFlag = "endofrun_best_combo";
    public string bestComboString = "- {0}: {1}";
    public UIWidget? coinButtonBox;
    public UITable? shareButtonTable;
    public GameObject? doubleCoinsButton, coinsDoubleIndicator;
    /// <summary>The fade to black of the return to the title.</summary>
    public float returnFadeTime = 0.5f;
    /// <summary>The card's backing, its way-back button and the card itself: without the badge the card closes up
    /// over the badge's row, so no empty band is left between the figures and the button.</summary>
    public UIWidget? cardBack;
    public Transform? backButton;
    public GuiAnchor? cardAnchor;
    public float highScoreRowHeight = 70f;

    bool laidOut;
    int fullHeight;
    Vector3 backAt, buttonAt;
    Vector2 cardOffset;

    public override void OnEnable()
    {
        // The copy made with the screens is enabled once before its screen puts it away.
        if (GameStateManager.currentGameState != GameState.EndOfRun) return;
        var characters = CharacterManager.Instance;
        LayOutCard();
        if (characterBadge.Alive() && characters.Alive()) GuiGameOver.ShowSprite(characterBadge!, characters.currentCharacterStats.badgeSpriteName);
        if (bestComboLabel.Alive()) bestComboLabel!.text = BestComboText(CurrentBestCombo());
        if (characterSelectButton.Alive()) characterSelectButton!.enabled = CharacterManager.GetUnlockedCharactersCount() != 1;
        if (doubleCoinsButton.Alive()) doubleCoinsButton!.SetActive(false);
        if (coinsDoubleIndicator.Alive()) coinsDoubleIndicator!.SetActive(false);
        if (coinButtonBox.Alive()) StartCoroutine(UpdateCoinBox());
        if (shareButtonTable.Alive()) shareButtonTable!.Reposition();
    }

    static int CurrentBestCombo()
    {
        var stats = StatsManager.Instance;
        return stats.Alive() ? stats.currentRun.bestChainScore : 0;
    }

    /// <summary>The best-combo line: the caption's text and the score with the language's group separators.</summary>
    public string BestComboText(int bestChainScore) =>
        string.Format(bestComboString, Localization.Get(bestComboFlag) ?? bestComboFlag, Localization.Number(bestChainScore));

    IEnumerator UpdateCoinBox()
    {
        yield return new WaitForSeconds(0.1f);
        if (coinButtonBox.Alive()) coinButtonBox!.SendMessage("UpdateAnchors");
        yield return new WaitForSeconds(0.1f);
        if (coinButtonBox.Alive()) coinButtonBox!.SendMessage("UpdateAnchors");
    }

    /// <summary>The new-high-score badge is shown exactly when <paramref name="show"/> holds.</summary>
    public void ShowHighScoreBadge(bool show)
    {
        if (!newHighScoreAnim.Alive()) return;
        newHighScoreAnim!.gameObject.SetActive(show);
        if (show) newHighScoreAnim.PlayAnimation("New High Score");
        LayOutCard();
    }

    /// <summary>The card at its full height with the badge, or one row shorter without it, centred either way.</summary>
    void LayOutCard()
    {
        if (!cardBack.Alive() || !backButton.Alive()) return;
        if (!laidOut)
        {
            laidOut = true;
            fullHeight = cardBack!.height;
            backAt = cardBack.transform.localPosition;
            buttonAt = backButton!.localPosition;
            cardOffset = cardAnchor.Alive() ? cardAnchor!.offset : Vector2.Zero;
        }
        float gap = newHighScoreAnim.Alive() && newHighScoreAnim!.gameObject.activeSelf ? 0f : highScoreRowHeight;
        cardBack!.height = fullHeight - (int)gap;
        cardBack.transform.localPosition = backAt + new Vector3(0f, gap / 2f, 0f);
        backButton!.localPosition = buttonAt + new Vector3(0f, gap, 0f);
        if (cardAnchor.Alive())
        {
            cardAnchor!.offset = cardOffset - new Vector2(0f, gap / 2f);
            cardAnchor.Relayout();
        }
    }

    /// <summary>A video for the run's coins again: given only for a video watched to the end, and saved at once.</summary>
    public void ShowRewardedAdForDoublingCoins()
    {
        var ads = Engine.Services.RewardedVideos.service;
        if (!ads.IsRewardedAdReady)
        {
            Services.ShopManager.ShowCantDisplayAdDialog();
            return;
        }
        ads.ShowRewardedAd(DoubleTheRunsCoins, static () => Services.ShopManager.ShowCantDisplayAdDialog());
    }

    static void DoubleTheRunsCoins()
    {
        var stats = StatsManager.Instance;
        if (!stats.Alive() || stats.currentRun.didDoubleCoins) return;
        stats.currentRun.didDoubleCoins = true;
        stats.statsProfile.coins += stats.currentRun.coinsCollected;
        Services.ShopManager.SaveCoins();
    }

    /// <summary>Back to the title through a fade to black and a reload of the slope.</summary>
    public void ReturnToTitle() => ChangeGameState.ApplyState(GameState.EndOfRun, false, GameState.TitleScreen, true, returnFadeTime);
}

/*
 * Waits for the rider to come to rest after a crash, picks one way on and carries out the player's
 * answer. Enabling the object in the GameOver state starts CheckContinue, which ends with a bare
 * next button, with an automatic rescue, or by switching on the button colliders and the timer.
 * Update then counts down and declines when time is up. ContinueConfirm and ContinueCancel share
 * selectionMade, so the first answer shuts out the second, and both read continueType to know
 * which panel to hide. They finish by asking GameStateManager for the next state.
 */
using System.Collections;
using Tevo.Core;
using Tevo.Engine.UI;
using Tevo.Localisation;
using Tevo.Rider;
using Tevo.World;

namespace Tevo.Interface;

/// <summary>The game-over screen: why the run ended, then at most one way on (the free continue offer, a helmet
/// outside a chasm or a pickaxe in one) on a ticking timer, or only a next button. Declining or letting the timer run
/// out asks for the level-up screen, which the state machine may turn into the end of the run.</summary>
public sealed class GuiGameOver : Singleton<GuiGameOver>
{
    public enum ContinueType { None = 0, Helmet = 1, Pickaxe = 2, Android = 3 }

    /// <summary>
    /// Keeps the value of the previous showing until CheckContinue has seen the rider at rest, so
    /// it is not meaningful earlier than that.
    /// </summary>
    public ContinueType continueType;
    /// <summary>
    /// Pairs of cause id and localisation key. SetMessage compares ids exactly, case included.
    /// </summary>
    public LocalisedString[] gameOverMessages =
    [
        new("crash", "gameover_crash"), new("chasmEdge", "gameover_chasmEdge"), new("chasm", "gameover_chasm"),
        new("elder", "gameover_elder"), new("rock", "gameover_rock"), new("firepit", "gameover_firepit"),
    ];
    public GuiScreen? gameOverScreen;
    public GameObject? nextButton;
    public UILabel? gameOverMessage;
    public GuiAnimateObject? gameOverMessageAnimation;
    public GameObject? consumableObject;
    public UILabel? consumableMessage, consumableOldValue, consumableNewValue;
    public UISprite? consumableSprite;
    public GameObject? consumableCounter;
    public GuiAnimateObject? consumableAnimations;
    public GameObject? androidObject;
    public GuiAnimateObject? androidAnimations;
    public UILabel? androidMessage;
    public UISprite? androidCharacterSprite;
    public GameObject? androidVideoButton, androidCoinsButton;
    public UILabel? androidCoinsLabel, androidVideoLabel;
    public GameObject? continueButton;
    public UIWidget[] buttonWidgets = [];
    /// <summary>
    /// The first entry takes the controller focus once the buttons go live, so the order matters.
    /// </summary>
    public UIBoxCollider[] buttonColliders = [];
    public string useHelmetString = "gameover_use_helmet";
    public string usePickaxeString = "gameover_use_pickaxe";
    public UISprite[] timerSprites = [];
    public float timerDuration = 5f;
    public string timerTickSound = "UI Tap";
    public float timerTickPitch = 0.8f;
    /// <summary>
    /// Ticks at or below this number, except the one at zero, get a second, quieter tap after
    /// tickWarningDelay. With 3, those are the ticks at 3, 2 and 1.
    /// </summary>
    public int tickWarningCount = 3;
    public float tickWarningDelay = 0.1f;
    /// <summary>
    /// Set by whichever answer comes first and cleared when CheckContinue is about to choose a
    /// continue again.
    /// </summary>
    public bool selectionMade;
    public float timer;
    /// <summary>
    /// The next whole second to sound, counting down. It is compared with the timer rather than
    /// derived from it, so each second sounds once.
    /// </summary>
    public int timerTicks;
    public bool timerActive;
    public int usedContinuesThisRun;
    /// <summary>
    /// The count must be above this, not equal to it: with 2, a crashCount of 3 is the first to get
    /// the free offer. A missing profile counts as 0 crashes.
    /// </summary>
    public int minimumVideoCrashes = 2;

    public const int ContinueCoinPrice = 1500;
    /// <summary>
    /// Unscaled seconds of unbroken rest needed before a continue is chosen.
    /// </summary>
    const float RestWait = 0.7f;
    /// <summary>
    /// A sitting rider whose currentMagnitude is below this counts as at rest.
    /// </summary>
    const float RestSpeed = 6f;

    public override void OnEnable()
    {
        // The copy made with the screens is enabled once before its screen puts it away.
        if (GameStateManager.currentGameState != GameState.GameOver) return;
        Log.Info("[GUIGameOver] GameOver!", this);
        // Blur stays off while the crash is being watched. CheckContinue turns it on only when a
        // continue is shown, so the next button alone leaves the view clear.
        if (gameOverScreen.Alive() && gameOverScreen!.screenTransition != null) gameOverScreen.screenTransition.useBlur = false;
        foreach (var go in new[] { nextButton, consumableObject, androidObject })
            if (go.Alive()) go!.SetActive(false);
        if (gameOverMessage.Alive()) gameOverMessage!.gameObject.SetActive(false);
        // Buttons stay dead until CheckContinue has set continueType and shown the panel, so an
        // early press cannot answer an offer not yet made.
        SetColliders(false);
        timerActive = false;
        StartCoroutine(CheckContinue());
    }

    /// <summary>
    /// The free offer is counted per scene load, which makes a second crash in the same scene fall
    /// through to the helmet or pickaxe.
    /// </summary>
    public override void OnSceneLoaded(Tevo.Engine.Scene.Scene scene) => usedContinuesThisRun = 0;

    /// <summary>Shows the crash message for a cause id; the last matching entry wins, an unknown id changes nothing.</summary>
    public void SetMessage(string id)
    {
        // A missing translation shows the key itself rather than an empty label.
        foreach (var m in gameOverMessages)
            if (m.id == id && gameOverMessage.Alive()) gameOverMessage!.text = Localization.Get(m.text) ?? m.text;
    }

    /// <summary>
    /// Looked up at each use and null without a stats manager, so callers need a fallback for a
    /// missing profile.
    /// </summary>
    static StatProfileNew? Profile => StatsManager.Instance.Alive() ? StatsManager.Instance.statsProfile : null;

    /// <summary>Whether the free offer applies: once a run, to a player who has crashed often enough.</summary>
    public bool OfferAvailable => usedContinuesThisRun < 1 && (Profile?.crashCount ?? 0) > minimumVideoCrashes;

    /// <summary>The continue to offer, first match wins.</summary>
    public ContinueType ChooseContinue(bool offer, Player? player)
    {
        // The free offer goes first, even when the rider holds a helmet or pickaxe, so those are
        // kept for a later crash.
        if (offer) return ContinueType.Android;
        if (player == null) return ContinueType.None;
        if (!player.inChasm && player.helmetAvailable) return ContinueType.Helmet;
        if (player.inChasm && player.pickaxeAvailable) return ContinueType.Pickaxe;
        return ContinueType.None;
    }

    /// <summary>
    /// Runs in three stages: wait for rest, choose and show one continue, then start the timer. The
    /// timer starts last so that the player gets its full length after the panel begins to appear.
    /// </summary>
    IEnumerator CheckContinue()
    {
        // Read once at the start, so the message and the later choice agree even if the crash
        // count changes during the wait.
        bool offer = OfferAvailable;
        if (!offer) ShowCrashMessage();
        var player = Player.Instance.Alive() ? Player.Instance : null;
        float wait = RestWait;
        while (wait > 0f)
        {
            // Without a helmet, a sitting rider away from a chasm is done waiting at once, as the
            // remaining wait would only delay the result.
            if (player != null && !player.helmetAvailable && player.currentPlayerState == Player.PlayerState.sitting
                && !TerrainManager.InChasm(player.transform.position.X, 10f)) break;
            bool chasm = player != null && player.snowboard.Alive() && player.snowboard!.crashedInChasm;
            // A missing player counts as resting, otherwise the loop would have nothing to end it.
            // Note the precedence: the speed test belongs to the sitting test.
            bool resting = player == null || player.currentPlayerState == Player.PlayerState.sitting && player.currentMagnitude < RestSpeed;
            // Movement starts the wait over: a rider who rests 0.5 s and then slides again needs
            // the full 0.7 s once more. A board that crashed in a chasm counts down whatever its
            // speed.
            if (chasm || resting) wait -= Time.unscaledDeltaTime;
            else wait = RestWait;
            if (wait <= 0f) break;
            yield return null;
        }

        if (consumableCounter.Alive()) consumableCounter!.SetActive(false);
        // Cleared before any button is switched on; left true from the last showing, it would make
        // both answers return at once.
        selectionMade = false;
        continueType = ChooseContinue(offer, player);
        GuiAnimateObject? shown = null;
        switch (continueType)
        {
            // No timer is started here, so the screen stays until the next button is used.
            case ContinueType.None:
                if (nextButton.Alive())
                {
                    nextButton!.SetActive(true);
                    if (nextButton.GetComponent<UIWidget>() is { } w)
                    {
                        w.alpha = 0f;
                        TweenAlpha.Begin(nextButton, 0.3f, 1f);
                    }
                    if (UICamera.currentScheme == UICamera.ControlScheme.Controller) UICamera.hoveredObject = nextButton;
                }
                yield break;
            case ContinueType.Android:
                ShowOffer();
                shown = androidAnimations;
                break;
            default:
                // For this character the pickaxe is used without asking: the rescue starts now and
                // play follows in 2 seconds. The method ends here, so no panel, colliders or timer
                // appear.
                if (player != null && CharacterManager.Instance.Alive() && CharacterManager.Instance.currentCharacterStats.name == "Brisco" && continueType == ContinueType.Pickaxe)
                {
                    player.pickaxeAvailable = false;
                    player.ChasmRescue();
                    var states = GameStateManager.Instance;
                    if (states.Alive()) states.StartCoroutine(states.ChangeGameStateAfterDelay(GameState.Gameplay, 2f));
                    yield break;
                }
                ShowConsumable(continueType == ContinueType.Helmet);
                shown = consumableAnimations;
                break;
        }
        var show = shown.Alive() ? shown!.GetAnimation("Show") : null;
        // The wait ends 0.2 s before the show animation's own delay does: a delay of 0.7 gives 0.5
        // s. A delay of 0.2 or less, or no such animation, gives no wait.
        float before = (show?.delay ?? 0f) - 0.2f;
        if (before > 0f) yield return new WaitForSeconds(before);
        if (gameOverScreen.Alive() && gameOverScreen!.screenTransition != null) gameOverScreen.screenTransition.useBlur = true;
        if (continueType == ContinueType.Android && gameOverMessage.Alive()) gameOverMessage!.gameObject.SetActive(false);
        SetColliders(true);
        if (UICamera.currentScheme == UICamera.ControlScheme.Controller && buttonColliders.Length > 0 && buttonColliders[0].Alive())
            UICamera.hoveredObject = buttonColliders[0].gameObject;
        // Lets Update count. The two values below are set before the next frame's Update can read
        // them, as there is no yield between.
        timerActive = true;
        timer = timerDuration;
        // The fraction is dropped, so 5.5 seconds would give the first tick at 5.
        timerTicks = (int)timerDuration;
    }

    /// <summary>
    /// Called only when there is no free offer, which has a message of its own.
    /// </summary>
    void ShowCrashMessage()
    {
        if (!gameOverMessage.Alive()) return;
        gameOverMessage!.alpha = 1f;
        gameOverMessage.gameObject.SetActive(true);
        if (gameOverMessageAnimation.Alive()) gameOverMessageAnimation!.PlayFirstAnimation(false);
    }

    void ShowOffer()
    {
        if (!androidObject.Alive()) return;
        androidObject!.SetActive(true);
        var characters = CharacterManager.Instance;
        var stats = characters.Alive() ? characters.currentCharacterStats : null;
        // Done after the object is made active and before the animations play, so the panel comes
        // in with the current character's badge.
        if (androidCharacterSprite.Alive() && stats != null) ShowSprite(androidCharacterSprite!, stats.badgeSpriteName);
        if (androidMessage.Alive())
        {
            string name = stats?.name ?? "";
            // A name with no entry in the language table is shown as it stands.
            string shownName = Localization.Has(name) ? Localization.Get(name) ?? name : name;
            // Without a translation the pattern falls back to the bare name.
            androidMessage!.text = string.Format(Localization.Get("gameover_continue_revive_message") ?? "{0}", shownName);
        }
        if (androidVideoButton.Alive()) androidVideoButton!.SetActive(false);
        if (androidCoinsButton.Alive()) androidCoinsButton!.SetActive(false);
        if (continueButton.Alive()) continueButton!.SetActive(true);
        if (androidVideoLabel.Alive()) androidVideoLabel!.text = "        " + Localization.Get("gameover_continue_watch_video");
        if (androidCoinsLabel.Alive())
            androidCoinsLabel!.text = "      " + string.Format(Localization.Get("gameover_continue_spend_coins") ?? "{0}", Localization.Number(ContinueCoinPrice));
        // All buttons share one width, that of the longer label plus 60, but at least 400. Printed
        // widths of 300 and 420 give 480. The labels must have their text before this is measured.
        float width = 400f;
        if (androidVideoLabel.Alive()) width = MathF.Max(width, androidVideoLabel!.printedSize.X + 60f);
        if (androidCoinsLabel.Alive()) width = MathF.Max(width, androidCoinsLabel!.printedSize.X + 60f);
        foreach (var w in buttonWidgets)
            if (w.Alive()) w.width = (int)width;
        if (androidAnimations.Alive())
        {
            // The reset goes first so that a second showing does not start from where the last
            // hide left the panel.
            androidAnimations!.PlayAnimation("Reset Values");
            androidAnimations.PlayAnimation("Show");
        }
        if (UICamera.currentScheme == UICamera.ControlScheme.Controller && continueButton.Alive()) UICamera.hoveredObject = continueButton;
    }

    void ShowConsumable(bool helmet)
    {
        var p = Profile;
        // Only read here. The item is spent in ContinueConfirm, so declining costs nothing; a
        // count of 3 is shown as 3 becoming 2.
        int count = p == null ? 0 : helmet ? p.helmets : p.pickaxes;
        if (consumableCounter.Alive()) consumableCounter!.SetActive(true);
        if (consumableMessage.Alive()) consumableMessage!.text = Localization.Get(helmet ? useHelmetString : usePickaxeString) ?? "";
        if (consumableOldValue.Alive()) consumableOldValue!.text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (consumableNewValue.Alive()) consumableNewValue!.text = (count - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (consumableSprite.Alive()) ShowSprite(consumableSprite!, helmet ? "icon_helmet" : "icon_pickaxe");
        if (consumableObject.Alive()) consumableObject!.SetActive(true);
        if (consumableAnimations.Alive())
        {
            consumableAnimations!.PlayAnimation("Reset Values");
            consumableAnimations.PlayAnimation("Show");
        }
    }

    /// <summary>A sprite the atlas lacks keeps the one the layout gave, with a note in the log.</summary>
    internal static void ShowSprite(UISprite sprite, string name)
    {
        // With no atlas there is nothing to check against, so the name is set unchecked.
        if (sprite.atlas != null && sprite.atlas.GetSprite(name) == null)
        {
            Log.Info($"[Interface] no sprite '{name}' in the atlas; '{sprite.spriteName}' stays", sprite);
            return;
        }
        sprite.spriteName = name;
    }

    void SetColliders(bool on)
    {
        // Through the button where there is one, so its colour follows.
        foreach (var c in buttonColliders)
        {
            if (!c.Alive()) continue;
            if (c.GetComponent<UIButton>() is { } button) button.isEnabled = on;
            else c.enabled = on;
        }
    }

    public override void Update()
    {
        if (!timerActive) return;
        if (timer > 0f)
        {
            var dialog = DialogBox.Instance;
            // An open dialog holds the countdown, so the offer cannot run out behind it.
            if (dialog.Alive() && dialog.gameObject.activeInHierarchy) return;
            timer -= Time.deltaTime;
            // The share of time left: 2 of 5 seconds gives 0.4. A duration of zero gives an empty
            // ring instead of a division by zero.
            float fill = timerDuration > 0f ? MathF.Max(0f, timer / timerDuration) : 0f;
            foreach (var s in timerSprites)
                if (s.Alive()) s.fillAmount = fill;
            // With 5 seconds the first tick sounds on the first counted frame, as the timer is
            // then just under 5. The last sounds at 0, on the frame the timer runs out.
            if (timer <= timerTicks)
            {
                var audio = AudioManager.Instance;
                if (audio.Alive())
                {
                    audio.PlaySound(timerTickSound, 1f, null, 0f, timerTickPitch);
                    if (timerTicks != 0 && timerTicks <= tickWarningCount) audio.PlaySound(timerTickSound, 0.7f, null, tickWarningDelay, timerTickPitch);
                }
                timerTicks--;
            }
            return;
        }
        // Reached on the frame after the timer hits zero; running out counts as declining.
        ContinueCancel();
    }

    /// <summary>Declines the continue on offer (or moves on from the next button): on to the level-up screen.</summary>
    public void ContinueCancel()
    {
        if (selectionMade) return;
        selectionMade = true;
        timerActive = false;
        SetColliders(false);
        // With no continue on offer there is no panel to hide, and only the state change follows.
        if (continueType is ContinueType.Helmet or ContinueType.Pickaxe) PlayOn(consumableAnimations, "Hide Buttons");
        else if (continueType == ContinueType.Android) PlayOn(androidAnimations, "Hide");
        var states = GameStateManager.Instance;
        if (states.Alive()) states.ChangeGameState(GameState.LevelUp, -1f);
    }

    /// <summary>Accepts the continue on offer: the run goes on where it ended after a short wait.</summary>
    public void ContinueConfirm()
    {
        // Nothing can be accepted when only the next button is shown.
        if (selectionMade || continueType == ContinueType.None) return;
        selectionMade = true;
        timerActive = false;
        SetColliders(false);
        var player = Player.Instance.Alive() ? Player.Instance : null;
        var p = Profile;
        float delay;
        bool rescue;
        if (continueType == ContinueType.Android)
        {
            // Only the free offer uses up the once-a-run allowance; helmets and pickaxes are
            // limited by their own availability.
            usedContinuesThisRun++;
            PlayOn(androidAnimations, "Hide");
            delay = 0.6f;
            rescue = player != null && player.inChasm;
        }
        else
        {
            PlayOn(consumableAnimations, "Hide Buttons");
            var change = consumableAnimations.Alive() ? consumableAnimations!.GetAnimation("Change Value") : null;
            change?.Play();
            // Leaves one second after the counter's change has played: an animation of 0.5 s gives
            // 1.5 s, and a missing one gives 1 s.
            delay = (change?.animationDuration ?? 0f) + 1f;
            if (continueType == ContinueType.Helmet)
            {
                // The run's flag and the stored count are separate, and both must change: the flag
                // drives ChooseContinue, the count is what the panel shows.
                if (player != null) player.helmetAvailable = false;
                if (p != null) p.helmets--;
                rescue = player != null && player.inChasm;
            }
            else
            {
                if (player != null) player.pickaxeAvailable = false;
                if (p != null) p.pickaxes--;
                // A pickaxe is offered only inside a chasm, so the rider must be lifted out.
                rescue = true;
            }
        }
        // A rescue runs on the player after the same delay as the state change. Otherwise the play
        // display is told to begin its countdown when it is next enabled, so this must be set
        // before the state changes.
        if (rescue && player != null) player.StartCoroutine(RescueAfter(player, delay));
        else if (GuiGameplay.Instance.Alive()) GuiGameplay.Instance.countdownOnEnable = true;
        var states = GameStateManager.Instance;
        if (states.Alive()) states.StartCoroutine(states.ChangeGameStateAfterDelay(GameState.Gameplay, delay));
    }

    static IEnumerator RescueAfter(Player player, float delay)
    {
        yield return new WaitForSeconds(delay);
        // Checked again because the player may have been destroyed during the wait.
        if (player.Alive()) player.ChasmRescue();
    }

    static void PlayOn(GuiAnimateObject? target, string name)
    {
        if (target.Alive()) target!.PlayAnimation(name);
    }
}

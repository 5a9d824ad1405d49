/*
 * Refreshes the play display each frame and runs two coroutines beside it, one for the resume
 * countdown and one for goal messages. Update copies the state of the lighting, rider, goal and
 * game state managers into widgets. BeginCountdown pauses the game, counts in real time and then
 * lets play go on, or resumes directly when the countdown cannot be seen. OnEnable clears what an
 * interrupted goal message left behind, then starts a countdown if one was asked for through
 * countdownOnEnable.
 */
using System.Collections;
using Tevo.Core;
using Tevo.Engine.UI;
using Tevo.Goals;
using Tevo.Localisation;
using Tevo.Presentation;
using Tevo.Rider;

namespace Tevo.Interface;

/// <summary>The in-run display: the clock, the wingsuit meter, the goal bars and messages, the distance, score, coin
/// and llama groups (stat labels placed by the layout; hidden in a Zen run) and the 3-2-1 countdown that restarts
/// play after a pause, a rescue or a continue.</summary>
public sealed class GuiGameplay : Singleton<GuiGameplay>
{
    public GameObject? clockPanel;
    public Transform? clockHourHand, clockMinuteHand;
    public GameObject? elderSprite;
    public UIBoxCollider? wingsuitCollider;
    public UIWidget? wingsuitRoot;
    public UISprite[] wingsuitFill = [];
    public float wingsuitAlphaInactive = 1f;
    public float wingsuitAlphaActive = 0.6f;
    public UILabel? countdownTimer;
    public UILabel? clockTime;
    /// <summary>
    /// Seconds the digits take in all; 3, 2 and 1 get about a third each, so 1.5 gives half a
    /// second a digit.
    /// </summary>
    public float resumeCountdownTime = 1.5f;
    /// <summary>
    /// A deadline on the real-time clock, not seconds left. The countdown reuses it for the opening
    /// wait, the digits and the closing text.
    /// </summary>
    public float resumeCountdownTimer;
    public string resumeGo = "resume_go";
    public GameObject? goalProgressParent;
    public UISprite? goalProgress1, goalProgress2, goalProgress3;
    public float goalProgressFadeDuration = 0.3f;
    public float goalProgressVisibleDuration = 3f;
    /// <summary>
    /// Seconds the goal bars remain shown, refilled whenever progress changes.
    /// </summary>
    public float goalProgressTimer;
    public bool goalProgressVisible;
    public float goalProgressPercentPrevious;
    public float goalProgressLastCheckTime;
    public GuiAnimateObject? distanceAnimation, scoreAnimation;
    public GameObject? scoreLabel;
    public GameObject? recordingIndicator;
    public GameObject? coinCounter, llamaCounter, pauseButton;
    /// <summary>
    /// Swallows the next countdown request, then clears itself.
    /// </summary>
    public bool blockCountdown;
    /// <summary>
    /// The last digit shown, kept so that the tick sounds on a change of digit and not on each
    /// frame.
    /// </summary>
    public float previousTime;
    /// <summary>
    /// False from the start of a countdown that asked for a jump on resume; its end then frees the
    /// board.
    /// </summary>
    public bool hasJumpedOnResume = true;
    /// <summary>
    /// Set by the game-over screen when a continue needs no rescue, and used up by the next
    /// OnEnable.
    /// </summary>
    public bool countdownOnEnable;
    public float messageAnimationSpeed = 0.5f;
    public float messageDuration = 1f;
    public UIElement goalMessage = new();
    /// <summary>
    /// Works as a lock: a message holds it from its first frame until it has faded out, and others
    /// wait for it.
    /// </summary>
    public bool goalMessageIsAnimating;

    /// <summary>The last goal message asked for.</summary>
    public string? lastGoalMessage;

    Coroutine? countdown;
    Coroutine? goalMessageRoutine;
    // The clock's text is copied only when it changes, so a steady minute allocates nothing.
    char[] clockChars = new char[16];
    // Plain digits for the countdown, so counting allocates nothing.
    static readonly string[] digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>
    /// Real time, because the countdown runs while the game is paused and scaled time would stand
    /// still.
    /// </summary>
    static float Now => Time.realtimeSinceStartup;

    public override void OnEnable()
    {
        if (goalMessageRoutine != null) StopCoroutine(goalMessageRoutine);
        goalMessageRoutine = null;
        // Stopping the coroutine skips its last line, so the flag is cleared by hand. Left set, it
        // would make later messages wait without end.
        goalMessageIsAnimating = false;
        var first = goalMessage.animation.Alive() ? goalMessage.animation : null;
        // Puts a message cut off halfway back to the start of its animation.
        if (first != null && first.guiAnimations.Length > 0) first.guiAnimations[0].UpdateComponents(0f);
        if (countdownOnEnable)
        {
            // Cleared before the call so that one request gives one countdown.
            countdownOnEnable = false;
            // After a continue the game-over screen is still fading out.
            BeginCountdown(GetComponent<GuiScreen>()?.screenTransition.duration ?? GUIManager.DefaultTransitionSpeed, true);
        }
        if (elderSprite.Alive()) elderSprite!.SetActive(ElderChasing);
        var list = GameObject.Find("Start Goal List");
        if (list.Alive())
        {
            var tutorial = TutorialManager.Instance;
            var states = GameStateManager.Instance;
            // The goal list is hidden while the tutorial is unfinished or in a Zen run. A missing
            // manager does not hide it.
            bool hide = tutorial.Alive() && !tutorial.tutorialComplete || states.Alive() && states.zenModeActive;
            list!.SetActive(!hide);
        }
        if (goalProgressParent.Alive() && goalProgressParent!.activeSelf && CurrentLevel() is { } level)
        {
            // The bars start unseen and jump to their current values, so that only progress made
            // from now on is seen to move.
            if (goalProgressParent.GetComponent<UIRect>() is { } rect) rect.alpha = 0f;
            SetFill(goalProgress1, level, 0, false, 0f);
            SetFill(goalProgress2, level, 1, false, 0f);
            SetFill(goalProgress3, level, 2, false, 0f);
        }
    }

    public override void Update()
    {
        ClockStep();
        WingsuitStep();
        if (goalProgressParent.Alive() && goalProgressParent!.activeSelf) GoalBarStep();
        ZenStep();
    }

    void ClockStep()
    {
        if (!clockPanel.Alive() || !clockPanel!.activeInHierarchy) return;
        var lighting = LightingManager.Instance;
        if (!lighting.Alive()) return;
        // The minute hand turns twelve times as fast as the hour hand. 180 units of currentTime
        // turn the hour hand once (360 degrees) and the minute hand twelve times.
        if (clockHourHand.Alive()) clockHourHand!.localEulerZ = lighting.currentTime * 2f;
        if (clockMinuteHand.Alive()) clockMinuteHand!.localEulerZ = lighting.currentTime * 24f;
        if (clockTime.Alive())
        {
            // Copied as characters: a new minute makes no string.
            var sb = lighting.time24hour;
            // Grows to at least double, so longer texts seldom allocate: 20 characters turn 16
            // into 32, while 40 turn it into 40.
            if (clockChars.Length < sb.Length) clockChars = new char[Math.Max(sb.Length, clockChars.Length * 2)];
            sb.CopyTo(0, clockChars, 0, sb.Length);
            clockTime!.SetText(clockChars.AsSpan(0, sb.Length));
        }
    }

    void WingsuitStep()
    {
        if (!wingsuitRoot.Alive()) return;
        var player = Player.Instance;
        bool charged = player.Alive() && player.wingsuitCharged;
        // Without a charge the meter fades to nothing, and its fill stays as last set while it
        // does.
        float target = 0f;
        if (charged)
        {
            target = player!.currentPlayerState == Player.PlayerState.wingsuit ? wingsuitAlphaActive : wingsuitAlphaInactive;
            // The charge left before the suit closes, from the scarf's length.
            var scarfs = PlayerScarfs.Instance;
            float length = scarfs.Alive() ? scarfs!.scarfLengthScale : 0f;
            float closing = player.wingsuitDeactivationLength, span = player.wingsuitActivationLength - closing;
            // Measured between the two lengths: with closing at 2 and activation at 10, a scarf of
            // 6 gives (6 - 2) / 8 = 0.5. If the lengths leave no span, the meter shows full and
            // the division is avoided.
            float fill = span > 0f ? (length - closing) / span : 1f;
            foreach (var s in wingsuitFill)
                if (s.Alive()) s.fillAmount = fill;
            target *= player.wingsuitWarningFlashScale;
        }
        if (wingsuitCollider.Alive()) wingsuitCollider!.enabled = charged;
        // The share of the remaining gap closed this frame, a third at 60 frames a second. The
        // clamp makes a frame longer than 0.05 s land on the target instead of passing it.
        float k = Math.Clamp(Time.deltaTime * 20f, 0f, 1f);
        wingsuitRoot!.alpha += (target - wingsuitRoot.alpha) * k;
    }

    static bool ElderChasing
    {
        get
        {
            var elders = Tevo.World.ElderManager.Instance;
            return elders.Alive() && elders.elderChasing;
        }
    }

    static GoalLevel? CurrentLevel()
    {
        var goals = GoalManager.Instance;
        return goals.Alive() ? goals.currentGoalLevel : null;
    }

    void GoalBarStep()
    {
        if (CurrentLevel() is not { } level) return;
        float sum = 0f;
        foreach (var g in level.goals)
            if (g != null) sum += g.percentCompleteFloat;
        // The sum stands for all goals at once: 30 + 50 + 0 going to 30 + 55 + 0 restarts the
        // visible time. Steady progress lets it run out.
        if (sum != goalProgressPercentPrevious) goalProgressTimer = goalProgressVisibleDuration;
        bool move = true;
        if (!goalProgressVisible && goalProgressTimer > 0f)
        {
            goalProgressVisible = true;
            TweenAlpha.Begin(goalProgressParent!, goalProgressFadeDuration, 1f);
        }
        else if (goalProgressVisible && goalProgressTimer <= 0f)
        {
            goalProgressVisible = false;
            TweenAlpha.Begin(goalProgressParent!, goalProgressFadeDuration, 0f);
            move = false;
        }
        // Fills move only while the bars are shown, so progress is seen to grow rather than found
        // already done.
        if (goalProgressVisible && move)
        {
            // At most two full bars a second, so an empty bar needs half a second to fill.
            float step = 2f * Time.deltaTime;
            SetFill(goalProgress1, level, 0, true, step);
            SetFill(goalProgress2, level, 1, true, step);
            SetFill(goalProgress3, level, 2, true, step);
            goalProgressTimer -= Time.time - goalProgressLastCheckTime;
        }
        goalProgressPercentPrevious = sum;
        // Updated while the bars are hidden too; otherwise the hidden time would be taken off the
        // timer when they come back.
        goalProgressLastCheckTime = Time.time;
    }

    static void SetFill(UISprite? bar, GoalLevel level, int index, bool limited, float step)
    {
        // A level with fewer than three goals leaves the spare bars as they are.
        if (!bar.Alive() || index >= level.goals.Length || level.goals[index] == null) return;
        float target = level.goals[index].percentCompleteFloat / 100f;
        // Within one step the bar takes the exact value; adding a whole step there would make it
        // swing around the target. An unlimited call jumps straight to it.
        if (!limited || MathF.Abs(target - bar!.fillAmount) <= step) bar!.fillAmount = target;
        else bar.fillAmount += MathF.Sign(target - bar.fillAmount) * step;
    }

    void ZenStep()
    {
        var states = GameStateManager.Instance;
        // No state manager counts as an ordinary run, so the groups are shown.
        bool show = !(states.Alive() && states.zenModeActive);
        SetActive(clockTime.Alive() ? clockTime!.gameObject : null, show);
        SetActive(distanceAnimation.Alive() ? distanceAnimation!.gameObject : null, show);
        SetActive(scoreAnimation.Alive() ? scoreAnimation!.gameObject : null, show);
        SetActive(coinCounter, show);
        SetActive(llamaCounter, show);
        // The pause button is kept on in a Zen run too, unlike the groups above.
        SetActive(pauseButton, true);
        SetActive(recordingIndicator, false);
    }

    static void SetActive(GameObject? go, bool on)
    {
        // Called each frame, so it acts only on a real change.
        if (go.Alive() && go!.activeSelf != on) go.SetActive(on);
    }

    /// <summary>Asks for the resume countdown; the game stays paused while it counts. Where it cannot show (another
    /// state, or the display hidden) play resumes at once.</summary>
    public void BeginCountdown(float delay, bool jumpOnResume)
    {
        // The refused request neither pauses nor resumes the game; that is left to whoever set the
        // block.
        if (blockCountdown)
        {
            blockCountdown = false;
            return;
        }
        // A new request replaces the running one, so two countdowns cannot write to the same label
        // or release the pause at different times.
        if (countdown != null) StopCoroutine(countdown);
        countdown = null;
        var states = GameStateManager.Instance;
        if (GameStateManager.currentGameState == GameState.Gameplay && gameObject.activeInHierarchy)
            countdown = StartCoroutine(Countdown(resumeCountdownTime, delay, jumpOnResume));
        else if (states.Alive()) states.PauseGame(false);
    }

    IEnumerator Countdown(float t, float delay, bool jump)
    {
        var player = Player.Instance.Alive() ? Player.Instance : null;
        var board = player != null && player.snowboard.Alive() ? player.snowboard : null;
        if (jump)
        {
            // Holds off jumping until the end of the countdown puts it back to 0.
            if (board != null) board.preventJump = 100f;
            hasJumpedOnResume = false;
        }
        else if (board != null) board.preventJump = 0f;
        var gui = GUIManager.Instance;
        var states = GameStateManager.Instance;
        if (states.Alive()) states.PauseGame(true);
        if (delay > 0f)
        {
            // The world holds still through the wait; the first digit also waits for this screen to be fully in, so
            // no card of the screen that handed back to play lies over it.
            if (countdownTimer.Alive()) countdownTimer!.text = "";
            var shown = GetComponent<GuiScreen>()?.screenTransition;
            resumeCountdownTimer = Now + delay;
            // Gives up 2 seconds after the delay, so a transition that does not finish cannot keep
            // the game paused. A delay of 0.5 means a wait of 0.5 to about 2.5 seconds.
            float giveUp = resumeCountdownTimer + 2f;
            while ((gui.Alive() && gui.transitionsInProgress || shown != null && shown.currentAnimationValue < 1f || Now < resumeCountdownTimer) && Now < giveUp)
                yield return null;
        }
        // Set afresh after the wait, which may have run past its delay. The span is a third longer
        // than the digits need, and the loop stops that much early.
        resumeCountdownTimer = Now + 1.333f * t;
        float volume = states.Alive() && states.zenModeActive ? 0.5f : 1f;
        var audio = AudioManager.Instance;
        while (Now < resumeCountdownTimer - 0.333f * t)
        {
            // Splits the span into four and shows the upper three. With t = 1.5 the span is 2 s: 2
            // s left gives 3, 1.4 s gives ceil(1.8) = 2, and 0.9 s gives ceil(0.8) = 1.
            float digit = MathF.Ceiling((resumeCountdownTimer - Now) / (1.333f * t) * 4f - 1f);
            // A digit of 0 can turn up for a moment through rounding and stays silent.
            if (digit != previousTime && digit > 0f && audio.Alive()) audio.PlaySound("CountdownTick", volume);
            previousTime = digit;
            if (countdownTimer.Alive()) countdownTimer!.text = digit is >= 0f and <= 9f ? digits[(int)digit] : digit.ToString(System.Globalization.CultureInfo.InvariantCulture);
            yield return null;
        }
        if (audio.Alive()) audio.PlaySound("CountdownEnd", volume);
        if (countdownTimer.Alive()) countdownTimer!.text = Localization.Get(resumeGo) ?? resumeGo;
        // Only if play is still the current state; a state entered during the count keeps its own
        // pause.
        if (GameStateManager.currentGameState == GameState.Gameplay && states.Alive()) states.PauseGame(false);
        if (!hasJumpedOnResume)
        {
            if (board != null) board.preventJump = 0f;
            // A rider still sitting from the crash is set going again here, after the pause has
            // ended.
            if (player != null && player.currentPlayerState == Player.PlayerState.sitting) player.TouchDown();
        }
        // The closing text stays for 0.7 s while play already runs.
        resumeCountdownTimer = Now + 0.7f;
        while (Now < resumeCountdownTimer) yield return null;
        if (countdownTimer.Alive()) countdownTimer!.text = "";
        countdown = null;
    }

    /// <summary>Shows or hides the distance group (the tutorial hides it while it teaches).</summary>
    public void ShowDistance(bool show)
    {
        var scoreRect = scoreLabel.Alive() ? scoreLabel!.GetComponent<UIRect>() : null;
        if (show)
        {
            if (distanceAnimation.Alive())
            {
                distanceAnimation!.gameObject.SetActive(true);
                distanceAnimation.PlayAnimation("Fade In Distance");
            }
            // The score label is shown and hidden by its alpha alone; its object is left as it is.
            if (scoreRect != null) scoreRect.alpha = 0.4f;
            return;
        }
        if (distanceAnimation.Alive())
        {
            // Rewound before it is hidden, so the next fade in starts from the beginning.
            distanceAnimation!.GetAnimation("Fade In Distance")?.UpdateComponents(0f);
            distanceAnimation.gameObject.SetActive(false);
        }
        if (scoreRect != null) scoreRect.alpha = 0f;
    }

    /// <summary>Plays the score group's first animation forward.</summary>
    public void ShowScore()
    {
        if (scoreAnimation.Alive()) scoreAnimation!.PlayFirstAnimation(false);
    }

    /// <summary>Shows a completed goal's message; messages arriving meanwhile follow one after another.</summary>
    public void AnimateGoalMessage(string message)
    {
        // Recorded even when the display is hidden, though the message itself is then dropped and
        // not shown later.
        lastGoalMessage = message;
        if (!gameObject.activeInHierarchy) return;
        goalMessageRoutine = StartCoroutine(GoalMessage(message));
    }

    IEnumerator GoalMessage(string message)
    {
        while (goalMessageIsAnimating) yield return null;
        goalMessageIsAnimating = true;
        if (goalMessage.label.Alive()) goalMessage.label!.text = string.Format("     {0}", message);
        var first = goalMessage.animation.Alive() && goalMessage.animation!.guiAnimations.Length > 0 ? goalMessage.animation.guiAnimations[0] : null;
        if (first != null)
        {
            first.animationDuration = messageAnimationSpeed;
            first.Play();
        }
        var audio = AudioManager.Instance;
        if (audio.Alive()) audio.PlaySound("GoalComplete", 1f);
        // Unscaled time, so a pause does not hold the message. With the default values it takes
        // 0.5 s to come in, stays 1 s and leaves in 0.5 s.
        float end = Time.unscaledTime + messageAnimationSpeed + messageDuration;
        while (Time.unscaledTime < end) yield return null;
        first?.PlayReverse();
        end = Time.unscaledTime + messageAnimationSpeed;
        while (Time.unscaledTime < end) yield return null;
        // Released only after the reverse animation has had its time, so the next message does not
        // change the text while this one is still visible.
        goalMessageIsAnimating = false;
    }
}

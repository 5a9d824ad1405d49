/*
 * Runs the level-up screen as one coroutine, started by name when the screen is enabled in the
 * LevelUp state and stopped when it is disabled. OnEnable first resets the rows and counts the
 * goals already credited. AnimateCompletedGoals then credits new ones, asks GoalManager to raise
 * the level, presents an unlocked character if there is one, and waits for a press before it
 * changes the game state. The press handlers reach the routine through nextButtonPressed, which it
 * polls each frame. A skipped goal restarts the routine from the top, so addedToLevel and
 * startCompleteCount carry what has already been shown.
 */
using System.Collections;
using Tevo.Core;
using Tevo.Engine.Tweening;
using Tevo.Engine.UI;
using Tevo.Goals;
using Tevo.Localisation;
using Tevo.Rider;
using Tevo.Services;

namespace Tevo.Interface;

/// <summary>The screen of the level-up state: the current level's goals, a star for each goal done, the skip offer,
/// the level rising with the character it unlocks, and the next character still to earn.</summary>
public sealed class GuiLevelUp : Singleton<GuiLevelUp>
{
    /// <summary>
    /// Start and stop both go by this string, so OnDisable and GoalSkipped can end the routine
    /// without holding a handle to it.
    /// </summary>
    public const string RoutineName = nameof(AnimateCompletedGoals);
    /// <summary>
    /// These names are looked up on guiScreen by Sequence; where that gives null, the step is
    /// passed over and the routine goes on.
    /// </summary>
    public const string HideOldLevel = "Hide Old Level";
    public const string CharacterUnlock = "Character Unlock";
    public const string HideCharacterUnlock = "Hide Character Unlock";
    public const string GoalsCompleteSequence = "Goals Complete";
    public const string ShowNewLevel = "Show New Level";
    public const string StarSound = "GoalAchieveStar";

    public GoalList? goalList;
    /// <summary>The new-character panel: its object, the name label and the portrait sprite.</summary>
    public UIElement characterChange = new();
    public UILabel? characterDescriptionLabel, characterChangeMessageLabel;
    public string newCharacterFemale = "levelup_new_character_female";
    public string newCharacterMale = "levelup_new_character_male";
    /// <summary>The next-character badge sprite and the levels-remaining label.</summary>
    public UIElement nextCharacter = new();
    public UIWidget? nextCharacterWidget;
    public GameObject? nextCharacterIcon, endGameIcon;
    public string levelsRemainingSingular = "levelup_levels_remaining_one";
    public string levelsRemainingPlural = "levelup_levels_remaining";
    public UIElement nextButton = new();
    public GuiScreen? guiScreen;
    public float perRowDelay = 0.1f;
    public bool nextButtonPressed;
    public string goalsCompleteSound = "TrickLandLarge";
    /// <summary>
    /// Read after the last press: true leads to the title instead of the end-of-run state. OnEnable
    /// clears it, so it has to be set after the screen is enabled.
    /// </summary>
    public bool resetOnNext;
    /// <summary>
    /// Number of goals credited before the current pass, which is also the index of the next star
    /// to light: with 1 credited and 2 newly done, stars 1 and 2 play.
    /// </summary>
    public int startCompleteCount;
    /// <summary>
    /// The unlocked character's characterType as a number, or -1 when the new level brought none.
    /// </summary>
    public int newCharacterIndex;

    public override void Awake()
    {
        base.Awake();
        if (!goalList.Alive()) return;
        // The rows have to be adopted before the loop below walks them.
        goalList!.AdoptRows();
        var rows = goalList.goals.rows;
        for (int i = 0; i < rows.Count; i++)
        {
            var skip = rows[i].Alive() ? rows[i].transform.Find("Skip") : null;
            if (skip == null) continue;
            // A skip object without its button component gets one here. goalIndex is the row's
            // place in the list, the same index the routine uses for level.goals.
            var button = skip.GetComponent<GuiSkipGoalButton>() ?? skip.gameObject.AddComponent<GuiSkipGoalButton>();
            button.goalIndex = i;
        }
    }

    public override void OnEnable()
    {
        // The screen wakes enabled once when it is spawned, before it switches itself off; only a shown screen runs.
        if (GameStateManager.currentGameState != GameState.LevelUp) return;
        resetOnNext = false;
        guiScreen ??= GetComponent<GuiScreen>();
        ResetPositions();
        // Has to come before the routine, since it sets startCompleteCount, from which the first
        // new star is chosen.
        UpdateWidgets();
        StartCoroutine(RoutineName);
    }

    public override void OnDisable() => StopCoroutine(RoutineName);

    public void ResetPositions()
    {
        if (goalList.Alive())
        {
            goalList!.UpdateGoalList();
            goalList.ResetPositions();
        }
        if (characterChange.obj.Alive()) characterChange.obj!.SetActive(false);
    }

    /// <summary>Refreshes the goal list, the next character and the levels remaining.</summary>
    public void UpdateWidgets()
    {
        if (goalList.Alive()) goalList!.UpdateGoalList();
        var manager = GoalManager.Instance;
        if (!manager.Alive()) return;
        // Counts addedToLevel rather than complete, so goals that are done but not yet credited
        // stay out and are animated as new.
        startCompleteCount = 0;
        var level = manager.currentGoalLevel;
        if (level != null)
            foreach (var goal in level.goals)
                if (goal != null && goal.addedToLevel) startCompleteCount++;

        var next = NextLockedCharacter(manager.currentLevel);
        int remaining;
        if (next != null)
        {
            if (endGameIcon.Alive()) endGameIcon!.SetActive(false);
            if (nextCharacterIcon.Alive()) nextCharacterIcon!.SetActive(true);
            SetSprite(nextCharacter.sprite, next.characterStats.badgeSpriteName);
            // currentLevel counts from 0 and unlockLevel from 1: at currentLevel 3 with an unlock
            // at level 6, 6 - 3 - 1 leaves 2. NextLockedCharacter asks for more than currentLevel
            // + 1, so the result is at least 1.
            remaining = next.characterStats.unlockLevel - manager.currentLevel - 1;
        }
        else
        {
            if (endGameIcon.Alive()) endGameIcon!.SetActive(true);
            if (nextCharacterIcon.Alive()) nextCharacterIcon!.SetActive(false);
            // With no character left to earn, the count runs to the end of the level list: 10
            // levels at currentLevel 7 leave 3.
            remaining = manager.goalLevels.Length - manager.currentLevel;
        }
        if (nextCharacter.label.Alive())
            nextCharacter.label!.text = remaining == 1 ? Text(levelsRemainingSingular) : string.Format(Text(levelsRemainingPlural), remaining);
    }

    /// <summary>The first character, in the roster's order, that a later level unlocks and coins have not.</summary>
    static Character? NextLockedCharacter(int currentLevel)
    {
        var characters = CharacterManager.Instance;
        if (!characters.Alive()) return null;
        // A character due at the current level number itself is passed over. The roster's order
        // decides, not the lowest unlock level.
        foreach (var c in characters.characters)
            if (c.Alive() && c.characterStats.unlockLevel > currentLevel + 1 && !CharacterManager.IsCharacterUnlocked(c.characterType)) return c;
        return null;
    }

    /// <summary>
    /// Enabling takes effect at once, while the opacity follows over a fade whose length is speed;
    /// 0 or less sets it directly. Shown means an alpha of 0.8, not 1.
    /// </summary>
    public void ShowNextButton(bool show, float speed)
    {
        if (nextButton.button.Alive()) nextButton.button!.isEnabled = show;
        var widget = nextButton.sprite.Alive() ? nextButton.sprite : nextButton.obj.Alive() ? nextButton.obj!.GetComponent<UIWidget>() : null;
        if (widget.Alive())
        {
            float alpha = show ? 0.8f : 0f;
            if (speed <= 0f) widget!.alpha = alpha;
            else FadeAlpha(widget!, alpha, speed);
        }
        // A controller's selection moves to the button when nothing else holds it, which is why
        // the routine clears selectedObject before the button appears a second time.
        if (show && UICamera.currentScheme == UICamera.ControlScheme.Controller && UICamera.selectedObject == null && nextButton.obj.Alive())
            UICamera.selectedObject = nextButton.obj;
    }

    /// <summary>
    /// Sets the flag that the routine's two wait loops poll. It is cleared before each loop, so a
    /// press made during the animations does not count.
    /// </summary>
    public void NextButtonPressed() => nextButtonPressed = true;

    /// <summary>Rides the newly unlocked character at once.</summary>
    public void SelectPlayer()
    {
        // Counts as a press too, so one click both picks the character and lets the routine go on.
        // An index of -1 saves nothing.
        nextButtonPressed = true;
        var stats = StatsManager.Instance;
        if (stats.Alive() && newCharacterIndex >= 0) stats.statsProfile.savedCharacter = newCharacterIndex;
    }

    /// <summary>A confirmed skip: the row's skip button goes and the completed goals animate again.</summary>
    public void GoalSkipped(int slot)
    {
        if (goalList.Alive() && slot >= 0 && slot < goalList!.goals.rows.Count)
            Animation(goalList.goals.rows[slot], GoalList.SkipAnimation)?.PlayReverse();
        // The routine starts over so that the skipped goal, once complete, is credited; goals with
        // addedToLevel set are not animated again. An inactive screen does not restart it.
        StopCoroutine(RoutineName);
        if (gameObject.activeInHierarchy) StartCoroutine(RoutineName);
    }

    static GuiAnimation? Animation(UIRow? row, string name) => row.Alive() && row!.animations.Alive() ? row.animations!.GetAnimation(name) : null;

    static GuiAnimation? Animation(UIElement? e, string name) => e != null && e.animation.Alive() ? e.animation!.GetAnimation(name) : null;

    GuiAnimationSequence? Sequence(string name) => guiScreen.Alive() ? guiScreen!.GetAnimationSequence(name) : null;

    /// <summary>
    /// Returns the time from now until the animation ends, so the caller can keep the largest value
    /// and wait once. A missing animation gives 0 and leaves that maximum alone.
    /// </summary>
    static float PlayDelayed(GuiAnimation? a, float delay)
    {
        if (a == null) return 0f;
        a.delay = delay;
        a.Play();
        return a.delay + a.animationDuration;
    }

    public IEnumerator AnimateCompletedGoals()
    {
        if (nextCharacterWidget.Alive()) nextCharacterWidget!.alpha = 0f;
        ShowNextButton(false, 0f);
        yield return new WaitForUnscaledSeconds(1f);

        var manager = GoalManager.Instance;
        if (!manager.Alive()) yield break;
        float longest = 0f;
        int newlyDone = 0;
        var level = manager.currentGoalLevel;
        if (level != null && goalList.Alive())
        {
            var rows = goalList!.goals.rows;
            for (int i = 0; i < rows.Count && i < level.goals.Length; i++)
            {
                var goal = level.goals[i];
                if (goal == null) continue;
                if (goal.complete && !goal.addedToLevel)
                {
                    // Marked before its animation plays, so a restart halfway does not credit the
                    // goal twice.
                    goal.addedToLevel = true;
                    // Rows are delayed by position: at 0.1 a row, done goals in rows 0 and 2 start
                    // at 0 and 0.2 seconds. Their stars below are delayed by count and start at 0
                    // and 0.1.
                    longest = MathF.Max(longest, PlayDelayed(Animation(rows[i], GoalList.CompleteAnimation), perRowDelay * i));
                    newlyDone++;
                }
                var skip = Animation(rows[i], GoalList.SkipAnimation);
                // The offer plays for unfinished goals whose skip animation is not yet at its end,
                // so a restart leaves buttons already shown as they are.
                if (manager.showGoalSkip && !goal.complete && skip != null && skip.currentAnimationValue < 1f)
                    longest = MathF.Max(longest, PlayDelayed(skip, skip.delay));
            }
            for (int k = 0; k < newlyDone; k++)
            {
                int star = startCompleteCount + k;
                if (star < goalList.stars.Length)
                    longest = MathF.Max(longest, PlayDelayed(Animation(goalList.stars[star], GoalList.CompleteAnimation), perRowDelay * k));
            }
            if (newlyDone > 0) PlaySound(StarSound);
            // Moves past the stars just lit, so a restart after a skip lights the next one.
            startCompleteCount += newlyDone;
        }
        if (longest > 0f) yield return new WaitForUnscaledSeconds(longest);

        // Taken before LevelUp, so that NewCharacter can tell a character this level unlocks from
        // one already owned.
        var unlockedBefore = UnlockedCharacters();
        // LevelUp comes first in the condition, so it is called even when the screen is inactive.
        // If either test fails, the routine just pauses for half a second.
        if (manager.LevelUp() && gameObject.activeInHierarchy)
        {
            var hide = Sequence(HideOldLevel);
            hide?.PlaySequence();
            yield return new WaitForUnscaledSeconds((hide?.duration ?? 0f) + 0.5f);

            // currentLevel still counts from 0 after the rise, so 1 is added to compare it with
            // unlockLevel.
            var character = NewCharacter(manager.currentLevel + 1, unlockedBefore);
            newCharacterIndex = character != null ? (int)character.characterType : -1;
            if (character != null)
            {
                var stats = character.characterStats;
                if (characterChangeMessageLabel.Alive())
                    characterChangeMessageLabel!.text = Text(stats.sex == CharacterStats.Sex.Male ? newCharacterMale : newCharacterFemale);
                if (characterChange.label.Alive()) characterChange.label!.text = Text(stats.name);
                if (characterDescriptionLabel.Alive()) characterDescriptionLabel!.text = Text(stats.description);
                SetSprite(characterChange.sprite, stats.profileSpriteName);
                if (characterChange.obj.Alive()) characterChange.obj!.SetActive(true);
                yield return PlayAndWait(CharacterUnlock);
                Log.Info($"[GuiLevelUp] {stats.name} unlocked at level {manager.currentLevel + 1}", this);
                var achievements = AchievementManager.Instance;
                if (achievements.Alive()) achievements.ReportAchievement(stats.gcAchievementName, 100);
                nextButtonPressed = false;
                ShowNextButton(true, 0.3f);
                while (!nextButtonPressed) yield return null;
                ShowNextButton(false, 0.3f);
                // Frees the selection so that the final ShowNextButton can take it for a
                // controller.
                UICamera.selectedObject = null;
                yield return PlayAndWait(HideCharacterUnlock);
                // Gone from sight, its button must not answer either.
                if (characterChange.obj.Alive()) characterChange.obj!.SetActive(false);
            }

            if (manager.goalsComplete) yield return PlayAndWait(GoalsCompleteSequence);
            else
            {
                var show = Sequence(ShowNewLevel);
                if (show != null)
                {
                    // The new level's rows are written where they end up, then the sequence brings them in.
                    show.UpdateComponents(1f);
                    // This also recounts startCompleteCount for the new level's goals.
                    UpdateWidgets();
                    show.UpdateComponents(0f);
                    show.PlaySequence();
                    yield return new WaitForUnscaledSeconds(show.duration);
                }
                else UpdateWidgets();
            }
        }
        else yield return new WaitForUnscaledSeconds(0.5f);

        if (manager.goalsComplete)
        {
            PlaySound(goalsCompleteSound);
            // With all goals complete and a list of the Press type, the release list is switched
            // in before the way on appears.
            if (manager.goalListType == GoalManager.GoalListType.Press) GoalDialogs.ChangeToReleaseList(manager);
        }
        nextButtonPressed = false;
        ShowNextButton(true, 0.3f);
        // The next character and the levels left come back with the way on.
        if (nextCharacterWidget.Alive()) FadeAlpha(nextCharacterWidget!, 1f, 0.3f);
        while (!nextButtonPressed) yield return null;

        var states = GameStateManager.Instance;
        if (!states.Alive()) yield break;
        // The title reset is started on the state manager, so the coroutine belongs to that object
        // and not to this screen.
        if (resetOnNext) states.StartCoroutine(states.ResetToTitle(0.5f, GameState.TitleScreen, states.zenModeActive));
        else states.ChangeGameState(GameState.EndOfRun);
    }

    /// <summary>
    /// Waits on unscaled time for the sequence's whole duration; a missing sequence ends the wait
    /// at once.
    /// </summary>
    IEnumerator PlayAndWait(string name)
    {
        var s = Sequence(name);
        if (s == null) yield break;
        s.PlaySequence();
        yield return new WaitForUnscaledSeconds(s.duration);
    }

    /// <summary>
    /// Indexed by place in the roster, as NewCharacter reads it. Without a character manager the
    /// array is empty, and nobody counts as unlocked before.
    /// </summary>
    static bool[] UnlockedCharacters()
    {
        var characters = CharacterManager.Instance;
        if (!characters.Alive()) return [];
        var unlocked = new bool[characters.characters.Length];
        for (int i = 0; i < unlocked.Length; i++)
            unlocked[i] = characters.characters[i].Alive() && CharacterManager.IsCharacterUnlocked(characters.characters[i].characterType);
        return unlocked;
    }

    /// <summary>The first character, in the roster's order, whose unlock level is this level number and that coins had
    /// not already bought.</summary>
    static Character? NewCharacter(int levelNumber, bool[] unlockedBefore)
    {
        var characters = CharacterManager.Instance;
        if (!characters.Alive()) return null;
        for (int i = 0; i < characters.characters.Length; i++)
        {
            var c = characters.characters[i];
            if (c.Alive() && c.characterStats.unlockLevel == levelNumber && !(i < unlockedBefore.Length && unlockedBefore[i])) return c;
        }
        return null;
    }

    static void SetSprite(UISprite? sprite, string name)
    {
        // Portraits and badges not drawn into the atlas keep the authored shape.
        if (sprite.Alive() && sprite!.atlas != null && sprite.atlas.GetSprite(name) != null) sprite.spriteName = name;
    }

    /// <summary>Fades on the interface clock, so it runs while play is paused.</summary>
    static void FadeAlpha(UIRect widget, float to, float time)
    {
        // An earlier fade on the same widget is cancelled first, or two tweens would both write
        // its alpha.
        Tween.Cancel(widget);
        Tween.Value(widget, widget.alpha, to, time).SetClock(TweenClock.Manual).OnUpdate(v => widget.alpha = v);
    }

    static void PlaySound(string id)
    {
        var audio = AudioManager.Instance;
        if (audio.Alive()) audio.PlaySound(id, 1f, null, 0f, 1f);
    }

    /// <summary>
    /// A key without a translation is shown as it is.
    /// </summary>
    static string Text(string key) => Localization.Get(key) ?? key;
}

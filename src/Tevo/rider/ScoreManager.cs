using Tevo.Core;
using Tevo.Localisation;

namespace Tevo.Rider;

/// <summary>Scores every moment of a run by a string id in one authored table. A trick made while simply boarding
/// scores at once; one made in the air, on a rail, in the wingsuit or forced joins the pending chain, whose points
/// are summed while each trick raises the multiplier by one. A good landing banks the chain (points times
/// multiplier), a bad one or a chasm loses it. Goals and the tutorial follow the two static events.</summary>
public sealed class ScoreManager : Singleton<ScoreManager>
{
    public delegate void TrickPerformed(int trickIndex);
    public delegate void TrickLanded(bool success, int multiplier, int score);

    public const string DataFile = "rider/score_events.json";

    /// <summary>Raised by every triggered event with its position (-1 when it is not in the table).</summary>
    public static event TrickPerformed? trickPerformed;
    /// <summary>Raised at every bank and every loss of a chain.</summary>
    public static event TrickLanded? trickLanded;
    /// <summary>Finds the display of the chain, or none; set by the interface when the game starts.</summary>
    public static Func<IScoreDisplay?>? findDisplay;

    /// <summary>The run's trick score; the statistics add it into the run's total.</summary>
    public int currentScore;
    /// <summary>The run's total score, written by the end-of-run fold.</summary>
    public int finalScore;
    /// <summary>Unmultiplied points of the pending chain.</summary>
    public int currentTrickPoints;
    /// <summary>Tricks in the pending chain; 0 while no chain runs.</summary>
    public int currentChainMultiplier;

    public ScoreEvent[] scoreEvents = [];
    public int genericFlip;
    public int genericGrind;
    public int genericBounce;
    public int genericSmash;
    /// <summary>Tricks of the wingsuit; any other trick clears the rider's wingsuit trick lock.</summary>
    public int wingsuitTrick;
    /// <summary>Tricks that trick-chain goals skip unless a goal step names them.</summary>
    public int ignoreTricks;

    public bool mSoundsEnabled = true;
    /// <summary>Chain sounds, cycled by the multiplier; a full turn raises the pitch by one.</summary>
    public string[] trickChainSounds = [];
    public string trickSingleSound = "";
    /// <summary>Banking a chain of multiplier 1 or 2.</summary>
    public string trickLandSmallSound = "";
    /// <summary>Banking a chain of multiplier 3 or more.</summary>
    public string trickLandLargeSound = "";

    /// <summary>Trick sounds play outside Zen runs.</summary>
    public bool soundsEnabled => mSoundsEnabled && !ZenRun;

    static bool ZenRun
    {
        get
        {
            var states = GameStateManager.Instance;
            return states.Alive() && states.zenModeActive;
        }
    }

    /// <summary>The bit of a trick index in a trick mask: positions from 32 on share the bits of lower ones.</summary>
    public static int TrickBit(int trickIndex) => 1 << (trickIndex % 32);

    /// <summary>A mask holds a trick when the AND is above 0 as a signed number, so position 31 never counts.</summary>
    public static bool MaskContains(int mask, int trickIndex) => (mask & TrickBit(trickIndex)) > 0;

    public override void Start() => ClearScore();

    public override void OnSceneLoaded(Scene scene)
    {
        var messages = findDisplay?.Invoke();
        if (messages == null) return;
        ClearScore();
        messages.Reset();
    }

    void ClearScore()
    {
        currentScore = 0;
        finalScore = 0;
        currentTrickPoints = 0;
        currentChainMultiplier = 0;
    }

    /// <summary>The first row with that id, or none after logging the error.</summary>
    public ScoreEvent? GetEvent(string searchId)
    {
        int i = IndexOf(searchId);
        return i >= 0 ? scoreEvents[i] : null;
    }

    int IndexOf(string searchId)
    {
        for (int i = 0; i < scoreEvents.Length; i++)
            if (string.Equals(scoreEvents[i].id, searchId, StringComparison.Ordinal)) return i;
        Log.Error("No score event with id " + searchId, this);
        return -1;
    }

    /// <summary>Adds to the trick score; nothing in a Zen run.</summary>
    public void AddScore(int score)
    {
        if (ZenRun || GameStateManager.runOver) return;
        currentScore += score;
    }

    /// <summary>Scores one of the events the game's code raises, by the id its name gives.</summary>
    public ScoreEvent? TriggerScoreEvent(ScoreId id, bool forceChain) => TriggerScoreEvent(id.ToString(), forceChain);

    /// <summary>Scores one event by its kind and returns its row; none (and nothing raised) for an unknown id.</summary>
    public ScoreEvent? TriggerScoreEvent(string searchId, bool forceChain)
    {
        if (GameStateManager.runOver) return null;
        int index = IndexOf(searchId);
        if (index < 0) return null;
        var e = scoreEvents[index];
        var player = Player.Instance;
        switch (e.type)
        {
            case ScoreEvent.Type.Trick:
                if (!MaskContains(wingsuitTrick, index) && player.Alive()) player.wingsuitTrickLock = false;
                bool single = !forceChain && player.Alive() && player.currentPlayerState == Player.PlayerState.boarding;
                if (single)
                {
                    AddScore(e.scoreValue);
                    Play(trickSingleSound);
                }
                else
                {
                    currentTrickPoints += e.scoreValue;
                    currentChainMultiplier += 1;
                    PlayChainSound(currentChainMultiplier);
                }
                SpawnMessage(e, single);
                if (e.pulse && player.Alive()) player.Pulse(5f, 0f, 0f, 0.3f, 0.3f);
                break;
            case ScoreEvent.Type.Event:
                AddScore(e.scoreValue);
                SpawnMessage(e, true);
                break;
        }
        trickPerformed?.Invoke(index);
        return e;
    }

    void PlayChainSound(int multiplier)
    {
        int n = trickChainSounds.Length;
        if (n == 0 || !soundsEnabled) return;
        var sound = Play(trickChainSounds[multiplier % n]);
        if (sound != null) sound.pitch = 1 + multiplier / n;
    }

    static void SpawnMessage(ScoreEvent e, bool isSingle)
    {
        var messages = findDisplay?.Invoke();
        if (messages != null) messages.SpawnMessage(Localization.Get(e.eventMessage) ?? "", e.scoreValue, isSingle, false);
    }

    Tevo.Engine.Audio.SoundObject? Play(string id)
    {
        if (!soundsEnabled || string.IsNullOrEmpty(id)) return null;
        var audio = AudioManager.Instance;
        return audio.Alive() ? audio.PlaySound(id, 1f, null, 0f, 1f) : null;
    }

    /// <summary>Adds a running event's increment to the pending chain (the multiplier stays); also in Zen runs.</summary>
    public void IncrementScoreEvent(ScoreEvent? scoreEvent)
    {
        if (scoreEvent is null) return;
        currentTrickPoints += scoreEvent.scoreIncrementValue;
        var messages = findDisplay?.Invoke();
        if (messages != null) messages.UpdateChainTotal(false);
    }

    /// <summary>Banks the pending chain at a good landing and returns the multiplier used, 0 when nothing was pending;
    /// the rider turns it into boost levels.</summary>
    public int BankChainScore()
    {
        if (currentTrickPoints <= 0)
        {
            trickLanded?.Invoke(true, 0, 0);
            return 0;
        }
        int m = currentChainMultiplier >= 2 ? currentChainMultiplier : 1;
        int score = currentTrickPoints * m;
        // The display shows points times multiplier from the values still pending.
        var messages = findDisplay?.Invoke();
        if (messages != null) messages.CollapseList(true);
        AddScore(score);
        var stats = StatsManager.Instance;
        if (stats.Alive())
        {
            var run = stats.currentRun;
            if (run.bestChainScore < score) run.bestChainScore = score;
            if (run.bestChainMultiplier < m) run.bestChainMultiplier = m;
            var profile = stats.statsProfile;
            if (profile.bestChainScore < score) profile.bestChainScore = score;
            if (profile.bestChainMultiplier < m) profile.bestChainMultiplier = m;
        }
        Play(m <= 2 ? trickLandSmallSound : trickLandLargeSound);
        currentTrickPoints = 0;
        currentChainMultiplier = 0;
        trickLanded?.Invoke(true, m, score);
        return m;
    }

    /// <summary>Drops the pending chain at a bad landing or a fall into a chasm.</summary>
    public void LoseChainScore()
    {
        if (currentTrickPoints > 0)
        {
            currentTrickPoints = 0;
            currentChainMultiplier = 0;
            var messages = findDisplay?.Invoke();
            if (messages != null) messages.CollapseList(false);
        }
        trickLanded?.Invoke(false, 0, 0);
    }

    /// <summary>Forgets every subscriber of the two events (a fresh process, tests).</summary>
    internal static void ResetProcessState()
    {
        trickPerformed = null;
        trickLanded = null;
        findDisplay = null;
    }
}

using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Rider;

namespace Tevo.World;

/// <summary>Plans the Elder's appearances: inserts an Elder sequence at intervals along the slope, hands each Elder its
/// level in turn, withholds random chasms for a while after each insertion and forces one while a chase runs on. It
/// shows the Elder icon, and reports waking and escapes to the statistics, the sound and the score.</summary>
public sealed class ElderManager : Singleton<ElderManager>
{
    /// <summary>What the interface shows of a chase: the icon of the in-run display and the popup over the Elder.</summary>
    public interface IDisplay
    {
        /// <summary>Shows the icon (fading it to 0.8 over 1.5 s) or fades it out over 1.5 s.</summary>
        void FadeIcon(bool chasing);
        Elder.IPopup? SpawnPopup(Elder elder, Elder.PopupSettings settings);
    }

    public const string CheckInsertTimer = nameof(CheckInsert);

    /// <summary>Set by the interface at start-up; none: the chase shows no icon and no popup.</summary>
    public static IDisplay? display;

    public bool eldersEnabled = true;
    /// <summary>An Elder sequence was inserted and its Elder has not escaped.</summary>
    public bool elderActive;
    /// <summary>An Elder is chasing the rider.</summary>
    public bool elderChasing;
    public Elder? activeElder;
    /// <summary>Levels in order of use; from the last one on every Elder gets the last.</summary>
    public Elder.Difficulty[] difficultyLevels = [];
    public int nextDifficultyIndex;
    /// <summary>Hand-made sequences that hold a sleeping Elder.</summary>
    public CustomSequence[] elderSequences = [];
    /// <summary>Gap between an escape and the next insertion.</summary>
    public MinRangeFloat elderSpacing = new(1500f, 1000f);
    /// <summary>Distance after the title and starting hills of the first insertion.</summary>
    public float firstElderInsert = 1200f;
    /// <summary>Camera x at which the next Elder sequence is inserted.</summary>
    public float nextElderInsert;
    public float checkInterval = 2f;
    /// <summary>x before which no random chasm sequence is drawn while an Elder is active, and past which a chase
    /// forces one; 0 when none is active.</summary>
    public float nextChasm;
    public Transform? camTrans;
    public Elder.PopupSettings popup = new();
    public ElderRig rig = new();

    static readonly Elder.Difficulty fallbackLevel = new();

    internal static void ResetProcessState() => display = null;

    public override void Start()
    {
        nextDifficultyIndex = 0;
        var cam = Camera.main;
        camTrans = cam.Alive() ? cam!.transform : null;
        InvokeRepeating(CheckInsertTimer, checkInterval, checkInterval);
    }

    public void CheckInsert()
    {
        if (!eldersEnabled) return;
        if (!camTrans.Alive())
        {
            var cam = Camera.main;
            camTrans = cam.Alive() ? cam!.transform : null;
        }
        // A Zen run keeps the Elder off its slope, so no sequence waits for one there.
        if (!elderActive && !TutorialState.Active && GameStateManager.currentGameState == GameState.Gameplay && !ZenRun
            && camTrans != null && camTrans.position.X >= nextElderInsert)
            InsertElder();
        var player = Player.Instance;
        if (elderChasing && player.Alive() && player.transform.position.X >= nextChasm && !TerrainManager.ChasmsAhead())
        {
            var terrain = TerrainManager.Instance;
            if (terrain.Alive()) terrain.InsertChasmSequence();
        }
    }

    public void InsertElder()
    {
        var terrain = TerrainManager.Instance;
        if (!terrain.Alive() || elderSequences.Length == 0 || difficultyLevels.Length == 0) return;
        var sequence = elderSequences[GameRandom.Range(0, elderSequences.Length)];
        // No room in the slope's buffer now: the next check tries again.
        if (!terrain.InsertCustomSequence(sequence)) return;
        elderActive = true;
        int next = Math.Min(nextDifficultyIndex, difficultyLevels.Length - 1);
        nextChasm = difficultyLevels[next].noChasmDistance + GeneratedEnd;
        Log.Info($"[ElderManager] An Elder sleeps in '{sequence.sequenceName}'; no random chasm before {nextChasm:0}");
    }

    static bool ZenRun
    {
        get
        {
            var states = GameStateManager.Instance;
            return states.Alive() && states.zenModeActive;
        }
    }

    static float GeneratedEnd => TerrainManager.keypoints?.lastUsedPosition.X ?? 0f;

    /// <summary>The next level, in order; from the last level on, the last again.</summary>
    public Elder.Difficulty GetDifficulty()
    {
        if (difficultyLevels.Length == 0) return fallbackLevel;
        int index = Math.Min(nextDifficultyIndex, difficultyLevels.Length - 1);
        nextDifficultyIndex = index + 1;
        return difficultyLevels[index];
    }

    public void ElderAlarmed()
    {
        elderChasing = true;
        display?.FadeIcon(true);
        var audio = AudioManager.Instance;
        if (audio.Alive()) audio.PlaySound("ElderAlert", 1f, null, 0f, 1f);
        var score = ScoreManager.Instance;
        if (score.Alive()) score.TriggerScoreEvent("elderWake", false);
    }

    public void ElderEscaped(bool withSpeed)
    {
        EndChase();
        if (GameStateManager.currentGameState != GameState.Gameplay) return;
        var audio = AudioManager.Instance;
        if (audio.Alive()) audio.PlaySound("ElderLost", 1f, null, 0f, 1f);
        var stats = StatsManager.Instance;
        if (stats.Alive())
        {
            stats.currentRun.eldersEscaped++;
            stats.statsProfile.eldersEscaped++;
            if (withSpeed)
            {
                stats.currentRun.eldersEscapedWithSpeed++;
                stats.statsProfile.eldersEscapedWithSpeed++;
            }
        }
        var score = ScoreManager.Instance;
        if (score.Alive()) score.TriggerScoreEvent("elderEscape", false);
    }

    /// <summary>The active Elder was switched off before its chase ended: the chase is over without a count or a
    /// sound, and the next Elder is planned.</summary>
    public void ElderSwitchedOff()
    {
        if (!elderActive && !elderChasing) return;
        Log.Info("[ElderManager] The Elder was taken away before it escaped; the next one is planned");
        EndChase();
    }

    void EndChase()
    {
        elderActive = false;
        elderChasing = false;
        display?.FadeIcon(false);
        nextElderInsert = GeneratedEnd + elderSpacing.random;
        nextChasm = 0f;
    }
}

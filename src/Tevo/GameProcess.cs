/*
 * Returns the process to a known starting state, so that one run or test world does not inherit
 * static values from the one before. A table pairs each reset call with the types whose statics it
 * restores, and one call may cover several types. Reset first resets the engine, then walks the
 * table from top to bottom, and last lets GameSetup.Install put the game's hooks and event
 * handlers back. The caller receives the loop that the engine reset produced.
 */
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Interface;
using Tevo.Localisation;
using Tevo.Rider;
using Tevo.World;

namespace Tevo;

/// <summary>The game's process-wide state, reset in one call by the host at start-up and by every test world.</summary>
public static class GameProcess
{
    /// <summary>Every type of the game whose statics hold state, with the call that puts them back. A static that
    /// holds state joins here (a test fails otherwise).</summary>
    internal static readonly ProcessStateReset[] processState =
    {
        new(GameManager.ResetProcessState, typeof(GameManager)),
        new(GameStateManager.ResetProcessState, typeof(GameStateManager)),
        new(TimeManager.ResetProcessState, typeof(TimeManager)),
        new(SaveManager.ResetProcessState, typeof(SaveManager)),
        new(ChangeGameState.ResetProcessState, typeof(ChangeGameState)),
        new(RealTime.ResetProcessState, typeof(RealTime)),
        new(FerrowPauseListener.ClearSubscribers, typeof(FerrowPauseListener)),
        new(Utilities.ResetProcessState, typeof(Utilities)),
        new(FerrowPlayGamesCloudSave.ResetProcessState, typeof(FerrowPlayGamesCloudSave)),
        new(TemplateRegistry.Clear, typeof(TemplateRegistry)),
        new(Player.ClearEvents, typeof(Player)),
        new(MovementSnowboard.ClearEvents, typeof(MovementSnowboard)),
        new(PlayerScarfs.ResetProcessState, typeof(PlayerScarfs)),
        new(ScoreManager.ResetProcessState, typeof(ScoreManager)),
        new(StatsManager.ClearEvents, typeof(StatsManager)),
        new(Goals.Goal.ResetProcessState, typeof(Goals.Goal)),
        new(InputManager.ResetProcessState, typeof(InputManager)),
        new(Services.FerrowDoubleCoinsPromo.ResetProcessState, typeof(Services.FerrowDoubleCoinsPromo)),
        new(Services.RemoteSettingsManager.ResetProcessState, typeof(Services.RemoteSettingsManager)),
        new(CollectableManager.ResetProcessState, typeof(CollectableManager)),
        new(static () => TerrainManager.keypoints = null, typeof(TerrainManager)),
        new(ElderManager.ResetProcessState, typeof(ElderManager)),
        new(TutorialState.ResetProcessState, typeof(TutorialState)),
        new(TerrainData.ResetLimits, typeof(TerrainData)),
        new(IceZone.ResetProcessState, typeof(IceZone)),
        new(Llamas.ResetProcessState, typeof(Llamas)),
        new(Birds.ResetProcessState, typeof(Birds)),
        new(LlamaBirdData.ResetProcessState, typeof(LlamaBirdData)),
        new(ItemTemplates.ResetProcessState, typeof(ItemTemplates)),
        new(ItemEffects.ResetProcessState, typeof(ItemEffects)),
        new(static () => GoalFlag.goalsComplete = null, typeof(GoalFlag)),
        new(Presentation.LightingManager.ResetProcessState, typeof(Presentation.LightingManager)),
        new(Presentation.FlareFlicker.ResetProcessState, typeof(Presentation.FlareFlicker)),
        new(Goals.GoalXml.ResetProcessState, typeof(Goals.GoalXml)),
        new(Goals.TutorialManager.ResetProcessState, typeof(Goals.TutorialManager)),
        new(InterfaceState.ResetProcessState, typeof(Localization), typeof(LocalisationManager), typeof(GUIManager), typeof(GuiAnchor),
            typeof(InterfaceTemplates), typeof(AtlasSwitcher), typeof(InterfaceResources), typeof(ArabicShaper), typeof(GuiPauseMenu)),
    };

    /// <summary>The engine's reset, then the game's statics, then what the game tells the engine at start-up.</summary>
    public static GameLoop Reset()
    {
        // The loop is kept from this first step and handed out only at the end, so the caller gets
        // it once the game's hooks are in place.
        var loop = GameEngine.Reset();
        // Entries run in table order with nothing caught: an exception in one reset leaves the
        // later entries and Install undone.
        foreach (var entry in processState) entry.reset();
        // Must follow the table, because the resets clear hooks that Install fills.
        // GoalFlag.goalsComplete, for example, is set to null by its entry and then to
        // GoalManager.AllLevelsDone here; in the reverse order it would stay null. Install removes
        // its stateEntered and runEnded handlers before adding them, so repeated resets do not
        // attach them twice.
        GameSetup.Install();
        return loop;
    }
}

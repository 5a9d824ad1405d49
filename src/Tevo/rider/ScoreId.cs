namespace Tevo.Rider;

/// <summary>Every score event the game's own code raises, each named exactly as its row's id in the score-event
/// table, so the table can be held against this list. Obstacles raise the ids their item data gives instead.</summary>
public enum ScoreId
{
    backflip,
    /// <summary>A single turn finished close above the snow.</summary>
    proxBackflip,
    doubleBackflip,
    tripleBackflip,
    quadrupleBackflip,
    rampKicker,
    grindKiss,
    grindBoost,
    iceSlide,
    chasmJump,
    wingsuit,
    /// <summary>The sun has risen on another day of the run.</summary>
    newDay,
}

/*
 * Stage of a finger's touch, carried in UITouchInput.
 */
namespace Tevo.Engine.UI;

/// <summary>
/// Began is zero, so an unset phase reads as Began.
/// </summary>
public enum UITouchPhase { Began, Moved, Stationary, Ended, Canceled }

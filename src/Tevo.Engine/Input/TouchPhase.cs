namespace Tevo.Engine.Input;

/// <summary>What a touch did this frame. Ended and cancelled touches are reported for one frame, then dropped.</summary>
public enum TouchPhase { Began, Moved, Stationary, Ended, Cancelled }

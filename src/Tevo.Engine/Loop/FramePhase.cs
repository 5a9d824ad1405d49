namespace Tevo.Engine.Loop;

/// <summary>Points of the frame where engine subsystems plug in.</summary>
public enum FramePhase
{
    InputPoll,
    PhysicsSimulate,
    ContactDispatch,
    Tweens,
    AfterFrame,
    Draw,
    EndOfFrame,
}

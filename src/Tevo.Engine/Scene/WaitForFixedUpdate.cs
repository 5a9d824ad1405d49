namespace Tevo.Engine.Scene;

/// <summary>Resumes at the start of the next physics step, before the simulation and the contacts.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

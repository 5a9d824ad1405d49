namespace Tevo.Engine.Drawing;

/// <summary>Local particles move with the emitter; world particles stay where they were emitted.</summary>
public enum ParticleSystemSimulationSpace { Local, World }

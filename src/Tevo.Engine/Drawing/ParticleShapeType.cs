namespace Tevo.Engine.Drawing;

/// <summary>Where particles start and which way they fly, in the emitter's local space. The cone opens around the
/// local up axis (+y); the circle lies in the x-y plane and throws outwards; the box throws along +y.</summary>
public enum ParticleShapeType { Cone, Circle, Box, Point }

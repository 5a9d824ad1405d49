namespace Tevo.Engine.Input;

/// <summary>Buttons of the pointer; <see cref="Left"/> is the primary one, which the first finger on a touch screen also drives.</summary>
public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

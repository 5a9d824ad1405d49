namespace Tevo.Engine.UI;

/// <summary>The game pad controls the interface reads when no custom input callback is installed.</summary>
public enum UIPadButton { Submit, Cancel, Up, Down, Left, Right }

namespace Tevo.Engine.UI;

/// <summary>How tables and grids order their children: as they are, by name, by position, or by a custom comparison.</summary>
public enum UILayoutSorting { None, Alphabetic, Horizontal, Vertical, Custom }

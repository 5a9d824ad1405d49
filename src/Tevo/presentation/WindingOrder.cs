namespace Tevo.Presentation;

/// <summary>The triangle order of every quad of a sheet.</summary>
public enum WindingOrder
{
    CCW = 0,
    CW = 1,
}

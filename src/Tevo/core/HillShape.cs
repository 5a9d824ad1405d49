namespace Tevo.Core;

/// <summary>The easing curves that shape hills, item chains and shadows; stored by number in scene data.</summary>
public enum HillShape
{
    SineInOut = 0,
    SineIn = 1,
    SineOut = 2,
    CircInOut = 3,
    CircIn = 4,
    CircOut = 5,
    ExpoInOut = 6,
    ExpoIn = 7,
    ExpoOut = 8,
    SineOutBack = 9,
    /// <summary>A straight run: ramps, kickers and even hills.</summary>
    Linear = 10,
}
